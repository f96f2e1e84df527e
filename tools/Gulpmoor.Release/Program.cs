/*
 * Command line of the release tool: reads the platforms and the output folder, then has one
 * ReleaseBuilder build each chosen platform in turn. Archive paths go to standard output and
 * progress to standard error, so a script can read the paths alone.
 */
using System.CommandLine;
using Gulpmoor.Release;

var rids = new Option<string[]>("--rid")
{
    Description = $"Platform to build, repeatable: {string.Join(", ", Platform.All.Select(p => p.Rid))} (default: all of them).",
    HelpName = "RID",
    AllowMultipleArgumentsPerToken = true,
};
var output = new Option<string>("--output")
{
    Description = "Folder for the archives (default: artifacts in the source checkout).",
    HelpName = "DIR",
};
var root = new RootCommand("Builds the release archives gulpmoor-<version>-<rid>.tar.gz / .zip of the game.") { rids, output };
// An unknown name becomes a parse error, which keeps the action from running; the ! after Find
// below relies on that.
rids.Validators.Add(r =>
{
    foreach (var rid in r.GetValueOrDefault<string[]>() ?? [])
        if (Platform.Find(rid) is null) r.AddError($"'{rid}' is not a platform the game is released for; use one of {string.Join(", ", Platform.All.Select(p => p.Rid))}.");
});
root.SetAction(result =>
{
    var checkout = ReleaseBuilder.FindCheckout();
    var builder = new ReleaseBuilder(checkout, result.GetValue(output) ?? Path.Combine(checkout, "artifacts"), Console.Error);
    var chosen = result.GetValue(rids) is { Length: > 0 } list ? list.Select(r => Platform.Find(r)!).ToArray() : Platform.All;
    try
    {
        // The first failure ends the loop; archives finished before it stay.
        foreach (var platform in chosen) Console.Out.WriteLine(builder.Build(platform));
        return 0;
    }
    catch (ReleaseException e)
    {
        Console.Error.WriteLine($"release failed: {e.Message}");
        return 1;
    }
});
return root.Parse(args).Invoke();
