/*
 * Pins down the conventions of Transform: how Euler degrees turn the axes, and how local, world
 * and re-parented poses relate. The tests build their objects through Make in a headless world
 * that lives as long as the test instance, and compare computed vectors through AssertNear.
 * Forward is +Z and right is +X when nothing is rotated, and the worked poses below depend on
 * that.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Scene;

public sealed class TransformMathTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Transform Make(string name, Transform? parent = null) => new SceneObject(host.World, name, parent).Transform;

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right: forward becomes +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitch +90 looks down
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]    // roll leaves forward alone
    public void Euler_angles_turn_forward_as_expected(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var t = Make("t");
        t.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
        // The matrix must agree with the Forward property, since callers may turn a direction by
        // either route.
        AssertNear(new Vector3(fx, fy, fz), Vector3.TransformNormal(Vector3.UnitZ, t.LocalToWorld));
    }

    [Fact]
    public void Roll_turns_right_into_up()
    {
        var t = Make("t");
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertNear(Vector3.UnitY, t.Right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(300f, 45f, 120f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 30f, 20f)]   // straight down: yaw and roll share an axis
    [InlineData(270f, 10f, 40f)]  // straight up
    public void Euler_angles_survive_a_round_trip_through_a_quaternion(float x, float y, float z)
    {
        var q = Transform.EulerToQuaternion(new Vector3(x, y, z));
        var back = Transform.EulerToQuaternion(Transform.QuaternionToEuler(q));
        // q and -q are the same rotation, so the dot product is compared by size. Angles are not
        // compared, because at pitch 90 or 270 many yaw and roll pairs give the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Transform.QuaternionToEuler(q)}");
    }

    [Fact]
    public void Child_world_pose_under_a_rotated_scaled_parent()
    {
        var parent = Make("board");
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("shark", parent);
        child.LocalPosition = new Vector3(0, 1, 4); // 4 forward, 1 up in board space

        // Scaled by 2, then yawed so board-forward is world +x, then moved.
        AssertNear(new Vector3(9, 4, 3), child.Position);
        AssertNear(child.Position, child.TransformPoint(Vector3.Zero));
        // The way back: (9, 4, 3) less the parent's position is (8, 2, 0), unyawed (0, 2, 8),
        // halved (0, 1, 4).
        AssertNear(new Vector3(0, 1, 4), parent.InverseTransformPoint(child.Position));
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
        AssertNear(Vector3.UnitX, child.Forward);

        // Setting the world pose keeps it whatever the parent does to it.
        child.Position = new Vector3(1, 2, 13);
        // The world offset from the parent is (0, 0, 10). Board-right points to world -z under the
        // 90 degree yaw, so that is -10 along board x, and the scale of 2 halves it to -5.
        AssertNear(new Vector3(-5, 0, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        AssertNear(Vector3.UnitZ, child.Forward);
        // The parent's yaw of 90 plus 270 makes a full turn, which is the identity set above; the
        // angle comes back as 270, not -90.
        AssertNear(new Vector3(0, 270, 0), child.LocalEulerAngles);

        // Re-parenting with keepWorld leaves the world pose where it was.
        var other = Make("other");
        other.LocalEulerAngles = new Vector3(0, 45, 0);
        other.LocalPosition = new Vector3(-3, 0, 0);
        child.SetParent(other, keepWorld: true);
        AssertNear(new Vector3(1, 2, 13), child.Position);
        AssertNear(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upright()
    {
        var t = Make("camera");
        t.Position = new Vector3(0, 5, -5);
        t.LookAt(Vector3.Zero);
        AssertNear(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.Up.Y > 0);
        AssertNear(Vector3.UnitX, t.Right);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
