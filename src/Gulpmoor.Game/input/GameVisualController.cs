/*
 * Moves, turns and scales the board from touch swipes. Each frame, Update first reads the touches
 * into direction flags and a screen side, then applies one step for the flags that are set, so the
 * lifting frame already moves nothing. The flags outlive the finger's movement and are cleared
 * when a touch ends. Height, yaw and scale are kept in fields and written to the board as absolute
 * values.
 */
using Gulpmoor.Engine;

namespace Game;

/// <summary>The half of the screen in which a swipe began.</summary>
public enum ScreenSideEnum { None, Left, Right }

/// <summary>Board gestures by long swipes: horizontal anywhere turns, vertical on the left half raises or lowers, on the
/// right half scales; the action repeats every frame while the finger stays down. Touches that begin on the interface are ignored.</summary>
public sealed class GameVisualController : Behaviour
{
    public const float MIN_TOUCH_DISTANCE = 100f;
    public const float MAX_POSITION_Y = 7f;
    public const float MIN_POSITION_Y = 1f;
    public const float CHANGE_POSITION = 0.1f;
    public const float MAX_SCALE = 2f;
    public const float MIN_SCALE = 0.2f;
    public const float CHANGE_SCALE = 0.1f;

    /// <summary>The board root (scene data; set by the placement).</summary>
    public SceneObject? game;

    /// <summary>
    /// One start point and one set of flags serve all fingers: a later Began replaces the start,
    /// and any finger's Ended clears the swipe.
    /// </summary>
    private Touch initialTouch;
    private float touchesDistance;
    /// <summary>
    /// Closes the touch to further detection until it ends, either because its direction is settled
    /// or because it began on the interface.
    /// </summary>
    private bool isSwiped;
    private bool isSwipedLeft;
    private bool isSwipedRight;
    private bool isSwipedUp;
    private bool isSwipedDown;
    private ScreenSideEnum screenSide;
    private float positionY;
    private float rotationY;
    private float scale;
    private SceneObject? startedWith;

    protected override void Start()
    {
        screenSide = ScreenSideEnum.None;
        positionY = 0;
        rotationY = 0;
        initialTouch = default;
        touchesDistance = 0;
        isSwiped = isSwipedLeft = isSwipedRight = isSwipedUp = isSwipedDown = false;
        TakeBoardScale();
    }

    /// <summary>
    /// Reads the scale once per board object, since the board may be assigned or replaced after
    /// Start. Without this, scale would still be 0 and the first enlarging step would shrink the
    /// board to 0.1.
    /// </summary>
    private void TakeBoardScale()
    {
        if (game is null || ReferenceEquals(game, startedWith)) return;
        startedWith = game;
        scale = game.Transform.LocalScale.X;
    }

    protected override void Update(float deltaTime)
    {
        // Nothing to move before the board is placed.
        if (game is null) return;
        TakeBoardScale();
        DetectTouchSwipes();
        InteractionOnSwipes();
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
                    if (IsPointerOverUIObject(touch.Position)) isSwiped = true;
                    break;
                case TouchPhase.Moved when !isSwiped:
                    // Start minus current, so a positive dx means the finger went left and a
                    // positive dy means it went down.
                    var dx = initialTouch.Position.X - touch.Position.X;
                    var dy = initialTouch.Position.Y - touch.Position.Y;
                    touchesDistance = MathF.Sqrt(dx * dx + dy * dy);
                    // Exactly 100 pixels is still too short: a move of 60 by 80 is ignored.
                    if (touchesDistance <= MIN_TOUCH_DISTANCE) break;
                    // The side comes from where the swipe began. A start exactly on the middle
                    // leaves it None, and a vertical swipe then does nothing.
                    var half = World.Screen.Width / 2;
                    if (initialTouch.Position.X < half) screenSide = ScreenSideEnum.Left;
                    else if (initialTouch.Position.X > half) screenSide = ScreenSideEnum.Right;
                    // An exact diagonal counts as vertical.
                    if (MathF.Abs(dx) > MathF.Abs(dy))
                    {
                        if (dx > 0) isSwipedLeft = true;
                        else isSwipedRight = true;
                    }
                    else if (dy > 0) isSwipedDown = true;
                    else isSwipedUp = true;
                    isSwiped = true;
                    break;
                case TouchPhase.Ended:
                    initialTouch = default;
                    isSwipedLeft = isSwipedRight = isSwipedUp = isSwipedDown = false;
                    screenSide = ScreenSideEnum.None;
                    isSwiped = false;
                    break;
            }
        }
    }

    private bool IsPointerOverUIObject(System.Numerics.Vector2 pointerPosition) => World.Ui.IsPointerOverUi(pointerPosition);

    private void InteractionOnSwipes()
    {
        if (isSwipedLeft) RotateLeft();
        if (isSwipedRight) RotateRight();
        if (isSwipedUp)
        {
            if (screenSide == ScreenSideEnum.Right) ScaleUp();
            else if (screenSide == ScreenSideEnum.Left) PositionUp();
        }
        if (isSwipedDown)
        {
            if (screenSide == ScreenSideEnum.Right) ScaleDown();
            else if (screenSide == ScreenSideEnum.Left) PositionDown();
        }
    }

    private void RotateLeft()
    {
        // Steps are one degree per frame, whatever the frame time, and stop at the half turn
        // instead of wrapping round.
        if (rotationY > -180) { rotationY -= 1; ApplyRotation(); }
    }

    private void RotateRight()
    {
        if (rotationY < 180) { rotationY += 1; ApplyRotation(); }
    }

    private void ApplyRotation()
    {
        if (game is null) return;
        // Only the yaw is replaced; the board's other two angles are kept.
        var e = game.Transform.LocalEulerAngles;
        game.Transform.LocalEulerAngles = new(e.X, rotationY, e.Z);
    }

    private void PositionUp()
    {
        if (positionY < MAX_POSITION_Y) { positionY += CHANGE_POSITION; ApplyPosition(); }
    }

    private void PositionDown()
    {
        if (positionY > MIN_POSITION_Y) { positionY -= CHANGE_POSITION; ApplyPosition(); }
    }

    private void ApplyPosition()
    {
        if (game is null) return;
        var p = game.Transform.LocalPosition;
        game.Transform.LocalPosition = new(p.X, positionY, p.Z);
    }

    private void ScaleUp()
    {
        // The limit is tested before the step, so a board starting at 1.95 still grows to 2.05 and
        // then stops.
        if (scale < MAX_SCALE) { scale += CHANGE_SCALE; ApplyScale(); }
    }

    private void ScaleDown()
    {
        if (scale > MIN_SCALE) { scale -= CHANGE_SCALE; ApplyScale(); }
    }

    private void ApplyScale()
    {
        if (game is not null) game.Transform.LocalScale = new(scale, scale, scale);
    }
}
