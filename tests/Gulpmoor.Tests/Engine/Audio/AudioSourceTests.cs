/*
 * Checks an AudioSource through the headless host's audio, which records what was played and keeps
 * count of voices without needing to be heard. A source has one main clip, started by Play, and
 * any number of one-shots beside it. AliveCount includes paused voices while PlayingCount does
 * not, and the tests use the difference to tell held from finished. Clips last whole numbers of
 * 0.125 s steps, so the step in which each one ends is known.
 */
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.125f });
    private readonly AudioSource source;

    public AudioSourceTests() => source = new SceneObject(host.World, "Channel").Add<AudioSource>();

    public void Dispose() => host.Dispose();

    // 0.5 s of silence at 8 kHz.
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(seconds * 8000)], 8000);

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        source.Clip = Clip("music", 2f);
        source.Play();
        var hit = Clip("hit");
        source.PlayOneShot(hit);
        source.PlayOneShot(hit, 0.5f);
        // One step uses 0.125 s of the 0.5 s hits, so they are still sounding when "eat" joins
        // them and four voices overlap.
        host.Step();
        source.PlayOneShot(Clip("eat"));

        Assert.Equal(4, host.Audio.PlayingCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(["music", "hit", "hit", "eat"], host.Audio.PlayedClips);
        Assert.Equal(0.5f, host.Audio.Played[2].Volume);

        // The old main voice is replaced by a new one, so the count stays at four.
        source.Play(); // restarts the main clip only
        Assert.Equal(4, host.Audio.PlayingCount);
        Assert.Equal(3, source.OneShotCount);
    }

    [Fact]
    public void Playing_ends_when_the_clip_would_have_ended()
    {
        source.Clip = Clip("swim");
        source.Play();
        source.PlayOneShot(Clip("coin", 0.25f));
        host.Step();
        Assert.True(source.IsPlaying);
        // The 0.25 s coin ends on this second step, while the 0.5 s main clip has two steps left.
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        host.Step(2);
        Assert.False(source.IsPlaying);
        Assert.False(source.IsAnyVoicePlaying);
        Assert.Equal(0, host.Audio.AliveCount);
    }

    [Fact]
    public void Pause_holds_main_clip_and_one_shots_mid_way_and_unpause_continues_them()
    {
        source.Clip = Clip("music");
        source.Play();
        source.PlayOneShot(Clip("hit"));
        host.Step(2);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsAnyVoicePlaying);
        Assert.True(source.IsPaused);
        source.PlayOneShot(Clip("late")); // asked for while held: waits with the rest
        // 2.5 s pass, far longer than any of the clips, yet all three voices stay alive because
        // held time does not count.
        host.Step(20);
        Assert.Equal(3, host.Audio.AliveCount);
        Assert.Equal(0, host.Audio.PlayingCount);

        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Step(2); // the first two had 0.25 s left
        Assert.False(source.IsPlaying);
        Assert.True(source.IsAnyVoicePlaying); // the late one-shot is half-way
        host.Step(2);
        Assert.False(source.IsAnyVoicePlaying);
    }

    [Fact]
    public void Looping_main_clip_keeps_playing_until_loop_is_switched_off_then_finishes_its_pass()
    {
        source.Clip = Clip("music");
        source.Loop = true;
        source.Play();
        host.Step(13); // 1.625 s: three passes and a bit
        Assert.True(source.IsPlaying);
        // The fourth pass is 0.125 s in. Two more steps bring it to 0.375 s, and the third reaches
        // 0.5 s, where it ends instead of wrapping.
        source.Loop = false;
        host.Step(2);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivation_pauses_voices_reactivation_resumes_them_and_destruction_stops_them()
    {
        source.Clip = Clip("music");
        source.Play();
        source.PlayOneShot(Clip("hit"));
        source.Object.SetActive(false);
        // 1.25 s would outlast both clips; they survive because an inactive object holds its
        // voices.
        host.Step(10);
        Assert.Equal(0, host.Audio.PlayingCount);
        Assert.Equal(2, host.Audio.AliveCount);

        source.Object.SetActive(true);
        // The voices resume within SetActive itself, before another step.
        Assert.True(source.IsPlaying);

        // Paused by the game while inactive: reactivation must not resume it.
        source.Object.SetActive(false);
        source.Pause();
        source.Object.SetActive(true);
        Assert.False(source.IsAnyVoicePlaying);

        host.World.Destroy(source.Object);
        // Destruction takes effect at the end of a frame, so a step is needed before the voices
        // are gone.
        host.Step();
        Assert.Equal(0, host.Audio.AliveCount);
    }

    [Fact]
    public void Stop_ends_every_voice_and_volume_and_mute_reach_live_voices()
    {
        source.Clip = Clip("music");
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip("hit"), 0.5f);
        var main = host.Audio.Played[0].Voice;
        var shot = host.Audio.Played[1].Voice;
        // A one-shot's volume is its own scale times the source's: 0.5 * 0.5 = 0.25. The scale is
        // kept, so raising the source to 1 later gives 0.5.
        Assert.Equal(0.25f, host.Audio.VolumeOf(shot));

        source.Mute = true;
        Assert.Equal(0f, host.Audio.VolumeOf(main));
        source.Mute = false;
        source.Volume = 1f;
        Assert.Equal(0.5f, host.Audio.VolumeOf(shot));

        source.Stop();
        Assert.Equal(0, host.Audio.AliveCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_is_off_by_default_and_plays_on_the_first_frame_when_on()
    {
        source.Clip = Clip("music");
        host.Step();
        Assert.Empty(host.Audio.Played);

        var auto = new SceneObject(host.World, "Auto").Add<AudioSource>();
        auto.Clip = Clip("theme");
        // Set after Add and still honoured, because the automatic start waits for the first frame.
        auto.PlayOnAwake = true;
        host.Step();
        Assert.True(auto.IsPlaying);
    }
}
