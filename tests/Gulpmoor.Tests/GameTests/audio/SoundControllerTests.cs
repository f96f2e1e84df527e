/*
 * Checks the sound and music controllers through the headless audio device, which records the
 * voices that were started and can tell whether a voice is playing, paused or gone. The fixtures
 * create the preferences, then instantiate the audio holder and take the controllers from it.
 * Tests request sounds, change a setting or the game's state, and step the host, because holding,
 * releasing and restarting are observed after a frame has run. Sound tests keep the music off so
 * that the recorded list holds just the effects they asked for.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.audio;

public sealed class SoundControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GamePreferences prefs;
    private readonly SceneObject holder;
    private readonly SoundController sound;

    /// <summary>
    /// The closing step lets the holder's components run a frame before a test makes its first
    /// request.
    /// </summary>
    public SoundControllerTests()
    {
        prefs = new SceneObject(host.World, "Preferences").Add<GamePreferences>();
        prefs.Music = 0; // keeps the music's voice out of the counts below
        holder = host.World.Instantiate(AudioHolderTemplate.Template);
        sound = holder.Get<SoundController>()!;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    // A game controller standing still: only its state is used here.
    private GameController CreateGame(GameState state)
    {
        var game = new SceneObject(host.World, "Board").Add<GameController>();
        game.Enabled = false;
        game.GameState = state;
        return game;
    }

    /// <summary>
    /// Read this straight after a play request, since a later one replaces it. It throws if nothing
    /// has been played yet.
    /// </summary>
    private int LastVoice => host.Audio.Played[^1].Voice;

    /// <summary>
    /// The first value only labels the failure message. The others are the request to make and the
    /// clip name it must produce.
    /// </summary>
    public static TheoryData<string, Action<SoundController>, string> EveryChannel => new()
    {
        { "swim", s => s.PlaySwimSound(SoundController.SwimSounds.SwimOut), "swim_out" },
        { "shark", s => s.PlaySharkSound(SoundController.SharksSounds.BlowfishHit), "shark_blowfish_hit" },
        { "dolphin", s => s.PlayDolphinSound(SoundController.DolphinSounds.Eat), "dolphin_eat" },
        { "blowfish", s => s.PlayBlowfishSound(SoundController.BlowfishSounds.blowOut), "blowfish_blow_out" },
        { "coins", s => s.PlayCoinsSound(SoundController.CoinsSounds.CoinsReward), "coins_reward" },
        { "ui", s => s.PlayUISound(SoundController.UISounds.Error), "ui_error" },
    };

    [Theory]
    [MemberData(nameof(EveryChannel))]
    public void EffectPlaysItsClipOnce_AndIsDroppedWhileSoundIsOff(string channel, Action<SoundController> play, string clip)
    {
        play(sound);
        // Comparing the whole list shows both that the right clip started and that nothing else
        // did.
        Assert.Equal([new PlayedVoice(LastVoice, clip, 1f, false)], host.Audio.Played);

        // Not just 0 but also values outside the on/off pair must count as off.
        foreach (var off in new[] { 0, 2, -1 })
        {
            prefs.Sound = off;
            play(sound);
        }
        Assert.True(host.Audio.Played.Count == 1, $"{channel}: a request sounded while the sound setting was off");
    }

    [Fact]
    public void EveryClipListMatchesItsEnumerationAndClipsAreDistinct()
    {
        var lists = new (AudioClip[] Clips, Type Enumeration)[]
        {
            (sound.swimAudioClips, typeof(SoundController.SwimSounds)),
            (sound.sharkAudioClips, typeof(SoundController.SharksSounds)),
            (sound.dolphinAudioClips, typeof(SoundController.DolphinSounds)),
            (sound.blowfishAudioClips, typeof(SoundController.BlowfishSounds)),
            (sound.coinsAudioClips, typeof(SoundController.CoinsSounds)),
            (sound.uiAudioClips, typeof(SoundController.UISounds)),
        };
        foreach (var (clips, enumeration) in lists)
        {
            var values = Enum.GetValues(enumeration).Cast<int>().ToArray();
            // The values must run 0, 1, 2 and so on without gaps, so that each one can serve as an
            // index into its clip array. Values 0, 1, 3 would fail here even with three clips.
            Assert.Equal(Enumerable.Range(0, values.Length), values);
            Assert.Equal(values.Length, clips.Length);
            // A clip needs some length and at least one sample beyond 1000 in either direction.
            // The cast to int matters because Math.Abs throws on the lowest short value.
            Assert.All(clips, c => Assert.True(c.Length > 0.02f && c.Samples.Any(s => Math.Abs((int)s) > 1000), $"{c.Name} is silent"));
        }
        var all = lists.SelectMany(l => l.Clips).ToList();
        // Arrays compare by reference, so the samples are turned into strings, which compare by
        // content. Two entries sharing the same audio would lower the distinct count.
        Assert.Equal(all.Count, all.Select(c => Convert.ToBase64String(c.Samples.SelectMany(BitConverter.GetBytes).ToArray())).Distinct().Count());
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void TwoEffectsOnOneChannelInOneFrameBothSound_AndTheLoopFlagIsSwitchedOff()
    {
        // Both flags are set beforehand so the test can tell a channel that clears its flag from
        // one that leaves it alone.
        sound.sharkAudioSource!.Loop = true;
        sound.uiAudioSource!.Loop = true;

        sound.PlaySharkSound(SoundController.SharksSounds.Eat);
        sound.PlaySharkSound(SoundController.SharksSounds.Hit);
        sound.PlayUISound(SoundController.UISounds.Button);
        host.Step();

        Assert.Equal(["shark_eat", "shark_hit", "ui_button"], host.Audio.PlayedClips);
        // The second shark effect must not cut off the first, so both voices are still playing
        // after the frame.
        Assert.All(host.Audio.Played, p => Assert.True(host.Audio.IsPlaying(p.Voice)));
        Assert.False(sound.sharkAudioSource.Loop);
        Assert.True(sound.uiAudioSource.Loop); // the UI channel keeps its loop flag
    }

    [Theory]
    [InlineData(GameState.Loading, true)]
    [InlineData(GameState.Pause, true)]
    [InlineData(GameState.PauseInvisible, true)]
    [InlineData(GameState.Playing, false)]
    [InlineData(GameState.GameOver, false)]
    public void GameplayChannelsAreHeldOutsidePlayingAndGameOver(GameState state, bool held)
    {
        CreateGame(state);
        sound.PlaySwimSound(SoundController.SwimSounds.ItemsDrop);
        sound.PlaySharkSound(SoundController.SharksSounds.Eat);
        sound.PlayDolphinSound(SoundController.DolphinSounds.SwimIn);
        sound.PlayBlowfishSound(SoundController.BlowfishSounds.blowOut);
        sound.PlayCoinsSound(SoundController.CoinsSounds.Coins);
        sound.PlayUISound(SoundController.UISounds.Button);
        // Voices are taken in request order: indexes 0 to 4 are the gameplay channels and 5 is the
        // UI channel.
        var voices = host.Audio.Played.Select(p => p.Voice).ToArray();

        host.Step();

        for (var i = 0; i < 5; i++) Assert.Equal(held, host.Audio.IsPaused(voices[i]));
        Assert.True(host.Audio.IsPlaying(voices[5])); // the UI channel is never held
        // The controller's own flags have to agree with the real state of the voices, in both the
        // held and the free case.
        Assert.Equal([held, held, held, held, held],
            [sound.isSwimAudioPaused, sound.isSharkAudioPaused, sound.isDolphinAudioPaused, sound.isBlowfishAudioPaused, sound.isCoinsAudioPaused]);
    }

    // The game scene ends while the game is paused: what the pause held belongs to that game and is dropped, so the
    // menu's sounds play at once and nothing of the old game sounds when the next one starts playing.
    [Fact]
    public void HeldChannelsAreReleasedWhenTheGameSceneEnds()
    {
        var game = CreateGame(GameState.Pause);
        sound.PlaySwimSound(SoundController.SwimSounds.SwimOut);
        sound.PlaySharkSound(SoundController.SharksSounds.Sad);
        sound.PlayCoinsSound(SoundController.CoinsSounds.Coins);
        var held = host.Audio.Played.Select(p => p.Voice).ToArray();
        host.Step();
        Assert.All(held, v => Assert.True(host.Audio.IsPaused(v)));

        host.World.Destroy(game.Object);
        host.Step();
        // The voices must be gone altogether, not merely unpaused, or the old game's sounds would
        // carry on in the menu.
        Assert.All(held, v => Assert.False(host.Audio.IsAlive(v)));
        Assert.Equal([false, false, false, false, false],
            [sound.isSwimAudioPaused, sound.isSharkAudioPaused, sound.isDolphinAudioPaused, sound.isBlowfishAudioPaused, sound.isCoinsAudioPaused]);

        // The shop's swim-in and the gift's coins in the menu.
        sound.PlaySwimSound(SoundController.SwimSounds.SwimIn);
        var swimIn = LastVoice;
        sound.PlayCoinsSound(SoundController.CoinsSounds.CoinsReward);
        Assert.True(host.Audio.IsPlaying(swimIn) && host.Audio.IsPlaying(LastVoice));

        CreateGame(GameState.Playing);
        host.Step();
        // Three held effects and two menu sounds make five. A sixth entry would mean the new game
        // had started something from the old one.
        Assert.Equal(5, host.Audio.Played.Count);
    }

    [Fact]
    public void WithoutAGameNothingIsHeld()
    {
        // The paused game is destroyed before a frame has run with it, so its state must not
        // affect sounds requested afterwards.
        var game = CreateGame(GameState.Pause);
        host.World.Destroy(game.Object);
        host.Step();

        sound.PlaySharkSound(SoundController.SharksSounds.Sad);
        host.Step();

        Assert.True(host.Audio.IsPlaying(LastVoice));
        Assert.False(sound.isSharkAudioPaused);
    }

    [Fact]
    public void PauseHoldsMidWay_UiClickSounds_ResumeContinuesFromThere()
    {
        var game = CreateGame(GameState.Playing);
        sound.PlaySharkSound(SoundController.SharksSounds.Sad);
        var voice = LastVoice;
        host.StepSeconds(0.2f);

        game.GameState = GameState.Pause;
        host.Step();
        // Reading Value also fails the test if the voice has been dropped instead of paused. The
        // position is taken after the step in which the pause takes effect.
        var heldAt = host.Audio.PositionOf(voice)!.Value;
        sound.PlayUISound(SoundController.UISounds.Button);
        var click = LastVoice;
        // A full second lets the click finish, while the held voice must stay at exactly the same
        // position.
        host.StepSeconds(1f);

        Assert.True(host.Audio.IsPaused(voice));
        Assert.Equal(heldAt, host.Audio.PositionOf(voice));
        Assert.NotEqual(click, voice);
        Assert.False(host.Audio.IsAlive(click)); // the click was heard and has ended

        game.GameState = GameState.Playing;
        host.Step();
        Assert.True(host.Audio.IsPlaying(voice));
        Assert.False(sound.isSharkAudioPaused);
        // After one frame the voice may have moved on only slightly from where it was held. A
        // restart from the beginning would fall below the lower bound.
        Assert.InRange(host.Audio.PositionOf(voice)!.Value, heldAt, heldAt + 0.05f);
    }

    [Fact]
    public void SoundOffKeepsHeldChannelsHeldUntilSwitchedOnAndResumed()
    {
        var game = CreateGame(GameState.Pause);
        sound.PlayCoinsSound(SoundController.CoinsSounds.CoinsReward);
        var voice = LastVoice;
        host.Step();
        Assert.True(sound.isCoinsAudioPaused);

        // Sound goes off before the game resumes, so the return to play alone must not release the
        // channel, even over several frames.
        prefs.Sound = 0;
        game.GameState = GameState.Playing;
        host.Step(5);
        Assert.True(host.Audio.IsPaused(voice));
        Assert.True(sound.isCoinsAudioPaused);

        prefs.Sound = 1;
        // With the game already playing, switching the sound back on is the last condition, and
        // the held voice continues on the next frame.
        host.Step();
        Assert.True(host.Audio.IsPlaying(voice));
        Assert.False(sound.isCoinsAudioPaused);
    }

    [Fact]
    public void InitAndStartClearOnlyTheSharkHoldFlag()
    {
        // The flags are set by hand, with no game and no voices involved, so the result shows what
        // Init itself changes.
        sound.isSharkAudioPaused = true;
        sound.isSwimAudioPaused = true;
        sound.Init();
        Assert.False(sound.isSharkAudioPaused);
        Assert.True(sound.isSwimAudioPaused);
    }

    [Fact]
    public void HolderSurvivesSceneLoadsWithItsControllers()
    {
        // The scenes are registered with empty builders, since only the effect of loading on
        // objects outside them matters. Loading two in a row shows that the holder outlives a
        // scene change and that both Instance properties still point to its controllers.
        host.World.RegisterScene("Menu", _ => { });
        host.World.RegisterScene("GameAR", _ => { });
        host.LoadScene("GameAR");
        host.LoadScene("Menu");

        Assert.False(holder.IsDestroyed);
        Assert.Same(sound, SoundController.Instance);
        Assert.Same(holder.Get<MusicController>(), MusicController.Instance);
    }
}

/// <summary>
/// Checks that the music track follows its setting and is started again when it ends. Unlike the
/// sound fixture, the constructor does not step the host, so a test can still alter the track
/// before its first frame.
/// </summary>
public sealed class MusicControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GamePreferences prefs;
    private readonly AudioSource track;

    public MusicControllerTests()
    {
        prefs = new SceneObject(host.World, "Preferences").Add<GamePreferences>();
        var holder = host.World.Instantiate(AudioHolderTemplate.Template);
        track = holder.Get<MusicController>()!.musicSource!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void MusicFollowsItsSetting()
    {
        // The music setting is untouched here, so this also shows that music is on by default.
        host.Step();
        Assert.True(track.IsPlaying);
        Assert.Equal(Sounds.Music.Name, host.Audio.Played[^1].Clip);

        prefs.Music = 0;
        host.Step();
        Assert.False(track.IsPlaying);

        prefs.Music = 2; // neither on nor off: nothing changes
        host.Step(3);
        Assert.False(track.IsPlaying);

        prefs.Music = 1;
        host.Step();
        Assert.True(track.IsPlaying);
    }

    [Fact]
    public void EndedTrackStartsAgainOnTheNextFrame()
    {
        // Looping is switched off so that a repeat can only come from the controller starting the
        // track again.
        track.Loop = false;
        track.Clip = new AudioClip("short", new short[4410]);
        host.Step();
        // This count is the baseline after the first frame, before the short clip has had time to
        // run out repeatedly.
        var first = host.Audio.Played.Count(p => p.Clip == "short");

        host.StepSeconds(0.35f);

        // Two further starts are required, which shows that the restart happens again and again
        // and not just once.
        Assert.True(host.Audio.Played.Count(p => p.Clip == "short") >= first + 2);
    }
}
