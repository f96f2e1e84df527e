using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The creatures' animation controllers: their named states, triggers and the ways between them.</summary>
/// <remarks>
/// Clips move only the bone children of <see cref="Models"/>; the creature's own position, turn and scale belong to its
/// behaviour. Every pose is a function of time sampled into keyframes, so squash, stretch and springy settles are written
/// as plain formulas. The swimming states run for <see cref="SwimLoop"/> seconds a pass, much longer than a crossing,
/// so the snap of the jaws at the start of the state happens once per request.
/// </remarks>
public static class CreatureAnimations
{
    public const string SharkJawsOpen = "Armature|JawsOpen";
    public const string SharkJawsClose = "Armature|JawsClose";

    /// <summary>Seconds of one pass of the long swimming states; every swim period divides it, so the loop is seamless.</summary>
    public const float SwimLoop = 12f;

    private const float Step = 1f / 30f;
    private const float Open = Models.JawOpenDegrees;

    /// <summary>Shark: two swimming jaw states, a chomp, a head-butt, a happy leap and a sad droop.</summary>
    /// <remarks>
    /// The mood triggers are set in the same frame as the eat or break trigger; they are taken only from the swimming and
    /// mood states, so the chomp or head-butt plays out first and the mood follows when it ends.
    /// </remarks>
    public static Animator Shark(Animator a)
    {
        const string body = "Armature", jaw = "Armature/Jaw", tail = "Armature/Tail", finL = "Armature/FinLeft", finR = "Armature/FinRight";

        // Swimming: tail beats, the body answers a little, fins row slowly; the jaw snaps to its state with a squash.
        // Open jaws also lift the nose, so the mouth and teeth show to a player looking down on the board.
        AnimationClip Swim(bool open)
        {
            float Jaw(float t) => open
                ? Open * (1.15f * Ease(t, 0f, 0.1f) - 0.15f * Ease(t, 0.1f, 0.22f)) + 3f * Wave(t, 1.5f) * Ease(t, 0.2f, 0.5f)
                : Open * 0.8f * (1f - Ease(t, 0f, 0.09f));
            Vector3 Squash(float t) => open
                ? new Vector3(1f - 0.06f * Bump(t, 0.1f, 0.06f), 1f + 0.1f * Bump(t, 0.1f, 0.06f), 1f)
                : new Vector3(1f + 0.1f * Bump(t, 0.09f, 0.05f), 1f - 0.1f * Bump(t, 0.09f, 0.05f), 1f + 0.06f * Bump(t, 0.09f, 0.05f));
            return new AnimationClip(SwimLoop, loop: true)
                .Rotate(jaw, Curve(SwimLoop, t => new Vector3(0, 0, Jaw(t))))
                .Scale(body, Curve(SwimLoop, Squash))
                .Rotate(body, Curve(SwimLoop, t => new Vector3(0, -4f * Wave(t, 0.75f, 0.15f), 2f * Wave(t, 1.5f) + (open ? 10f * Ease(t, 0f, 0.15f) : 0f))))
                .Track(body, AnimatedProperty.Position, true, Curve(SwimLoop, t => new Vector3(0, 0.06f * Wave(t, 1.5f, 0.25f), 0)))
                .Rotate(tail, Curve(SwimLoop, t => new Vector3(0, 24f * Wave(t, 0.75f), 0)))
                .Rotate(finL, Curve(SwimLoop, t => new Vector3(12f * Wave(t, 1.5f), 0, 0)))
                .Rotate(finR, Curve(SwimLoop, t => new Vector3(-12f * Wave(t, 1.5f), 0, 0)));
        }

        a.AddState(SharkJawsClose, Swim(open: false));
        a.AddState(SharkJawsOpen, Swim(open: true));

        // Chomp, chomp: the jaw slams shut twice with a squash and a lunge on each bite, then chews.
        const float eat = 0.6f;
        a.AddState("EatBarrel", new AnimationClip(eat)
            .Rotate(jaw, Curve(eat, t => new Vector3(0, 0, t < 0.08f ? Open * (1f - Ease(t, 0f, 0.08f))
                : t < 0.3f ? Open * 0.7f * Bump(t, 0.19f, 0.06f) : -5f * MathF.Abs(MathF.Sin(t * 30f)) * (1f - Ease(t, 0.45f, eat)))))
            .Scale(body, Curve(eat, t =>
            {
                var bite = Bump(t, 0.08f, 0.04f) + Bump(t, 0.3f, 0.04f);
                return new Vector3(1f + 0.14f * bite, 1f - 0.14f * bite, 1f + 0.1f * bite);
            }))
            .Track(body, AnimatedProperty.Position, true, Curve(eat, t => new Vector3(0.3f * Bump(t, 0.08f, 0.06f) + 0.2f * Bump(t, 0.3f, 0.06f), 0, 0)))
            .Rotate(tail, Curve(eat, t => new Vector3(0, 30f * Wave(t, 0.3f), 0))));

        // Head-butt: rear back, slam forward nose-down with a hard squash, wobble back to shape.
        const float butt = 0.5f;
        a.AddState("DestroyBarrel", new AnimationClip(butt)
            .Track(body, AnimatedProperty.Position, true, Curve(butt, t => new Vector3(-0.3f * Ease(t, 0, 0.12f) + 0.7f * Ease(t, 0.12f, 0.2f) - 0.4f * Ease(t, 0.24f, butt), 0.1f * Bump(t, 0.12f, 0.06f), 0)))
            .Rotate(body, Curve(butt, t => new Vector3(0, 0, 16f * Ease(t, 0, 0.12f) - 34f * Ease(t, 0.12f, 0.2f) + 18f * Ease(t, 0.24f, butt))))
            .Scale(body, Curve(butt, t =>
            {
                var impact = t < 0.2f ? 0f : 0.2f * Spring(t - 0.2f, 0.1f, 30f);
                var wind = 0.06f * Bump(t, 0.1f, 0.05f);
                return new Vector3(1f - impact - wind, 1f + impact * 0.8f + wind, 1f + impact * 0.6f);
            }))
            .Rotate(jaw, K(0, 0, 0, 0))
            .Rotate(tail, Curve(butt, t => new Vector3(0, 35f * Wave(t, 0.25f), 0)))
            .Rotate(finL, Curve(butt, t => new Vector3(-30f * Bump(t, 0.2f, 0.1f), 0, 0)))
            .Rotate(finR, Curve(butt, t => new Vector3(30f * Bump(t, 0.2f, 0.1f), 0, 0))));

        // Happy: a leap with a barrel roll and a big grin, stretched on the way up and squashed on landing.
        const float happy = 1.1f;
        a.AddState("Happy", new AnimationClip(happy)
            .Track(body, AnimatedProperty.Position, true, Curve(happy, t => new Vector3(0, 1.1f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.85f, 0f, 1f)), 0)))
            .Rotate(body, Curve(happy, t => new Vector3(360f * Ease(t, 0.12f, 0.72f), 0, 12f * Bump(t, 0.2f, 0.12f) - 10f * Bump(t, 0.7f, 0.1f))))
            .Scale(body, Curve(happy, t =>
            {
                var up = 0.16f * Bump(t, 0.15f, 0.08f);
                var land = t < 0.85f ? 0f : 0.22f * Spring(t - 0.85f, 0.08f, 26f);
                return new Vector3(1f - up * 0.6f + land, 1f + up - land, 1f - up * 0.6f + land);
            }))
            .Rotate(jaw, Curve(happy, t => new Vector3(0, 0, Open * 0.8f * Ease(t, 0f, 0.1f))))
            .Rotate(tail, Curve(happy, t => new Vector3(0, 30f * Wave(t, 0.25f), 0)))
            .Rotate(finL, Curve(happy, t => new Vector3(35f * Wave(t, 0.22f), 0, 0)))
            .Rotate(finR, Curve(happy, t => new Vector3(-35f * Wave(t, 0.22f), 0, 0))));

        // Sad: the nose sinks, the body rocks slowly, fins hang and the tail barely moves.
        a.AddState("Sad", new AnimationClip(SwimLoop, loop: true)
            .Rotate(body, Curve(SwimLoop, t => Ease(t, 0, 0.35f) * new Vector3(6f * Wave(t, 2f), 0, -12f + 2f * Wave(t, 2f, 0.25f))))
            .Track(body, AnimatedProperty.Position, true, Curve(SwimLoop, t => new Vector3(0, Ease(t, 0, 0.35f) * (-0.18f + 0.03f * Wave(t, 2f)), 0)))
            .Scale(body, Curve(SwimLoop, t => new Vector3(1f, 1f - 0.07f * Ease(t, 0, 0.35f), 1f + 0.03f * Ease(t, 0, 0.35f))))
            .Rotate(jaw, Curve(SwimLoop, t => new Vector3(0, 0, -6f * Ease(t, 0, 0.35f))))
            .Rotate(tail, Curve(SwimLoop, t => new Vector3(0, 8f * Wave(t, 2f), 0)))
            .Rotate(finL, Curve(SwimLoop, t => new Vector3(-28f * Ease(t, 0, 0.35f), 0, 0)))
            .Rotate(finR, Curve(SwimLoop, t => new Vector3(28f * Ease(t, 0, 0.35f), 0, 0))));

        foreach (var from in new[] { SharkJawsClose, SharkJawsOpen, "Happy", "Sad" })
        {
            a.AddTransition(from, "EatBarrel", "eatBarrel");
            a.AddTransition(from, "DestroyBarrel", "destroyBarrel");
            if (from != "Happy") a.AddTransition(from, "Happy", "happy");
            if (from != "Sad") a.AddTransition(from, "Sad", "sad");
        }
        a.AddFollowUp("EatBarrel", SharkJawsOpen);
        a.AddFollowUp("DestroyBarrel", SharkJawsClose);
        a.AddFollowUp("Happy", SharkJawsOpen);
        a.DefaultState = SharkJawsClose;
        return a;
    }

    /// <summary>Barrel: bobbing on its cell, gulped down ("eat") or smashed flat with its lid flying off ("destroy").</summary>
    public static Animator Barrel(Animator a)
    {
        const string body = "Body", lid = "Body/Lid";
        var lidRest = Models.Barrel().LocalPivot(Models.Barrel().BoneIndex("Lid"));

        a.AddState("Idle", new AnimationClip(2f, loop: true)
            .Track(body, AnimatedProperty.Position, true, Curve(2f, t => new Vector3(0, 0.06f * Wave(t, 2f), 0)))
            .Rotate(body, Curve(2f, t => new Vector3(3f * Wave(t, 2f, 0.25f), 0, 3f * Wave(t, 2f, 0.5f))))
            .Scale(body, Curve(2f, t => new Vector3(1f + 0.02f * Wave(t, 1f), 1f - 0.02f * Wave(t, 1f), 1f + 0.02f * Wave(t, 1f)))));

        // Gulped: a quick squash, then stretched thin, spun and pulled up into the mouth; the lid pops first.
        const float eat = 0.45f;
        Vector3 EatScale(float t)
        {
            var squash = 0.18f * Bump(t, 0.06f, 0.04f);
            var shrink = 1f - Ease(t, 0.1f, eat);
            var thin = 1f - 0.5f * Ease(t, 0.08f, 0.25f);
            return new Vector3((1f + squash) * thin * shrink, (1f - squash + 0.4f * Ease(t, 0.08f, 0.25f)) * shrink, (1f + squash) * thin * shrink);
        }
        a.AddState("Eat", new AnimationClip(eat)
            .Scale(body, Curve(eat, EatScale))
            .Rotate(body, Curve(eat, t => new Vector3(0, 360f * Ease(t, 0.08f, eat), 0)))
            .Track(body, AnimatedProperty.Position, true, Curve(eat, t => new Vector3(0, 0.5f * Ease(t, 0.1f, eat), 0)))
            .Track(lid, AnimatedProperty.Position, true, Curve(eat, t => new Vector3(0, 0.35f * Bump(t, 0.12f, 0.06f), 0))));

        // Smashed: squashed flat at once, wobbling, then gone; the lid spins away in an arc. The lid is the body's
        // child, so its keys undo the body's squash to fly at its own size.
        const float smash = 0.6f;
        Vector3 SmashScale(float t)
        {
            var flat = Ease(t, 0f, 0.08f);
            var wobble = t < 0.08f ? 0f : 0.08f * Spring(t - 0.08f, 0.12f, 28f);
            var gone = 1f - Ease(t, 0.45f, smash);
            return new Vector3(1f + 0.45f * flat + wobble, 1f - 0.68f * flat - wobble, 1f + 0.45f * flat + wobble) * gone;
        }
        a.AddState("Destroy", new AnimationClip(smash)
            .Scale(body, Curve(smash, SmashScale))
            .Rotate(body, Curve(smash, t => new Vector3(0, 0, 6f * Spring(t, 0.15f, 25f) * Ease(t, 0, 0.05f))))
            .Track(lid, AnimatedProperty.Position, true, Curve(smash, t =>
            {
                var s = Vector3.Max(SmashScale(t), new Vector3(0.05f));
                var u = t / smash;
                var fly = new Vector3(1.1f * u, 2.6f * u - 2.2f * u * u, 0.3f * u);
                return (lidRest + fly) / s - lidRest;
            }))
            .Scale(lid, Curve(smash, t => new Vector3(1f) / Vector3.Max(SmashScale(t), new Vector3(0.05f)) * (1f - Ease(t, 0.45f, smash))))
            .Rotate(lid, Curve(smash, t => new Vector3(40f * t / smash, 0, -320f * t / smash))));

        a.AddTransition("Idle", "Eat", "eat");
        a.AddTransition("Idle", "Destroy", "destroy");
        a.DefaultState = "Idle";
        return a;
    }

    /// <summary>Blowfish: swimming small and calm; blown up round with spikes out by a tap ("hitTouch") or spun round by a shark ("hitShark").</summary>
    /// <remarks>The states swap <paramref name="renderer"/>'s mesh between the calm and the puffed model (same bones).</remarks>
    public static Animator Blowfish(Animator a, SkinnedMeshRenderer renderer)
    {
        const string body = "Body", spikes = "Body/Spikes", tail = "Body/Tail", finL = "Body/FinLeft", finR = "Body/FinRight";
        var calm = Models.Blowfish(false).Mesh;
        var puffed = Models.Blowfish(true).Mesh;
        // The puffed model is bigger; at this scale it matches the calm one, so the puff grows from the fish's own size.
        const float calmSize = 0.72f;

        AnimationClip Fins(AnimationClip c, float length, float period, float degrees) => c
            .Rotate(tail, Curve(length, t => new Vector3(0, 25f * Wave(t, period * 1.3f), 0)))
            .Rotate(finL, Curve(length, t => new Vector3(degrees * Wave(t, period), 0, 0)))
            .Rotate(finR, Curve(length, t => new Vector3(-degrees * Wave(t, period), 0, 0)));

        a.AddState("Swim", Fins(new AnimationClip(1.5f, loop: true), 1.5f, 0.3f, 30f)
            .Hook(_ => renderer.Mesh = calm)
            .Track(body, AnimatedProperty.Position, true, Curve(1.5f, t => new Vector3(0, 0.08f * Wave(t, 1.5f), 0)))
            .Rotate(body, Curve(1.5f, t => new Vector3(0, 8f * Wave(t, 1.5f), 6f * Wave(t, 1.5f, 0.25f))))
            .Scale(body, Curve(1.5f, t => new Vector3(1f + 0.03f * Wave(t, 0.75f), 1f - 0.03f * Wave(t, 0.75f), 1f + 0.03f * Wave(t, 0.75f)))));

        // The puff: from the calm size it springs past full size and settles; spikes shoot out a beat later.
        Vector3 Puff(float t) => new(calmSize + (1f - calmSize) * (1f - Spring(t, 0.12f, 22f)));
        Vector3 SpikesOut(float t) => new(t < 0.05f ? 0.4f : 1f - 0.6f * Spring(t - 0.05f, 0.1f, 25f));

        const float touch = 0.5f;
        a.AddState("HitTouch", Fins(new AnimationClip(touch), touch, 0.12f, 45f)
            .Hook(_ => renderer.Mesh = puffed)
            .Scale(body, Curve(touch, Puff))
            .Scale(spikes, Curve(touch, SpikesOut))
            .Rotate(body, Curve(touch, t => new Vector3(0, 0, 14f * Spring(t, 0.15f, 30f)))));

        // Run into by a shark: knocked back, spun twice and dizzy, puffing up as it goes.
        const float hit = 0.8f;
        a.AddState("HitShark", Fins(new AnimationClip(hit), hit, 0.12f, 45f)
            .Hook(_ => renderer.Mesh = puffed)
            .Scale(body, Curve(hit, t => Puff(t) * new Vector3(1f - 0.2f * Bump(t, 0.04f, 0.05f), 1f + 0.15f * Bump(t, 0.04f, 0.05f), 1f)))
            .Scale(spikes, Curve(hit, SpikesOut))
            .Rotate(body, Curve(hit, t => new Vector3(18f * Bump(t, 0.4f, 0.2f), 720f * Ease(t, 0f, hit), 0)))
            .Track(body, AnimatedProperty.Position, true, Curve(hit, t => new Vector3(-0.5f * MathF.Sin(MathF.PI * t / hit), 0.3f * Bump(t, 0.3f, 0.2f), 0))));

        a.AddState("Puffed", Fins(new AnimationClip(1.2f, loop: true), 1.2f, 0.4f, 25f)
            .Hook(_ => renderer.Mesh = puffed)
            .Scale(body, Curve(1.2f, t => new Vector3(1f + 0.04f * Wave(t, 1.2f), 1f - 0.03f * Wave(t, 1.2f), 1f + 0.04f * Wave(t, 1.2f))))
            .Scale(spikes, Curve(1.2f, t => new Vector3(1f + 0.05f * Wave(t, 0.6f))))
            .Track(body, AnimatedProperty.Position, true, Curve(1.2f, t => new Vector3(0, 0.1f * Wave(t, 1.2f), 0)))
            .Rotate(body, Curve(1.2f, t => new Vector3(5f * Wave(t, 1.2f, 0.25f), 0, 0))));

        a.AddAnyStateTransition("HitTouch", "hitTouch");
        a.AddAnyStateTransition("HitShark", "hitShark");
        a.AddFollowUp("HitTouch", "Puffed");
        a.AddFollowUp("HitShark", "Puffed");
        a.DefaultState = "Swim";
        return a;
    }

    /// <summary>Dolphin: swimming with its flukes beating, a quick gulp ("eatBarrel") and a sad nose-down glide ("sad").</summary>
    /// <remarks>"swim" is looked at before "eatBarrel", so setting both in one frame still shows the gulp, then the swim.</remarks>
    public static Animator Dolphin(Animator a)
    {
        const string body = "Body", tail = "Body/Tail", finL = "Body/FinLeft", finR = "Body/FinRight";

        a.AddState("Swim", new AnimationClip(1f, loop: true)
            .Rotate(tail, Curve(1f, t => new Vector3(0, 0, 24f * Wave(t, 0.5f))))
            .Rotate(body, Curve(1f, t => new Vector3(0, 0, -5f * Wave(t, 0.5f, 0.15f))))
            .Track(body, AnimatedProperty.Position, true, Curve(1f, t => new Vector3(0, 0.1f * Wave(t, 1f), 0)))
            .Rotate(finL, Curve(1f, t => new Vector3(10f * Wave(t, 1f), 0, 0)))
            .Rotate(finR, Curve(1f, t => new Vector3(-10f * Wave(t, 1f), 0, 0))));

        // The gulp: a dart forward, nose up and stretched, then snapped down with a squash, tail thrashing.
        const float eat = 0.6f;
        a.AddState("EatBarrel", new AnimationClip(eat)
            .Rotate(body, Curve(eat, t => new Vector3(0, 0, 18f * Bump(t, 0.12f, 0.07f) - 12f * Bump(t, 0.3f, 0.06f))))
            .Scale(body, Curve(eat, t =>
            {
                var stretch = 0.1f * Bump(t, 0.12f, 0.06f);
                var gulp = t < 0.28f ? 0f : 0.18f * Spring(t - 0.28f, 0.1f, 24f);
                return new Vector3(1f - stretch * 0.6f + gulp, 1f + stretch - gulp, 1f - stretch * 0.5f + gulp * 0.8f);
            }))
            .Track(body, AnimatedProperty.Position, true, Curve(eat, t => new Vector3(0.45f * Bump(t, 0.22f, 0.12f), 0.15f * Bump(t, 0.15f, 0.08f), 0)))
            .Rotate(tail, Curve(eat, t => new Vector3(0, 0, 32f * Wave(t, 0.2f)))));

        a.AddState("Sad", new AnimationClip(SwimLoop, loop: true)
            .Rotate(body, Curve(SwimLoop, t => Ease(t, 0, 0.35f) * new Vector3(5f * Wave(t, 1.6f), 0, -18f + 3f * Wave(t, 1.6f, 0.25f))))
            .Scale(body, Curve(SwimLoop, t => new Vector3(1f, 1f - 0.06f * Ease(t, 0, 0.35f), 1f)))
            .Rotate(tail, Curve(SwimLoop, t => new Vector3(0, 0, 7f * Wave(t, 1.6f))))
            .Rotate(finL, Curve(SwimLoop, t => new Vector3(-25f * Ease(t, 0, 0.35f), 0, 0)))
            .Rotate(finR, Curve(SwimLoop, t => new Vector3(25f * Ease(t, 0, 0.35f), 0, 0))));

        a.AddAnyStateTransition("Swim", "swim");
        a.AddAnyStateTransition("EatBarrel", "eatBarrel");
        a.AddAnyStateTransition("Sad", "sad");
        a.AddFollowUp("EatBarrel", "Swim");
        a.DefaultState = "Swim";
        return a;
    }

    // ---- curve helpers ----

    private static Keyframe K(float t, float x, float y, float z) => new(t, x, y, z, Interpolation.Smooth);

    /// <summary><paramref name="f"/> sampled every thirtieth of a second over <paramref name="length"/> seconds, joined by straight lines.</summary>
    private static Keyframe[] Curve(float length, Func<float, Vector3> f)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(length / Step));
        var keys = new Keyframe[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var t = length * i / n;
            keys[i] = new Keyframe(t, f(t));
        }
        return keys;
    }

    /// <summary>A sine of period <paramref name="period"/>, shifted by <paramref name="phase"/> of a turn; 0 at t = 0 without a phase.</summary>
    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin(MathF.Tau * (t / period + phase));

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, eased in between.</summary>
    private static float Ease(float t, float from, float to)
    {
        var u = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>A bell of height 1 centred on <paramref name="at"/>.</summary>
    private static float Bump(float t, float at, float width)
    {
        var u = (t - at) / width;
        return MathF.Exp(-u * u);
    }

    /// <summary>A dying oscillation from 1: how far a springy thing still is from rest.</summary>
    private static float Spring(float t, float decay, float omega) => MathF.Exp(-t / decay) * MathF.Cos(omega * t);
}
