using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cli = new DesktopCommandLine();
        cli.Root.SetAction(result =>
        {
            var options = cli.Read(result);
            if (options.DesktopEntry != DesktopEntryAction.None) return DesktopEntryCommand.Run(options.DesktopEntry, Console.Out, Console.Error);
            // One game per data folder: a second one would overwrite the first one's saves.
            // A replay runs in a folder of its own and may play beside the game.
            string? refusal = null;
            using var claim = options.ReplayFile is null ? InstanceLock.TryAcquire(DataPaths.Resolve(options.DataDir).DataFolder, out refusal) : null;
            if (refusal is not null)
            {
                Console.Error.WriteLine(refusal);
                return DesktopApp.StartFailed;
            }
            using var app = new DesktopApp(options);
            return app.Run();
        });
        // Help, bad options (message and exit code 1) and the run itself.
        return cli.Parse(args).Invoke();
    }
}
