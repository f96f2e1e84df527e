/*
 * Drives the game through a simulated gamepad in a headless host and checks what the pad does to
 * the menu, the sharks, the share sheet and the room camera. Each test connects the pad, changes a
 * stick or button and steps frames to see the result. PointAt steers the on-screen pointer with
 * the left stick and PressA then clicks what lies under it, so they run in that order. The d-pad
 * test goes by focus and needs no pointer.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.game;
using Gulpmoor.Tests.GameTests.ui.menu;
using Menu;

namespace Gulpmoor.Tests.GameTests.input;

public sealed class GamepadTests
{
    // Tilts the left stick towards the screen point until the pad's pointer is on it.
    private static void PointAt(HeadlessHost host, Vector2 target) => PointAt(host, () => target);

    /// <summary>
    /// The target is asked for anew each frame, so a moving shark is followed rather than its first
    /// position. After 600 frames the loop ends without failing; the assertions that follow in the
    /// tests catch a miss.
    /// </summary>
    private static void PointAt(HeadlessHost host, Func<Vector2> target)
    {
        var pad = host.World.Input.Pad;
        for (var i = 0; i < 600; i++)
        {
            var from = pad.Pointer ?? new Vector2(host.Screen.Width, host.Screen.Height) / 2;
            var d = target() - from;
            if (d.Length() < 6) break;
            // The tilt is the distance over 40, held between 0.3 and 1: 100 pixels away gives full
            // tilt, 20 gives 0.5, and 8 gives 0.3 rather than 0.2.
            pad.LeftStick = Vector2.Normalize(d) * MathF.Min(1, MathF.Max(0.3f, d.Length() / 40));
            host.Step();
        }
        // Centres the stick for a frame so the pointer is no longer being pushed when A goes down.
        pad.LeftStick = Vector2.Zero;
        host.Step();
    }

    private static void PressA(HeadlessHost host) => host.PressPad(PadButton.A);

    [Fact]
    public void The_stick_and_A_click_a_menu_button_and_B_goes_back()
    {
        using var menu = new MenuFixture();
        var host = menu.Host;
        host.World.Input.Pad.Connected = true;
        var settings = host.GetObject("SettingsButton").Get<UiRect>()!.Rect.Center;
        PointAt(host, settings);
        Assert.True(Vector2.Distance(settings, host.World.Input.Pad.Pointer!.Value) < 8);
        PressA(host);
        Assert.Equal(MenuState.Settings, menu.Menu.MenuState);

        host.PressPad(PadButton.B);
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
    }

    [Fact]
    public void The_d_pad_moves_the_focus_and_A_presses_the_focused_button()
    {
        using var menu = new MenuFixture();
        var host = menu.Host;
        var pad = host.World.Input.Pad;
        pad.Connected = true;
        var settings = host.GetObject("SettingsButton").Get<Selectable>();
        // Eight presses are the limit, so a button the focus can't reach fails the next assertion
        // instead of looping forever.
        for (var i = 0; i < 8 && host.World.Ui.Focused != settings; i++) host.PressPad(PadButton.Right);
        Assert.Same(settings, host.World.Ui.Focused);
        PressA(host);
        Assert.Equal(MenuState.Settings, menu.Menu.MenuState);
    }

    [Fact]
    public void The_stick_and_A_tap_a_shark_and_pulling_the_pad_out_mid_press_changes_nothing_else()
    {
        using var f = GameFixture.Create();
        f.WaitForSharksGrown();
        var pad = f.World.Input.Pad;
        pad.Connected = true;
        var shark = f.Shark(0);
        var jaws = shark.Jaws;
        // The shark swims: aim at where it is, then press.
        PointAt(f.Host, () => f.ScreenPoint(shark));
        PressA(f.Host);
        Assert.NotEqual(jaws, shark.Jaws);

        // SetButton leaves the shoulder held, which the game reads as PageUp; unplugging the pad
        // must then release that key and drop the pointer.
        pad.SetButton(PadButton.RightShoulder, true);
        f.Host.Step();
        Assert.True(f.World.Input.GetKey(Key.PageUp));
        pad.Connected = false;
        f.Host.Step();
        Assert.False(f.World.Input.GetKey(Key.PageUp));
        Assert.Null(pad.Pointer);
        Assert.Equal(GameState.Playing, f.Gc.GameState);
    }

    // The platform's sheets take the pad's A and d-pad themselves; the menu under one neither moves its focus nor is clicked.
    [Fact]
    public void Under_an_open_share_sheet_the_pads_A_and_d_pad_do_nothing_to_the_game_and_B_closes_the_sheet()
    {
        using var menu = new MenuFixture();
        var host = menu.Host;
        var pad = host.Pad;
        pad.Connected = true;
        PointAt(host, host.GetObject("SettingsButton").Get<UiRect>()!.Rect.Center);
        var file = Path.Combine(host.DataFolder, "shot.png");
        File.WriteAllBytes(file, [1, 2, 3]);
        Assert.True(host.World.Services.Share.Open(new ShareRequest(file, "Subject", "Text")));
        // Counted with the pointer already on the settings button, so an A that got through the
        // sheet would raise it.
        var clicks = host.World.Ui.ClickCount;
        PressA(host);
        host.PressPad(PadButton.Right);
        Assert.Equal(clicks, host.World.Ui.ClickCount);
        Assert.Null(host.World.Ui.Focused);
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);

        host.PressPad(PadButton.B);
        Assert.False(host.World.Services.Share.IsOpen);
        Assert.Equal(MenuState.Main, menu.Menu.MenuState);
        // The pointer still rests on the button, so the same press works now and shows that the
        // sheet was what stopped the first one.
        PressA(host);
        Assert.Equal(MenuState.Settings, menu.Menu.MenuState);
    }

    [Fact]
    public void The_right_stick_turns_the_room_camera_past_its_dead_zone()
    {
        using var f = PlacementFixture.Create();
        var pad = f.World.Input.Pad;
        pad.Connected = true;
        var yaw = f.Device.Yaw;
        pad.RightStick = new Vector2(1, 0);
        f.Host.StepSeconds(0.25f);
        Assert.True(f.Device.Yaw != yaw);
        // A tilt of 0.1 lies inside the dead zone, so the yaw must hold to three decimals over the
        // same quarter second.
        pad.RightStick = new Vector2(0.1f, 0);
        yaw = f.Device.Yaw;
        f.Host.StepSeconds(0.25f);
        Assert.Equal(yaw, f.Device.Yaw, 3);
    }
}
