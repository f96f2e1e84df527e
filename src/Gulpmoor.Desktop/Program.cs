/*
 * Parses the command line, then either installs or removes the menu entry and exits, or runs the
 * game with its exceptions turned into an exit code by the crash handler.
 */
namespace Gulpmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        var crashes = new CrashHandler(Console.Error);
        crashes.WatchOtherThreads();

        var cli = new DesktopCommandLine();
        cli.Root.SetAction(result =>
        {
            var options = cli.Read(result);
            // Returns before DesktopApp is constructed, so no game starts.
            if (options.DesktopEntry != DesktopEntryAction.None) return DesktopEntryCommand.Run(options.DesktopEntry, Console.Out, Console.Error);
            using var app = new DesktopApp(options);
            crashes.Flush = app.FlushWhatCan;
            crashes.DataFolder = () => app.DataFolder;
            crashes.LogText = app.LogText;
            try
            {
                return app.Run();
            }
            catch (Exception e) when (!System.Diagnostics.Debugger.IsAttached)
            {
                // Handle runs before the using disposes app, so the delegates set above still
                // reach a live app.
                return crashes.Handle(e);
            }
        });
        // Help, bad options (message and exit code 1) and the run itself.
        return cli.Parse(args).Invoke();
    }
}
