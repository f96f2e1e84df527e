using System.Numerics;

namespace Game;

/// <summary>Where one swimmer enters the board this round and which way it swims from there.</summary>
public sealed class Starter
{
    private Vector3 startPosition;
    private MoveDirection moveDirection;

    public Vector3 StartPosition { get => startPosition; set => startPosition = value; }

    public MoveDirection MoveDirection { get => moveDirection; set => moveDirection = value; }
}
