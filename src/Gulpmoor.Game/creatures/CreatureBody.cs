using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The visible body of a board creature: its renderers, animator and particle effects, the grow-and-shrink of
/// its swims and drops, and how it pauses, resumes and hides.</summary>
/// <remarks>
/// The parts are found on the creature's object and its children the first time they are needed; the creatures are built
/// whole before their first round. The effects are those on the creature's children; an effect's own child effects are
/// played, paused and stopped with it. Hiding stops every effect, clears its particles and forgets a start delay counted
/// by the pause rules, so nothing of a finished swim shows or starts again when the creature comes back for the next one;
/// a resume never starts an effect on a hidden creature.
/// </remarks>
public sealed class CreatureBody : Component
{
    // Above this the shrink goes on; at or below it the body is gone.
    private const float SHRUNK = 0.1f;

    private Renderer[] renderers = [];
    private ParticleEffect[] effects = [];
    private ParticleEffect[][] families = [];
    private DelayRule[] delayRules = [];
    private Animator? animator;
    private bool found;

    /// <summary>How an effect's start delay counts in the pause rules: as playing when paused, and as paused when resumed.</summary>
    [Flags]
    public enum DelayRule { None = 0, Pause = 1, Resume = 2 }

    /// <summary>The current size: 0 at the start of a swim or drop, 1 when grown.</summary>
    public float Size { get; private set; }

    /// <summary>Grown to full size and not yet shrunk away.</summary>
    public bool IsFullSize { get; private set; }

    /// <summary>The creature's effects, in the order they were made.</summary>
    public IReadOnlyList<ParticleEffect> Effects
    {
        get { Find(); return effects; }
    }

    /// <summary>Counts <paramref name="effect"/> as active while its start delay is above 0 (a cry still to come).</summary>
    public void CountDelay(ParticleEffect? effect, DelayRule rule)
    {
        Find();
        var i = Array.IndexOf(effects, effect);
        if (i >= 0) delayRules[i] = rule;
    }

    // ---- size ----

    /// <summary>Starts a swim or a drop at size 0.</summary>
    public void StartSize()
    {
        Size = 0;
        IsFullSize = false;
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Grows by <paramref name="step"/> a frame until full size; the frame after passing 1 settles on it.</summary>
    public void Grow(float step)
    {
        if (IsFullSize) return;
        if (Size < 1) Size += step;
        else
        {
            Size = 1;
            IsFullSize = true;
        }
        Transform.LocalScale = new Vector3(Size);
    }

    /// <summary>Shrinks a grown body by <paramref name="step"/> a frame down to 0.1, then snaps to 0.</summary>
    public void Shrink(float step)
    {
        if (!IsFullSize) return;
        if (Size > SHRUNK) Size -= step;
        else
        {
            Size = 0;
            IsFullSize = false;
        }
        Transform.LocalScale = new Vector3(Size);
    }

    // ---- parts ----

    /// <summary>Shows or hides the creature's mesh (not its pictures).</summary>
    public void MeshRendererEnabled(bool enabled)
    {
        Find();
        foreach (var r in renderers) if (r is MeshRenderer) r.Enabled = enabled;
    }

    public void AnimatorEnabled(bool enabled)
    {
        Find();
        if (animator is not null) animator.Enabled = enabled;
    }

    // ---- pause, resume, hide ----

    /// <summary>The body on <paramref name="creature"/>'s object, added if the object has none yet.</summary>
    public static CreatureBody Of(Component creature) => creature.Object.Get<CreatureBody>() ?? creature.Object.Add<CreatureBody>();

    /// <summary>Hides every renderer, stops the animator and pauses the effects.</summary>
    public void Pause()
    {
        SetParts(false);
        PauseEffects();
    }

    /// <summary>Shows the renderers, runs the animator and resumes the effects.</summary>
    public void Resume()
    {
        SetParts(true);
        ResumeEffects();
    }

    /// <summary>The effect pause rule: an active effect is paused and stops emitting with its children, and their
    /// particles are not drawn.</summary>
    public void PauseEffects()
    {
        Find();
        for (var i = 0; i < effects.Length; i++)
        {
            var e = effects[i];
            var active = e.IsPlaying || (delayRules[i].HasFlag(DelayRule.Pause) && e.StartDelay > 0);
            if (!active) continue;
            e.Pause(withChildren: true);
            e.Stop(withChildren: true);
            SetEffectRenderers(i, false);
        }
    }

    /// <summary>The effect resume rule: a paused effect is drawn again and plays with its children. On a hidden creature
    /// the effects are stopped and cleared instead.</summary>
    public void ResumeEffects()
    {
        Find();
        var hidden = !Object.ActiveSelf;
        for (var i = 0; i < effects.Length; i++)
        {
            var e = effects[i];
            var paused = e.IsPaused || (delayRules[i].HasFlag(DelayRule.Resume) && e.StartDelay > 0);
            if (!paused) continue;
            SetEffectRenderers(i, true);
            if (hidden) Quiet(i);
            else e.Play(withChildren: true);
        }
    }

    /// <summary>Takes the creature off the board: its effects stop and lose their particles, then its object goes inactive.</summary>
    public void Hide()
    {
        Find();
        for (var i = 0; i < effects.Length; i++)
        {
            Quiet(i);
            SetEffectRenderers(i, true);
        }
        Object.SetActive(false);
    }

    // Stopped, empty and with no counted delay left, as if it had never played.
    private void Quiet(int i)
    {
        effects[i].Stop(withChildren: true, clear: true);
        if (delayRules[i] != DelayRule.None) effects[i].StartDelay = 0;
    }

    private void SetParts(bool enabled)
    {
        Find();
        // The hover glow belongs to the pointer, not to the body: coming back from a pause does not light it.
        foreach (var r in renderers) r.Enabled = enabled && r.Object.Name != GameTouchController.HOVER_GLOW;
        if (animator is not null) animator.Enabled = enabled;
    }

    private void SetEffectRenderers(int effect, bool enabled)
    {
        foreach (var e in families[effect]) e.RendererEnabled = enabled;
    }

    private void Find()
    {
        if (found) return;
        found = true;
        renderers = [.. Object.GetAllInChildren<Renderer>()];
        animator = Object.Get<Animator>();
        effects = [.. Object.GetAllInChildren<ParticleEffect>().Where(e => !HasEffectAbove(e))];
        families = [.. effects.Select(e => e.Object.GetAllInChildren<ParticleEffect>().ToArray())];
        delayRules = new DelayRule[effects.Length];
    }

    private bool HasEffectAbove(ParticleEffect e)
    {
        if (e.Object == Object) return false;
        for (var t = e.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.Get<ParticleEffect>() is not null) return true;
            if (t == Transform) return false;
        }
        return false;
    }
}
