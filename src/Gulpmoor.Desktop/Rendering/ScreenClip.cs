using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>Scissor rectangles on the window's back buffer, given in render pixels from the top-left.</summary>
/// <remarks>Raylib's own scissor mode rescales for high-DPI windows, but everything here is drawn in render pixels already.</remarks>
public static class ScreenClip
{
    public static void Begin(float x, float y, float width, float height, int renderHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y), iw = (int)MathF.Ceiling(width), ih = (int)MathF.Ceiling(height);
        // GL counts rows from the bottom.
        Rlgl.Scissor(ix, renderHeight - (iy + ih), iw, ih);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
