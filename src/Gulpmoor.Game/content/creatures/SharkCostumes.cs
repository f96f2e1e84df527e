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
        // Golden-angle steps keep neighbours far apart in hue; three rings of saturation and brightness keep equal hues apart.
        var hue = (index * 137.508f) % 360f;
        var (s, v) = (index % 3) switch
        {
            0 => (0.75f, 0.95f),
            1 => (0.5f, 0.85f),
            _ => (0.85f, 0.65f),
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
