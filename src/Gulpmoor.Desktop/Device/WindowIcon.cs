using Raylib_cs;
using ETexture = Gulpmoor.Engine.Texture;

namespace Gulpmoor.Desktop;

/// <summary>Sets the window icon from the game's icon art.</summary>
public static unsafe class WindowIcon
{
    public static void Apply() => Apply(Game.UiArt.WindowIcon(Game.UiArt.WindowIconSize));

    public static void Apply(ETexture icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            // GLFW copies the pixels, so the pin may end after the call.
            var image = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
