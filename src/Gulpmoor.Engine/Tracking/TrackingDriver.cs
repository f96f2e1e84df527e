namespace Gulpmoor.Engine;

/// <summary>Runs the tracking session of a scene: starts it, steps it every frame and puts the scene's camera where the
/// device camera is. Create it before the behaviours that read the tracking, so they see this frame's state.</summary>
public sealed class TrackingDriver : Behaviour
{
    /// <summary>The scene camera that shows what the device camera sees (scene data).</summary>
    public Camera? FirstPersonCamera;

    public TrackingService Service => World.Services.Tracking;

    protected internal override void Awake()
    {
        Service.StartSession(World);
        Follow();
    }

    protected internal override void Update(float deltaTime)
    {
        if (!Service.IsRunning) Service.StartSession(World);
        // The room's light switch.
        if (World.Services.Keys.WentDown(World.Input, BoundAction.Light)) Service.RoomLightOn = !Service.RoomLightOn;
        Service.Update(deltaTime);
        Follow();
    }

    private void Follow()
    {
        if (FirstPersonCamera is not { } camera) return;
        var device = Service.Camera;
        camera.FieldOfView = device.FieldOfView;
        camera.NearClip = 0.03f;
        camera.FarClip = 200f;
        camera.Transform.Position = device.Position;
        camera.Transform.Rotation = device.Rotation;
    }

    protected internal override void OnDestroy() => Service.StopSession();
}
