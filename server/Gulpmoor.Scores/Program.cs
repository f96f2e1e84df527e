using Gulpmoor.Scores;

var app = ScoresApp.Build(args);
await app.RunAsync();

/// <summary>The program's entry type, named so the integration tests can host it.</summary>
public partial class Program;
