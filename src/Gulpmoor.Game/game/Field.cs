using System.Numerics;

namespace Game;

/// <summary>One cell of the board: whether a barrel or blowfish lies on it this round, and its centre in board coordinates.</summary>
public sealed class Field(bool isTaken, Vector3 position)
{
    private bool isTaken = isTaken;
    private Vector3 position = position;

    public bool IsTaken { get => isTaken; set => isTaken = value; }

    public Vector3 Position { get => position; set => position = value; }
}
