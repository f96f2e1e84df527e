namespace Gulpmoor.Engine;

/// <summary>How a renderer colours its surface: a colour, an optional texture and lighting/blending flags.</summary>
public sealed class Material(string name = "")
{
    private Color color = Color.White;
    private Texture? mainTexture;
    private bool unlit;
    private bool transparent;

    public string Name { get; set; } = name;

    /// <summary>Tint multiplied with the texture and vertex colours.</summary>
    public Color Color { get => color; set { color = value; Version++; } }

    public Texture? MainTexture { get => mainTexture; set { mainTexture = value; Version++; } }

    /// <summary>Drawn without lighting.</summary>
    public bool Unlit { get => unlit; set { unlit = value; Version++; } }

    /// <summary>Alpha-blended and drawn after opaque geometry.</summary>
    public bool Transparent { get => transparent; set { transparent = value; Version++; } }

    /// <summary>Waves the surface is moved by while drawn (null: none); set every frame by whoever animates them.</summary>
    public WaveMotion? Waves { get; set; }

    /// <summary>Changes whenever a property changes.</summary>
    public int Version { get; private set; }

    public Material Clone(string? name = null) =>
        new(name ?? Name) { Color = color, MainTexture = mainTexture, Unlit = unlit, Transparent = transparent, Waves = Waves };

    public override string ToString() => $"Material '{Name}'";
}
