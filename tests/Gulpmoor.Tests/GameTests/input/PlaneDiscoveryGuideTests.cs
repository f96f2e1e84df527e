/*
 * Follows the hints that guide the player while the room is being scanned: when each appears, what
 * replaces it when tracking is lost, and how the help window opens and closes. The tests use
 * PlacementFixture to aim a simulated camera, switch the light or wait for the table, then compare
 * the guide's label with the text from LanguageController. Timing is measured by stepping single
 * frames, so the results are exact only to a frame or two.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.input;

public sealed class PlaneDiscoveryGuideTests
{
    // The text as the player reads it with the keys as they come.
    private static string Str(string key) => KeyNames.Fill(LanguageController.Instance!.GetLanguageString(key), new KeyBindings(), KeyNames.Text);

    [Fact]
    public void WithDefaultDelaysTheHintsComeInTurn()
    {
        using var f = PlacementFixture.Create();
        var frame = f.Host.Options.FrameTime;
        float? trackingSince = null, surfaceSince = null, pointHintAt = null, touchHintAt = null;
        var earlyHint = false;
        // Eight seconds is the limit; the loop ends sooner, once the touch hint has been seen, and
        // a hint that never comes fails the null checks below.
        for (var t = 0f; t < 8 && touchHintAt is null; t += frame)
        {
            f.Host.Step();
            if (trackingSince is null && f.Tracking.Status == SessionStatus.Tracking) trackingSince = t;
            // The table or the floor counts, whichever is found first. The && binds tighter than
            // the ||, so the floor part can be true again on later frames, and ??= keeps the first
            // time.
            if (surfaceSince is null && f.Surface("Table") is not null || f.Surface("Floor") is not null) surfaceSince ??= t;
            // Looks only at the first 0.95 seconds of tracking, a little short of the full second,
            // so a hint that arrives a frame early isn't counted as wrong.
            if (trackingSince is { } since && t - since < 0.95f && (f.HintText != "" || f.SharkShown)) earlyHint = true;
            if (pointHintAt is null && f.HintText == Str("ar_game_text_place_object"))
            {
                pointHintAt = t;
                Assert.True(f.SharkShown);
            }
            if (touchHintAt is null && f.HintText == Str("ar_game_text_touch_place_object")) touchHintAt = t;
        }
        Assert.False(earlyHint, "a hint showed in the first second of tracking");
        Assert.NotNull(trackingSince);
        Assert.NotNull(pointHintAt);
        // The first hint is due one second after tracking starts. Both times are sampled once per
        // frame, hence the two frames of slack either way.
        Assert.InRange(pointHintAt!.Value - trackingSince!.Value, 1f - 2 * frame, 1f + 2 * frame);
        Assert.NotNull(touchHintAt);
        // The touch hint counts from the first surface found, not from the start of tracking, and
        // is due 0.75 seconds later.
        Assert.InRange(touchHintAt!.Value - surfaceSince!.Value, 0.75f - 2 * frame, 0.75f + 2 * frame);
        Assert.True(f.SharkShown);

        // The touch hint stays until the board is placed.
        f.Host.StepSeconds(2);
        Assert.Equal(Str("ar_game_text_touch_place_object"), f.HintText);
    }

    [Fact]
    public void WithNothingFoundForLongTheLastHintStaysAsItWas()
    {
        // Close to the cabinet's front: textured enough to track, but no surface top in view.
        using var f = PlacementFixture.Create(lookAtTable: false);
        f.Device.SetPose(new Vector3(-1.6f, 0.3f, 0.2f), -90, 0, f.Tracking.Room);
        // Twelve seconds take the guide past its delay for offering detailed instructions, which
        // the assertion on the elapsed time confirms.
        f.Host.StepSeconds(12);
        Assert.Equal(SessionStatus.Tracking, f.Tracking.Status);
        var none = new List<TrackedSurface>();
        f.Tracking.GetSurfaces(none);
        Assert.Empty(none);
        Assert.True(f.Guide.NotDetectedPlaneElapsed > f.Guide.OfferDetailedInstructionsDelay);
        Assert.Equal(Str("ar_game_text_place_object"), f.HintText);
        // A marker text shows whether the guide writes to the label again; if it did so on each
        // frame, the marker would be gone after five.
        f.Guide.m_SharkUIText!.Text = "left alone";
        f.Host.Step(5);
        Assert.Equal("left alone", f.HintText);
    }

    [Theory]
    [InlineData("light", "ar_game_text_insufficient_light")]
    [InlineData("turn", "ar_game_text_excessive_motion")]
    [InlineData("wall", "ar_game_text_insufficient_features")]
    public void LostTrackingShowsItsReasonWithoutTheShark(string cause, string key)
    {
        using var f = PlacementFixture.Create();
        f.WaitForTable();
        f.Host.StepSeconds(1);
        Assert.True(f.SharkShown);
        // Each cause breaks tracking in its own way: the light goes out, the camera turns by a
        // large step in 20 frames running, or it faces the end wall from 0.3 away. The turn is
        // checked straight after its last frame, with no pause for the camera to rest.
        switch (cause)
        {
            case "light": f.Tracking.RoomLightOn = false; f.Host.StepSeconds(0.5f); break;
            case "turn": for (var i = 0; i < 20; i++) { f.Device.AddLook(new Vector2(45, 0)); f.Host.Step(); } break;
            case "wall": f.Device.SetPose(new Vector3(0, 1.4f, TrackingRoom.DEPTH / 2 - 0.3f), 0, 0, f.Tracking.Room); f.Host.StepSeconds(0.5f); break;
        }
        Assert.Equal(Str(key), f.HintText);
        Assert.False(f.SharkShown);
        Assert.True(f.Guide.IsLostTrackingDisplayed);
        // The timers hold while tracking is lost.
        var detected = f.Guide.DetectedPlaneElapsed;
        f.Host.Step(3);
        Assert.Equal(detected, f.Guide.DetectedPlaneElapsed);

        // Undoes all three causes at once: the light matters only to the first case, and looking
        // back at the table ends the other two.
        f.Tracking.RoomLightOn = true;
        f.LookAtTable();
        f.Host.StepSeconds(1.5f);
        Assert.False(f.Guide.IsLostTrackingDisplayed);
        Assert.Equal(Str("ar_game_text_touch_place_object"), f.HintText);
        Assert.True(f.SharkShown);
    }

    [Fact]
    public void NoEmptyCardOrCaptionlessButtonIsDrawnWhileTheStringsLoad()
    {
        // Each step ends with the frame drawn, so what is active and enabled now is what the player sees.
        using var f = PlacementFixture.Create(warmUpFrames: 0);
        // Gathers whether the guide was seen at all; without it, the checks below would also pass
        // if nothing were ever drawn.
        var guideShown = false;
        for (var frame = 0; frame < 30; frame++)
        {
            f.Host.Step();
            guideShown |= f.Guide.Object.ActiveInHierarchy;
            Assert.False(f.Guide.m_MoreHelpWindow!.ActiveInHierarchy, $"frame {frame}: the help window shows unasked");
            // An empty text counts only while the bubble is both enabled and active in the
            // hierarchy, so a hidden bubble may be empty.
            Assert.False(f.Guide.hintBubble!.Enabled && f.Guide.hintBubble.Object.ActiveInHierarchy && f.HintText == "",
                $"frame {frame}: an empty speech bubble shows");
            foreach (var button in f.Host.FindAll<Button>())
                foreach (var caption in button.Object.GetAllInChildren<Label>())
                    Assert.False(caption.Enabled && caption.Object.ActiveInHierarchy && caption.Text == "",
                        $"frame {frame}: {button.Object.Name} shows without its caption");
        }
        Assert.True(guideShown);
    }

    [Fact]
    public void TheHelpButtonOpensTheWindowAndGotItClosesIt()
    {
        using var f = PlacementFixture.Create();
        Assert.False(f.Guide.m_MoreHelpWindow!.ActiveSelf);
        f.Host.Click(PlacementBuilder.HELP_BUTTON);
        Assert.True(f.Guide.m_MoreHelpWindow.ActiveSelf);
        Assert.Equal(Str("ar_game_text_more_help_content"), f.Guide.textMoreHelpContent!.Text);
        Assert.Equal(Str(PlaneDiscoveryGuide.KEY_HELP_KEYS), f.Guide.textMoreHelpKeys!.Text);
        Assert.Equal(Str("ar_game_text_more_help_got_it"), f.Guide.textMoreHelpGotIt!.Text);
        // A touch on the open window places nothing, though it would hit the table: far side of the table, above the close button.
        var table = f.WaitForTable();
        // Picks the outline corner highest on the screen and moves a fifth of the way to the
        // table's centre, to be inside the edge. With the corner at height 600 and the centre at
        // 400, the touch lands at 560.
        var far = table.Outline.Select(f.ScreenPoint).OrderByDescending(p => p.Y).First();
        var at = Vector2.Lerp(far, f.ScreenPoint(table.CenterPose.Position), 0.2f);
        // Both must hold for the test to mean anything: the window covers the point, and the ray
        // would reach the table without it.
        Assert.True(f.World.Ui.IsPointerOverUi(at));
        Assert.True(f.Tracking.Raycast(at, HitTargets.SurfaceWithinOutline, out _));
        f.Host.Tap(at);
        Assert.Equal(0, f.Boards);
        Assert.True(f.Guide.m_MoreHelpWindow.ActiveSelf);
        f.Host.Click(PlacementBuilder.GOT_IT_BUTTON);
        Assert.False(f.Guide.m_MoreHelpWindow.ActiveSelf);
        // Closing the window must leave the guide itself running, so that the hints go on.
        Assert.True(f.Guide.Enabled);
    }
}
