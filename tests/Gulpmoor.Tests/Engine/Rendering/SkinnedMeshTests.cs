/*
 * Checks that a skinned mesh follows its bones, that its bounds hold the posed shape, and that
 * work is done only when the pose changes. The models have a body tied to no bone and a jaw tied
 * to bone 0, a child object that serves as the hinge. A test turns the jaw, steps the host so that
 * the pose is taken up, and then reads the renderer's results. RenderMesh gives the deformed copy,
 * while SkinMatrices gives the bone matrices that drawing uses.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Rendering;

/// <summary>
/// Each test case gets a new instance and with it a new host, so poses and versions do not carry
/// over.
/// </summary>
public sealed class SkinnedMeshTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Vertices_follow_their_bone_and_the_rest_stays()
    {
        // A body with a jaw: the jaw part is tied to bone 0, a child object at the hinge.
        var shark = new SceneObject(host.World, "shark");
        // The shark is moved and turned so that a mix-up of world space and the shark's own space
        // would show in the vertices.
        shark.Transform.Position = new Vector3(0, 0, 10);
        shark.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var jaw = shark.CreateChild("jaw", new Vector3(0, 0, 1));
        var mesh = new MeshBuilder()
            .Add(Primitives.Cube(1))
            .Add(Primitives.Cube(0.5f), Matrix4x4.CreateTranslation(0, 0, 1.5f), bone: 0)
            .Build("shark");
        var skin = shark.Add<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        // The place in this list is the bone number given to the builder, so the jaw must stand at
        // 0.
        skin.Bones = [jaw.Transform];
        // Called while the jaw is still unturned, so the model as built is the rest pose, and the
        // first step must give back the mesh's own vertices.
        skin.Bind();
        new SceneObject(host.World, "camera").Add<Camera>();

        host.Step();
        var rest = skin.RenderMesh!;
        Assert.Equal(mesh.Vertices, rest.Vertices, new Near());
        var version = rest.Version;
        host.Step();
        Assert.Equal(version, skin.RenderMesh!.Version); // nothing moved, nothing to upload

        jaw.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // opens downwards about the hinge
        host.Step();
        var posed = skin.RenderMesh!;
        Assert.NotEqual(version, posed.Version);
        // The first 24 vertices are the body cube, which has no bone and must stay where it was.
        Assert.Equal(mesh.Vertices[..24], posed.Vertices[..24], new Near());
        // The jaw's tip (0, 0, 1.75) swings to (0, -0.75, 1) in the shark's space.
        var tip = posed.Vertices[24..].MaxBy(p => -p.Y);
        // The jaw's far face is at z = 1.75, 0.75 from the hinge at z = 1. A quarter turn carries
        // that length from forwards to downwards.
        Assert.Equal(-0.75f, tip.Y, 3);
        // After the turn the jaw's thickness of 0.5 lies along z, from 0.75 to 1.25, so its middle
        // is at the hinge.
        Assert.Equal(1f, (posed.Vertices[24..].Max(p => p.Z) + posed.Vertices[24..].Min(p => p.Z)) / 2, 3);
        // World bounds follow the posed mesh.
        Assert.True(skin.WorldBounds.Min.Y < -0.7f);
    }

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(90, 0, 0, 1)]
    [InlineData(-60, 30, 0, 1)]
    [InlineData(0, 0, 45, 1.8f)]
    [InlineData(120, -70, 10, 0.4f)]
    public void Bounds_from_the_bone_boxes_hold_every_posed_vertex(float x, float y, float z, float jawScale)
    {
        var (skin, jaw) = Fish(new Vector3(0, 0, 10), 90);
        jaw.LocalEulerAngles = new Vector3(x, y, z);
        jaw.LocalScale = new Vector3(jawScale);
        host.Step();
        // Read before RenderMesh is asked for, so the bounds cannot lean on the deformed copy.
        var bounds = skin.WorldBounds;
        // The posed vertices are in the mesh's own space, the bounds in world space.
        var toWorld = skin.LocalToWorld;
        foreach (var v in skin.RenderMesh!.Vertices)
        {
            var p = Vector3.Transform(v, toWorld);
            // Min gives back the lower corner only if the point is not below it on any axis, and
            // Max does the same for the upper corner. The slack of 1e-4 absorbs rounding.
            Assert.True(Vector3.Min(p, bounds.Min - new Vector3(1e-4f)) == bounds.Min - new Vector3(1e-4f) &&
                        Vector3.Max(p, bounds.Max + new Vector3(1e-4f)) == bounds.Max + new Vector3(1e-4f), $"{p} outside {bounds}");
        }
        // Boxes turned with their bone hold a little more than the posed vertices, never much more.
        var tight = skin.RenderMesh!.Vertices.Aggregate(Bounds.Empty, (b, v) => b.Encapsulate(Vector3.Transform(v, toWorld)));
        // Compares the diagonals, so that bounds which hold the vertices merely by being huge
        // would fail.
        Assert.True(bounds.Size.Length() < tight.Size.Length() * 1.5f, $"{bounds} is far larger than {tight}");
    }

    [Fact]
    public void Frames_pose_only_the_bones_and_the_deformed_copy_is_made_when_asked()
    {
        var (skin, jaw) = Fish(new Vector3(0, 0, 10), 0);
        host.Step();
        var pose = skin.PoseVersion;
        host.Step(3);
        // Three more frames without movement must leave the pose version alone.
        Assert.Equal(pose, skin.PoseVersion); // nothing moved

        jaw.LocalEulerAngles = new Vector3(90, 0, 0);
        host.Step();
        Assert.NotEqual(pose, skin.PoseVersion);
        // The jaw's matrix swings the tip (0, 0, 1.75) about the hinge at z = 1, as drawing applies it.
        var tip = Vector3.Transform(new Vector3(0, 0, 1.75f), skin.SkinMatrices[0]);
        // The matrix takes a point of the mesh at rest to its posed place, still in the fish's
        // space: (0, 0, 1.75) becomes (0, -0.75, 1).
        Assert.Equal(new Vector3(0, -0.75f, 1), tip, new Near());
        var copy = skin.RenderMesh!;
        var version = copy.Version;
        Assert.Same(copy, skin.RenderMesh);
        Assert.Equal(version, skin.RenderMesh!.Version); // asked again with the same pose: not deformed again
        // The deformation goes into a separate mesh, so the source keeps its rest shape.
        Assert.NotSame(skin.Mesh, copy);
    }

    /// <summary>
    /// Builds the fish already bound, together with a camera at the origin that looks along +z; a
    /// position with a positive z lies ahead of it. The caller turns the returned jaw to pose the
    /// mesh.
    /// </summary>
    private (SkinnedMeshRenderer Skin, Transform Jaw) Fish(Vector3 at, float yaw)
    {
        var fish = new SceneObject(host.World, "fish");
        fish.Transform.Position = at;
        fish.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var jaw = fish.CreateChild("jaw", new Vector3(0, 0, 1));
        var skin = fish.Add<SkinnedMeshRenderer>();
        skin.Mesh = new MeshBuilder()
            .Add(Primitives.Cube(1))
            .Add(Primitives.Cube(0.5f), Matrix4x4.CreateTranslation(0, 0, 1.5f), bone: 0)
            .Build("fish");
        skin.Bones = [jaw.Transform];
        skin.Bind();
        new SceneObject(host.World, "camera").Add<Camera>();
        return (skin, jaw.Transform);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Skinning goes through matrices and rounds, so vertices closer than 1e-4 count as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that differ slightly may be equal here and equal values must share a hash, which
        /// a constant ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
