/*
 * Paints each particle look once on the processor as a 64 by 64 picture and keeps it as a texture
 * until disposal. Get looks in the dictionary first and on a miss runs Paint, uploads the bytes
 * and stores the result. Get and Dispose call the driver, so both need the window's graphics
 * context; Paint needs none.
 */
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>Small white pictures for each <see cref="ParticleLook"/>, tinted by the particle colour when drawn.</summary>
public sealed unsafe class ParticleLooks : IDisposable
{
    private const int Size = 64;
    private readonly Dictionary<ParticleLook, Texture2D> textures = [];

    public Texture2D Get(ParticleLook look)
    {
        if (textures.TryGetValue(look, out var t)) return t;
        var pixels = Paint(look);
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        t = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[look] = t;
        return t;
    }

    /// <summary>RGBA pixels of a look: white, with its shape in the alpha channel.</summary>
    public static byte[] Paint(ParticleLook look)
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Samples at pixel centres and maps them to -1..1: x = 0 gives -0.984, x = 63
                // gives 0.984.
                var u = (x + 0.5f) / Size * 2 - 1;
                var v = (y + 0.5f) / Size * 2 - 1;
                var r = MathF.Sqrt(u * u + v * v);
                var aa = 2f / Size;
                var a = look switch
                {
                    ParticleLook.Circle => Edge(1 - aa - r, aa),
                    ParticleLook.SoftDot => MathF.Pow(Math.Clamp(1 - r, 0, 1), 1.6f),
                    ParticleLook.Ring => Edge(1 - aa - r, aa) * Edge(r - 0.62f, aa),
                    ParticleLook.Star => Edge(StarRadius(MathF.Atan2(v, u)) - r, aa),
                    _ => Edge(0.92f - MathF.Max(MathF.Abs(u), MathF.Abs(v)), aa),
                };
                var i = (y * Size + x) * 4;
                // White even where alpha is 0, so bilinear filtering cannot bleed a dark rim into
                // the shape.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)(a * 255 + 0.5f), 0, 255);
            }
        return px;
    }

    /// <summary>
    /// Half covered at d = 0, fading from 0 to 1 across one width, which Paint sets to one pixel (2
    /// / 64).
    /// </summary>
    private static float Edge(float d, float width) => Math.Clamp(d / width + 0.5f, 0, 1);

    // Five points: radius swings between the inner and outer radius around the circle.
    private static float StarRadius(float angle)
    {
        // Atan2 can make the remainder negative, so -0.25 is wrapped to 0.75. An angle of -90
        // degrees gives k = 1 and radius 0.42; 36 degrees on, k = 0 and radius 0.98.
        var k = MathF.Abs(((angle + MathF.PI / 2) / (MathF.Tau / 5) % 1 + 1) % 1 * 2 - 1);
        return 0.42f + (0.98f - 0.42f) * (1 - k);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
