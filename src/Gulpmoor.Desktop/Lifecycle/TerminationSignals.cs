using System.Runtime.InteropServices;

namespace Gulpmoor.Desktop;

/// <summary>Turns the ways a desktop ends a program (SIGTERM at logout or shutdown, SIGHUP when its terminal goes,
/// SIGINT for Ctrl+C; on Windows the console's close, logoff and shutdown events, which the runtime reports as the
/// same signals) into a request to quit, so the game saves and quits the usual way instead of dying mid-frame.</summary>
public sealed class TerminationSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];

    private TerminationSignals(Action<int> onSignal)
    {
        foreach (var (signal, number) in Signals)
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;   // the game ends itself, after saving
                onSignal(number);
            }));
        }
    }

    private static readonly (PosixSignal Signal, int Number)[] Signals =
    [
        (PosixSignal.SIGTERM, 15),
        (PosixSignal.SIGINT, 2),
        (PosixSignal.SIGHUP, 1),
    ];

    /// <summary>Calls <paramref name="onSignal"/> with the signal's number (on a thread of the runtime) until disposed.</summary>
    public static TerminationSignals Listen(Action<int> onSignal) => new(onSignal);

    /// <summary>The exit code a shell expects of a program ended by signal <paramref name="number"/>: 128 + the number.</summary>
    public static int ExitCode(int number) => 128 + number;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
