using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The first game pad raylib sees, read into the engine's pad each frame, and the pad's pointer drawn on screen.</summary>
internal static class PadInput
{
    private const int PAD = 0;

    private static readonly (GamepadButton Window, PadButton Engine)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    public static void Read(Gamepad pad)
    {
        pad.Connected = Raylib.IsGamepadAvailable(PAD);
        if (!pad.Connected) return;
        if (Raylib.GetMouseDelta() != Vector2.Zero) pad.HidePointer();
        // Raylib's sticks have y down; the engine's y is up.
        pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftY));
        pad.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.RightY));
        // Raylib's triggers rest at −1 and are fully in at 1.
        pad.LeftTrigger = (Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftTrigger) + 1) / 2;
        pad.RightTrigger = (Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.RightTrigger) + 1) / 2;
        foreach (var (window, engine) in Buttons) pad.SetButton(engine, Raylib.IsGamepadButtonDown(PAD, window));
    }

    // A white ring with a dark edge and a dot, where the pad points.
    public static void DrawPointer(Gamepad pad, int height)
    {
        if (!pad.Connected || pad.Pointer is not { } p) return;
        var at = new Vector2(p.X, height - p.Y);
        var r = MathF.Max(10, height * 0.018f);
        Raylib.DrawRing(at, r - 2, r + 3, 0, 360, 32, new Raylib_cs.Color(20, 30, 50, 255));
        Raylib.DrawRing(at, r, r + 1.5f, 0, 360, 32, Raylib_cs.Color.White);
        Raylib.DrawCircleV(at, 3, Raylib_cs.Color.White);
    }
}
