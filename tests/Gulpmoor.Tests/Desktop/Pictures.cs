using StbImageSharp;

namespace Gulpmoor.Tests.Desktop;

/// <summary>Comparisons of the real window's screenshots.</summary>
public static class Pictures
{
    /// <summary>Share of pixels that differ clearly between two pictures of the same size.</summary>
    public static double ChangedShare(ImageResult a, ImageResult b)
    {
        var changed = 0;
        for (var i = 0; i < a.Data.Length; i += 4)
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 48) changed++;
        return changed / (a.Data.Length / 4.0);
    }
}
