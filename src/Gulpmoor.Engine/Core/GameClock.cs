namespace Gulpmoor.Engine;

/// <summary>Frame time of the world. Stands still unless the world is stepped.</summary>
public sealed class GameClock
{
    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of frame time since the world started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Frames stepped so far (1 during the first frame).</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        TimeSinceStart += deltaTime;
        FrameCount++;
    }
}
