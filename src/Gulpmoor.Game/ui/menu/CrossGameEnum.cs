namespace Menu;

/// <summary>The maker's other games that the quit screen promotes; the picture and the store link of each share its index.</summary>
public enum CrossGameEnum
{
    Gulpmoor = 0,
    Brackenholt = 1,
    Tessivar = 2,
    Quellmark = 3,
    Orvandel = 4,
    Pellucine = 5,
    Wystrel = 6,
}

/// <summary>The fixed titles the quit screen shows for the promoted games (not localized).</summary>
public static class CrossGameTitles
{
    public static readonly IReadOnlyList<string> All =
        ["GULPMOOR", "BRACKENHOLT", "TESSIVAR", "QUELLMARK", "ORVANDEL", "PELLUCINE", "WYSTREL"];

    public static int Count => All.Count;

    /// <summary>The title of <paramref name="game"/>, or an empty text for a value outside the seven games.</summary>
    public static string Of(CrossGameEnum game) => (int)game >= 0 && (int)game < All.Count ? All[(int)game] : "";
}
