using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The camera image of the tracked room: while a tracking session runs, the room is drawn from the device camera
/// first, and its depth is then cleared, so it lies behind everything else of the frame (nothing of the game is hidden by it).</summary>
public sealed class RoomView(GpuResources gpu, LitShader shader)
{
    // The room as the camera sees it with the light off: a dim grey picture.
    private const float DARK = 0.1f;

    private RoomLook? look;
    private TrackingRoom? lookRoom;

    /// <summary>Clears the current target and draws the room into it; false (nothing done) without a camera image.</summary>
    public bool Draw(World world)
    {
        var tracking = world.Services.Tracking;
        // Without the camera permission there is no camera image at all.
        if (!tracking.IsRunning || tracking.Status == SessionStatus.ErrorPermissionNotGranted || Camera.Main(world) is not { } camera) return false;
        if (!ReferenceEquals(lookRoom, tracking.Room))
        {
            look = new RoomLook(tracking.Room);
            lookRoom = tracking.Room;
        }

        var light = tracking.RoomLightOn ? 1f : DARK;
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(20 * light), (byte)(20 * light), (byte)(24 * light), (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var viewProjection = camera.ViewProjection;
        shader.Begin();
        foreach (var part in look!.Parts)
        {
            if (gpu.Get(part.Mesh) is not { } mesh) continue;
            // Room pictures are mipmapped: seen at a slant across the room, far floorboards would shimmer.
            var texture = gpu.Get(part.Texture);
            var c = part.Color;
            shader.Draw(mesh, Matrix4x4.Identity, viewProjection, new Vector4(c.R * light, c.G * light, c.B * light, 1), texture.Id, lit: true);
        }
        shader.End();
        Rlgl.DisableDepthTest();
        // Depth only: with colour writes off the clear leaves the room's picture in place.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        return true;
    }
}

/// <summary>The desktop's hold of the device camera: a right mouse drag turns it (W/A/S/D, Q/E, Page Up/Down and L
/// reach the engine as keys).</summary>
public static class TrackingControls
{
    /// <summary>Feeds this frame's right-button drag to the device camera, while a session runs.</summary>
    public static void Read(World world, Vector2 windowToRender)
    {
        var tracking = world.Services.Tracking;
        if (!tracking.IsRunning || !Raylib.IsMouseButtonDown(MouseButton.Right)) return;
        var d = Raylib.GetMouseDelta() * windowToRender;
        // Window y runs down; dragging up looks up.
        if (d != Vector2.Zero) tracking.Camera.AddLook(new Vector2(d.X, -d.Y));
    }
}
