/*
 * Starts the program's assembly through the dotnet host, collects its exit code and both output
 * streams, and turns a run that outlasts its limit into a TimeoutException carrying what was
 * printed.
 */
using System.Diagnostics;

namespace Gulpmoor.Tests.Desktop;

/// <summary>Runs the built desktop program (Gulpmoor.dll beside the tests) as a separate process.</summary>
public static class DesktopProgram
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Gulpmoor.dll");

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The child inherits this process's environment, so without a display the variable has to
        // be removed, not just left unset.
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        using var p = Process.Start(info)!;
        // Both pipes are drained while the program runs; a full, unread pipe would block it until
        // the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The whole tree goes, because a surviving child could hold the pipes open and keep
            // the reads below from finishing.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The program did not exit within {timeoutSeconds} s.\nstdout: {stdout.Result}\nstderr: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
