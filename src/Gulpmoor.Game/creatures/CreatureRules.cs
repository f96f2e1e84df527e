using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>What the sea creatures share: the state gate, lane geometry, and the grow rate; each creature's renderers, effects and size are its <see cref="CreatureBody"/>.</summary>
internal static class CreatureRules
{
    /// <summary>Swimmers move and react while the game plays and while a lost game plays out.</summary>
    public static bool CreaturesRun() =>
        GameController.Instance is { } gc && gc.GameState is GameState.Playing or GameState.GameOver;

    /// <summary>Barrels and warning markers run only while the game plays.</summary>
    public static bool ItemsRun() =>
        GameController.Instance is { } gc && gc.GameState == GameState.Playing;

    public static Vector3 DirectionVector(MoveDirection d) => d switch
    {
        MoveDirection.Left => -Vector3.UnitX,
        MoveDirection.Right => Vector3.UnitX,
        MoveDirection.Up => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>Yaw that turns the model (facing +x at yaw 0) into the swim direction.</summary>
    public static float Yaw(MoveDirection d) => d switch
    {
        MoveDirection.Left => 180f,
        MoveDirection.Right => 0f,
        MoveDirection.Up => -90f,
        _ => 90f,
    };

    public static MoveDirection Opposite(MoveDirection d) => d switch
    {
        MoveDirection.Left => MoveDirection.Right,
        MoveDirection.Right => MoveDirection.Left,
        MoveDirection.Up => MoveDirection.Down,
        _ => MoveDirection.Up,
    };

    /// <summary>True when the swim runs towards positive coordinates.</summary>
    public static bool IsPositive(MoveDirection d) => d is MoveDirection.Right or MoveDirection.Up;

    /// <summary>The coordinate along the swim axis: x for left/right, z for up/down.</summary>
    public static float AxisCoordinate(Vector3 p, MoveDirection d) => d is MoveDirection.Left or MoveDirection.Right ? p.X : p.Z;

    /// <summary>How one frame of a lane swim went.</summary>
    public enum SwimStep { Swimming, PassedNearEnd, ReachedEnd }

    /// <summary>
    /// One frame of swimming along a lane to ±<paramref name="endDistance"/>: moves unless the end is already reached,
    /// and reports the first frame past the near-end mark (<paramref name="endDistance"/> − <paramref name="nearOffset"/>).
    /// Sharks and the dolphin cross the board the same way; only what they do at each step differs.
    /// </summary>
    public static SwimStep Swim(Transform transform, MoveDirection direction, float speed, float deltaTime,
        float endDistance, float nearOffset, bool nearEndPassed)
    {
        var positive = IsPositive(direction);
        var c = AxisCoordinate(transform.LocalPosition, direction);
        if (positive ? c >= endDistance : c <= -endDistance) return SwimStep.ReachedEnd;
        transform.LocalPosition += DirectionVector(direction) * speed * deltaTime;
        c = AxisCoordinate(transform.LocalPosition, direction);
        var nearMark = endDistance - nearOffset;
        return !nearEndPassed && (positive ? c > nearMark : c < -nearMark) ? SwimStep.PassedNearEnd : SwimStep.Swimming;
    }

    /// <summary>Scale change of one frame for a swimmer: full size in 0.5 / (speed - 1) seconds.</summary>
    /// <remarks>At a speed of 1 or less the rate would divide by zero or run backwards; the swimmer then changes size at once.</remarks>
    public static float ScaleStep(float deltaTime, float speed)
    {
        var rate = speed - 1f;
        if (rate <= 0) return 1f;
        return deltaTime / (GameController.TIME_TO_CHANGE_SCALE_SIZE / rate);
    }

    /// <summary>Turns <paramref name="target"/> so its world rotation matches the main camera's.</summary>
    public static void FaceCamera(Transform target)
    {
        var camera = Camera.Main(target.Object.World);
        if (camera is null) return;
        target.Rotation = camera.Transform.Rotation;
    }
}
