using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>A food barrel: drops onto its cell, shows its food for a moment and waits to be eaten or broken.</summary>
public sealed class Barrel : Behaviour
{
    // Authored.
    public Animator? animator;
    public ParticleEffect? particlesTrailBubbles;
    public ParticleEffect? particlesReachDestination;
    public SceneObject? foodBubble;
    public SpriteRenderer? foodBubbleSpriteRenderer;
    public SpriteRenderer? foodSpriteRenderer;
    public Sprite[] foodGoodSprites = [];
    public Sprite[] foodBadSprites = [];
    public MeshRenderer? meshRenderer;

    // Run time.
    private float moveStep;
    private bool isStartMove;
    private FoodType foodType;
    private Vector3 startPosition;
    private Vector3 destinationPosition;
    private float timerToHideFoodBubble;
    private bool isHit;
    private CreatureBody? body;

    public FoodType FoodType => foodType;
    public bool IsHit => isHit;
    public Vector3 DestinationPosition => destinationPosition;

    /// <summary>The food bubble still has display time left after landing.</summary>
    /// <remarks>False while the barrel falls, so a pause during the drop never brings the bubble up mid-air on resume.</remarks>
    public bool IsActiveTimerForFoodBubble => timerToHideFoodBubble > 0 && !isStartMove;

    /// <summary>True while the barrel is dropping onto its cell.</summary>
    public bool IsFalling => isStartMove;

    /// <summary>The barrel's renderers (its food bubble's too), animator, effects and size.</summary>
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
        if (!CreatureRules.ItemsRun()) return;
        StartMove(deltaTime);
        RotateFoodBubbleByCamera();
        TimingToGetDefaultScaleSize(deltaTime);
        TimingToHideFoodBubble(deltaTime);
    }

    /// <summary>Starts the drop; <see cref="FoodType.None"/> fills the barrel with good or bad food at random.</summary>
    public void StartMoveToDestinationPosition(Vector3 startPosition, Vector3 destinationPosition, FoodType foodType)
    {
        this.startPosition = startPosition;
        this.destinationPosition = destinationPosition;
        Transform.LocalPosition = startPosition;
        Body.StartSize();
        if (foodType == FoodType.None) foodType = World.Random.Range(0, 2) == 0 ? FoodType.Bad : FoodType.Good;
        this.foodType = foodType;
        SetFoodForFoodBubble(foodType);
        HideFoodBubble();
        particlesTrailBubbles?.Play();
        moveStep = 0;
        timerToHideFoodBubble = GameController.TIME_TO_HIDE_FOOD_BUBBLE;
        animator?.ResetToInitialState();
        isHit = false;
        isStartMove = true;
    }

    public void EatByShark()
    {
        animator?.SetTrigger("eat");
        isHit = true;
    }

    public void BreakByShark()
    {
        animator?.SetTrigger("destroy");
        isHit = true;
    }

    /// <summary>Eaten by the dolphin: the shark of this barrel's lane is told through the game controller.</summary>
    public void EatByDolphin()
    {
        animator?.SetTrigger("eat");
        isHit = true;
        GameController.Instance?.DolphinAteBarrelForShark(this);
    }

    public void Hide() => Body.Hide();

    public void ShowFoodBubble() => foodBubble?.SetActive(true);

    public void HideFoodBubble() => foodBubble?.SetActive(false);

    public void MeshRendererEnabled(bool enabled) => Body.MeshRendererEnabled(enabled);

    public void FoodBubbleSpriteRendererEnabled(bool enabled)
    {
        if (foodBubbleSpriteRenderer is not null) foodBubbleSpriteRenderer.Enabled = enabled;
    }

    public void FoodSpriteRendererEnabled(bool enabled)
    {
        if (foodSpriteRenderer is not null) foodSpriteRenderer.Enabled = enabled;
    }

    public void AnimatorEnabled(bool enabled) => Body.AnimatorEnabled(enabled);

    public void AllParticlesPause() => Body.PauseEffects();

    public void AllParticlesResume() => Body.ResumeEffects();

    private void StartMove(float deltaTime)
    {
        if (!isStartMove) return;
        moveStep += deltaTime;
        var t = Math.Clamp(moveStep, 0f, 1f);
        // The lerp at t = 1 can miss the cell by a rounding error; land exactly on it.
        Transform.LocalPosition = t >= 1f ? destinationPosition : Vector3.Lerp(startPosition, destinationPosition, t);
        if (Transform.LocalPosition != destinationPosition) return;
        ShowFoodBubble();
        particlesTrailBubbles?.Stop(withChildren: true);
        particlesReachDestination?.Play();
        isStartMove = false;
    }

    private void RotateFoodBubbleByCamera()
    {
        if (foodBubble is not null) CreatureRules.FaceCamera(foodBubble.Transform);
    }

    private void TimingToGetDefaultScaleSize(float deltaTime) => Body.Grow(deltaTime / GameController.TIME_TO_CHANGE_SCALE_SIZE);

    private void TimingToHideFoodBubble(float deltaTime)
    {
        if (foodBubble is null || !foodBubble.ActiveInHierarchy) return;
        if (timerToHideFoodBubble > 0) timerToHideFoodBubble -= deltaTime;
        else
        {
            HideFoodBubble();
            timerToHideFoodBubble = 0;
        }
    }

    private void SetFoodForFoodBubble(FoodType type)
    {
        if (type == FoodType.Bad) SetFoodBadSpriteRandom();
        else if (type == FoodType.Good) SetFoodGoodSpriteRandom();
    }

    private void SetFoodGoodSpriteRandom() => SetFoodSprite(foodGoodSprites);

    private void SetFoodBadSpriteRandom() => SetFoodSprite(foodBadSprites);

    private void SetFoodSprite(Sprite[] sprites)
    {
        if (foodSpriteRenderer is null || sprites.Length == 0) return;
        foodSpriteRenderer.Sprite = sprites[World.Random.Range(0, sprites.Length)];
    }
}
