using System.Reflection;

namespace Game;

/// <summary>The language documents shipped inside the game: English at index 0, Slovak at index 1.</summary>
public static class LanguageDocuments
{
    /// <summary>Resource names in index order; a new language is added at the end.</summary>
    public static readonly IReadOnlyList<string> ResourceNames = ["Gulpmoor.Lang.en.xml", "Gulpmoor.Lang.sk.xml"];

    private static string[]? cached;

    /// <summary>The text of every shipped document, in index order.</summary>
    public static string[] Load()
    {
        cached ??= ResourceNames.Select(ReadResource).ToArray();
        return (string[])cached.Clone();
    }

    private static string ReadResource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The game was built without its language document '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
