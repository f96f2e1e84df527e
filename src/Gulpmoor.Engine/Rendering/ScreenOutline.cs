using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Where an object shows on screen: the rectangle around its meshes, or around one sprite, as a camera draws them.</summary>
/// <remarks>Meshes are projected vertex by vertex (skinned ones in their current pose), so a long body seen at a slant gets
/// the rectangle of what is drawn, not of its bounding box. Sprites and particle effects are left out of an object's
/// outline: a badge or a spark beside a body is not the body.</remarks>
public static class ScreenOutline
{
    /// <summary>Pixels (origin lower-left) around every active mesh renderer of <paramref name="obj"/> and its children,
    /// or null when none of them lies in front of the camera.</summary>
    public static PixelRect? Of(SceneObject obj, Camera camera)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var viewProjection = camera.ViewProjection;
        var size = new Vector2(camera.PixelWidth, camera.PixelHeight);
        Add(obj, viewProjection, size, ref min, ref max);
        return min.X <= max.X ? PixelRect.FromMinMax(min, max) : null;
    }

    /// <summary>Pixels of one sprite renderer's quad as drawn for <paramref name="camera"/>, or null when it lies behind it.</summary>
    public static PixelRect? OfSprite(SpriteRenderer sprite, Camera camera)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        AddSprite(sprite, camera, camera.ViewProjection, new Vector2(camera.PixelWidth, camera.PixelHeight), ref min, ref max);
        return min.X <= max.X ? PixelRect.FromMinMax(min, max) : null;
    }

    private static void Add(SceneObject obj, Matrix4x4 viewProjection, Vector2 size, ref Vector2 min, ref Vector2 max)
    {
        if (!obj.ActiveInHierarchy) return;
        // Walked by index: the hover test runs this for every creature each frame, and boxed enumerators would add up.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer { IsActiveAndEnabled: true } m) continue;
            var toClip = m.LocalToWorld * viewProjection;
            if (m is SkinnedMeshRenderer { IsSkinned: true, Mesh: { BoneIndices: { } bones } rest } skin)
            {
                // Posed by the bones' matrices here, without making the deformed copy.
                skin.UpdateSkin();
                var poses = skin.SkinMatrices;
                var vertices = rest.Vertices;
                for (var v = 0; v < vertices.Length; v++)
                {
                    var b = v < bones.Length ? bones[v] : -1;
                    var p = (uint)b < (uint)poses.Length ? Vector3.Transform(vertices[v], poses[b]) : vertices[v];
                    Extend(Vector4.Transform(new Vector4(p, 1), toClip), size, ref min, ref max);
                }
                continue;
            }
            if (m.RenderMesh is not { } mesh) continue;
            foreach (var v in mesh.Vertices) Extend(Vector4.Transform(new Vector4(v, 1), toClip), size, ref min, ref max);
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++) Add(obj.Transform.GetChild(i).Object, viewProjection, size, ref min, ref max);
    }

    private static void AddSprite(SpriteRenderer s, Camera camera, Matrix4x4 viewProjection, Vector2 size, ref Vector2 min, ref Vector2 max)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        s.GetWorldCorners(camera, corners);
        foreach (var p in corners) Extend(Vector4.Transform(new Vector4(p, 1), viewProjection), size, ref min, ref max);
    }

    private static void Extend(Vector4 clip, Vector2 size, ref Vector2 min, ref Vector2 max)
    {
        if (clip.W <= 1e-6f) return;
        var p = new Vector2((clip.X / clip.W + 1) * 0.5f * size.X, (clip.Y / clip.W + 1) * 0.5f * size.Y);
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}
