using System.Diagnostics;

namespace Gulpmoor.Engine;

/// <summary>Opens web and mail links with the system's handler, started directly with an argument list (never a shell).</summary>
public sealed class SystemLinkOpener(IReporter? reporter = null, Func<ProcessStartInfo, bool>? start = null)
{
    private const int MaxLength = 4096;
    private readonly IReporter reporter = reporter ?? ConsoleReporter.Instance;
    private readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;

    /// <summary>The normalized link if it is an absolute http, https or mailto link without control characters; else null and why.</summary>
    public static string? Validate(string? url, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(url)) { error = "the link is empty"; return null; }
        if (url.Length > MaxLength) { error = "the link is too long"; return null; }
        foreach (var ch in url)
            if (char.IsControl(ch)) { error = "the link contains control characters"; return null; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { error = "the link is not an absolute address"; return null; }
        if (uri.Scheme is not ("http" or "https" or "mailto")) { error = $"links of kind '{uri.Scheme}' are not opened"; return null; }
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host)) { error = "the link has no host"; return null; }
        return uri.AbsoluteUri;
    }

    /// <summary>The opener command for this system with the link as its only argument.</summary>
    public static ProcessStartInfo BuildStartInfo(string validatedUrl)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(validatedUrl);
        return psi;
    }

    /// <summary>Opens the link; false (with a report) when it is refused or the opener cannot be started. Never throws.</summary>
    public bool Open(string url)
    {
        var valid = Validate(url, out var error);
        if (valid is null)
        {
            reporter.Report($"not opening link \"{Shorten(url)}\": {error}.");
            return false;
        }
        var psi = BuildStartInfo(valid);
        try
        {
            if (start(psi)) return true;
            reporter.Report($"could not open link \"{valid}\": {psi.FileName} did not start.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            reporter.Report($"could not open link \"{valid}\": {psi.FileName}: {e.Message}");
        }
        return false;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }

    private static string Shorten(string? s)
    {
        s ??= "";
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "..." : clean;
    }
}
