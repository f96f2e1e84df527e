using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Rendering;

public sealed class SkinnedMeshTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Vertices_follow_their_bone_and_the_rest_stays()
    {
        // A body with a jaw: the jaw part is tied to bone 0, a child object at the hinge.
        var shark = new SceneObject(host.World, "shark");
        shark.Transform.Position = new Vector3(0, 0, 10);
        shark.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var jaw = shark.CreateChild("jaw", new Vector3(0, 0, 1));
        var mesh = new MeshBuilder()
            .Add(Primitives.Cube(1))
            .Add(Primitives.Cube(0.5f), Matrix4x4.CreateTranslation(0, 0, 1.5f), bone: 0)
            .Build("shark");
        var skin = shark.Add<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Bones = [jaw.Transform];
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
        Assert.Equal(mesh.Vertices[..24], posed.Vertices[..24], new Near());
        // The jaw's tip (0, 0, 1.75) swings to (0, -0.75, 1) in the shark's space.
        var tip = posed.Vertices[24..].MaxBy(p => -p.Y);
        Assert.Equal(-0.75f, tip.Y, 3);
        Assert.Equal(1f, (posed.Vertices[24..].Max(p => p.Z) + posed.Vertices[24..].Min(p => p.Z)) / 2, 3);
        // World bounds follow the posed mesh.
        Assert.True(skin.WorldBounds.Min.Y < -0.7f);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
