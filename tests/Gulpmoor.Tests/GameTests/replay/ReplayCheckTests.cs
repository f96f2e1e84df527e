/*
 * Records a short shop visit and replays it under altered conditions. RecordShopVisit fixes the
 * seed and the stored values, so each call yields the same session and a test can change one thing
 * at a time. The failures arrive in two ways: a state that differs is returned in the result as a
 * divergence, while another version or damaged data throws a RecordingException before a result
 * exists, unless playing up to the damage is asked for.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.Engine.Recording;
using Menu;

namespace Gulpmoor.Tests.GameTests.replay;

/// <summary>A replay checks what it plays: a different start, another version or a broken file stop it with a message.</summary>
public sealed class ReplayCheckTests
{
    // A short session in the menu: the shop opened, a costume bought, back to the main screen.
    private static byte[] RecordShopVisit(int coins = 60, bool finish = true)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(GamePreferences.KEY_DAILY_REWARD_DATE, "2026/12/22");
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 0);
        prefs.SetInt(GamePreferences.KEY_COINS, coins);
        // The fixed seed and preferences matter to the test that compares final hashes, since it
        // makes a new recording for each run.
        using var host = new HeadlessHost(new HeadlessOptions { Preferences = prefs, Seed = 3 });
        GameScenes.RegisterAll(host.World);
        var stream = new MemoryStream();
        // Starts before the first step, so the recording covers the session from its start scene.
        // A check every 10 frames puts the first one at frame 10.
        var recorder = host.StartRecording(stream, GameScenes.START, checkInterval: 10);
        host.StepUntil(() => host.Find<LanguageController>() is { IsInitialized: true }, 2);
        host.Step(2);
        host.Click("CustomizeButton");
        host.Step(20);
        // The purchase takes 50 coins, so the default 60 become the 10 that a full replay ends
        // with.
        host.Click(host.Find<CustomizeController>()!.costumeButtons[3].Object.Get<Button>()!);
        host.Step(20);
        host.Click("BackButton");
        host.Step(20);
        // Finish writes the end of the recording. Disposing alone leaves it without one, as a
        // session that was broken off would.
        if (finish) recorder.Finish();
        else recorder.Dispose();
        // ToArray still works on a MemoryStream that has been closed.
        return stream.ToArray();
    }

    [Fact]
    public void A_replay_that_starts_from_other_stored_values_stops_at_the_first_check_naming_what_differs()
    {
        var recording = RecordShopVisit();

        // Setup replaces the recorded 60 coins with 500 in the replay's world.
        var replay = GameReplay.Run(new MemoryStream(recording), new ReplayOptions
        {
            Setup = (_, world) => world.Services.Preferences.SetInt(GamePreferences.KEY_COINS, 500),
        });

        var divergence = Assert.IsType<ReplayDivergence>(replay.Replay.Divergence);
        Assert.Equal(10, divergence.Frame);
        // Only the coins differ, because frame 10 comes before the purchase in the shop.
        Assert.Equal([GameStateProbe.Coins], divergence.Differences.Select(d => d.Part));
        Assert.Contains("at frame 10: coins (recorded 60, replayed 500)", divergence.Message);
        // The replay stops at the failed check and does not play the remaining frames.
        Assert.Equal(10, replay.Replay.Frames);
    }

    [Fact]
    public void The_same_recording_replays_alike_twice_and_a_recording_without_its_end_plays_to_its_last_frame()
    {
        var whole = GameReplay.Run(new MemoryStream(RecordShopVisit()));
        var again = GameReplay.Run(new MemoryStream(RecordShopVisit()));
        var unfinished = GameReplay.Run(new MemoryStream(RecordShopVisit(finish: false)));

        Assert.True(whole.Replay.Matches && whole.Replay.Complete, whole.Replay.Divergence?.Message);
        Assert.Equal(10, whole.Coins);
        Assert.Equal(whole.Replay.FinalHash, again.Replay.FinalHash);
        Assert.False(unfinished.Replay.Complete);
        // Losing the end costs no frames: both replays reach the same frame and the same state,
        // and only Complete tells them apart.
        Assert.Equal((whole.Replay.Frames, whole.Replay.FinalHash), (unfinished.Replay.Frames, unfinished.Replay.FinalHash));
    }

    [Fact]
    public void A_recording_of_another_version_is_refused_naming_both()
    {
        var stream = new MemoryStream();
        // The writer is finished and disposed before the bytes are read below. No frames are
        // needed, as the header's version is enough for a refusal.
        using (var writer = new RecordingWriter(stream, RecordingFormatTests.Header(version: "0.9.1+old"))) writer.Finish();

        var e = Assert.Throws<RecordingException>(() => GameReplay.Run(new MemoryStream(stream.ToArray())));

        Assert.Contains("0.9.1+old", e.Message);
        Assert.Contains(GameRecording.Version, e.Message);
    }

    [Theory]
    [InlineData(0, "cut off")]
    [InlineData(1, "checksum")]
    public void A_cut_or_damaged_game_recording_is_refused_but_plays_up_to_the_damage_when_asked(int spoil, string message)
    {
        // Case 0 drops the last 30 bytes. Case 1 changes one byte, 40 from the end; XOR with a
        // non-zero value alters it whatever it held, so the checksum cannot match.
        var bytes = RecordShopVisit();
        // Past the header, in one of the last blocks.
        if (spoil == 0) bytes = bytes[..^30];
        else bytes[^40] ^= 0x55;

        var e = Assert.Throws<RecordingException>(() => GameReplay.Run(new MemoryStream(bytes)));
        var partial = GameReplay.Run(new MemoryStream(bytes), new ReplayOptions { PlayUpToDamage = true });

        Assert.Contains(message, e.Message);
        Assert.Contains(message, partial.Replay.StoppedEarly);
        // Frames before the damage were played, and no divergence means it was the damage that
        // stopped the replay, not a differing state.
        Assert.True(partial.Replay.Frames > 0 && partial.Replay.Divergence is null);
    }
}
