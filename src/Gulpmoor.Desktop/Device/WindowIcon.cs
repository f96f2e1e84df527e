using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The window icon, painted here: a shark fin cutting a wave on a round patch of sea.</summary>
public static unsafe class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Paint()
    {
        var px = new byte[Size * Size * 4];
        const int ss = 4; // samples per side, for smooth edges
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                var u = (x + (sx + 0.5f) / ss) / Size;
                var v = (y + (sy + 0.5f) / ss) / Size;
                var (cr, cg, cb, ca) = Sample(u, v);
                r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
            }
            var i = (y * Size + x) * 4;
            var n = ss * ss;
            if (a > 0) { px[i] = ToByte(r / a); px[i + 1] = ToByte(g / a); px[i + 2] = ToByte(b / a); }
            px[i + 3] = ToByte(a / n);
        }
        return px;
    }

    private static (float R, float G, float B, float A) Sample(float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        if (dx * dx + dy * dy > 0.49f * 0.49f) return (0, 0, 0, 0);
        var wave = 0.64f + 0.035f * MathF.Sin(u * MathF.Tau * 2.5f);
        // The fin: a curved triangle standing on the wave.
        var inFin = v < wave && v > 0.2f && u > 0.3f + (wave - v) * 0.55f && u < 0.68f - (wave - v) * (0.08f + 1.6f * (wave - v));
        if (inFin) return (0.35f, 0.42f, 0.5f, 1);
        if (v >= wave && v < wave + 0.05f) return (0.93f, 0.97f, 1f, 1);
        return v < wave ? (0.55f, 0.8f, 0.95f, 1) : (0.08f, 0.36f, 0.62f, 1);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255 + 0.5f), 0, 255);

    public static void Apply()
    {
        var pixels = Paint();
        fixed (byte* p = pixels)
        {
            // GLFW copies the pixels, so the pin may end after the call.
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
