/*
 * Rebinds keys in the world's shared key table, then presses keys on the headless host and reads
 * the effect from outside: how far the device moved, whether the room light is on, what the hint
 * and help texts say, and the game state. Each rebinding is checked from two sides, that the new
 * key acts and that the old one is dead. One test goes through stored preferences and a scene load
 * instead of writing to the table.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.ui.game;

namespace Gulpmoor.Tests.GameTests.input;

/// <summary>The room controls, the light and pause follow the keys the player chose, and so do the texts naming them.</summary>
public sealed class BoundKeysTests
{
    /// <summary>
    /// Returns the displacement over a quarter second of holding the key, not the distance walked.
    /// The step after the release lets a frame run with the key up before the position is read, so
    /// one hold does not run into the next.
    /// </summary>
    private static Vector3 Hold(PlacementFixture f, Key key)
    {
        var from = f.Device.Position;
        f.World.Input.PressKey(key);
        f.Host.StepSeconds(0.25f);
        f.World.Input.ReleaseKey(key);
        f.Host.Step();
        return f.Device.Position - from;
    }

    [Theory]
    [InlineData(BoundAction.WalkForward, Key.I)]
    [InlineData(BoundAction.WalkBack, Key.K)]
    [InlineData(BoundAction.WalkLeft, Key.J)]
    [InlineData(BoundAction.WalkRight, Key.Semicolon)]
    [InlineData(BoundAction.Raise, Key.R)]
    [InlineData(BoundAction.Lower, Key.F)]
    public void A_moved_room_key_walks_as_the_old_one_did_and_the_old_one_stops(BoundAction action, Key key)
    {
        using var f = PlacementFixture.Create(lookAtTable: false);
        f.Device.SetPose(new Vector3(0, 1.2f, 0), 0, 0, f.Tracking.Room);
        // Taken from the defaults, not from the live table, so it still names the old key after
        // the rebinding below.
        var old = KeyBindings.Default(action);
        var before = Hold(f, old);
        Assert.True(before.Length() > 0.1f);

        f.World.Services.Keys[action] = key;
        var after = Hold(f, key);
        // Only directions are compared: a dot product above 0.99 allows about 8 degrees between
        // them. If the new key moved nothing, normalizing the zero vector gives NaN, the
        // comparison is false and the test fails too.
        Assert.True(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)) > 0.99f, $"{action} moved {before} then {after}");
        Assert.True(Hold(f, old).Length() < 1e-4f);
        // The fixed second key keeps working.
        if (KeyBindings.Alternate(action) is { } second) Assert.True(Hold(f, second).Length() > 0.1f);
    }

    [Fact]
    public void The_light_follows_its_key_and_the_hint_names_it()
    {
        using var f = PlacementFixture.Create();
        var keys = f.World.Services.Keys;
        keys[BoundAction.Light] = Key.B;
        f.Host.PressKey(Key.L);
        // Still on after L, so the old key toggled nothing; B then turns it off.
        Assert.True(f.Tracking.RoomLightOn);
        f.Host.PressKey(Key.B);
        Assert.False(f.Tracking.RoomLightOn);
        f.Host.StepSeconds(1);
        Assert.EndsWith(" B.", f.HintText);
        // No key is pressed after this change, so the hint has to pick up the new name by itself
        // within one frame.
        keys[BoundAction.Light] = Key.N;
        f.Host.Step();
        Assert.EndsWith(" N.", f.HintText);
    }

    [Fact]
    public void The_placement_hint_and_the_help_window_name_the_chosen_keys_as_they_change()
    {
        // Close to the cabinet's front: tracking, but no surface in view, so the walking hint shows.
        using var f = PlacementFixture.Create(lookAtTable: false);
        f.Device.SetPose(new Vector3(-1.6f, 0.3f, 0.2f), -90, 0, f.Tracking.Room);
        f.Host.StepSeconds(4);
        Assert.Contains(": W A S D ", f.HintText);
        f.Host.Click(PlacementBuilder.HELP_BUTTON);
        var content = f.Guide.textMoreHelpContent!;
        Assert.Contains("with W A S D,", content.Text);
        Assert.Contains("with E and Q,", content.Text);
        Assert.Contains("P pauses and F11 switches", f.Guide.textMoreHelpKeys!.Text);

        // The help window stays open while the keys change, so its text must be renewed in place.
        // Keys left alone (A, S, D and Q) must keep their names beside the new ones.
        var keys = f.World.Services.Keys;
        keys[BoundAction.WalkForward] = Key.Up;
        keys[BoundAction.Raise] = Key.LeftShift;
        keys[BoundAction.Pause] = Key.Backspace;
        keys[BoundAction.Fullscreen] = Key.F2;
        f.Host.Step();
        Assert.Contains("with Up arrow A S D,", content.Text);
        Assert.Contains("with Left Shift and Q,", content.Text);
        Assert.Contains("Backspace pauses and F2 switches", f.Guide.textMoreHelpKeys.Text);
        Assert.Contains(": Up arrow A S D ", f.HintText);
    }

    [Fact]
    public void A_stored_key_is_in_effect_when_the_game_scene_loads()
    {
        using var f = PlacementFixture.Create(lookAtTable: false);
        // Written to the preferences only, so it is the scene load that has to bring the key into
        // effect.
        f.Host.Preferences.SetString(GameOptions.BindingKey(BoundAction.WalkForward), "I");
        f.Host.LoadScene(GameScene.NAME);
        f.Host.Step(3);
        Assert.Equal(Key.I, f.World.Services.Keys[BoundAction.WalkForward]);
        f.Device.SetPose(new Vector3(0, 1.2f, 0), 0, 0, f.Tracking.Room);
        Assert.True(Hold(f, Key.I).Length() > 0.1f);
        Assert.True(Hold(f, Key.W).Length() < 1e-4f);
    }

    [Fact]
    public void A_moved_pause_key_pauses_and_resumes_and_the_old_one_does_nothing()
    {
        using var f = GameUiFixture.Create(tutorial: 0);
        f.Host.Step(2);
        f.World.Services.Keys[BoundAction.Pause] = Key.B;
        f.Host.PressKey(Key.P);
        f.Host.Step();
        Assert.Equal(GameState.Playing, f.Gc.GameState);
        // The same key must both pause and resume, hence two presses with the state read after
        // each.
        f.Host.PressKey(Key.B);
        f.Host.Step();
        Assert.Equal(GameState.Pause, f.Gc.GameState);
        f.Host.PressKey(Key.B);
        f.Host.Step();
        Assert.Equal(GameState.Playing, f.Gc.GameState);
    }
}
