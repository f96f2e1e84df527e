namespace Gulpmoor.Scores;

/// <summary>The service's entry point (a named class, so no global Program type reaches the projects that reference it).</summary>
internal static class ScoresProgram
{
    public static async Task Main(string[] args)
    {
        var app = ScoresApp.Build(args);
        await app.RunAsync();
    }
}
