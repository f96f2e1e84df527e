/*
 * Builds a texture's PNG bytes wholly in memory.
 */
using StbImageWriteSharp;

namespace Gulpmoor.Engine;

/// <summary>PNG encoding of textures.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture texture)
    {
        using var ms = new MemoryStream();
        // Pixels are read as four bytes each, RGBA: a 2x2 texture needs 16.
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
