using System.Numerics;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>Keeps a 3D object in front of the main camera under the centre of an interface rectangle, sized to fit it,
/// so models shown in a menu panel stay in place at every window size.</summary>
public sealed class ScreenAnchor : Behaviour
{
    // Authoring data.
    public UiRect? target;
    /// <summary>Distance in front of the camera, in world units.</summary>
    public float depth = 10f;
    /// <summary>World length of the object at scale 1 (a shark's nose to tail).</summary>
    public float modelSize = 1f;
    /// <summary>Largest share of the rectangle's width and height the object may cover.</summary>
    public Vector2 fill = new(0.8f, 0.8f);
    /// <summary>Shift of the centre, in fractions of the rectangle's size.</summary>
    public Vector2 offset;

    protected override void Start() => Place();

    protected override void Update(float deltaTime) => Place();

    /// <summary>Puts the object at the rectangle now.</summary>
    public void Place()
    {
        if (target is null || Camera.Main(World) is not { } camera || camera.PixelHeight <= 0) return;
        var rect = target.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var at = rect.Center + offset * rect.Size;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, depth));
        var worldPerPixel = 2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / camera.PixelHeight;
        var pixels = MathF.Min(rect.Width * fill.X, rect.Height * fill.Y);
        var scale = pixels * worldPerPixel / MathF.Max(1e-4f, modelSize);
        Transform.LocalScale = new Vector3(scale);
    }
}
