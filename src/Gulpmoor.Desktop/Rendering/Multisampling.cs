namespace Gulpmoor.Desktop;

/// <summary>Whether the window asks for 4x multisampling (smooth edges): on a graphics card yes; on a software rasteriser
/// no, where it about doubles the frame (every pixel is stored and resolved four times over by the processor).</summary>
/// <remarks>The window must ask before it opens, when the driver is not known yet, and raylib keeps the request for any
/// later window of the process: so the renderer of each start is kept in the cache folder and the next start asks by it.
/// Nothing kept (a first start), a software renderer, or a kept name that cannot be read: no multisampling.</remarks>
public static class Multisampling
{
    /// <summary>File in the cache folder naming the OpenGL renderer of the last start.</summary>
    public const string CacheFileName = "gl-renderer.txt";

    // Renderer names of the rasterisers that run on the processor (Mesa's, Google's, Windows' own).
    private static readonly string[] Software = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render"];

    /// <summary>True for the renderer name of a rasteriser that runs on the processor.</summary>
    public static bool IsSoftware(string renderer) => Software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether to ask for multisampling: the last start kept a graphics card's renderer in <paramref name="cacheFolder"/>.</summary>
    public static bool Wanted(string cacheFolder)
    {
        try
        {
            var file = Path.Combine(cacheFolder, CacheFileName);
            if (!File.Exists(file) || new FileInfo(file).Length > 1024) return false;
            var renderer = File.ReadAllText(file).Trim();
            return renderer.Length > 0 && !renderer.Contains("unknown", StringComparison.OrdinalIgnoreCase) && !IsSoftware(renderer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps <paramref name="renderer"/> for the next start; null forgets what was kept (a window that asked for
    /// multisampling did not open). Only a cache: a folder that cannot be written is left as it is.</summary>
    public static void Remember(string cacheFolder, string? renderer)
    {
        try
        {
            var file = Path.Combine(cacheFolder, CacheFileName);
            if (renderer is null)
            {
                File.Delete(file);
                return;
            }
            if (File.Exists(file) && File.ReadAllText(file) == renderer) return;
            Directory.CreateDirectory(cacheFolder);
            var temp = file + ".tmp";
            File.WriteAllText(temp, renderer);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
