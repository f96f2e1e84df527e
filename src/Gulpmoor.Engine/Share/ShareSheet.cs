namespace Gulpmoor.Engine;

/// <summary>What the game hands to the share sheet: one attached picture file, a subject and a text.</summary>
/// <param name="FilePath">The attached file (a PNG picture in the application's cache folder).</param>
/// <param name="Picture">The same picture already in memory, shown by the dialog; when null the drawer loads the file.</param>
public sealed record ShareRequest(string FilePath, string Subject, string Text, Texture? Picture = null);

/// <summary>The device side of the share sheet's offers that the engine cannot do by itself.</summary>
public interface IShareActions
{
    /// <summary>The user's pictures folder, where "save a copy" puts the picture.</summary>
    string PicturesFolder { get; }

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false and a reason when it could not.</summary>
    bool CopyText(string text, out string error);

    /// <summary>Shows <paramref name="folder"/> in the system's file manager; false and a reason when it could not.</summary>
    bool OpenFolder(string folder, out string error);
}

/// <summary>The share sheet of the platform: a dialog over everything that shows a shared picture with its subject and
/// text and offers to save a copy, copy the text, open the folder or close.</summary>
/// <remarks>
/// It belongs to the platform services, not to a scene, so it stays open while the game changes scenes right after
/// opening it. The host draws <see cref="Current"/> and calls the offers when the player picks them; each offer leaves a
/// line in <see cref="Status"/> for the dialog to show. Nothing here throws for a missing or unwritable file.
/// </remarks>
public sealed class ShareSheet
{
    private readonly List<ShareRequest> history = [];

    public ShareSheet(IShareActions? actions = null) => Actions = actions;

    /// <summary>The device's clipboard, file manager and pictures folder; without them those offers report that they are not available.</summary>
    public IShareActions? Actions { get; set; }

    /// <summary>Where the sheet's messages take their words (the run's platform texts).</summary>
    public PlatformTexts Texts { get; set; } = new();

    /// <summary>The request on screen, or null when the dialog is closed.</summary>
    public ShareRequest? Current { get; private set; }

    public bool IsOpen => Current is not null;

    /// <summary>Every request opened, oldest first.</summary>
    public IReadOnlyList<ShareRequest> History => history;

    /// <summary>The outcome of the last offer the player picked, or null; <see cref="StatusIsError"/> tells success from failure.</summary>
    public string? Status { get; private set; }

    public bool StatusIsError { get; private set; }

    /// <summary>The file the last "save a copy" wrote, or null.</summary>
    public string? SavedCopy { get; private set; }

    /// <summary>Raised after a request has been opened.</summary>
    public event Action<ShareRequest>? Opened;

    /// <summary>Opens the dialog with <paramref name="request"/>, replacing one already open. Refused (false) when the attached file does not exist.</summary>
    public bool Open(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrWhiteSpace(request.FilePath) || !File.Exists(request.FilePath)) return false;
        Current = request;
        Status = null;
        StatusIsError = false;
        SavedCopy = null;
        history.Add(request);
        Opened?.Invoke(request);
        return true;
    }

    /// <summary>Raised when the player closes the sheet or picks an offer (a recording keeps them).</summary>
    public event Action<HostAction>? Acted;

    public void Close()
    {
        if (Current is not null) Acted?.Invoke(HostAction.ShareClose);
        Current = null;
        Status = null;
        StatusIsError = false;
    }

    /// <summary>Copies the picture into the pictures folder under its own name, numbered when that name is taken; returns the new file or null.</summary>
    /// <remarks>Never overwrites: a copy saved from an earlier game stays.</remarks>
    public string? SaveCopyToPictures()
    {
        if (Current is not { } request) return null;
        Acted?.Invoke(HostAction.ShareSaveCopy);
        if (Actions is not { } actions || string.IsNullOrWhiteSpace(actions.PicturesFolder))
            return Fail(Texts.Get("platform_share_not_available"));
        if (!File.Exists(request.FilePath))
            return Fail(Texts.Format("platform_share_picture_gone", request.FilePath));
        try
        {
            Directory.CreateDirectory(actions.PicturesFolder);
            var target = FreeName(actions.PicturesFolder, Path.GetFileName(request.FilePath));
            File.Copy(request.FilePath, target, overwrite: false);
            SavedCopy = target;
            Succeed(Texts.Format("platform_share_saved", target));
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Fail(Texts.Format("platform_share_save_failed", actions.PicturesFolder, e.Message));
        }
    }

    /// <summary>Puts the request's text on the clipboard.</summary>
    public bool CopyText()
    {
        if (Current is not { } request) return false;
        Acted?.Invoke(HostAction.ShareCopyText);
        if (Actions is not { } actions) return Failed(Texts.Get("platform_share_not_available"));
        if (!actions.CopyText(request.Text, out var error)) return Failed(Texts.Format("platform_share_copy_failed", error));
        Succeed(Texts.Get("platform_share_copied"));
        return true;
    }

    /// <summary>Shows the folder of the attached file in the file manager.</summary>
    public bool OpenFolder()
    {
        if (Current is not { } request) return false;
        Acted?.Invoke(HostAction.ShareOpenFolder);
        var folder = Path.GetDirectoryName(Path.GetFullPath(request.FilePath)) ?? "";
        if (Actions is not { } actions) return Failed(Texts.Get("platform_share_not_available"));
        if (!Directory.Exists(folder)) return Failed(Texts.Format("platform_share_folder_gone", folder));
        if (!actions.OpenFolder(folder, out var error)) return Failed(Texts.Format("platform_share_open_failed", folder, error));
        Succeed(Texts.Format("platform_share_opened", folder));
        return true;
    }

    /// <summary>"name.png", else "name (2).png", "name (3).png"... in <paramref name="folder"/>.</summary>
    internal static string FreeName(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        if (!File.Exists(path)) return path;
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var extension = Path.GetExtension(fileName);
        for (var n = 2; ; n++)
        {
            path = Path.Combine(folder, $"{stem} ({n}){extension}");
            if (!File.Exists(path)) return path;
        }
    }

    private void Succeed(string message)
    {
        Status = message;
        StatusIsError = false;
    }

    private bool Failed(string message)
    {
        Status = message;
        StatusIsError = true;
        return false;
    }

    private string? Fail(string message)
    {
        Failed(message);
        return null;
    }
}
