using Gulpmoor.Engine;
using Raylib_cs;
using ETexture = Gulpmoor.Engine.Texture;

namespace Gulpmoor.Desktop;

/// <summary>The device services of the desktop program: folders, clock, language, captures, toasts, links, quitting.</summary>
/// <remarks>Captures read the window's back buffer once the frame's picture (3D and interface, without the toast) is in
/// it: one asked for at the end of a frame reads that frame, one asked for earlier is served when the frame is drawn.
/// <see cref="CaptureScreen"/> refills one texture the device keeps; files are encoded and written beside the game.</remarks>
public sealed unsafe class DesktopDevice(DataPaths paths, string languageName, IReporter reporter) : IDeviceServices
{
    private readonly SystemLinkOpener opener = new(reporter);
    private int targetFrameRate = 60;

    private ETexture? capture;
    private bool frameDrawn;
    private bool captureWaiting;
    private readonly List<string> filesWaiting = [];
    private Task writing = Task.CompletedTask;

    /// <summary>The screen's size, for captures before the first frame.</summary>
    public Screen? Screen { get; set; }

    public ToastQueue Toasts { get; } = new();

    /// <summary>The language the game sees; a replay sets the recorded one.</summary>
    public string LanguageName { get; set; } = languageName;

    /// <summary>The clock read once per frame in whole seconds (<see cref="TickClock"/>), so a recording holds every
    /// value the game saw; a replay sets it with <see cref="SetClock"/>.</summary>
    public DateTime Now { get; private set; } = SessionRecorder.WholeSeconds(SystemClock.Instance.Now);

    /// <summary>Reads the system clock for the coming frame.</summary>
    public void TickClock() => Now = SessionRecorder.WholeSeconds(SystemClock.Instance.Now);

    public void SetClock(DateTime now) => Now = now;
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

    /// <summary>The device's capture texture, refilled by each capture (copy it to keep a picture past the next one).</summary>
    public ETexture CaptureScreen()
    {
        int width = Math.Max(1, Screen?.Width ?? 1), height = Math.Max(1, Screen?.Height ?? 1);
        if (capture is null || capture.Width != width || capture.Height != height) capture = new ETexture(width, height, name: "capture");
        if (frameDrawn) ReadBackBuffer(capture);
        else captureWaiting = true;
        return capture;
    }

    /// <summary>Relative names land in the pictures folder, as a phone's screenshot facility chooses its own folder.</summary>
    public void CaptureScreenToFile(string path)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(PicturesPath, path);
        if (frameDrawn) SaveCapture(full);
        else filesWaiting.Add(full);
    }

    /// <summary>The program starts drawing a frame: the back buffer holds no finished picture until <see cref="FrameDrawn"/>.</summary>
    public void BeginFrame() => frameDrawn = false;

    /// <summary>The frame's picture is in the back buffer; captures asked for while it was drawn are served now.</summary>
    public void FrameDrawn()
    {
        frameDrawn = true;
        if (captureWaiting && capture is not null)
        {
            captureWaiting = false;
            ReadBackBuffer(capture);
        }
        foreach (var path in filesWaiting) SaveCapture(path);
        filesWaiting.Clear();
    }

    /// <summary>Waits for pictures still being written.</summary>
    public void FinishWrites() => writing.GetAwaiter().GetResult();

    // Encoding a whole frame takes longer than a frame: only the read-back happens here, one file after another beside the game.
    private void SaveCapture(string full)
    {
        var picture = new ETexture(capture?.Width ?? Math.Max(1, Screen?.Width ?? 1), capture?.Height ?? Math.Max(1, Screen?.Height ?? 1), name: "capture");
        ReadBackBuffer(picture);
        var previous = writing;
        writing = previous.ContinueWith(_ =>
        {
            try
            {
                WriteAllBytes(full, EncodePng(picture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reporter.Report($"could not save the screen capture to {full}: {e.Message}");
            }
        }, TaskScheduler.Default);
    }

    public void ShowToast(string message) => Toasts.Show(message);

    public bool OpenUrl(string url) => opener.Open(url);

    public bool CopyToClipboard(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>The back buffer's pixels into <paramref name="target"/> (rows top to bottom), opaque.</summary>
    private static void ReadBackBuffer(ETexture target)
    {
        var pixels = Rlgl.ReadScreenPixels(target.Width, target.Height);
        if (pixels is null) return;
        try
        {
            new ReadOnlySpan<byte>(pixels, target.Pixels.Length).CopyTo(target.Pixels);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        // The frame is opaque even where blending left alpha below one.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(target.Pixels.AsSpan());
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        for (var i = 0; i < words.Length; i++) words[i] |= alpha;
        target.MarkChanged();
    }
}
