using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Builds the board's creatures: each with its behaviour, tag, trigger volume, skinned model, animation controller,
/// named particle effects, pictures and materials, wired as the scene's authoring data would be.</summary>
/// <remarks>
/// Sizes are in board units (cells 4 apart). A swimmer's volume and a barrel's or blowfish's together stay well under the
/// 4 units between lanes, so a swimmer only ever touches what lies on its own lane. The models are <see cref="Models"/>,
/// the costumes <see cref="CostumeMaterials"/> and the foods <see cref="FoodPictures"/>.
/// </remarks>
public static class CreatureFactory
{
    public const float SHARK_COLLIDER_RADIUS = 1.1f;
    public const float BARREL_COLLIDER_RADIUS = 0.85f;
    public const float BLOWFISH_COLLIDER_RADIUS = 0.85f;
    public const float DOLPHIN_COLLIDER_RADIUS = 1.0f;

    /// <summary>Height of the food bubble's centre over the barrel's.</summary>
    public const float FOOD_BUBBLE_HEIGHT = 2.4f;

    // The vertex-coloured creatures share one plain material each.
    private static readonly Material BarrelMaterial = new("barrel");
    private static readonly Material BlowfishMaterial = new("blowfish");
    private static readonly Material DolphinMaterial = new("dolphin");

    /// <summary>Shark <paramref name="index"/> of the pool (0 Byba, 1 Byby, 2 Bybo), tagged "Shark".</summary>
    public static SceneObject BuildShark(World world, Transform parent, int index)
    {
        var name = Enum.IsDefined((SharksNames)index) ? ((SharksNames)index).ToString() : index.ToString();
        var root = new SceneObject(world, "Shark " + name, parent) { Tag = "Shark" };
        // Each shark owns its copies, so a costume change on one cannot repaint another.
        var materials = CostumeMaterials.All.Select(m => m.Clone()).ToArray();
        var renderer = Skinned(root, Models.Shark(), materials[0]);
        root.Add<SphereCollider>().Setup(new Vector3(0.3f, 0, 0), SHARK_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Shark(root.Add<Animator>());
        animator.Bind();

        var mouth = new Vector3(1.45f, -0.05f, 0);
        root.Add<CreatureBody>();
        var shark = root.Add<Shark>();
        shark.SharkName = (SharksNames)index;
        shark.animator = animator;
        shark.meshRenderer = renderer;
        shark.materials = materials;
        shark.particlesBarrelDestroy = CreatureEffects.Splinters(root, nameof(Shark.particlesBarrelDestroy), mouth);
        shark.particlesEatFoodGood = CreatureEffects.Sparkles(root, nameof(Shark.particlesEatFoodGood), mouth);
        shark.particlesEatFoodBad = CreatureEffects.MurkyCloud(root, nameof(Shark.particlesEatFoodBad), mouth);
        shark.particlesPuffBlowfish = CreatureEffects.Puff(root, nameof(Shark.particlesPuffBlowfish), mouth + new Vector3(0.3f, 0, 0), Palette.Orange);
        shark.particlesCryLeft = CreatureEffects.Tears(root, nameof(Shark.particlesCryLeft), new Vector3(1.0f, 0.24f, 0.5f), 1f);
        shark.particlesCryRight = CreatureEffects.Tears(root, nameof(Shark.particlesCryRight), new Vector3(1.0f, 0.24f, -0.5f), -1f);
        shark.particlesHitOnTouch = CreatureEffects.TapRing(root, nameof(Shark.particlesHitOnTouch), new Vector3(0.2f, 0.5f, 0));
        shark.particleShowInScene = CreatureEffects.ShowSplash(root, nameof(Shark.particleShowInScene), new Vector3(0, -0.4f, 0));
        shark.particleHideInScene = CreatureEffects.HideSplash(root, nameof(Shark.particleHideInScene), new Vector3(0, -0.4f, 0));
        // Nothing starts the wake; it runs whenever the swimmer is active.
        shark.particleTrail = CreatureEffects.Wake(root, nameof(Shark.particleTrail), new Vector3(-1.6f, -0.3f, 0));
        HoverGlow(root, new Vector3(0.1f, -0.55f, 0), 3.6f);
        BlobShadows.Under(root, new Vector2(3.8f, 1.7f), 0.1f);
        return root;
    }

    /// <summary>Barrel <paramref name="index"/> of the pool, tagged "Barrel", with its food bubble and the food pictures.</summary>
    public static SceneObject BuildBarrel(World world, Transform parent, int index)
    {
        var root = new SceneObject(world, "Barrel " + index, parent) { Tag = "Barrel" };
        var renderer = Skinned(root, Models.Barrel(), BarrelMaterial);
        root.Add<SphereCollider>().Setup(Vector3.Zero, BARREL_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Barrel(root.Add<Animator>());
        animator.Bind();

        // The bubble floats above the barrel and turns to the camera; the food badge sits just in front of it.
        var bubble = new SceneObject(world, "FoodBubble", root.Transform);
        bubble.Transform.LocalPosition = new Vector3(0, FOOD_BUBBLE_HEIGHT, 0);
        var bubbleRenderer = bubble.Add<SpriteRenderer>();
        bubbleRenderer.Sprite = Sprite.Create(CreaturePictures.DrawFoodBubble(), CreaturePictures.Size / 2.7f);
        bubbleRenderer.SortingOrder = 0;
        var food = new SceneObject(world, "Food", bubble.Transform);
        food.Transform.LocalPosition = new Vector3(0, 0.09f, -0.02f);
        var foodRenderer = food.Add<SpriteRenderer>();
        foodRenderer.SortingOrder = 1;

        root.Add<CreatureBody>();
        var barrel = root.Add<Barrel>();
        barrel.animator = animator;
        barrel.meshRenderer = renderer;
        barrel.foodBubble = bubble;
        barrel.foodBubbleSpriteRenderer = bubbleRenderer;
        barrel.foodSpriteRenderer = foodRenderer;
        barrel.foodGoodSprites = [.. FoodPictures.Good.Select(FoodSprite)];
        barrel.foodBadSprites = [.. FoodPictures.Bad.Select(FoodSprite)];
        foodRenderer.Sprite = barrel.foodGoodSprites[0];
        barrel.particlesTrailBubbles = CreatureEffects.Bubbles(root, nameof(Barrel.particlesTrailBubbles), new Vector3(0, 0.6f, 0));
        barrel.particlesReachDestination = CreatureEffects.Splash(root, nameof(Barrel.particlesReachDestination), new Vector3(0, -0.5f, 0));
        bubble.SetActive(false);
        BlobShadows.Under(root, new Vector2(2.2f, 2.2f));
        return root;
    }

    /// <summary>Warning marker <paramref name="index"/> of the pool: a throbbing triangle sign floating over a start slot.</summary>
    public static SceneObject BuildWarning(World world, Transform parent, int index)
    {
        var root = new SceneObject(world, "Warning " + index, parent);
        var triangle = new SceneObject(world, "Triangle", root.Transform);
        triangle.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var renderer = triangle.Add<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(CreaturePictures.DrawWarningTriangle(), CreaturePictures.Size / 2.4f);
        root.Add<CreatureBody>();
        var warning = root.Add<Warning>();
        warning.triangle = triangle;
        warning.triangleSpriteRenderer = renderer;
        root.Add<WarningPulse>().sign = triangle.Transform;
        return root;
    }

    /// <summary>Blowfish <paramref name="index"/> of the pool, tagged "Blowfish".</summary>
    public static SceneObject BuildBlowfish(World world, Transform parent, int index)
    {
        var root = new SceneObject(world, "Blowfish " + index, parent) { Tag = "Blowfish" };
        var renderer = Skinned(root, Models.Blowfish(false), BlowfishMaterial);
        root.Add<SphereCollider>().Setup(Vector3.Zero, BLOWFISH_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Blowfish(root.Add<Animator>(), renderer);
        animator.Bind();

        root.Add<CreatureBody>();
        var blowfish = root.Add<Blowfish>();
        blowfish.animator = animator;
        blowfish.meshRenderer = renderer;
        blowfish.particlesPuffByShark = CreatureEffects.Puff(root, nameof(Blowfish.particlesPuffByShark), Vector3.Zero, Palette.Danger);
        blowfish.particlesPuffByTouch = CreatureEffects.Puff(root, nameof(Blowfish.particlesPuffByTouch), Vector3.Zero, Palette.Sun);
        blowfish.particlesTrailBubbles = CreatureEffects.Bubbles(root, nameof(Blowfish.particlesTrailBubbles), new Vector3(0, 0.5f, 0));
        blowfish.particlesReachDestination = CreatureEffects.Splash(root, nameof(Blowfish.particlesReachDestination), new Vector3(0, -0.5f, 0));
        blowfish.particlesHitRotation = CreatureEffects.DizzyStars(root, nameof(Blowfish.particlesHitRotation), new Vector3(0, 0.9f, 0));
        HoverGlow(root, new Vector3(0, -0.7f, 0), 2.6f);
        BlobShadows.Under(root, new Vector2(2.4f, 2.4f));
        return root;
    }

    /// <summary>The dolphin, tagged "Dolphin".</summary>
    public static SceneObject BuildDolphin(World world, Transform parent)
    {
        var root = new SceneObject(world, "Dolphin", parent) { Tag = "Dolphin" };
        var renderer = Skinned(root, Models.Dolphin(), DolphinMaterial);
        root.Add<SphereCollider>().Setup(new Vector3(0.3f, 0, 0), DOLPHIN_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Dolphin(root.Add<Animator>());
        animator.Bind();

        var mouth = new Vector3(1.4f, -0.05f, 0);
        root.Add<CreatureBody>();
        var dolphin = root.Add<Dolphin>();
        dolphin.animator = animator;
        dolphin.meshRenderer = renderer;
        dolphin.particlesEatFoodGood = CreatureEffects.Sparkles(root, nameof(Dolphin.particlesEatFoodGood), mouth);
        dolphin.particlesEatFoodBad = CreatureEffects.MurkyCloud(root, nameof(Dolphin.particlesEatFoodBad), mouth);
        dolphin.particlesHitOnTouch = CreatureEffects.TapRing(root, nameof(Dolphin.particlesHitOnTouch), new Vector3(0.2f, 0.4f, 0));
        dolphin.particlesCryLeft = CreatureEffects.Tears(root, nameof(Dolphin.particlesCryLeft), new Vector3(0.9f, 0.14f, 0.36f), 1f);
        dolphin.particlesCryRight = CreatureEffects.Tears(root, nameof(Dolphin.particlesCryRight), new Vector3(0.9f, 0.14f, -0.36f), -1f);
        dolphin.particleShowInScene = CreatureEffects.ShowSplash(root, nameof(Dolphin.particleShowInScene), new Vector3(0, -0.3f, 0));
        dolphin.particleHideInScene = CreatureEffects.HideSplash(root, nameof(Dolphin.particleHideInScene), new Vector3(0, -0.3f, 0));
        dolphin.particleTrail = CreatureEffects.Wake(root, nameof(Dolphin.particleTrail), new Vector3(-1.3f, -0.25f, 0));
        HoverGlow(root, new Vector3(0.1f, -0.45f, 0), 3.2f);
        BlobShadows.Under(root, new Vector2(3.4f, 1.5f), 0.1f);
        return root;
    }

    /// <summary>The light ring lying flat under a creature, shown while the pointer is over it (off until then).</summary>
    private static void HoverGlow(SceneObject root, Vector3 at, float diameter)
    {
        var glow = new SceneObject(root.World, GameTouchController.HOVER_GLOW, root.Transform);
        glow.Transform.LocalPosition = at;
        glow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var renderer = glow.Add<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(CreaturePictures.DrawHoverGlow(), CreaturePictures.Size / diameter);
        renderer.Enabled = false;
    }

    /// <summary>A skinned renderer on <paramref name="root"/> with one child object per bone of <paramref name="model"/>.</summary>
    private static SkinnedMeshRenderer Skinned(SceneObject root, RiggedModel model, Material material)
    {
        var transforms = new Transform[model.Bones.Count];
        for (var i = 0; i < model.Bones.Count; i++)
        {
            var bone = model.Bones[i];
            var parent = bone.ParentPath is { } p ? root.Find(p) ?? throw new InvalidOperationException($"Bone '{bone.Path}' comes before its parent.") : root;
            var o = new SceneObject(root.World, bone.Name, parent.Transform);
            o.Transform.LocalPosition = model.LocalPivot(i);
            transforms[i] = o.Transform;
        }
        var renderer = root.Add<SkinnedMeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.Bones = transforms;
        renderer.Material = material;
        // Bind now, at full size: the swimmers start their swims at scale 0, where no bind pose can be taken.
        renderer.Bind();
        return renderer;
    }

    private static Sprite FoodSprite(Texture t) => Sprite.Create(t, FoodPictures.Size / 1.9f);

    private static void Setup(this SphereCollider c, Vector3 center, float radius)
    {
        c.Center = center;
        c.Radius = radius;
    }
}
