/*
 * Builds a demo scene in code and keeps it responding to input. Register hands Build to the world,
 * and Build creates the camera, shapes under one turning parent, a rock, bubbles and a star, then
 * the interface and the key listener. The parts meet through object references: the turning parent
 * gets its DemoSpinner first, and BuildInterface later looks it up and hands it the zoom label.
 * After that the Update methods of the two behaviours read input, while the button's click handler
 * changes the title.
 */
using System.Numerics;
using Gulpmoor.Engine;
using EColor = Gulpmoor.Engine.Color;

namespace Gulpmoor.Desktop;

/// <summary>A small scene that shows the desktop host at work until the game's own start scene exists:
/// lit shapes turning, rising bubbles, a billboard sprite, Slovak text and a button that changes it.</summary>
/// <remarks>Mouse: click the button; wheel or a two-finger pinch zooms the shapes; drag turns them. Escape quits.</remarks>
public static class DemoScene
{
    public const string NAME = "Demo";
    public const string Greeting = "Žltý kôň úpäl ďábelské ódy";
    public const string Thanks = "Ďakujem! Ťava s ľaliou pláva, ŕba šuští";

    /// <summary>Where the button's centre is, as a fraction of the window from the lower-left.</summary>
    public static readonly Vector2 ButtonCentre = new(0.5f, 0.22f);

    /// <summary>
    /// Passes Build as a delegate without running it, so registering creates no objects.
    /// </summary>
    public static void Register(World world) => world.RegisterScene(NAME, Build);

    private static void Build(World world)
    {
        var camera = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 2.4f, -6.5f);
        // Needs the position set above, since the aim is worked out from where the camera stands.
        camera.Transform.LookAt(new Vector3(0, 0.9f, 0));
        var cam = camera.Add<Camera>();
        cam.IsMain = true;
        cam.ClearColor = new EColor(0.11f, 0.29f, 0.4f);

        var floor = new SceneObject(world, "Sea floor");
        floor.Add<MeshRenderer>().Mesh = Primitives.Plane(40, 40);
        floor.Get<MeshRenderer>()!.Material = new Material("Sand") { Color = new EColor(0.86f, 0.76f, 0.55f) };

        var turning = new SceneObject(world, "Turning shapes");
        turning.Transform.Position = new Vector3(0, 1.2f, 0);
        turning.Add<DemoSpinner>();
        Shape(world, "Ring", turning, Primitives.Torus(0.95f, 0.3f, 40, 20), new EColor(0.98f, 0.55f, 0.18f), Vector3.Zero, new Vector3(90, 0, 0));
        Shape(world, "Box", turning, Primitives.Cube(0.8f), new EColor(0.2f, 0.75f, 0.7f), Vector3.Zero, new Vector3(25, 35, 10));
        Shape(world, "Ball", turning, Primitives.Sphere(0.32f, 24, 16), new EColor(0.95f, 0.95f, 0.97f), new Vector3(1.55f, 0.3f, 0), Vector3.Zero);

        var rock = new SceneObject(world, "Rock");
        rock.Transform.Position = new Vector3(-2.3f, 0.35f, 0.8f);
        rock.Add<MeshRenderer>().Mesh = Primitives.Sphere(0.55f, 14, 9);
        rock.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
        rock.Get<MeshRenderer>()!.Material = new Material("Rock") { Color = new EColor(0.45f, 0.42f, 0.5f) };

        var bubbles = new SceneObject(world, "Bubbles");
        // Same X and Z as the rock and 0.25 above its centre, so the bubbles seem to come from it;
        // move both together.
        bubbles.Transform.Position = new Vector3(-2.3f, 0.6f, 0.8f);
        var fx = bubbles.Add<ParticleEffect>();
        // Comfortably above need: 14 bubbles a second living at most 3.4 seconds makes about 48
        // alive at once.
        fx.MaxParticles = 200;
        fx.EmissionRate = 14;
        fx.Lifetime = new FloatRange(2.2f, 3.4f);
        fx.StartSpeed = new FloatRange(0.5f, 0.9f);
        fx.StartSize = new FloatRange(0.12f, 0.3f);
        fx.Shape = ParticleShape.Cone(18, 0.25f);
        // Positive Y, so this pull lifts the bubbles and they speed up as they rise.
        fx.Gravity = new Vector3(0, 0.35f, 0);
        fx.StartColor = new EColor(0.8f, 0.95f, 1f, 0.9f);
        // The end colour has zero alpha, so a bubble fades away instead of vanishing at the end of
        // its life.
        fx.ColorOverLife = (EColor.White, new EColor(1, 1, 1, 0));
        fx.SizeOverLife = (0.7f, 1.3f);
        fx.Look = ParticleLook.Ring;
        fx.SimulationSpace = SimulationSpace.World;
        fx.PlayOnAwake = true;

        var star = new SceneObject(world, "Star");
        star.Transform.Position = new Vector3(2.4f, 2.6f, 1.2f);
        var sprite = star.Add<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(StarTexture(), 100);
        sprite.FaceCamera = true;
        sprite.Color = new EColor(1f, 0.9f, 0.4f);

        // Must follow the Add of DemoSpinner above: the interface code fetches that component with
        // no null check.
        BuildInterface(world, turning);
        new SceneObject(world, "Keys").Add<DemoKeys>();
    }

    /// <summary>
    /// Position and angles are relative to the parent, so turning or scaling the parent carries the
    /// shape along. The name also becomes the material's name.
    /// </summary>
    private static void Shape(World world, string name, SceneObject parent, Mesh mesh, EColor color, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject(world, name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color };
    }

    private static void BuildInterface(World world, SceneObject turning)
    {
        var canvas = world.CreateCanvas("Canvas");
        var root = canvas.Object;

        var banner = root.CreateImage("Banner", new EColor(0.05f, 0.12f, 0.2f, 1f));
        banner.UiRect!.AnchorMin = new Vector2(0, 1);
        banner.UiRect.AnchorMax = new Vector2(1, 1);
        banner.UiRect.Pivot = new Vector2(0.5f, 1);
        // The anchors already span the full width, so 0 adds nothing to it; they meet in height,
        // so 170 is the whole height.
        banner.UiRect.SizeDelta = new Vector2(0, 170);
        banner.UiRect.AnchoredPosition = Vector2.Zero;

        var title = banner.Object.CreateLabel("Title", Greeting, 72);
        title.UiRect!.Stretch(12);
        title.Color = EColor.White;
        // The click handler puts in a longer text than the greeting, with a count that gains
        // digits, and it still has to fit the banner.
        title.AutoShrink = true;

        var strip = root.CreateImage("Strip", new EColor(0.2f, 0.22f, 0.24f));
        strip.UiRect!.AnchorMin = Vector2.Zero;
        strip.UiRect.AnchorMax = new Vector2(1, 0);
        strip.UiRect.Pivot = new Vector2(0.5f, 0);
        strip.UiRect.SizeDelta = new Vector2(0, 100);
        strip.UiRect.AnchoredPosition = Vector2.Zero;
        // DemoSpinner ignores drags that began over the interface, so the strip itself is kept
        // from catching touches.
        strip.RaycastTarget = false;

        var hint = root.CreateLabel("Hint", "Koliesko myši približuje, ťahanie otáča, S uloží obrázok, Esc končí", 34);
        hint.UiRect!.SetAnchor(new Vector2(0, 0), new Vector2(40, 20), new Vector2(1100, 60), new Vector2(0, 0));
        hint.HorizontalAlign = HorizontalAlign.Left;
        hint.Color = new EColor(1, 1, 1, 0.85f);

        // Stays empty until DemoSpinner's first Update writes the percentage.
        var zoom = root.CreateLabel("Zoom", "", 34);
        zoom.UiRect!.SetAnchor(new Vector2(1, 0), new Vector2(-40, 20), new Vector2(600, 60), new Vector2(1, 0));
        zoom.HorizontalAlign = HorizontalAlign.Right;
        zoom.Color = new EColor(1, 1, 1, 0.85f);

        // A blip per click (clicks may overlap) over a quiet looping swell of the sea.
        var speaker = root.Add<AudioSource>();
        var blip = new SoundSynth(0.25f).Tone(Waveform.Sine, 0, 0.2f, 660, 990, 0.6f, Envelope.Pluck(0.2f)).ToClip("blip");
        // The fade over the last 1.5 of the 4 seconds brings the clip down to silence where the
        // loop joins.
        speaker.Clip = new SoundSynth(4f).Noise(0, 4f, 0.5f, new Envelope(1.5f, 0, 1, 0), smoothing: 0.97f).FadeOut(1.5f).ToClip("sea", 0.3f);
        speaker.Loop = true;
        speaker.Volume = 0.5f;
        speaker.PlayOnAwake = true;

        // Captured by the handler below, so the count lasts between clicks and starts at 0 with
        // each build. The first click shows the toast and plain thanks; the third ends the title
        // with "(3×)".
        var clicks = 0;
        var button = root.CreateButton("Button", "Klikni sem", () =>
        {
            speaker.PlayOneShot(blip);
            clicks++;
            if (clicks == 1) world.Services.Device.ShowToast("Tlačidlo funguje – ďakujeme!");
            title.Text = clicks == 1 ? Thanks : $"{Thanks} ({clicks}×)";
        }, new EColor(1f, 0.8f, 0.25f));
        // Centred on a fixed fraction of the window, so scripts can click it at any size.
        button.UiRect().SetAnchor(ButtonCentre, Vector2.Zero, new Vector2(560, 120), new Vector2(0.5f, 0.5f));
        var image = button.Object.Get<Image>()!;
        image.CornerRadius = 28;
        image.OutlineWidth = 4;
        image.OutlineColor = new EColor(0.45f, 0.3f, 0.05f);
        // Relies on CreateButton giving the button a child named "Text" that holds a Label;
        // without it this line throws.
        var caption = button.Object.Find("Text")!.Get<Label>()!;
        caption.FontSize = 52;
        caption.Bold = true;
        caption.Color = new EColor(0.2f, 0.12f, 0.02f);

        var spinner = turning.Get<DemoSpinner>()!;
        spinner.ZoomLabel = zoom;
    }

    private static UiRect UiRect(this Button b) => b.Object.Get<UiRect>()!;

    /// <summary>
    /// Computes the star pixel by pixel: the angle gives how far the outline reaches in that
    /// direction, and the distance from the centre decides whether the pixel lies inside it. Four
    /// bytes a pixel, row by row, alpha last.
    /// </summary>
    private static Engine.Texture StarTexture()
    {
        const int size = 96;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Samples pixel centres, mapped to -1..1: x = 0 gives about -0.99 and x = 95 about
                // 0.99.
                var u = (x + 0.5f) / size * 2 - 1;
                var v = (y + 0.5f) / size * 2 - 1;
                var r = MathF.Sqrt(u * u + v * v);
                // Position within one of five equal sectors, folded so k is 0 at the middle and 1
                // at both borders. Straight along +v the angle makes 2.5 sectors, fraction 0.5, k
                // = 0: a tip. The added 1 brings negative remainders into range, as -0.25 becomes
                // 0.75.
                var k = MathF.Abs(((MathF.Atan2(v, u) + MathF.PI / 2) / (MathF.Tau / 5) % 1 + 1) % 1 * 2 - 1);
                // The outline lies at 0.95 from the centre at a tip and 0.45 in a notch.
                var edge = 0.45f + 0.5f * (1 - k);
                // Softens the border: alpha climbs from 0 on the outline to 1 at 3/96 inside it,
                // which is 1.5 pixels measured towards the centre.
                var a = Math.Clamp((edge - r) * size / 3, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = 255;
                px[i + 1] = (byte)(235 - 60 * r);
                // Even in the corners, where r is about 1.4, this stays near 10, so the cast to
                // byte does not wrap.
                px[i + 2] = (byte)(150 - 100 * r);
                px[i + 3] = (byte)(a * 255);
            }
        return new Engine.Texture(size, size, px, "star");
    }
}

/// <summary>Turns the demo shapes; a one-finger drag turns them faster, a pinch (or the wheel) zooms them.</summary>
public sealed class DemoSpinner : Behaviour
{
    /// <summary>
    /// Finger distance when the pinch began; 0 until one has been seen, which keeps Update from
    /// dividing by it.
    /// </summary>
    private float pinchStartDistance;
    private float pinchStartScale = 1;
    private float scale = 1;
    private readonly float spin = 40;

    public Label? ZoomLabel { get; set; }

    /// <summary>
    /// Zooms with two touches or turns with one, then applies the steady spin in either case. A
    /// drag of +100 in X turns the shapes back by 40 degrees, as much as one second of spin; a drag
    /// the other way adds to it.
    /// </summary>
    protected override void Update(float deltaTime)
    {
        var input = World.Input;
        if (input.TouchCount == 2)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            var d = Vector2.Distance(a.Position, b.Position);
            // A finger that has just landed restarts the measurement from the current scale, so a
            // new pinch does not jump. From 200 apart at scale 1, spreading to 300 gives 1.5; the
            // result is held within 0.3 to 3.
            if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began)
            {
                pinchStartDistance = d;
                pinchStartScale = scale;
            }
            else if (pinchStartDistance > 0)
                scale = Math.Clamp(pinchStartScale * d / pinchStartDistance, 0.3f, 3f);
        }
        else if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved
                 && !World.Ui.DidTouchBeginOverUi(input.GetTouch(0).FingerId))
            Transform.LocalEulerAngles += new Vector3(0, -input.GetTouch(0).DeltaPosition.X * 0.4f, 0);

        // Multiplied by the frame's time, so the speed does not depend on the frame rate: a full
        // turn takes 9 seconds.
        Transform.LocalEulerAngles += new Vector3(0, spin * deltaTime, 0);
        Transform.LocalScale = new Vector3(scale);
        // The shapes turn without a label too; with one, a scale of 1.5 reads as 150 %.
        if (ZoomLabel is not null) ZoomLabel.Text = $"Priblíženie {MathF.Round(scale * 100)} %";
    }
}

/// <summary>Escape (the back key) leaves the demo; S saves a screen capture to the pictures folder.</summary>
public sealed class DemoKeys : Behaviour
{
    protected override void Update(float deltaTime)
    {
        var device = World.Services.Device;
        if (World.Input.GetKeyDown(Key.Escape)) device.Quit();
        if (World.Input.GetKeyDown(Key.S))
        {
            device.CaptureScreenToFile("Gulpmoor demo.png");
            // The path is put together here, not returned by the capture, so the file name must
            // match the one above.
            device.ShowToast($"Uložené: {Path.Combine(device.PicturesPath, "Gulpmoor demo.png")}");
        }
    }
}
