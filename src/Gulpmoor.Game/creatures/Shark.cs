/*
 * Runs a shark's swim across the board and settles what happens when it meets a barrel or a
 * blowfish. StartMoveFromPosition resets the swim, then Update moves and scales the shark and
 * counts down a delayed mood sound while creatures may run. Taps toggle the jaws until the first
 * contact, and the jaw position at that moment decides whether a barrel makes the shark happy or
 * costs a life. A blowfish always costs a life and sends the shark back the way it came. At the
 * end of the lane the shark asks GameController to check for the end of the round.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>One of the three sharks: swims across the board on its lane and eats or breaks what it meets.</summary>
public sealed class Shark : Behaviour
{
    public const float START_POSITION_DISTANCE = 10f;
    public const float END_POSITION_DISTANCE = 10f;
    public const float END_CLOSE_OFFSET = 1f;

    // Authored.
    public Animator? animator;
    public ParticleEffect? particlesBarrelDestroy;
    public ParticleEffect? particlesEatFoodGood;
    public ParticleEffect? particlesEatFoodBad;
    public ParticleEffect? particlesPuffBlowfish;
    public ParticleEffect? particlesCryLeft;
    public ParticleEffect? particlesCryRight;
    public ParticleEffect? particlesHitOnTouch;
    public ParticleEffect? particleShowInScene;
    public ParticleEffect? particleHideInScene;
    public ParticleEffect? particleTrail;
    public MeshRenderer? meshRenderer;
    public Material[] materials = [];

    // Run time.
    private SharksNames sharkName;
    private MoveDirection moveDirection;
    private bool isMove;
    private float speed;
    private Jaws jaws;
    /// <summary>
    /// Locks the jaws against taps for the rest of the swim; it does not stop movement.
    /// </summary>
    private bool isHit;
    private bool isHappy = true;
    private CreatureBody? body;
    /// <summary>
    /// Set past the near-end mark, at 9 of 10 along the swim axis; switches the body from growing
    /// to shrinking.
    /// </summary>
    private bool isCloseToEndPosition;
    private bool isSharkStatusGood = true;
    /// <summary>
    /// A mood sound is pending. Only one can wait at a time: a new request replaces the mood and
    /// restarts the timer.
    /// </summary>
    private bool isWaitStatusSound;
    private float timerStatusSound;

    /// <summary>
    /// Set this before StartMoveFromPosition, which looks up the worn costume by this name.
    /// </summary>
    public SharksNames SharkName { get => sharkName; set => sharkName = value; }
    public bool IsMove => isMove;
    public bool IsHappy => isHappy;

    /// <summary>Jaws of the current swim.</summary>
    public Jaws Jaws => jaws;
    /// <summary>The shark has had its first contact (or was made sad); its jaws are locked.</summary>
    public bool IsHit => isHit;
    public MoveDirection MoveDirection => moveDirection;
    public float Speed => speed;
    public float ScaleSize => Body.Size;

    /// <summary>The shark's renderers, animator, effects and size.</summary>
    public CreatureBody Body
    {
        get
        {
            if (body is not null) return body;
            body = CreatureBody.Of(this);
            // A cry still waiting out its delay counts as playing for a pause and as paused for a resume.
            body.CountDelay(particlesCryLeft, CreatureBody.DelayRule.Pause | CreatureBody.DelayRule.Resume);
            body.CountDelay(particlesCryRight, CreatureBody.DelayRule.Pause | CreatureBody.DelayRule.Resume);
            return body;
        }
    }

    protected override void Update(float deltaTime)
    {
        if (!CreatureRules.CreaturesRun()) return;
        // Move goes first, so passing the near-end mark switches from growing to shrinking within
        // the same frame.
        Move(deltaTime);
        TimingToGetDefaultScaleSize(deltaTime);
        TimingToGetZeroScaleSize(deltaTime);
        TimingToPlaySoundOfSharkStatus(deltaTime);
    }

    /// <summary>Starts a swim from a start slot; <see cref="Jaws.None"/> picks open or closed at random.</summary>
    public void StartMoveFromPosition(Vector3 startPosition, MoveDirection moveDirection, float speed, Jaws jaws)
    {
        Transform.LocalPosition = startPosition;
        Body.StartSize();
        this.moveDirection = moveDirection;
        this.speed = speed;
        // The animator is reset before SetAnimation below, so the jaw pose is applied on top of
        // the initial state.
        animator?.ResetToInitialState();
        SetMaterial();
        SetRotationFromMoveDirection(moveDirection);
        // Resolved before it is stored, so the field holds Open or Close during a swim even when
        // the caller passes None. The random value is 0 or 1, an even chance for each.
        if (jaws == Jaws.None) jaws = World.Random.Range(0, 2) == 0 ? Jaws.Close : Jaws.Open;
        this.jaws = jaws;
        SetAnimation(jaws == Jaws.Close ? SharkAnimation.JawsClose : SharkAnimation.JawsOpen, FoodType.None);
        SoundController.Instance?.PlaySwimSound(SoundController.SwimSounds.SwimIn);
        PlayParticlesShowOnScene();
        isCloseToEndPosition = false;
        isHit = false;
        isHappy = true;
        isMove = true;
        isSharkStatusGood = true;
        // Drops a mood sound still pending from the previous swim, which would otherwise play
        // during this one.
        isWaitStatusSound = false;
        timerStatusSound = 0;
    }

    /// <summary>Tap: toggles the jaws until the shark's first contact.</summary>
    public void ChangeJaws()
    {
        // After a contact the outcome is already settled, so a tap changes nothing and gives no
        // sound or effect.
        if (isHit) return;
        if (jaws == Jaws.Close)
        {
            jaws = Jaws.Open;
            SetAnimation(SharkAnimation.JawsOpen, FoodType.None);
        }
        else
        {
            jaws = Jaws.Close;
            SetAnimation(SharkAnimation.JawsClose, FoodType.None);
        }
        PlayParticlesHitOnTouch();
        SoundController.Instance?.PlaySharkSound(SoundController.SharksSounds.Hit);
    }

    /// <summary>The dolphin ate this shark's barrel; the life is taken by the game controller.</summary>
    public void SetSadness()
    {
        // Counts as a contact although the shark touched nothing, so the jaws lock here too.
        isHit = true;
        isHappy = false;
        SetAnimation(SharkAnimation.Sad, FoodType.None);
        SetSharkStatusForPlaySOund(false, 0.2f);
        PlayParticlesCry(0);
    }

    public void Hide() => Body.Hide();

    public void MeshRendererEnabled(bool enabled) => Body.MeshRendererEnabled(enabled);

    public void AnimatorEnabled(bool enabled) => Body.AnimatorEnabled(enabled);

    public void AllParticlesPause() => Body.PauseEffects();

    public void AllParticlesResume() => Body.ResumeEffects();

    private void Move(float deltaTime)
    {
        if (!isMove) return;
        // Swim moves the transform and reports how far the shark has come. Passing the flag in
        // makes it report the near end only once, so the swim-out sound and effect are not
        // restarted every frame.
        var step = CreatureRules.Swim(Transform, moveDirection, speed, deltaTime, END_POSITION_DISTANCE, END_CLOSE_OFFSET, isCloseToEndPosition);
        if (step == CreatureRules.SwimStep.PassedNearEnd)
        {
            SoundController.Instance?.PlaySwimSound(SoundController.SwimSounds.SwimOut);
            PlayParticlesHideOnScene();
            isCloseToEndPosition = true;
        }
        else if (step == CreatureRules.SwimStep.ReachedEnd)
        {
            // Cleared before the call, so a check that reads IsMove already sees this shark as
            // finished. It also keeps the check from being repeated on later frames. The shark is
            // not hidden here.
            isMove = false;
            GameController.Instance?.CheckIsRoundEnd();
        }
    }

    private void SetRotationFromMoveDirection(MoveDirection direction) =>
        Transform.LocalEulerAngles = new Vector3(0, CreatureRules.Yaw(direction), 0);

    private void TimingToGetDefaultScaleSize(float deltaTime)
    {
        if (!isCloseToEndPosition) Body.Grow(CreatureRules.ScaleStep(deltaTime, speed));
    }

    private void TimingToGetZeroScaleSize(float deltaTime)
    {
        if (isCloseToEndPosition) Body.Shrink(CreatureRules.ScaleStep(deltaTime, speed));
    }

    /// <summary>
    /// Counts down, then plays on the first frame that finds the timer at or below zero: with 0.2
    /// seconds and frames of 0.1, that is the third frame. It does not depend on isMove, and it
    /// stands still while Update is gated.
    /// </summary>
    private void TimingToPlaySoundOfSharkStatus(float deltaTime)
    {
        if (!isWaitStatusSound) return;
        if (timerStatusSound > 0)
        {
            timerStatusSound -= deltaTime;
            return;
        }
        SoundController.Instance?.PlaySharkSound(isSharkStatusGood ? SoundController.SharksSounds.Happy : SoundController.SharksSounds.Sad);
        timerStatusSound = 0;
        isWaitStatusSound = false;
    }

    private void SetAnimation(SharkAnimation animation, FoodType foodType)
    {
        switch (animation)
        {
            // Jaw poses are played directly by state name, while the other reactions are requested
            // through triggers.
            case SharkAnimation.JawsOpen: animator?.Play("Armature|JawsOpen"); break;
            case SharkAnimation.JawsClose: animator?.Play("Armature|JawsClose"); break;
            case SharkAnimation.EatBarrel: animator?.SetTrigger("eatBarrel"); break;
            case SharkAnimation.DestroyBarrel: animator?.SetTrigger("destroyBarrel"); break;
            case SharkAnimation.Happy: animator?.SetTrigger("happy"); break;
            case SharkAnimation.Sad: animator?.SetTrigger("sad"); break;
        }
        PlayParticles(animation, foodType);
    }

    /// <summary>
    /// Happy, Sad and the jaw poses start no effect here. Crying is started separately through
    /// PlayParticlesCry because its delay differs from case to case.
    /// </summary>
    private void PlayParticles(SharkAnimation animation, FoodType foodType)
    {
        if (animation == SharkAnimation.EatBarrel && foodType == FoodType.Bad) particlesEatFoodBad?.Play();
        else if (animation == SharkAnimation.EatBarrel && foodType == FoodType.Good) particlesEatFoodGood?.Play();
        else if (animation == SharkAnimation.DestroyBarrel) particlesBarrelDestroy?.Play();
    }

    private void PlayParticlesPuffBlowfish() => particlesPuffBlowfish?.Play();
    private void PlayParticlesHitOnTouch() => particlesHitOnTouch?.Play();
    private void PlayParticlesShowOnScene() => particleShowInScene?.Play();
    private void PlayParticlesHideOnScene() => particleHideInScene?.Play();

    private void PlayParticlesCry(float startDelay)
    {
        // The delay is written before Play on every call, since the effect may still hold the 1
        // second delay of an earlier cry when 0 is wanted now.
        if (particlesCryLeft is not null) particlesCryLeft.StartDelay = startDelay;
        if (particlesCryRight is not null) particlesCryRight.StartDelay = startDelay;
        particlesCryLeft?.Play();
        particlesCryRight?.Play();
    }

    private void SetSharkStatusForPlaySOund(bool isSharkStatusGood, float time)
    {
        this.isSharkStatusGood = isSharkStatusGood;
        isWaitStatusSound = true;
        timerStatusSound = time;
    }

    // The costume the shop marks as worn; a stored index outside the list is shown as the first costume.
    private void SetMaterial()
    {
        if (meshRenderer is null) return;
        var index = GamePreferences.Instance?.WornCostume(sharkName) ?? 0;
        if (index < materials.Length) meshRenderer.Material = materials[index];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CreatureRules.CreaturesRun()) return;
        if (other.Object.Tag == "Barrel") MeetBarrel(other.Object.Get<Barrel>());
        if (other.Object.Tag == "Blowfish") MeetBlowfish(other.Object.Get<Blowfish>());
    }

    private void MeetBarrel(Barrel? barrel)
    {
        // A barrel the dolphin has eaten, or one already eaten or broken by a shark, has no
        // further effect on mood or lives.
        if (barrel is null || barrel.IsHit) return;
        isHit = true;
        bool happy;
        // Open jaws eat and closed jaws break. Good food is right to eat and bad food is right to
        // break, so open with Good or closed with Bad makes the shark happy; the other two pairs
        // cost a life.
        if (jaws == Jaws.Open)
        {
            barrel.EatByShark();
            SetAnimation(SharkAnimation.EatBarrel, barrel.FoodType);
            SoundController.Instance?.PlaySharkSound(SoundController.SharksSounds.Eat);
            happy = barrel.FoodType == FoodType.Good;
        }
        else
        {
            barrel.BreakByShark();
            SetAnimation(SharkAnimation.DestroyBarrel, FoodType.None);
            SoundController.Instance?.PlaySharkSound(SoundController.SharksSounds.Break);
            happy = barrel.FoodType == FoodType.Bad;
        }
        if (happy)
        {
            isHappy = true;
            SetAnimation(SharkAnimation.Happy, FoodType.None);
            // The mood sound waits about a second, so it comes after the eat or break sound
            // started above.
            SetSharkStatusForPlaySOund(true, 1.05f);
        }
        else
        {
            isHappy = false;
            SetAnimation(SharkAnimation.Sad, FoodType.None);
            // The cry starts 1 second after the bite, close to the sad sound at 1.05 seconds.
            PlayParticlesCry(1);
            GameController.Instance?.DowncreaseLife();
            SetSharkStatusForPlaySOund(false, 1.05f);
        }
    }

    private void MeetBlowfish(Blowfish? blowfish)
    {
        // A blowfish already puffed, by a tap or by a shark, is harmless and the shark swims on.
        if (blowfish is null || blowfish.IsHit) return;
        isHit = true;
        SoundController.Instance?.PlaySharkSound(SoundController.SharksSounds.BlowfishHit);
        SetSharkStatusForPlaySOund(false, 0.2f);
        PlayParticlesPuffBlowfish();
        // Marks the blowfish as hit, so meeting it again does not cost a second life.
        blowfish.PuffByShark();
        GameController.Instance?.DowncreaseLife();
        // Reversing keeps the lane axis but swaps the end the swim runs to: a shark turned at x =
        // 2 while heading right now swims until x reaches −10. The model must be turned as well,
        // since Swim changes only the position.
        moveDirection = CreatureRules.Opposite(moveDirection);
        SetRotationFromMoveDirection(moveDirection);
        SetAnimation(SharkAnimation.Sad, FoodType.None);
        // No delay here, unlike after a barrel: the shark cries at once and the sad sound follows
        // after 0.2 seconds.
        PlayParticlesCry(0);
        isHappy = false;
    }
}
