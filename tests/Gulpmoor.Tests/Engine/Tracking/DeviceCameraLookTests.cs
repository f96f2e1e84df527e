/*
 * Checks how a look drag becomes camera yaw and pitch, given the player's speed and vertical
 * invert settings.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Tracking;

public sealed class DeviceCameraLookTests
{
    /// <summary>
    /// At speed 1 a drag unit is 0.2 degrees, so (50, 20) gives (10, 4); speed 0.5 inverted gives
    /// (5, -2). NaN behaves as speed 1.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 10f, 4f)]
    [InlineData(2f, false, 20f, 8f)]
    [InlineData(0.5f, true, 5f, -2f)]
    [InlineData(float.NaN, false, 10f, 4f)]
    public void A_look_drag_turns_by_the_players_speed_and_invert_flips_only_up_and_down(float sensitivity, bool invert, float yaw, float pitch)
    {
        var camera = new DeviceCamera { LookSensitivity = sensitivity, InvertVertical = invert };
        camera.SetPose(new Vector3(0, 1.4f, 0), 0, 0);
        camera.AddLook(new Vector2(50, 20));
        camera.Update(new Gulpmoor.Engine.Input(), 0, TrackingRoom.Furnished());
        Assert.Equal(yaw, camera.Yaw, 3);
        Assert.Equal(pitch, camera.Pitch, 3);
    }
}
