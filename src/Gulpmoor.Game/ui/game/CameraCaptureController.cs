using System.Collections;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Captures the whole screen, interface included, once per request at the end of the frame; the last capture is
/// the game-over picture and the picture the share button sends.</summary>
public sealed class CameraCaptureController : SingletonBehaviour<CameraCaptureController>, IScreenCapture
{
    private bool captureRequested;

    /// <summary>A capture is requested of the running world's controller; set by the round timeline, cleared by the capture.</summary>
    public static bool isCapture
    {
        get => Instance?.captureRequested ?? false;
        set { if (Instance is { } controller) controller.captureRequested = value; }
    }

    internal Texture? screenshot;

    /// <summary>The last capture, or null before the first one of the scene.</summary>
    public Texture? Screenshot => screenshot;

    /// <summary>Number of captures taken in this scene.</summary>
    public int CaptureCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        World.Provide<IScreenCapture>(this);
    }

    public void RequestCapture() => captureRequested = true;

    private Routine? watcher;

    // One routine that wakes at the end of every frame, after every update and the drawing of that frame, so a request
    // made by any update is served at the end of the same frame, once. Restarted should the object be switched off and on.
    protected override void Update(float deltaTime)
    {
        if (watcher is null || watcher.IsDone) watcher = StartRoutine(TakeScreenshotTexture());
    }

    private IEnumerator TakeScreenshotTexture()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!captureRequested) continue;
            screenshot = World.Services.Device.CaptureScreen();
            CaptureCount++;
            captureRequested = false;
        }
    }
}
