namespace Gulpmoor.Desktop;

/// <summary>Tells when a text size is worth rasterising: once it has been drawn in a few frames running.</summary>
/// <remarks>A label that grows or shrinks is at another size every frame. Rasterising each step loaded a font per frame
/// and pushed the steady sizes out of the cache, to be loaded again next round; until a size settles, it is drawn from
/// the nearest size already loaded, scaled. A set that is never told of frames rasterises at once.</remarks>
public sealed class SizeSettling(int frames)
{
    private readonly Dictionary<int, (long First, long Last)> streaks = [];
    private long frame;
    private bool counting;

    public void NextFrame()
    {
        frame++;
        counting = true;
    }

    /// <summary>Counts one more use of <paramref name="size"/> in this frame; true once it has been used in
    /// every one of the last frames the set waits for.</summary>
    public bool Settled(int size)
    {
        if (!counting) return true;
        var run = streaks.TryGetValue(size, out var s) && s.Last >= frame - 1 ? (s.First, frame) : (frame, frame);
        streaks[size] = run;
        return run.Item2 - run.Item1 + 1 >= frames;
    }
}
