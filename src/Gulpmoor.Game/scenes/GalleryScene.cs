/*
 * Builds a set of browsable pages that show creatures, food, effects and interface pictures, and
 * keeps the page on screen moving. Build makes the camera, the canvas and a GalleryController,
 * then a page method fills each new GalleryPage with objects and with the animations, callbacks,
 * tags and camera pose it should use. GalleryController.Show activates one page, points the shared
 * camera at it and starts it through Enter; Update then passes the elapsed time to Tick. The order
 * is Setup, then the pages, then the first Show, because pages need the canvas and the title bar
 * must be made after them.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// The content gallery, for review: every model, costume, food, effect and animation state and all interface art, one page
/// at a time. Left and right (keys or the arrow buttons) turn the pages; Escape quits.
/// </summary>
/// <remarks>Everything shown is built by the same factories the game uses, so the gallery shows what the player sees.</remarks>
public static class GalleryScene
{
    public const string NAME = "Gallery";

    /// <summary>Seconds between replays of the one-shot animations and effects.</summary>
    public const float REPLAY_SECONDS = 2f;

    /// <summary>
    /// Only hands Build over under the scene's name; the objects are made when the world calls it
    /// for a load.
    /// </summary>
    public static void Register(World world) => world.RegisterScene(NAME, Build);

    private static void Build(World world)
    {
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.Add<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 45f;
        camera.ClearColor = Color.FromHex("#9ADCEB");

        var canvas = world.CreateCanvas("GalleryCanvas", sortOrder: 10);
        var gallery = new SceneObject(world, "Gallery").Add<GalleryController>();
        // Must come before the first AddPage, which creates the page's interface on the canvas
        // stored here.
        gallery.Setup(camera, canvas);

        // AddPage returns an empty page and the page method fills it at once, so the order of
        // these calls is the order of the pages.
        BoardPage(gallery.AddPage("On the board: jaws closed, open and happy; good and bad food; blowfish; dolphin; warning"));
        SharkStatesPage(gallery.AddPage("Shark states and triggers"));
        OtherStatesPage(gallery.AddPage("Barrel, blowfish and dolphin states and triggers"));
        // The number in this title is plain text, while the page lays out CostumeMaterials.Count
        // sharks, so change the two together.
        CostumesPage(gallery.AddPage("The 35 costumes"));
        FoodPage(gallery.AddPage("Food: good on a green badge, bad on a red burst"));
        EffectsPage(gallery.AddPage("Particle effects"));
        var art = UiArt.All().ToList();
        // Relies on the art list holding its icons and buttons before the first picture whose name
        // starts with "panel"; everything from that picture on goes to the second page.
        var split = art.FindIndex(t => t.Name.StartsWith("panel", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, which is no valid range end, and 0 would leave
        // the first page empty; in both cases the list is cut in half instead.
        if (split <= 0) split = art.Count / 2;
        ArtPage(gallery.AddPage("Interface art: icons and buttons"), art[..split]);
        ArtPage(gallery.AddPage("Interface art: panels, presenter, gestures, posters"), art[split..]);
        gallery.Show(0);
    }

    // ---- pages ----

    private static void BoardPage(GalleryPage page)
    {
        var world = page.Root.World;
        var board = page.Root.CreateChild("Board");
        BoardLook.Build(board);
        // The height of the playing plane, so the creatures stand on the board where the game
        // would put them.
        var y = GameController.GAME_FIELD_PLANE_OFFSET_Y;
        page.View(new Vector3(0, 21, -16.5f), new Vector3(0, y - 1.5f, -0.5f));

        var sharks = board.CreateChild("Sharks");
        (int Costume, Vector3 At, float Yaw, string State)[] swimmers =
        [
            (0, new(-7.5f, y, -4), 0, CreatureAnimations.SharkJawsClose),
            (2, new(-1.5f, y, 0), 0, CreatureAnimations.SharkJawsOpen),
            (9, new(7.5f, y, 4), 180, "Happy"),
        ];
        foreach (var (costume, at, yaw, state) in swimmers)
        {
            // The costume number serves twice: its remainder by 3 goes to the factory (costume 9
            // gives 0), and the full number picks the material on the next line, so it must be a
            // valid index into shark.materials.
            var shark = Place(CreatureFactory.BuildShark(world, sharks.Transform, costume % 3), at, yaw).Get<Shark>()!;
            shark.meshRenderer!.Material = shark.materials[costume];
            page.Play(shark.animator!, state);
        }

        var barrels = board.CreateChild("Barrels");
        (Vector3 At, bool Good, int Food)[] items = [(new(4, y, -4), true, 0), (new(4, y, 0), false, 1), (new(-4, y, 4), true, 4)];
        foreach (var (at, good, food) in items) ShowBarrel(page, Place(CreatureFactory.BuildBarrel(world, barrels.Transform, 0), at, 0).Get<Barrel>()!, good, food);

        var fish = board.CreateChild("Blowfishs");
        var calm = Place(CreatureFactory.BuildBlowfish(world, fish.Transform, 0), new Vector3(0, y, 4), 200).Get<Blowfish>()!;
        var puffed = Place(CreatureFactory.BuildBlowfish(world, fish.Transform, 1), new Vector3(-4, y, -4), 160).Get<Blowfish>()!;
        page.Play(calm.animator!, "Swim");
        page.Play(puffed.animator!, "Puffed");

        var dolphin = Place(CreatureFactory.BuildDolphin(world, board.CreateChild("Dolphin").Transform), new Vector3(-1.5f, y + 0.2f, 4.8f), 0).Get<Dolphin>()!;
        page.Play(dolphin.animator!, "Swim");
        var warning = Place(CreatureFactory.BuildWarning(world, board.Transform, 0), new Vector3(-10, y, 0), 0).Get<Warning>()!;
        // Turns just the triangle; the rest of the warning keeps the rotation that Place gave it.
        page.FaceCamera(warning.triangle!.Transform);
    }

    /// <summary>
    /// Gives each state its own shark and replays animation and particles in one callback, so the
    /// two stay in step. An entry without particles has null for its effects.
    /// </summary>
    private static void SharkStatesPage(GalleryPage page)
    {
        var world = page.Root.World;
        (string State, string Label, Action<Shark>? Effects)[] states =
        [
            (CreatureAnimations.SharkJawsClose, "Armature|JawsClose", null),
            (CreatureAnimations.SharkJawsOpen, "Armature|JawsOpen", null),
            ("EatBarrel", "eatBarrel (good food)", s => s.particlesEatFoodGood!.Play()),
            ("EatBarrel", "eatBarrel (bad food)", s => s.particlesEatFoodBad!.Play()),
            ("DestroyBarrel", "destroyBarrel", s => s.particlesBarrelDestroy!.Play()),
            ("Happy", "happy", null),
            ("Sad", "sad (crying)", s => { s.particlesCryLeft!.Play(); s.particlesCryRight!.Play(); }),
            (CreatureAnimations.SharkJawsOpen, "tapped", s => s.particlesHitOnTouch!.Play()),
        ];
        // Eight states in four columns make two rows, with x at -7.8, -2.6, 2.6 and 7.8 and z at
        // 2.3 and -2.3.
        var centre = Grid(page, states.Length, 4, new Vector2(5.2f, 4.6f), out var cells);
        for (var i = 0; i < states.Length; i++)
        {
            var (state, label, effects) = states[i];
            var shark = Place(CreatureFactory.BuildShark(world, page.Root.Transform, i % 3), cells[i], 30).Get<Shark>()!;
            shark.meshRenderer!.Material = shark.materials[i % 4];
            // shark, state and effects are declared inside the loop body, so each callback keeps
            // its own set.
            page.Replay(() => { shark.animator!.Play(state); effects?.Invoke(shark); });
            page.Tag(shark.Transform, label);
        }
        page.View(centre + new Vector3(0, 11, -13), centre + new Vector3(0, 0, -0.6f));
    }

    private static void OtherStatesPage(GalleryPage page)
    {
        var world = page.Root.World;
        var parent = page.Root.Transform;
        // Creatures are collected first and placed later, because Grid needs the total count
        // before it can give out positions.
        var cells = new List<(SceneObject Creature, string Label, Action Replay)>();
        foreach (var (state, trigger) in new[] { ("Idle", "barrel idle"), ("Eat", "barrel eat"), ("Destroy", "barrel destroy") })
        {
            var barrel = CreatureFactory.BuildBarrel(world, parent, 0).Get<Barrel>()!;
            cells.Add((barrel.Object, trigger, () => barrel.animator!.Play(state)));
        }
        foreach (var (state, label, effect) in new (string, string, Func<Blowfish, ParticleEffect?>)[]
                 { ("Swim", "blowfish swim", _ => null), ("HitTouch", "blowfish hitTouch", b => b.particlesPuffByTouch),
                   ("HitShark", "blowfish hitShark", b => b.particlesPuffByShark), ("Puffed", "blowfish puffed", _ => null) })
        {
            var fish = CreatureFactory.BuildBlowfish(world, parent, 0).Get<Blowfish>()!;
            cells.Add((fish.Object, label, () =>
            {
                fish.animator!.Play(state);
                // Swim and Puffed return null here, and then only the animation is replayed.
                effect(fish)?.Play();
                // HitShark plays a second effect besides the one its table entry selects.
                if (state == "HitShark") fish.particlesHitRotation!.Play();
            }
            ));
        }
        foreach (var (state, label, effect) in new (string, string, Func<Dolphin, ParticleEffect?>)[]
                 { ("Swim", "dolphin swim", _ => null), ("EatBarrel", "dolphin eatBarrel", d => d.particlesEatFoodGood), ("Sad", "dolphin sad", d => d.particlesHitOnTouch) })
        {
            var dolphin = CreatureFactory.BuildDolphin(world, parent).Get<Dolphin>()!;
            cells.Add((dolphin.Object, label, () =>
            {
                dolphin.animator!.Play(state);
                effect(dolphin)?.Play();
                if (state == "Sad") { dolphin.particlesCryLeft!.Play(); dolphin.particlesCryRight!.Play(); }
            }
            ));
        }
        // Three barrels, four blowfish and three dolphins make ten cells: three rows of four
        // columns, the last holding two creatures at its left end.
        var centre = Grid(page, cells.Count, 4, new Vector2(4.8f, 4.4f), out var at);
        for (var i = 0; i < cells.Count; i++)
        {
            var (creature, label, replay) = cells[i];
            Place(creature, at[i], 30);
            page.Replay(replay);
            page.Tag(creature.Transform, label);
        }
        page.View(centre + new Vector3(0, 10, -12.5f), centre + new Vector3(0, 0, -0.6f));
    }

    private static void CostumesPage(GalleryPage page)
    {
        var world = page.Root.World;
        var centre = Grid(page, CostumeMaterials.Count, 7, new Vector2(4.1f, 3.9f), out var cells);
        for (var i = 0; i < CostumeMaterials.Count; i++)
        {
            var shark = Place(CreatureFactory.BuildShark(world, page.Root.Transform, i % 3), cells[i], 25).Get<Shark>()!;
            shark.meshRenderer!.Material = shark.materials[i];
            // Even numbers show closed jaws and odd ones open, so neighbours in a row differ and
            // costumes can be judged in both poses.
            page.Play(shark.animator!, i % 2 == 0 ? CreatureAnimations.SharkJawsClose : CreatureAnimations.SharkJawsOpen);
            page.Tag(shark.Transform, $"{i} {CostumeMaterials.Names[i]}", small: true);
        }
        page.View(centre + new Vector3(0, 17, -19), centre + new Vector3(0, 0, -1f));
    }

    private static void FoodPage(GalleryPage page)
    {
        var world = page.Root.World;
        // The index starts again at 0 for the bad foods because it selects from a separate sprite
        // array in ShowBarrel. A label matches its picture only while the names and the sprites
        // are in the same order.
        var foods = FoodPictures.GoodNames.Select((n, i) => (n, true, i)).Concat(FoodPictures.BadNames.Select((n, i) => (n, false, i))).ToList();
        var centre = Grid(page, foods.Count, 6, new Vector2(4.2f, 7.5f), out var cells);
        for (var i = 0; i < foods.Count; i++)
        {
            var (name, good, index) = foods[i];
            var barrel = Place(CreatureFactory.BuildBarrel(world, page.Root.Transform, i), cells[i], 0).Get<Barrel>()!;
            ShowBarrel(page, barrel, good, index);
            page.Tag(barrel.Transform, (good ? "good: " : "bad: ") + name, small: true);
        }
        page.View(centre + new Vector3(0, 9, -24), centre + new Vector3(0, 1.2f, -0.5f));
    }

    private static void EffectsPage(GalleryPage page)
    {
        var world = page.Root.World;
        (string Label, Func<SceneObject, ParticleEffect> Make, bool Moving)[] effects =
        [
            ("bubbles (falling item)", o => CreatureEffects.Bubbles(o, "bubbles", Vector3.Zero), true),
            ("wake (swimmer trail)", o => CreatureEffects.Wake(o, "wake", Vector3.Zero), true),
            ("splash (landing)", o => CreatureEffects.Splash(o, "splash", Vector3.Zero), false),
            ("show splash", o => CreatureEffects.ShowSplash(o, "show", Vector3.Zero), false),
            ("hide splash", o => CreatureEffects.HideSplash(o, "hide", Vector3.Zero), false),
            ("sparkles (good food)", o => CreatureEffects.Sparkles(o, "good", Vector3.Zero), false),
            ("murky cloud (bad food)", o => CreatureEffects.MurkyCloud(o, "bad", Vector3.Zero), false),
            ("splinters (broken barrel)", o => CreatureEffects.Splinters(o, "splinters", Vector3.Zero), false),
            ("puff (shark meets blowfish)", o => CreatureEffects.Puff(o, "puff", Vector3.Zero, Palette.Orange), false),
            ("puff by shark", o => CreatureEffects.Puff(o, "puff", Vector3.Zero, Palette.Danger), false),
            ("puff by touch", o => CreatureEffects.Puff(o, "puff", Vector3.Zero, Palette.Sun), false),
            ("dizzy stars", o => CreatureEffects.DizzyStars(o, "dizzy", Vector3.Zero), false),
            ("tears left", o => CreatureEffects.Tears(o, "left", Vector3.Zero, 1f), false),
            ("tears right", o => CreatureEffects.Tears(o, "right", Vector3.Zero, -1f), false),
            ("tap ring", o => CreatureEffects.TapRing(o, "tap", Vector3.Zero), false),
        ];
        var centre = Grid(page, effects.Length, 4, new Vector2(6.5f, 5f), out var cells);
        // Stored on the page and copied to the camera by Show, so it applies to this page alone.
        page.Background = Palette.DeepSea;
        for (var i = 0; i < effects.Length; i++)
        {
            var (label, make, moving) = effects[i];
            var stand = page.Root.CreateChild("Effect " + i, cells[i]);
            var effect = make(stand);
            if (moving)
            {
                // The callback needs this copy: a for loop has a single i, which ends at
                // effects.Length, so reading cells[i] later would go past the end of the array.
                var home = cells[i];
                // Swings the stand round its cell: x and z share one speed and trace an ellipse in
                // about 2.6 seconds, while y bobs in about 3.7. The time restarts with each
                // showing, so the path begins at home + (0, 0.6, 0.5).
                page.Every(t => stand.Transform.LocalPosition = home + new Vector3(1.2f * MathF.Sin(t * 2.4f), 0.6f * MathF.Cos(t * 1.7f), 0.5f * MathF.Cos(t * 2.4f)));
                // Moving effects are started once, while the page is built; they are not
                // registered for replay like the others.
                effect.Play();
            }
            else page.Replay(() => effect.Play());
            page.Tag(stand.Transform, label, small: true);
        }
        page.View(centre + new Vector3(0, 15, -17), centre + new Vector3(0, 0, -0.8f));
    }

    private static void ArtPage(GalleryPage page, IReadOnlyList<Texture> pictures)
    {
        // The factor makes the grid about 1.9 times as many columns as rows. For 40 pictures the
        // root of 76 is 8.7, giving 9 columns, and 40 / 9 rounds up to 5 rows.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(pictures.Count * 1.9f));
        var rows = (int)MathF.Ceiling(pictures.Count / (float)columns);
        for (var i = 0; i < pictures.Count; i++)
        {
            var (col, row) = (i % columns, i / columns);
            var cell = page.Ui.Object.CreateUiObject("Cell " + pictures[i].Name);
            // Interface y grows upwards while rows are counted from the top, hence the
            // subtraction: in a grid of 5 rows, row 0 starts at 0.8 and row 4 at 0.
            var min = new Vector2((float)col / columns, 1f - (row + 1f) / rows);
            // Maps the unit square to 0.02–0.98 across and 0.03–0.87 up, which leaves the top 13%
            // of the canvas clear for the title bar.
            cell.AnchorMin = new Vector2(0.02f + min.X * 0.96f, 0.03f + min.Y * 0.84f);
            cell.AnchorMax = new Vector2(0.02f + (min.X + 1f / columns) * 0.96f, 0.03f + (min.Y + 1f / rows) * 0.84f);
            cell.SizeDelta = new Vector2(-12, -12);
            var image = cell.Object.Picture("Picture", pictures[i]);
            image.UiRect!.Stretch();
            // Takes 30 off the height and, with the next line, moves the picture up by half of
            // that, so the whole gain is a strip at the bottom for the name.
            image.UiRect.SizeDelta = new Vector2(0, -30);
            image.UiRect.AnchoredPosition = new Vector2(0, 15);
            var label = cell.Object.Text("Name", new TextStyle(17, Palette.Ink, AutoShrink: true, MinSize: 10), pictures[i].Name);
            label.UiRect!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0, 13), new Vector2(0, 26));
            // Widens the anchors to the full cell after SetAnchor has placed the label; with its
            // width of 0 on a single anchor point the name would have no room.
            label.UiRect.AnchorMin = new Vector2(0, 0);
            label.UiRect.AnchorMax = new Vector2(1, 0);
        }
        // There is nothing in 3D here, but without this call position and target would both stay
        // zero and LookAt would have no direction.
        page.View(new Vector3(0, 0, -10), Vector3.Zero);
    }

    // ---- helpers ----

    private static void ShowBarrel(GalleryPage page, Barrel barrel, bool good, int food)
    {
        var sprites = good ? barrel.foodGoodSprites : barrel.foodBadSprites;
        // The remainder lets a food number beyond the array wrap round, so with 5 sprites food 7
        // shows sprite 2. An empty array would throw a division by zero.
        barrel.foodSpriteRenderer!.Sprite = sprites[food % sprites.Length];
        barrel.ShowFoodBubble();
        page.Play(barrel.animator!, "Idle");
        page.FaceCamera(barrel.foodBubble!.Transform);
    }

    /// <summary>
    /// Sets the active state and the whole local pose, so the result does not depend on what the
    /// factory left, and returns the same object so that calls can be chained. The position is
    /// relative to the parent, not the world.
    /// </summary>
    private static SceneObject Place(SceneObject o, Vector3 at, float yaw)
    {
        o.SetActive(true);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = Vector3.One;
        return o;
    }

    /// <summary>Cell centres of a grid filled row by row from the back, seen from -z; returns the grid's centre.</summary>
    private static Vector3 Grid(GalleryPage page, int count, int columns, Vector2 spacing, out Vector3[] cells)
    {
        // Division rounded up in whole numbers: 10 items in 4 columns give 13 / 4 = 3 rows.
        var rows = (count + columns - 1) / columns;
        cells = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var (col, row) = (i % columns, i / columns);
            // Centres the full grid on the origin, with spacing.Y used as depth. For item 5 of 10
            // in 4 columns at 4.8 by 4.4, column 1 and row 1 give x = -2.4 and z = 0. A short last
            // row is not centred but fills from the left.
            cells[i] = new Vector3((col - (columns - 1) / 2f) * spacing.X, 0, ((rows - 1) / 2f - row) * spacing.Y);
        }
        _ = page;
        return Vector3.Zero;
    }
}

/// <summary>One page of the gallery: its 3D objects, its interface, its camera and what it replays.</summary>
public sealed class GalleryPage
{
    /// <summary>
    /// This list and the four below only grow, and are walked with foreach in Enter and Tick. A
    /// callback must therefore not register another of its own kind while it runs, since changing a
    /// list during foreach throws.
    /// </summary>
    private readonly List<Action> replays = [];
    private readonly List<Action<float>> ticks = [];
    private readonly List<(Transform Anchor, UiRect Tag)> tags = [];
    private readonly List<Transform> billboards = [];
    private readonly List<(Animator Animator, string State)> loops = [];

    internal GalleryPage(string title, SceneObject root, UiRect ui)
    {
        Title = title;
        Root = root;
        Ui = ui;
    }

    private static readonly PanelStyle TagPlate = new(Palette.Ink.WithAlpha(0.72f), 10, CatchesClicks: false);
    private static readonly TextStyle TagText = new(24, Color.White, AutoShrink: true, WordWrap: false);

    public string Title { get; }
    /// <summary>
    /// Parent of the page's 3D objects, as Ui is of its interface; Show switches both together, so
    /// an object put outside them would stay visible on other pages.
    /// </summary>
    public SceneObject Root { get; }
    public UiRect Ui { get; }
    public Vector3 CameraPosition { get; private set; }

    /// <summary>The camera's clear colour on this page.</summary>
    public Color Background { get; set; } = Color.FromHex("#9ADCEB");
    public Vector3 CameraTarget { get; private set; }

    /// <summary>
    /// Only stores the pose; the camera takes it at the next Show, so calling this on the page
    /// already shown moves nothing until then.
    /// </summary>
    public void View(Vector3 position, Vector3 target)
    {
        CameraPosition = position;
        CameraTarget = target;
    }

    /// <summary>Starts <paramref name="state"/> whenever the page is shown.</summary>
    public void Play(Animator animator, string state) => loops.Add((animator, state));

    /// <summary>Runs <paramref name="replay"/> when the page is shown and every <see cref="GalleryScene.REPLAY_SECONDS"/> after.</summary>
    public void Replay(Action replay) => replays.Add(replay);

    /// <summary>Calls <paramref name="tick"/> every frame with the seconds the page has been shown.</summary>
    public void Every(Action<float> tick) => ticks.Add(tick);

    /// <summary>Keeps <paramref name="t"/> turned to the camera, as the game does for bubbles and signs.</summary>
    public void FaceCamera(Transform t) => billboards.Add(t);

    /// <summary>A name tag under <paramref name="anchor"/>, kept under it on screen.</summary>
    public void Tag(Transform anchor, string text, bool small = false)
    {
        var size = small ? 19f : 24f;
        var back = Ui.Object.Plate("Tag " + text, TagPlate);
        // Anchored to the canvas's lower-left corner, so that the position Tick writes can be a
        // plain canvas coordinate.
        back.UiRect!.AnchorMin = back.UiRect.AnchorMax = Vector2.Zero;
        // The pivot is the middle of the top edge, so the tag hangs below the point it follows.
        back.UiRect.Pivot = new Vector2(0.5f, 1f);
        // Estimates the width from the number of characters, at 0.56 of the font size each plus
        // padding: 10 characters at size 24 give about 156 by 36. Wider text is left to the
        // label's auto-shrink.
        back.UiRect.SizeDelta = new Vector2(text.Length * size * 0.56f + 22, size * 1.5f);
        var label = back.Object.Text("Text", TagText with { Size = size }, text);
        label.UiRect!.Stretch(4);
        tags.Add((anchor, back.UiRect));
    }

    /// <summary>
    /// Called by Show once the page is active. Replays run after the looped states, so a replay on
    /// the same animator would have the last word.
    /// </summary>
    internal void Enter()
    {
        foreach (var (animator, state) in loops) animator.Play(state);
        foreach (var r in replays) r();
    }

    internal void Tick(float shown, float previous, Camera camera, Canvas canvas)
    {
        foreach (var t in ticks) t(shown);
        // Compares whole intervals before and after the frame: going from 1.99 to 2.01 seconds
        // changes 0 to 1 and replays. A long frame that skips several intervals still replays only
        // once.
        if ((int)(shown / GalleryScene.REPLAY_SECONDS) != (int)(previous / GalleryScene.REPLAY_SECONDS))
            foreach (var r in replays) r();
        // Copies the camera's rotation rather than aiming at its position, so all the signs lie
        // parallel to the screen.
        foreach (var b in billboards) b.Rotation = camera.Transform.Rotation;
        // Keeps the division below from dividing by zero when the canvas has no scale.
        var scale = MathF.Max(1e-3f, canvas.ScaleFactor);
        foreach (var (anchor, tag) in tags)
        {
            // The point 0.9 world units below the anchor is projected anew each frame, so tags
            // follow creatures that move.
            var screen = camera.WorldToScreenPoint(anchor.Position - new Vector3(0, 0.9f, 0));
            // Turns screen pixels into canvas units: 960 pixels at a scale of 0.5 are 1920 units.
            tag.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        }
    }
}

/// <summary>Turns the gallery's pages and keeps the shown one alive.</summary>
public sealed class GalleryController : Behaviour
{
    private readonly List<GalleryPage> pages = [];
    private Camera? camera;
    private Canvas? canvas;
    private Label? title;
    /// <summary>
    /// -1 until the first Show; Update uses that to skip the tick.
    /// </summary>
    private int current = -1;
    /// <summary>
    /// Seconds since the last Show, which sets it back to zero; it drives both the ticks and the
    /// replay clock.
    /// </summary>
    private float shown;

    public IReadOnlyList<GalleryPage> Pages => pages;
    public int Current => current;

    internal void Setup(Camera camera, Canvas canvas)
    {
        this.camera = camera;
        this.canvas = canvas;
    }

    private static readonly ButtonStyle ArrowButton = new(new TextStyle(40, Palette.Ink), Vector2.Zero, Flat: new FlatFace(16, 0));

    // Made after the pages, so it is drawn over them.
    private void BuildTitleBar(Canvas canvas)
    {
        var bar = canvas.Object.Plate("TitleBar", new PanelStyle(Palette.Ink.WithAlpha(0.8f)));
        bar.UiRect!.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(0, 80));
        // Stretches the bar across the canvas after SetAnchor has set it to a single point, so its
        // width of 0 comes to mean the full width.
        bar.UiRect.AnchorMin = new Vector2(0, 1);
        bar.UiRect.AnchorMax = new Vector2(1, 1);
        title = bar.Object.Text("Title", new TextStyle(34, Color.White, AutoShrink: true, MinSize: 14));
        title.UiRect!.Stretch(10);
        // Leaves 210 units free at each end, enough for the arrow buttons, which are 100 wide and
        // set 70 in.
        title.UiRect.SizeDelta = new Vector2(-420, -10);
        // Reads current when clicked, not when the bar is built, and leaves wrapping at the ends
        // to Show.
        Arrow(bar.Object, "Previous", "<", 0f, 70, () => Show(current - 1));
        Arrow(bar.Object, "Next", ">", 1f, -70, () => Show(current + 1));
    }

    /// <summary>
    /// The anchor is 0 for the left end of the bar and 1 for the right, so x has to be positive on
    /// the left and negative on the right to move the button inwards.
    /// </summary>
    private static void Arrow(SceneObject bar, string name, string caption, float anchor, float x, Action click)
    {
        var button = bar.TextButton(name, ArrowButton, Palette.Sun, Palette.Sun, click);
        button.Rect().SetAnchor(new Vector2(anchor, 0.5f), new Vector2(x, 0), new Vector2(100, 64));
        button.Caption().Text = caption;
    }

    /// <summary>
    /// Needs Setup to have run, as it uses the canvas without a check. Pages belong before the
    /// first Show: a later one would be created after the title bar and so be drawn over it.
    /// </summary>
    internal GalleryPage AddPage(string name)
    {
        var root = new SceneObject(World, "Page " + pages.Count);
        var ui = canvas!.Object.CreateUiObject("PageUi " + pages.Count);
        ui.Stretch();
        var page = new GalleryPage(name, root, ui);
        pages.Add(page);
        return page;
    }

    /// <summary>Shows page <paramref name="index"/> (wrapping round) and starts its states from the beginning.</summary>
    public void Show(int index)
    {
        if (pages.Count == 0 || canvas is null) return;
        if (title is null) BuildTitleBar(canvas);
        // C# keeps the sign of the left operand in a remainder, so the count is added and the
        // remainder taken again. With 8 pages, -1 becomes 7 and 8 becomes 0.
        current = ((index % pages.Count) + pages.Count) % pages.Count;
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].Root.SetActive(i == current);
            pages[i].Ui.Object.SetActive(i == current);
        }
        var page = pages[current];
        if (title is not null) title.Text = $"{current + 1}/{pages.Count}  {page.Title}";
        if (camera is not null)
        {
            // The position has to be set before LookAt, which works out the direction from where
            // the camera stands.
            camera.Transform.Position = page.CameraPosition;
            camera.Transform.LookAt(page.CameraTarget);
            camera.ClearColor = page.Background;
        }
        // Reset before Enter, which runs the replays at once, so that the next replay comes a full
        // interval later.
        shown = 0;
        page.Enter();
    }

    /// <summary>
    /// Handles the keys first and then advances the page, so after a turn the new page gets its
    /// first tick, tags and billboards included, in the same frame. If both directions are pressed
    /// at once, right wins.
    /// </summary>
    protected override void Update(float deltaTime)
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) Show(current + 1);
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) Show(current - 1);
        if (input.GetKeyDown(Key.Escape)) World.Services.Device.Quit();
        if (current < 0 || camera is null || canvas is null) return;
        // Kept from before the addition so that Tick can see whether a replay interval was
        // crossed; after a page turn in this frame it is 0.
        var previous = shown;
        shown += deltaTime;
        pages[current].Tick(shown, previous, camera, canvas);
    }
}
