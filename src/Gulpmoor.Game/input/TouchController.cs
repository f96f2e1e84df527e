using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Board gestures by direct drags: a vertical drag raises or lowers the board, a horizontal one turns it,
/// a two-finger pinch scales it. The tutorial switches each gesture on through <see cref="IBoardGestures"/>.</summary>
/// <remarks>Runs in every game state. The board root <see cref="game"/> is given when the board is placed.</remarks>
public sealed class TouchController : SingletonBehaviour<TouchController>, IBoardGestures
{
    public const float CHANGE_VALUE_POSITION_Y = 0.01f;
    public const float MAX_POSITION_Y = 7f;
    public const float MIN_POSITION_Y = 0f;
    public const float SPEED_ROTATE = 0.09f;
    public const float MAX_SCALE = 2f;
    public const float MIN_SCALE = 0.2f;
    public const float MIN_TOUCH_SWIPE_DISTANCE = 3f;

    /// <summary>The board root that is moved, turned and scaled (scene data; set by the placement).</summary>
    public SceneObject? game;

    private Vector3 initialPosition;
    private bool isPositionUpdate;
    private Vector3 initialRotation;

    public bool IsPositionUpdate => isPositionUpdate;
    public Vector3 InitialRotation => initialRotation;
    private bool isRotationUpdate;
    private float initialFingersDistance;
    private Vector3 initialScale;
    private Touch initialTouch;
    private float touchesDistance;
    private bool isSwiped;
    private bool enabledPosition;
    private bool enabledRotation;
    private bool enabledScale;
    private SceneObject? startedWith;

    public bool EnabledPosition { get => enabledPosition; set => enabledPosition = value; }
    public bool EnabledRotation { get => enabledRotation; set => enabledRotation = value; }
    public bool EnabledScale { get => enabledScale; set => enabledScale = value; }

    protected override void Awake()
    {
        base.Awake();
        World.Provide<IBoardGestures>(this);
    }

    protected override void Start()
    {
        TakeBoardScale();
        enabledPosition = true;
        enabledRotation = true;
        enabledScale = true;
    }

    // The board arrives after the controller started: its scale is read once it is there.
    private void TakeBoardScale()
    {
        if (game is null || ReferenceEquals(game, startedWith)) return;
        startedWith = game;
        initialScale = game.Transform.LocalScale;
    }

    protected override void Update(float deltaTime)
    {
        // Nothing to move before the board is placed.
        if (game is null) return;
        TakeBoardScale();
        DetectTouchSwipes();
        if (enabledScale) OnInputTouchesScale();
        if (enabledPosition && isPositionUpdate) OnInputTouchPositionY();
        if (enabledRotation && isRotationUpdate) OnInputTouchRotate();
    }

    private void DetectTouchSwipes()
    {
        // By index: a foreach over the touch list would allocate an enumerator every frame.
        var input = World.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    initialTouch = touch;
                    break;
                case TouchPhase.Moved when !isSwiped:
                    var dx = initialTouch.Position.X - touch.Position.X;
                    var dy = initialTouch.Position.Y - touch.Position.Y;
                    touchesDistance = MathF.Sqrt(dx * dx + dy * dy);
                    if (touchesDistance > MIN_TOUCH_SWIPE_DISTANCE)
                    {
                        if (MathF.Abs(dx) > MathF.Abs(dy)) isRotationUpdate = true;
                        else isPositionUpdate = true;
                        isSwiped = true;
                    }
                    break;
                case TouchPhase.Ended:
                    initialTouch = default;
                    isSwiped = false;
                    break;
            }
        }
    }

    private void OnInputTouchPositionY()
    {
        var input = World.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (game is not null) initialPosition = game.Transform.LocalPosition;
                break;
            case TouchPhase.Moved:
                initialPosition.Y += touch.DeltaPosition.Y * CHANGE_VALUE_POSITION_Y;
                if (initialPosition.Y >= MIN_POSITION_Y && initialPosition.Y <= MAX_POSITION_Y && game is not null)
                    game.Transform.LocalPosition = initialPosition;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isPositionUpdate = false;
                break;
        }
    }

    private void OnInputTouchRotate()
    {
        var input = World.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (game is not null) initialRotation = game.Transform.LocalEulerAngles;
                break;
            case TouchPhase.Moved:
                initialRotation.Y += touch.DeltaPosition.X * -SPEED_ROTATE;
                if (game is not null) game.Transform.LocalEulerAngles = initialRotation;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isRotationUpdate = false;
                break;
        }
    }

    private void OnInputTouchesScale()
    {
        var input = World.Input;
        if (input.TouchCount != 2 || game is null) return;
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        if (t0.Phase == TouchPhase.Began || t1.Phase == TouchPhase.Began)
        {
            initialFingersDistance = Vector2.Distance(t0.Position, t1.Position);
            initialScale = game.Transform.LocalScale;
        }
        else if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
        {
            // A pinch that began with both fingers on one pixel has no scale to compare with.
            if (initialFingersDistance <= 0) return;
            var factor = Vector2.Distance(t0.Position, t1.Position) / initialFingersDistance;
            var candidate = initialScale * factor;
            if (candidate.X >= MIN_SCALE && candidate.X <= MAX_SCALE) game.Transform.LocalScale = candidate;
        }
    }
}
