using Gulpmoor.Engine;
using Raylib_cs;
using ETexture = Gulpmoor.Engine.Texture;

namespace Gulpmoor.Desktop;

/// <summary>The device services of the desktop program: folders, clock, language, captures, toasts, links, quitting.</summary>
/// <remarks>Captures read the finished frame the program keeps in <see cref="FrameSource"/> (3D and interface,
/// without the toast), so a capture asked for in the middle of a frame gets the last finished one and one asked for
/// at the end of a frame gets that frame.</remarks>
public sealed unsafe class DesktopDevice(DataPaths paths, string languageName, IReporter reporter) : IDeviceServices
{
    private readonly SystemLinkOpener opener = new(reporter);
    private int targetFrameRate = 60;

    /// <summary>Supplies the finished frame; set by the program once it draws.</summary>
    public Func<RenderTexture2D?>? FrameSource { get; set; }

    /// <summary>The screen's size, for captures before the first frame.</summary>
    public Screen? Screen { get; set; }

    public ToastQueue Toasts { get; } = new();

    public string LanguageName { get; } = languageName;
    public DateTime Now => SystemClock.Instance.Now;
    public string TemporaryCachePath { get; } = paths.CacheFolder;
    public string PicturesPath { get; } = paths.PicturesFolder;
    public string DataPath { get; } = paths.DataFolder;

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            // Zero or less means "as fast as the display allows" (vsync still holds it).
            if (Raylib.IsWindowReady()) Raylib.SetTargetFPS(Math.Max(value, 0));
        }
    }

    /// <summary>Kept for the game to read back; a desktop screen's dimming belongs to the user's settings.</summary>
    public int SleepTimeout { get; set; } = -1;

    public bool QuitRequested { get; private set; }

    public void WriteAllBytes(string path, byte[] data)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Write beside and move over, so a crash mid-write never leaves half a picture under the real name.
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, data);
        File.Move(temp, full, overwrite: true);
    }

    public byte[] EncodePng(ETexture texture) => PngEncoder.Encode(texture);

    public ETexture CaptureScreen()
    {
        if (FrameSource?.Invoke() is not { } target)
            return new ETexture(Math.Max(1, Screen?.Width ?? 1), Math.Max(1, Screen?.Height ?? 1), name: "capture");
        return ReadTexture(target.Texture, flip: true);
    }

    /// <summary>Relative names land in the pictures folder, as a phone's screenshot facility chooses its own folder.</summary>
    public void CaptureScreenToFile(string path)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(PicturesPath, path);
        try
        {
            WriteAllBytes(full, EncodePng(CaptureScreen()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reporter.Report($"could not save the screen capture to {full}: {e.Message}");
        }
    }

    public void ShowToast(string message) => Toasts.Show(message);

    public void OpenUrl(string url) => opener.Open(url);

    public void Quit() => QuitRequested = true;

    /// <summary>Pixels of a GPU texture as an engine texture (rows top to bottom).</summary>
    public static ETexture ReadTexture(Texture2D texture, bool flip)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (flip) Raylib.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            // The frame is opaque even where blending left alpha below one.
            for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            return new ETexture(image.Width, image.Height, bytes, "capture");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
