using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>A blowfish obstacle: drops onto a lane and turns back any shark that meets it before the player puffs it.</summary>
public sealed class Blowfish : Behaviour
{
    // Authored.
    public Animator? animator;
    public ParticleEffect? particlesPuffByShark;
    public ParticleEffect? particlesPuffByTouch;
    public ParticleEffect? particlesTrailBubbles;
    public ParticleEffect? particlesReachDestination;
    public ParticleEffect? particlesHitRotation;
    public MeshRenderer? meshRenderer;

    // Run time.
    private float moveStep;
    private bool isStartMove;
    private Vector3 startPosition;
    private Vector3 destinationPosition;
    private bool isHit;
    private CreatureBody? body;

    /// <summary>Puffed, by a tap or by a shark: harmless to sharks.</summary>
    public bool IsHit { get => isHit; set => isHit = value; }

    /// <summary>True while the blowfish is dropping onto its cell.</summary>
    public bool IsFalling => isStartMove;

    /// <summary>The blowfish's renderers, animator, effects and size.</summary>
    public CreatureBody Body
    {
        get
        {
            if (body is not null) return body;
            body = CreatureBody.Of(this);
            return body;
        }
    }

    protected override void Update(float deltaTime)
    {
        if (!CreatureRules.CreaturesRun()) return;
        StartMove(deltaTime);
        TimingToGetDefaultScaleSize(deltaTime);
    }

    public void StartMoveToDestinationPosition(Vector3 startPosition, Vector3 destinationPosition)
    {
        this.startPosition = startPosition;
        this.destinationPosition = destinationPosition;
        Transform.LocalPosition = startPosition;
        Body.StartSize();
        animator?.ResetToInitialState();
        particlesTrailBubbles?.Play();
        moveStep = 0;
        isHit = false;
        isStartMove = true;
    }

    /// <summary>Tap: puffs a landed blowfish (again on every tap); ignored while it falls.</summary>
    public void PuffOnTouch()
    {
        if (isStartMove) return;
        animator?.SetTrigger("hitTouch");
        particlesPuffByTouch?.Play();
        isHit = true;
        SoundController.Instance?.PlayBlowfishSound(SoundController.BlowfishSounds.blowOut);
    }

    /// <summary>A shark ran into it; the shark plays the sound.</summary>
    public void PuffByShark()
    {
        animator?.SetTrigger("hitShark");
        particlesPuffByShark?.Play();
        isHit = true;
        particlesHitRotation?.Play();
    }

    public void Hide() => Body.Hide();

    public void MeshRendererEnabled(bool enabled) => Body.MeshRendererEnabled(enabled);

    public void AnimatorEnabled(bool enabled) => Body.AnimatorEnabled(enabled);

    public void AllParticlesPause() => Body.PauseEffects();

    public void AllParticlesResume() => Body.ResumeEffects();

    private void StartMove(float deltaTime)
    {
        if (!isStartMove) return;
        moveStep += deltaTime;
        var t = Math.Clamp(moveStep, 0f, 1f);
        Transform.LocalPosition = t >= 1f ? destinationPosition : Vector3.Lerp(startPosition, destinationPosition, t);
        if (Transform.LocalPosition != destinationPosition) return;
        particlesTrailBubbles?.Stop(withChildren: true);
        particlesReachDestination?.Play();
        isStartMove = false;
    }

    private void TimingToGetDefaultScaleSize(float deltaTime) => Body.Grow(deltaTime / GameController.TIME_TO_CHANGE_SCALE_SIZE);
}
