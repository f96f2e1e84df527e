using Gulpmoor.Engine;

namespace Game;

/// <summary>The costume materials the sharks wear, one per costume of the shop, in costume order.</summary>
public static class SharkCostumes
{
    /// <summary>Costumes the shop sells (and stores prices for), numbered from 0.</summary>
    public const int Count = 35;

    /// <summary>New materials for every costume: costume 0 is the classic grey, the others walk round the colour wheel.</summary>
    public static Material[] CreateMaterials()
    {
        var list = new Material[Count];
        for (var k = 0; k < Count; k++) list[k] = new Material($"shark costume {k}") { Color = CostumeColor(k) };
        return list;
    }

    /// <summary>The body colour of costume <paramref name="index"/>.</summary>
    public static Color CostumeColor(int index)
    {
        if (index == 0) return Palette.SharkGrey;
        // Twelve hues a round, three rounds of saturation and brightness, each round turned by half a step.
        var j = index - 1;
        var round = j / 12;
        var hue = (j % 12 * 30f + round * 15f) % 360f;
        var (s, v) = round switch
        {
            0 => (0.8f, 0.95f),
            1 => (0.45f, 0.9f),
            _ => (0.9f, 0.6f),
        };
        return FromHsv(hue, s, v);
    }

    private static Color FromHsv(float hue, float s, float v)
    {
        var c = v * s;
        var h = hue / 60f;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        var m = v - c;
        return new Color(r + m, g + m, b + m);
    }
}
