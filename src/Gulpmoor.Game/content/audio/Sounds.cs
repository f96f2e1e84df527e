using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// The game's synthesized sound effects, one list per sound channel in the order of the channel's enumeration,
/// and the music loop. Everything is built on first use and cached.
/// </summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip[]> swim = new(() => Build("sounds_swim",
        () => ItemsDrop(), () => SwimIn(), () => SwimOut()));

    private static readonly Lazy<AudioClip[]> shark = new(() => Build("sounds_shark",
        () => Chomp(), () => Tap(), () => HappyChirp(), () => SadChirp(), () => BlowfishBump(), () => Crunch()));

    private static readonly Lazy<AudioClip[]> dolphin = new(() => Build("sounds_dolphin",
        () => DolphinSwimIn(), () => DolphinEat(), () => DolphinHit()));

    private static readonly Lazy<AudioClip[]> blowfish = new(() => Build("sounds_blowfish", () => BlowOut()));

    private static readonly Lazy<AudioClip[]> coins = new(() => Build("sounds_coins", () => CoinsChing(), () => CoinsReward()));

    private static readonly Lazy<AudioClip[]> ui = new(() => Build("sounds_ui", () => ButtonClick(), () => ErrorBuzz()));

    private static readonly Lazy<AudioClip> music = new(() => ContentLibrary.Cached("sounds_music", MusicLoop.Build));

    /// <summary>ItemsDrop, SwimIn, SwimOut.</summary>
    public static IReadOnlyList<AudioClip> Swim => swim.Value;

    /// <summary>Eat, Hit, Happy, Sad, BlowfishHit, Break.</summary>
    public static IReadOnlyList<AudioClip> Shark => shark.Value;

    /// <summary>SwimIn, Eat, Hit.</summary>
    public static IReadOnlyList<AudioClip> Dolphin => dolphin.Value;

    /// <summary>blowOut.</summary>
    public static IReadOnlyList<AudioClip> Blowfish => blowfish.Value;

    /// <summary>Coins, CoinsReward.</summary>
    public static IReadOnlyList<AudioClip> Coins => coins.Value;

    /// <summary>Button, Error.</summary>
    public static IReadOnlyList<AudioClip> UI => ui.Value;

    /// <summary>The background music: 32 s (16 bars at 120 beats a minute) that loop seamlessly.</summary>
    public static AudioClip Music => music.Value;

    /// <summary>Every effect clip, channel by channel.</summary>
    public static IEnumerable<AudioClip> AllEffects => Swim.Concat(Shark).Concat(Dolphin).Concat(Blowfish).Concat(Coins).Concat(UI);

    /// <summary>Builds every clip now, on worker threads, so the first sound needs no wait.</summary>
    public static Task WarmUpAsync() => Task.WhenAll(
        Task.Run(() => music.Value),
        Task.Run(() => AllEffects.Count()));

    private static AudioClip[] Build(string key, params Func<AudioClip>[] makers) => ContentLibrary.Cached(key, () =>
    {
        var clips = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => clips[i] = makers[i]());
        return clips;
    });

    // Barrels falling in: a falling whistle, then two plops as they land.
    private static AudioClip ItemsDrop()
    {
        var s = new Synth(1.0f, seed: 11);
        s.Voice(0, 0.55f, t => 1500f * MathF.Pow(0.35f, t / 0.55f), Env.Shape(0.03f, 0.55f, 0.12f, 0.22f), Wave.Sine);
        Plop(s, 0.55f, 1.0f);
        Plop(s, 0.68f, 0.8f);
        return s.ToClip("swim_items_drop");
    }

    // A water drop: a quick upward sine blip plus a short splash.
    private static void Plop(Synth s, float at, float gain)
    {
        s.Voice(at, 0.09f, t => 280f + 1400f * t / 0.09f, Env.Perc(0.002f, 0.03f, 0.9f * gain), Wave.Sine);
        s.Noise(at, 0.25f, t => 1800f - 3000f * t, Env.Perc(0.003f, 0.06f, 0.5f * gain), 0.8f);
    }

    // Entering the water: a rising swoosh with a few bubbles.
    private static AudioClip SwimIn()
    {
        var s = new Synth(0.65f, seed: 12);
        s.Noise(0, 0.6f, t => 400f + 2600f * t / 0.6f, Env.Shape(0.25f, 0.6f, 0.18f, 0.9f), 2.5f);
        for (var i = 0; i < 4; i++) s.Voice(0.25f + i * 0.08f, 0.05f, t => 600f + i * 180f + 9000f * t, Env.Perc(0.002f, 0.015f, 0.35f), Wave.Sine);
        return s.ToClip("swim_in", 0.13f);
    }

    // Leaving the water: a falling swoosh and a splash at the end.
    private static AudioClip SwimOut()
    {
        var s = new Synth(0.7f, seed: 13);
        s.Noise(0, 0.55f, t => 3000f - 2500f * t / 0.55f, Env.Shape(0.04f, 0.55f, 0.3f, 0.9f), 2.5f);
        s.Noise(0.42f, 0.28f, _ => 1400f, Env.Perc(0.004f, 0.07f, 0.8f), 0.7f);
        s.Voice(0.42f, 0.08f, t => 900f - 5000f * t, Env.Perc(0.002f, 0.02f, 0.4f), Wave.Sine);
        return s.ToClip("swim_out", 0.13f);
    }

    // Open jaws eat: two fleshy bites and a gulp.
    private static AudioClip Chomp()
    {
        var s = new Synth(0.5f, seed: 14);
        foreach (var at in new[] { 0f, 0.14f })
        {
            s.Noise(at, 0.1f, t => 900f - 3000f * t, Env.Perc(0.002f, 0.03f, 1.0f), 1.0f, lowPass: true);
            s.Voice(at, 0.12f, t => 170f * MathF.Pow(0.5f, t / 0.12f), Env.Perc(0.002f, 0.04f, 0.7f), Wave.Sine);
        }
        s.Voice(0.3f, 0.16f, t => 220f - 700f * t, Env.Shape(0.01f, 0.16f, 0.08f, 0.5f), Wave.Woody);
        return s.ToClip("shark_eat");
    }

    // A tap on a shark: a rubbery pop.
    private static AudioClip Tap()
    {
        var s = new Synth(0.16f, seed: 15);
        s.Voice(0, 0.14f, t => 520f + 900f * MathF.Exp(-t / 0.01f), Env.Perc(0.001f, 0.035f, 1.0f), Wave.Sine);
        s.Noise(0, 0.02f, _ => 4000f, Env.Perc(0.0005f, 0.004f, 0.5f), 0.7f);
        return s.ToClip("shark_hit", 0.14f);
    }

    // Happy: a bright rising chirp arpeggio with a little trill on top.
    private static AudioClip HappyChirp()
    {
        var s = new Synth(0.75f, seed: 16);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Synth.Midi(notes[i]);
            var len = i == notes.Length - 1 ? 0.32f : 0.1f;
            s.Voice(i * 0.09f, len + 0.05f, t => f * (1f + 0.06f * MathF.Exp(-t / 0.015f)) * (1f + 0.012f * MathF.Sin(t * 38f)),
                Env.Shape(0.005f, len + 0.05f, 0.06f, 0.45f), Wave.Triangle);
        }
        return s.ToClip("shark_happy");
    }

    // Sad: a drooping two-note "aww" with a wobble.
    private static AudioClip SadChirp()
    {
        var s = new Synth(0.95f, seed: 17);
        var a = Synth.Midi(67);
        var b = Synth.Midi(62);
        s.Voice(0, 0.32f, t => a * (1f - 0.03f * t / 0.32f), Env.Shape(0.02f, 0.32f, 0.06f, 0.5f), Wave.Triangle);
        s.Voice(0.34f, 0.58f, t => b * MathF.Pow(0.89f, t / 0.58f) * (1f + 0.02f * MathF.Sin(t * 34f)), Env.Shape(0.03f, 0.58f, 0.3f, 0.5f), Wave.Triangle);
        return s.ToClip("shark_sad");
    }

    // A shark runs into a spiky blowfish: a springy boing with a prick on top.
    private static AudioClip BlowfishBump()
    {
        var s = new Synth(0.6f, seed: 18);
        s.Voice(0, 0.55f, t => 190f * (1f + 0.35f * MathF.Sin(t * MathF.Tau * 11f) * MathF.Exp(-t / 0.25f)), Env.Perc(0.003f, 0.18f, 0.9f), Wave.Woody);
        s.Voice(0, 0.06f, t => 2600f - 15000f * t, Env.Perc(0.001f, 0.015f, 0.35f), Wave.Triangle);
        return s.ToClip("shark_blowfish_hit");
    }

    // Closed jaws break a barrel: a thud and splintering wood.
    private static AudioClip Crunch()
    {
        var s = new Synth(0.55f, seed: 19);
        s.Voice(0, 0.18f, t => 110f * MathF.Pow(0.5f, t / 0.18f), Env.Perc(0.002f, 0.06f, 0.9f), Wave.Sine);
        var r = new Random(19);
        for (var i = 0; i < 14; i++)
        {
            var at = 0.01f + 0.34f * MathF.Pow(i / 14f, 1.4f) + (float)r.NextDouble() * 0.02f;
            var f = 700f + (float)r.NextDouble() * 2600f;
            s.Noise(at, 0.09f, _ => f, Env.Perc(0.001f, 0.008f + 0.006f * (float)r.NextDouble(), 1.2f * (1f - i / 20f)), 3f);
        }
        return s.ToClip("shark_break");
    }

    // The dolphin comes in: a run of chattering clicks and an upward whistle.
    private static AudioClip DolphinSwimIn()
    {
        var s = new Synth(0.8f, seed: 20);
        for (var i = 0; i < 7; i++) s.Noise(i * 0.035f, 0.01f, _ => 3500f, Env.Perc(0.0005f, 0.003f, 0.9f), 2f);
        s.Voice(0.25f, 0.5f, t => 1400f + 1800f * t / 0.5f + 250f * MathF.Sin(t * MathF.Tau * 9f), Env.Shape(0.03f, 0.5f, 0.12f, 0.5f), Wave.Sine);
        return s.ToClip("dolphin_swim_in", 0.13f);
    }

    // The dolphin eats: a cheeky double squeak, up-down-up.
    private static AudioClip DolphinEat()
    {
        var s = new Synth(0.6f, seed: 21);
        s.Voice(0, 0.22f, t => 1800f + 1600f * MathF.Sin(MathF.PI * t / 0.22f), Env.Shape(0.01f, 0.22f, 0.05f, 0.5f), Wave.Sine);
        s.Voice(0.25f, 0.3f, t => 2000f + 1400f * t / 0.3f + 300f * MathF.Sin(t * MathF.Tau * 14f), Env.Shape(0.01f, 0.3f, 0.08f, 0.5f), Wave.Sine);
        s.Voice(0.18f, 0.08f, t => 200f - 1200f * t, Env.Perc(0.002f, 0.02f, 0.5f), Wave.Sine);
        return s.ToClip("dolphin_eat", 0.13f);
    }

    // The dolphin is tapped: a startled falling squeal.
    private static AudioClip DolphinHit()
    {
        var s = new Synth(0.5f, seed: 22);
        s.Voice(0, 0.42f, t => 3400f * MathF.Pow(0.35f, t / 0.42f) * (1f + 0.03f * MathF.Sin(t * MathF.Tau * 22f)), Env.Shape(0.005f, 0.42f, 0.15f, 0.5f), Wave.Sine);
        s.Voice(0, 0.42f, t => 3400f * 2f * MathF.Pow(0.35f, t / 0.42f), Env.Shape(0.005f, 0.42f, 0.15f, 0.08f), Wave.Sine);
        return s.ToClip("dolphin_hit", 0.13f);
    }

    // A blowfish is puffed: air rushing in, a rising balloon squeak, then a pop.
    private static AudioClip BlowOut()
    {
        var s = new Synth(0.6f, seed: 23);
        s.Noise(0, 0.4f, t => 500f + 1500f * t / 0.4f, Env.Shape(0.15f, 0.4f, 0.05f, 0.6f), 1.5f);
        s.Voice(0.05f, 0.35f, t => 250f * MathF.Pow(3f, t / 0.35f), Env.Shape(0.1f, 0.35f, 0.03f, 0.4f), Wave.SoftSquare);
        s.Noise(0.4f, 0.08f, _ => 2500f, Env.Perc(0.0005f, 0.012f, 1.0f), 0.7f);
        s.Voice(0.4f, 0.1f, t => 900f - 6000f * t, Env.Perc(0.001f, 0.02f, 0.4f), Wave.Sine);
        return s.ToClip("blowfish_blow_out");
    }

    // One coin: two bright metallic strikes.
    private static AudioClip CoinsChing()
    {
        var s = new Synth(0.7f, seed: 24);
        Coin(s, 0, Synth.Midi(83), 0.7f);
        Coin(s, 0.08f, Synth.Midi(88), 1f);
        return s.ToClip("coins", 0.12f);
    }

    private static void Coin(Synth s, float at, float f, float gain)
    {
        // Inharmonic partials give the metallic ring.
        s.Ping(at, f, 0.12f, 0.5f * gain, 0.001f);
        s.Ping(at, f * 2.76f, 0.06f, 0.25f * gain, 0.001f);
        s.Ping(at, f * 5.4f, 0.03f, 0.12f * gain, 0.001f);
    }

    // The daily gift's pay-out: a shower of coins over a rising sparkle.
    private static AudioClip CoinsReward()
    {
        var s = new Synth(1.4f, seed: 25);
        int[] notes = [76, 79, 83, 88, 91, 95];
        for (var i = 0; i < 10; i++) Coin(s, i * 0.07f, Synth.Midi(notes[i % notes.Length] + (i >= 6 ? 12 : 0)), 0.6f + 0.04f * i);
        for (var i = 0; i < 4; i++)
        {
            var f = Synth.Midi(84 + 4 * i);
            s.Voice(0.7f + i * 0.06f, 0.5f, t => f, Env.Perc(0.005f, 0.15f, 0.25f), Wave.Triangle);
        }
        return s.ToClip("coins_reward", 0.12f);
    }

    // Button press: a soft wooden click.
    private static AudioClip ButtonClick()
    {
        var s = new Synth(0.09f, seed: 26);
        s.Voice(0, 0.08f, t => 900f - 3000f * t, Env.Perc(0.001f, 0.015f, 1f), Wave.Woody);
        return s.ToClip("ui_button", 0.12f);
    }

    // Not enough coins: a low double "uh-uh" buzz.
    private static AudioClip ErrorBuzz()
    {
        var s = new Synth(0.45f, seed: 27);
        s.Voice(0, 0.15f, _ => Synth.Midi(50), Env.Shape(0.01f, 0.15f, 0.04f, 0.5f), Wave.SoftSquare);
        s.Voice(0.2f, 0.22f, t => Synth.Midi(47) * (1f - 0.04f * t), Env.Shape(0.01f, 0.22f, 0.08f, 0.5f), Wave.SoftSquare);
        return s.ToClip("ui_error", 0.14f);
    }
}
