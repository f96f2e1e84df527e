namespace Gulpmoor.Engine;

/// <summary>Share offers without a desktop: remembers the copied texts and opened folders (headless runs and tests).</summary>
public sealed class RecordingShareActions(string picturesFolder) : IShareActions
{
    public string PicturesFolder { get; } = picturesFolder;

    public List<string> CopiedTexts { get; } = [];

    public List<string> OpenedFolders { get; } = [];

    /// <summary>When set, the clipboard and the file manager fail with this reason.</summary>
    public string? FailWith { get; set; }

    public bool CopyText(string text, out string error)
    {
        error = FailWith ?? "";
        if (FailWith is not null) return false;
        CopiedTexts.Add(text);
        return true;
    }

    public bool OpenFolder(string folder, out string error)
    {
        error = FailWith ?? "";
        if (FailWith is not null) return false;
        OpenedFolders.Add(folder);
        return true;
    }
}
