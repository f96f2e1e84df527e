namespace Gulpmoor.Engine;

/// <summary>Device services without a window: records every request so tests can read it.</summary>
public sealed class HeadlessDevice(Screen screen, string languageName, Func<DateTime> clock, string dataFolder) : IDeviceServices
{
    /// <summary>Links the game opened (only those the desktop would open: http, https, mailto).</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Links the desktop would refuse (bad scheme, malformed), with the reason.</summary>
    public List<(string Url, string Reason)> RejectedUrls { get; } = [];

    public List<string> Toasts { get; } = [];
    public Dictionary<string, byte[]> WrittenFiles { get; } = new(StringComparer.Ordinal);
    public int CaptureCount { get; private set; }

    public string LanguageName { get; set; } = languageName;
    public DateTime Now => clock();
    public string TemporaryCachePath { get; } = Path.Combine(dataFolder, "cache");
    public string PicturesPath { get; } = Path.Combine(dataFolder, "pictures");
    public string DataPath { get; } = dataFolder;
    public int TargetFrameRate { get; set; } = -1;
    public int SleepTimeout { get; set; } = -2;
    public bool QuitRequested { get; private set; }

    public void WriteAllBytes(string path, byte[] data)
    {
        WrittenFiles[path] = data;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data);
    }

    public byte[] EncodePng(Texture texture) => PngEncoder.Encode(texture);

    private Texture? capture;

    /// <summary>A blank frame in the one texture the device keeps, as a window's device refills its own.</summary>
    public Texture CaptureScreen()
    {
        CaptureCount++;
        if (capture is null || capture.Width != screen.Width || capture.Height != screen.Height)
            capture = new Texture(screen.Width, screen.Height, name: "capture");
        else
        {
            Array.Clear(capture.Pixels);
            capture.MarkChanged();
        }
        return capture;
    }

    public void CaptureScreenToFile(string path) => WriteAllBytes(path, EncodePng(CaptureScreen()));

    public void ShowToast(string message) => Toasts.Add(message);
    public bool OpenUrl(string url)
    {
        if (SystemLinkOpener.Validate(url, out var reason) is null) RejectedUrls.Add((url, reason));
        else if (LinksFail) RejectedUrls.Add((url, "no program opens links here"));
        else
        {
            OpenedUrls.Add(url);
            return true;
        }
        return false;
    }

    /// <summary>Every link fails as on a computer without a browser.</summary>
    public bool LinksFail { get; set; }

    /// <summary>What was last put on the clipboard, or null.</summary>
    public string? Clipboard { get; private set; }

    public bool CopyToClipboard(string text)
    {
        Clipboard = text;
        return true;
    }
    public void Quit() => QuitRequested = true;
}
