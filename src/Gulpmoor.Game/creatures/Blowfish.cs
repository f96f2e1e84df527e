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
    private float scaleSize;
    private bool isDefaultSize;

    /// <summary>Puffed, by a tap or by a shark: harmless to sharks.</summary>
    public bool IsHit { get => isHit; set => isHit = value; }

    /// <summary>True while the blowfish is dropping onto its cell.</summary>
    public bool IsFalling => isStartMove;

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
        scaleSize = 0;
        isDefaultSize = false;
        Transform.LocalScale = Vector3.Zero;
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

    public void Hide() => Object.SetActive(false);

    public void MeshRendererEnabled(bool enabled)
    {
        if (meshRenderer is not null) meshRenderer.Enabled = enabled;
    }

    public void AnimatorEnabled(bool enabled)
    {
        if (animator is not null) animator.Enabled = enabled;
    }

    public void AllParticlesPause()
    {
        CreatureRules.Pause(particlesPuffByShark);
        CreatureRules.Pause(particlesPuffByTouch);
        CreatureRules.Pause(particlesTrailBubbles);
        CreatureRules.Pause(particlesReachDestination);
        CreatureRules.Pause(particlesHitRotation);
    }

    public void AllParticlesResume()
    {
        CreatureRules.Resume(particlesPuffByShark);
        CreatureRules.Resume(particlesPuffByTouch);
        CreatureRules.Resume(particlesTrailBubbles);
        CreatureRules.Resume(particlesReachDestination);
        CreatureRules.Resume(particlesHitRotation);
    }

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

    private void TimingToGetDefaultScaleSize(float deltaTime)
    {
        if (isDefaultSize) return;
        if (scaleSize < 1) scaleSize += deltaTime / GameController.TIME_TO_CHANGE_SCALE_SIZE;
        else
        {
            scaleSize = 1;
            isDefaultSize = true;
        }
        Transform.LocalScale = new Vector3(scaleSize);
    }
}
