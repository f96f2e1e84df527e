using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The creatures' animation controllers: their named states, triggers and the ways between them.</summary>
/// <remarks>Clips move only the bone children; the creature's own position, turn and scale belong to its behaviour.</remarks>
public static class CreatureAnimations
{
    public const string SharkJawsOpen = "Armature|JawsOpen";
    public const string SharkJawsClose = "Armature|JawsClose";

    /// <summary>Shark: two swimming jaw states, a chomp, a head-butt, a happy roll and a sad droop.</summary>
    /// <remarks>
    /// The mood triggers are set in the same frame as the eat or break trigger; they are taken only from the swimming and
    /// mood states, so the chomp or head-butt plays out first and the mood follows when it ends.
    /// </remarks>
    public static Animator Shark(Animator a)
    {
        var jaw = CreatureModels.SharkBones[1];
        var tail = CreatureModels.SharkBones[2];
        const float open = -28f;

        a.AddState(SharkJawsClose, new AnimationClip(1f, loop: true)
            .Rotate(jaw.Path, K(0, 0, 0, 0))
            .Rotate(tail.Path, Wag(1f, 20f)));
        a.AddState(SharkJawsOpen, new AnimationClip(1f, loop: true)
            .Rotate(jaw.Path, K(0, 0, 0, open))
            .Rotate(tail.Path, Wag(1f, 20f)));
        a.AddState("EatBarrel", new AnimationClip(0.6f)
            .Rotate(jaw.Path, K(0, 0, 0, open), K(0.15f, 0, 0, 0), K(0.3f, 0, 0, -18), K(0.45f, 0, 0, 0), K(0.6f, 0, 0, open))
            .Move("Armature", K(0, 0, 0, 0), K(0.15f, 0.25f, 0, 0), K(0.6f, 0, 0, 0))
            .Rotate(tail.Path, Wag(0.6f, 30f)));
        a.AddState("DestroyBarrel", new AnimationClip(0.5f)
            .Rotate("Armature", K(0, 0, 0, 0), K(0.15f, 0, 0, -18), K(0.3f, 0, 0, 12), K(0.5f, 0, 0, 0))
            .Move("Armature", K(0, 0, 0, 0), K(0.15f, 0.3f, 0, 0), K(0.5f, 0, 0, 0))
            .Rotate(jaw.Path, K(0, 0, 0, 0)));
        a.AddState("Happy", new AnimationClip(1f)
            .Rotate("Armature", K(0, 0, 0, 0), K(1f, 360, 0, 0))
            .Move("Armature", K(0, 0, 0, 0), K(0.5f, 0, 0.6f, 0), K(1f, 0, 0, 0))
            .Rotate(jaw.Path, K(0, 0, 0, -15))
            .Rotate(tail.Path, Wag(1f, 25f)));
        a.AddState("Sad", new AnimationClip(2f, loop: true)
            .Rotate("Armature", K(0, 0, 0, -12), K(1f, 0, 0, -8), K(2f, 0, 0, -12))
            .Rotate(jaw.Path, K(0, 0, 0, -4))
            .Rotate(tail.Path, Wag(2f, 8f)));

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

    /// <summary>Barrel: bobbing on its cell, gulped down ("eat") or smashed with its lid flying off ("destroy").</summary>
    public static Animator Barrel(Animator a)
    {
        var lid = CreatureModels.BarrelBones[1];
        var p = lid.Pivot;
        a.AddState("Idle", new AnimationClip(2f, loop: true)
            .Move("Body", K(0, 0, 0, 0), K(1f, 0, 0.06f, 0), K(2f, 0, 0, 0))
            .Move(lid.Path, K(0, p.X, p.Y, p.Z), K(1f, p.X, p.Y + 0.06f, p.Z), K(2f, p.X, p.Y, p.Z))
            .Rotate("Body", K(0, 0, 0, -3), K(1f, 0, 0, 3), K(2f, 0, 0, -3)));
        a.AddState("Eat", new AnimationClip(0.45f)
            .Scale("Body", K(0, 1, 1, 1), K(0.1f, 1.15f, 1.15f, 1.15f), K(0.45f, 0, 0, 0))
            .Scale(lid.Path, K(0, 1, 1, 1), K(0.1f, 1.15f, 1.15f, 1.15f), K(0.45f, 0, 0, 0))
            .Move(lid.Path, K(0, p.X, p.Y, p.Z), K(0.45f, 0, 0, 0)));
        a.AddState("Destroy", new AnimationClip(0.6f)
            .Scale("Body", K(0, 1, 1, 1), K(0.15f, 1.35f, 0.35f, 1.35f), K(0.6f, 0, 0, 0))
            .Move(lid.Path, K(0, p.X, p.Y, p.Z), K(0.3f, p.X + 0.4f, p.Y + 1.4f, p.Z), K(0.6f, p.X + 0.8f, p.Y + 0.3f, p.Z))
            .Rotate(lid.Path, K(0, 0, 0, 0), K(0.6f, 0, 0, -220))
            .Scale(lid.Path, K(0, 1, 1, 1), K(0.4f, 1, 1, 1), K(0.6f, 0, 0, 0)));
        a.AddTransition("Idle", "Eat", "eat");
        a.AddTransition("Idle", "Destroy", "destroy");
        a.DefaultState = "Idle";
        return a;
    }

    /// <summary>Blowfish: swimming with spikes drawn in; blown up by a tap ("hitTouch") or spun round by a shark ("hitShark").</summary>
    public static Animator Blowfish(Animator a)
    {
        var spikes = CreatureModels.BlowfishBones[1].Path;
        a.AddState("Swim", new AnimationClip(1.5f, loop: true)
            .Move("Body", K(0, 0, 0, 0), K(0.75f, 0, 0.1f, 0), K(1.5f, 0, 0, 0))
            .Rotate("Body", K(0, 0, -8, 0), K(0.75f, 0, 8, 0), K(1.5f, 0, -8, 0))
            .Scale(spikes, K(0, 0.8f, 0.8f, 0.8f)));
        a.AddState("HitTouch", new AnimationClip(0.5f)
            .Scale("Body", K(0, 1, 1, 1), K(0.2f, 1.55f, 1.55f, 1.55f), K(0.5f, 1.35f, 1.35f, 1.35f))
            .Scale(spikes, K(0, 0.8f, 0.8f, 0.8f), K(0.2f, 1.25f, 1.25f, 1.25f), K(0.5f, 1.1f, 1.1f, 1.1f)));
        a.AddState("HitShark", new AnimationClip(0.8f)
            .Rotate("Body", K(0, 0, 0, 0), K(0.8f, 0, 720, 0))
            .Scale("Body", K(0, 1, 1, 1), K(0.3f, 1.45f, 1.45f, 1.45f), K(0.8f, 1.35f, 1.35f, 1.35f))
            .Scale(spikes, K(0, 0.8f, 0.8f, 0.8f), K(0.3f, 1.1f, 1.1f, 1.1f)));
        a.AddState("Puffed", new AnimationClip(1.2f, loop: true)
            .Scale("Body", K(0, 1.35f, 1.35f, 1.35f), K(0.6f, 1.4f, 1.3f, 1.4f), K(1.2f, 1.35f, 1.35f, 1.35f))
            .Move("Body", K(0, 0, 0, 0), K(0.6f, 0, 0.08f, 0), K(1.2f, 0, 0, 0))
            .Scale(spikes, K(0, 1.1f, 1.1f, 1.1f)));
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
        var tail = CreatureModels.DolphinBones[1];
        a.AddState("Swim", new AnimationClip(1f, loop: true)
            .Rotate(tail.Path, K(0, 0, 0, 20), K(0.5f, 0, 0, -20), K(1f, 0, 0, 20))
            .Rotate("Body", K(0, 0, 0, -4), K(0.5f, 0, 0, 4), K(1f, 0, 0, -4))
            .Move("Body", K(0, 0, 0, 0), K(0.5f, 0, 0.12f, 0), K(1f, 0, 0, 0)));
        a.AddState("EatBarrel", new AnimationClip(0.6f)
            .Rotate("Body", K(0, 0, 0, 0), K(0.15f, 0, 0, 14), K(0.35f, 0, 0, -8), K(0.6f, 0, 0, 0))
            .Scale("Body", K(0, 1, 1, 1), K(0.2f, 1.1f, 1.15f, 1.15f), K(0.6f, 1, 1, 1))
            .Rotate(tail.Path, K(0, 0, 0, 25), K(0.3f, 0, 0, -25), K(0.6f, 0, 0, 25)));
        a.AddState("Sad", new AnimationClip(1.6f, loop: true)
            .Rotate("Body", K(0, 0, 0, -16), K(0.8f, 0, 0, -12), K(1.6f, 0, 0, -16))
            .Rotate(tail.Path, K(0, 0, 0, 6), K(0.8f, 0, 0, -6), K(1.6f, 0, 0, 6)));
        a.AddAnyStateTransition("Swim", "swim");
        a.AddAnyStateTransition("EatBarrel", "eatBarrel");
        a.AddAnyStateTransition("Sad", "sad");
        a.AddFollowUp("EatBarrel", "Swim");
        a.DefaultState = "Swim";
        return a;
    }

    private static Keyframe K(float t, float x, float y, float z) => new(t, x, y, z, Interpolation.Smooth);

    /// <summary>A side-to-side tail beat about the vertical axis over one pass.</summary>
    private static Keyframe[] Wag(float length, float degrees) =>
        [K(0, 0, 0, 0), K(length * 0.25f, 0, degrees, 0), K(length * 0.75f, 0, -degrees, 0), K(length, 0, 0, 0)];
}
