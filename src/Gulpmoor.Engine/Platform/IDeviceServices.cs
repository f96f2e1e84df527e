namespace Gulpmoor.Engine;

/// <summary>Services of the device the game runs on. Headless versions record what was asked.</summary>
public interface IDeviceServices
{
    /// <summary>English name of the device language ("English", "Slovak", ...).</summary>
    string LanguageName { get; }

    /// <summary>Current local date and time, from the host's clock.</summary>
    DateTime Now { get; }

    /// <summary>A writable cache folder of the application.</summary>
    string TemporaryCachePath { get; }

    /// <summary>The application's data folder (preferences, the user's own settings files).</summary>
    string DataPath { get; }

    /// <summary>The user's pictures folder (falls back to the data folder).</summary>
    string PicturesPath { get; }

    void WriteAllBytes(string path, byte[] data);

    /// <summary>PNG bytes of an RGBA texture.</summary>
    byte[] EncodePng(Texture texture);

    /// <summary>The last finished frame (3D and interface) in a texture the device keeps and refills at the next capture
    /// (copy it to keep a picture longer).</summary>
    Texture CaptureScreen();

    /// <summary>Writes the last finished frame as a PNG file.</summary>
    void CaptureScreenToFile(string path);

    /// <summary>Shows a short message over everything.</summary>
    void ShowToast(string message);

    int TargetFrameRate { get; set; }

    /// <summary>Seconds before the screen dims; -1 never.</summary>
    int SleepTimeout { get; set; }

    /// <summary>Opens a link with the system's handler (never through a shell); false when it was refused or no handler started.</summary>
    bool OpenUrl(string url);

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false when there is none to own.</summary>
    bool CopyToClipboard(string text);

    /// <summary>Asks the application to quit after this frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
