namespace Gulpmoor.Engine;

/// <summary>Where the engine tells the user about trouble it recovered from (damaged files, unwritable folders).</summary>
public interface IReporter
{
    void Report(string message);
}

/// <summary>Writes reports to standard error, one line each.</summary>
public sealed class ConsoleReporter : IReporter
{
    public static readonly ConsoleReporter Instance = new();

    public void Report(string message)
    {
#pragma warning disable RS0030 // The one place the engine writes to stderr.
        try { Console.Error.WriteLine("gulpmoor: " + message); }
#pragma warning restore RS0030
        catch (IOException) { /* a closed stderr must not take the game down */ }
    }
}

/// <summary>Keeps reports in a list (tests).</summary>
public sealed class ListReporter : IReporter
{
    public List<string> Messages { get; } = [];
    public void Report(string message) => Messages.Add(message);
}
