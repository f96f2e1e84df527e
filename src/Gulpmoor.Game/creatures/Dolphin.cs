/*
 * Carries a dolphin along one lane from its start position to the far end, where it hides itself.
 * StartMoveFromPosition resets the state of the previous swim, and Update then moves and scales
 * the body each frame while CreatureRules lets creatures run. During the swim either a barrel
 * contact or a tap decides the outcome: eating makes later taps do nothing, and a tap makes later
 * contacts do nothing and lets the dolphin sink as it swims on. Size, effects and hiding are
 * delegated to the shared CreatureBody.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The dolphin thief: runs ahead of a shark on its lane and eats that shark's barrel unless the player taps it.</summary>
public sealed class Dolphin : Behaviour
{
    /// <summary>
    /// With the offset below, a swim to the right or up counts as near its end past 9 (10 − 1) and
    /// as over at 10; to the left or down the marks are −9 and −10.
    /// </summary>
    public const float END_POSITION_DISTANCE = 10f;
    public const float END_CLOSE_OFFSET = 1f;

    // Authored.
    public Animator? animator;
    public ParticleEffect? particlesEatFoodGood;
    public ParticleEffect? particlesEatFoodBad;
    public ParticleEffect? particlesHitOnTouch;
    public ParticleEffect? particlesCryLeft;
    public ParticleEffect? particlesCryRight;
    public ParticleEffect? particleShowInScene;
    public ParticleEffect? particleHideInScene;
    public ParticleEffect? particleTrail;
    public MeshRenderer? meshRenderer;

    // Run time.
    private MoveDirection moveDirection;
    private bool isMove;
    private float speed;
    private bool isHit;
    private bool isEat;
    private bool isCloseToEndPosition;
    /// <summary>
    /// Height at which a tapped dolphin stops sinking, set for each swim to 2 below its start
    /// height.
    /// </summary>
    private float endHitPositionY;
    private CreatureBody? body;

    public bool IsMove => isMove;
    /// <summary>Tapped: sad, sinking, eats nothing.</summary>
    public bool IsHit => isHit;
    /// <summary>Has eaten a barrel; taps are ignored.</summary>
    public bool IsEat => isEat;
    public MoveDirection MoveDirection => moveDirection;
    public float Speed => speed;
    public float ScaleSize => Body.Size;

    /// <summary>The dolphin's renderers, animator, effects and size.</summary>
    public CreatureBody Body
    {
        get
        {
            // Created on first use and then kept, so the cry delay rules are registered once per
            // dolphin.
            if (body is not null) return body;
            body = CreatureBody.Of(this);
            // A cry still waiting out its delay counts as playing for a pause.
            body.CountDelay(particlesCryLeft, CreatureBody.DelayRule.Pause);
            body.CountDelay(particlesCryRight, CreatureBody.DelayRule.Pause);
            return body;
        }
    }

    protected override void Update(float deltaTime)
    {
        if (!CreatureRules.CreaturesRun()) return;
        // Move goes first because it may set isCloseToEndPosition, which decides in the same frame
        // whether the body grows or shrinks.
        Move(deltaTime);
        TimingToGetDefaultScaleSize(deltaTime);
        TimingToGetZeroScaleSize(deltaTime);
    }

    public void StartMoveFromPosition(Vector3 startPosition, MoveDirection moveDirection, float speed)
    {
        Transform.LocalPosition = startPosition;
        Body.StartSize();
        this.moveDirection = moveDirection;
        this.speed = speed;
        SetRotationFromMoveDirection(moveDirection);
        animator?.ResetToInitialState();
        endHitPositionY = startPosition.Y - 2f;
        PlayParticlesShowOnScene();
        isCloseToEndPosition = false;
        // Both flags must be cleared for each swim: a leftover isHit would stop it eating and make
        // it sink, and a leftover isEat would make it ignore taps.
        isHit = false;
        isEat = false;
        isMove = true;
        SoundController.Instance?.PlayDolphinSound(SoundController.DolphinSounds.SwimIn);
    }

    /// <summary>Tap: a hungry dolphin turns sad and sinks; ignored once it has eaten or was tapped.</summary>
    public void HitOnTouch()
    {
        // Together with the isHit test in OnTriggerEnter, this keeps isHit and isEat from both
        // being true in one swim.
        if (isHit || isEat) return;
        SetAnimation(DolphinAnimation.Sad, FoodType.None);
        particlesHitOnTouch?.Play();
        SoundController.Instance?.PlayDolphinSound(SoundController.DolphinSounds.Hit);
        isHit = true;
    }

    public void MeshRendererEnabled(bool enabled) => Body.MeshRendererEnabled(enabled);

    public void AnimatorEnabled(bool enabled) => Body.AnimatorEnabled(enabled);

    public void AllParticlesPause() => Body.PauseEffects();

    public void AllParticlesResume() => Body.ResumeEffects();

    private void Move(float deltaTime)
    {
        if (!isMove) return;
        var step = CreatureRules.Swim(Transform, moveDirection, speed, deltaTime, END_POSITION_DISTANCE, END_CLOSE_OFFSET, isCloseToEndPosition);
        if (step == CreatureRules.SwimStep.PassedNearEnd)
        {
            SoundController.Instance?.PlaySwimSound(SoundController.SwimSounds.SwimOut);
            PlayParticlesHideOnScene();
            // Passed back into Swim on the next frame; without it PassedNearEnd would be reported
            // again and the sound and effect restarted every frame until the end.
            isCloseToEndPosition = true;
        }
        else if (step == CreatureRules.SwimStep.ReachedEnd)
        {
            isMove = false;
            Hide();
        }
        // Sinking is added to the forward motion at the same speed. From y = 0 at speed 2 the
        // dolphin reaches −2 after about one second, and the last step may end slightly below the
        // limit.
        if (isHit && Transform.LocalPosition.Y > endHitPositionY)
            Transform.LocalPosition += new Vector3(0, -1, 0) * speed * deltaTime;
    }

    private void SetRotationFromMoveDirection(MoveDirection direction) =>
        Transform.LocalEulerAngles = new Vector3(0, CreatureRules.Yaw(direction), 0);

    private void TimingToGetDefaultScaleSize(float deltaTime)
    {
        if (!isCloseToEndPosition) Body.Grow(CreatureRules.ScaleStep(deltaTime, speed));
    }

    private void TimingToGetZeroScaleSize(float deltaTime)
    {
        // Shrink changes only a body that Grow has already brought to full size.
        if (isCloseToEndPosition) Body.Shrink(CreatureRules.ScaleStep(deltaTime, speed));
    }

    private void SetAnimation(DolphinAnimation animation, FoodType foodType)
    {
        switch (animation)
        {
            case DolphinAnimation.Sad: animator?.SetTrigger("sad"); break;
            case DolphinAnimation.EatBarrel: animator?.SetTrigger("eatBarrel"); break;
            case DolphinAnimation.Swim:
                animator?.ResetTrigger("swim");
                animator?.SetTrigger("swim");
                break;
        }
        PlayParticles(animation, foodType);
    }

    /// <summary>
    /// Swim matches no branch, so it starts no effect; eating needs a Good or Bad food type to pick
    /// one.
    /// </summary>
    private void PlayParticles(DolphinAnimation animation, FoodType foodType)
    {
        if (animation == DolphinAnimation.Sad)
        {
            particlesCryLeft?.Play();
            particlesCryRight?.Play();
        }
        else if (animation == DolphinAnimation.EatBarrel && foodType == FoodType.Bad) particlesEatFoodBad?.Play();
        else if (animation == DolphinAnimation.EatBarrel && foodType == FoodType.Good) particlesEatFoodGood?.Play();
    }

    private void PlayParticlesShowOnScene() => particleShowInScene?.Play();
    private void PlayParticlesHideOnScene() => particleHideInScene?.Play();

    private void Hide() => Body.Hide();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CreatureRules.CreaturesRun() || isHit) return;
        if (other.Object.Tag != "Barrel") return;
        var barrel = other.Object.Get<Barrel>();
        // A barrel already eaten or broken is skipped, so it can't be taken twice. EatByDolphin
        // sets the same flag, which makes a shark arriving later ignore the barrel.
        if (barrel is null || barrel.IsHit) return;
        isEat = true;
        barrel.EatByDolphin();
        SetAnimation(DolphinAnimation.EatBarrel, barrel.FoodType);
        // Requests the return to swimming straight after the bite.
        SetAnimation(DolphinAnimation.Swim, FoodType.None);
        SoundController.Instance?.PlayDolphinSound(SoundController.DolphinSounds.Eat);
    }
}
