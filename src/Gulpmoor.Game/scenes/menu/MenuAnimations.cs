/*
 * Builds small state machines on an animator the caller has already added: each method adds its
 * clips as states, wires them and names the state to start in. One-shot clips are entered from any
 * state by a trigger name and fall through a follow-up into a looping state. Their last keys match
 * the first keys of that loop, so the hand-over shows no jump. Scene builders call these once per
 * animator, and the strings must match the triggers fired at run time.
 */
using Gulpmoor.Engine;
using Menu;

namespace Game;

/// <summary>The animation controllers of the menu's parts.</summary>
internal static class MenuAnimations
{
    /// <summary>
    /// Time in seconds, then three values whose meaning depends on the track: scale factors,
    /// degrees or an offset.
    /// </summary>
    private static Keyframe K(float t, float x, float y, float z) => new(t, x, y, z);

    /// <summary>Counter: at rest, a pulse for "increase" and (optionally) a shake for "error", during which
    /// <paramref name="count"/> flashes red.</summary>
    public static Animator CoinCounter(this Animator a, bool withError, Label? count = null)
    {
        // Read once at build time, so the label must already have its style; a colour given to it
        // later is overwritten by the hooks below.
        var normal = count?.Color ?? Color.White;
        a.AddState("Idle", new AnimationClip(1f, loop: true).Scale("", K(0, 1, 1, 1)));
        var increase = new AnimationClip(0.4f).Scale("", K(0, 1, 1, 1), K(0.12f, 1.2f, 1.2f, 1), K(0.4f, 1, 1, 1));
        // An increase can cut into a running error, whose own reset would then not come, so this
        // clip restores the colour too.
        if (count is not null) increase.Hook(_ => count.Color = normal);
        a.AddState("Increase", increase);
        a.AddAnyStateTransition("Increase", "increase");
        a.AddFollowUp("Increase", "Idle");
        if (withError)
        {
            // The single scale key holds the size at 1, so an error that interrupts a pulse does
            // not shake an enlarged counter.
            var error = new AnimationClip(0.45f)
                .Scale("", K(0, 1, 1, 1))
                .Rotate("", K(0, 0, 0, 0), K(0.08f, 0, 0, 7), K(0.18f, 0, 0, -7), K(0.28f, 0, 0, 5), K(0.38f, 0, 0, -3), K(0.45f, 0, 0, 0));
            if (count is not null) error.Hook(t => count.Color = t < 0.9f ? Palette.Danger : normal);
            a.AddState("Error", error);
            a.AddAnyStateTransition("Error", "error");
            a.AddFollowUp("Error", "Idle");
        }
        a.DefaultState = "Idle";
        return a;
    }

    /// <summary>Gift bubble: hidden small until "play" pops it up.</summary>
    public static Animator Bubble(this Animator a)
    {
        a.AddState("Hidden", new AnimationClip(1f, loop: true).Scale("", K(0, 0, 0, 1)));
        // Overshoots to 1.15 and settles at 1, where the breathing of "Shown" begins.
        a.AddState("Play", new AnimationClip(0.5f).Scale("", K(0, 0, 0, 1), K(0.3f, 1.15f, 1.15f, 1), K(0.5f, 1, 1, 1)));
        a.AddState("Shown", new AnimationClip(2f, loop: true).Scale("", K(0, 1, 1, 1), K(1f, 1.04f, 1.04f, 1), K(2f, 1, 1, 1)));
        a.AddAnyStateTransition("Play", "play");
        a.AddFollowUp("Play", "Shown");
        a.DefaultState = "Hidden";
        return a;
    }

    /// <summary>The gift button breathes while a gift waits.</summary>
    public static void Pulse(this Animator a)
    {
        a.AddState("Pulse", new AnimationClip(1.4f, loop: true).Scale("", K(0, 1, 1, 1), K(0.7f, 1.08f, 1.08f, 1), K(1.4f, 1, 1, 1)));
        a.DefaultState = "Pulse";
    }

    /// <summary>Shop shark: a calm hover with a wagging tail, and a happy roll that returns to it.</summary>
    public static Animator ShopShark(this Animator a)
    {
        a.AddState(CustomizeShark.IDLE_STATE, new AnimationClip(2f, loop: true)
            .Move("Armature", K(0, 0, 0, 0), K(1f, 0, 0.08f, 0), K(2f, 0, 0, 0))
            .Rotate("Armature/Tail", K(0, 0, 0, 0), K(0.5f, 0, 16, 0), K(1.5f, 0, -16, 0), K(2f, 0, 0, 0))
            .Rotate("Armature/Jaw", K(0, 0, 0, 0), K(1f, 0, 0, -8), K(2f, 0, 0, 0)));
        // The roll ends at 360 degrees, the same pose as 0, so the idle clip, which has no
        // rotation track for "Armature", carries on upright.
        a.AddState("Happy", new AnimationClip(1f)
            .Move("Armature", K(0, 0, 0, 0), K(0.5f, 0, 0.5f, 0), K(1f, 0, 0, 0))
            .Rotate("Armature", K(0, 0, 0, 0), K(1f, 360, 0, 0))
            .Rotate("Armature/Tail", K(0, 0, 0, 0), K(0.25f, 0, 25, 0), K(0.75f, 0, -25, 0), K(1f, 0, 0, 0))
            .Rotate("Armature/Jaw", K(0, 0, 0, 0), K(0.3f, 0, 0, Models.JawOpenDegrees), K(0.8f, 0, 0, Models.JawOpenDegrees), K(1f, 0, 0, 0)));
        a.AddAnyStateTransition("Happy", CustomizeShark.HAPPY_TRIGGER);
        a.AddFollowUp("Happy", CustomizeShark.IDLE_STATE);
        a.DefaultState = CustomizeShark.IDLE_STATE;
        return a;
    }
}
