namespace Gulpmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cli = new DesktopCommandLine();
        cli.Root.SetAction(result =>
        {
            using var app = new DesktopApp(cli.Read(result));
            return app.Run();
        });
        // Help, bad options (message and exit code 1) and the run itself.
        return cli.Parse(args).Invoke();
    }
}
