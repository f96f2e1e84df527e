using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Gentle up-and-down waves over a surface's x-z plane, in the mesh's own space: two crossing sine waves, strongest
/// where <c>cos(x c) cos(z c)</c> peaks. A host moves the vertices by <see cref="Height"/> while drawing (the mesh stays flat).</summary>
public readonly record struct WaveMotion(float Amplitude, Vector2 Frequency, Vector2 Speed, float CellFrequency, float Time)
{
    /// <summary>How far the surface point at <paramref name="x"/>, <paramref name="z"/> is raised.</summary>
    public float Height(float x, float z)
    {
        var wave = MathF.Sin(x * Frequency.X + Time * Speed.X) * 0.5f + MathF.Sin(z * Frequency.Y - Time * Speed.Y) * 0.5f;
        var cell = MathF.Cos(x * CellFrequency) * MathF.Cos(z * CellFrequency);
        return Amplitude * wave * (0.5f + 0.5f * MathF.Abs(cell));
    }
}
