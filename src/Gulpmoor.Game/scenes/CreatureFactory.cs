using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Builds the board's creatures: each with its behaviour, tag, trigger volume, skinned model, animation controller,
/// named particle effects, pictures and materials, wired as the scene's authoring data would be.</summary>
/// <remarks>
/// Sizes are in board units (cells 4 apart). A swimmer's volume and a barrel's or blowfish's together stay well under the
/// 4 units between lanes, so a swimmer only ever touches what lies on its own lane.
/// </remarks>
public static class CreatureFactory
{
    public const float SHARK_COLLIDER_RADIUS = 1.1f;
    public const float BARREL_COLLIDER_RADIUS = 0.85f;
    public const float BLOWFISH_COLLIDER_RADIUS = 0.85f;
    public const float DOLPHIN_COLLIDER_RADIUS = 1.0f;

    private static readonly Lazy<Mesh> SharkMesh = new(CreatureModels.Shark);
    private static readonly Lazy<Mesh> BarrelMesh = new(CreatureModels.Barrel);
    private static readonly Lazy<Mesh> BlowfishMesh = new(CreatureModels.Blowfish);
    private static readonly Lazy<Mesh> DolphinMesh = new(CreatureModels.Dolphin);

    /// <summary>Shark <paramref name="index"/> of the pool (0 Byba, 1 Byby, 2 Bybo), tagged "Shark".</summary>
    public static SceneObject BuildShark(World world, Transform parent, int index)
    {
        var name = Enum.IsDefined((SharksNames)index) ? ((SharksNames)index).ToString() : index.ToString();
        var root = new SceneObject(world, "Shark " + name, parent) { Tag = "Shark" };
        var materials = SharkCostumes.CreateMaterials();
        var renderer = Skinned(root, SharkMesh.Value, CreatureModels.SharkBones, materials[0]);
        root.Add<SphereCollider>().Setup(new Vector3(0.3f, 0, 0), SHARK_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Shark(root.Add<Animator>());
        animator.Bind();

        var mouth = new Vector3(1.45f, -0.05f, 0);
        var shark = root.Add<Shark>();
        shark.SharkName = (SharksNames)index;
        shark.animator = animator;
        shark.meshRenderer = renderer;
        shark.materials = materials;
        shark.particlesBarrelDestroy = CreatureEffects.Splinters(root, nameof(Shark.particlesBarrelDestroy), mouth);
        shark.particlesEatFoodGood = CreatureEffects.GoodCrumbs(root, nameof(Shark.particlesEatFoodGood), mouth);
        shark.particlesEatFoodBad = CreatureEffects.BadCrumbs(root, nameof(Shark.particlesEatFoodBad), mouth);
        shark.particlesPuffBlowfish = CreatureEffects.Puff(root, nameof(Shark.particlesPuffBlowfish), mouth + new Vector3(0.3f, 0, 0), Palette.Orange);
        shark.particlesCryLeft = CreatureEffects.Tears(root, nameof(Shark.particlesCryLeft), new Vector3(1.12f, 0.3f, 0.42f));
        shark.particlesCryRight = CreatureEffects.Tears(root, nameof(Shark.particlesCryRight), new Vector3(1.12f, 0.3f, -0.42f));
        shark.particlesHitOnTouch = CreatureEffects.TapFlash(root, nameof(Shark.particlesHitOnTouch), new Vector3(0.2f, 0.5f, 0));
        shark.particleShowInScene = WorldSplash(root, nameof(Shark.particleShowInScene));
        shark.particleHideInScene = WorldSplash(root, nameof(Shark.particleHideInScene));
        shark.particleTrail = Trail(root, nameof(Shark.particleTrail), new Vector3(-1.7f, 0, 0));
        return root;
    }

    /// <summary>Barrel <paramref name="index"/> of the pool, tagged "Barrel", with its food bubble and the food pictures.</summary>
    public static SceneObject BuildBarrel(World world, Transform parent, int index)
    {
        var root = new SceneObject(world, "Barrel " + index, parent) { Tag = "Barrel" };
        var renderer = Skinned(root, BarrelMesh.Value, CreatureModels.BarrelBones, new Material("barrel"));
        root.Add<SphereCollider>().Setup(Vector3.Zero, BARREL_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Barrel(root.Add<Animator>());
        animator.Bind();

        // The bubble floats above the barrel; the food sits just in front of it.
        var bubble = new SceneObject(world, "FoodBubble", root.Transform);
        bubble.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        var bubbleRenderer = bubble.Add<SpriteRenderer>();
        bubbleRenderer.Sprite = Sprite.Create(CreaturePictures.DrawFoodBubble(), CreaturePictures.FoodSize / 1.8f);
        bubbleRenderer.SortingOrder = 0;
        var food = new SceneObject(world, "Food", bubble.Transform);
        food.Transform.LocalPosition = new Vector3(0, 0.12f, -0.02f);
        var foodRenderer = food.Add<SpriteRenderer>();
        foodRenderer.SortingOrder = 1;

        var barrel = root.Add<Barrel>();
        barrel.animator = animator;
        barrel.meshRenderer = renderer;
        barrel.foodBubble = bubble;
        barrel.foodBubbleSpriteRenderer = bubbleRenderer;
        barrel.foodSpriteRenderer = foodRenderer;
        barrel.foodGoodSprites = [.. CreaturePictures.DrawGoodFood().Select(FoodSprite)];
        barrel.foodBadSprites = [.. CreaturePictures.DrawBadFood().Select(FoodSprite)];
        foodRenderer.Sprite = barrel.foodGoodSprites[0];
        barrel.particlesTrailBubbles = CreatureEffects.Bubbles(root, nameof(Barrel.particlesTrailBubbles), new Vector3(0, 0.6f, 0));
        barrel.particlesTrailBubbles.SimulationSpace = SimulationSpace.World;
        barrel.particlesReachDestination = CreatureEffects.Splash(root, nameof(Barrel.particlesReachDestination), new Vector3(0, -0.6f, 0));
        bubble.SetActive(false);
        return root;
    }

    /// <summary>Warning marker <paramref name="index"/> of the pool: a triangle sign floating over a start slot.</summary>
    public static SceneObject BuildWarning(World world, Transform parent, int index)
    {
        var root = new SceneObject(world, "Warning " + index, parent);
        var triangle = new SceneObject(world, "Triangle", root.Transform);
        triangle.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var renderer = triangle.Add<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(CreaturePictures.DrawWarningTriangle(), CreaturePictures.FoodSize / 2.2f);
        var warning = root.Add<Warning>();
        warning.triangle = triangle;
        warning.triangleSpriteRenderer = renderer;
        return root;
    }

    /// <summary>Blowfish <paramref name="index"/> of the pool, tagged "Blowfish".</summary>
    public static SceneObject BuildBlowfish(World world, Transform parent, int index)
    {
        var root = new SceneObject(world, "Blowfish " + index, parent) { Tag = "Blowfish" };
        var renderer = Skinned(root, BlowfishMesh.Value, CreatureModels.BlowfishBones, new Material("blowfish"));
        root.Add<SphereCollider>().Setup(Vector3.Zero, BLOWFISH_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Blowfish(root.Add<Animator>());
        animator.Bind();

        var blowfish = root.Add<Blowfish>();
        blowfish.animator = animator;
        blowfish.meshRenderer = renderer;
        blowfish.particlesPuffByShark = CreatureEffects.Puff(root, nameof(Blowfish.particlesPuffByShark), Vector3.Zero, Palette.Danger);
        blowfish.particlesPuffByTouch = CreatureEffects.Puff(root, nameof(Blowfish.particlesPuffByTouch), Vector3.Zero, Palette.Sun);
        blowfish.particlesTrailBubbles = CreatureEffects.Bubbles(root, nameof(Blowfish.particlesTrailBubbles), new Vector3(0, 0.5f, 0));
        blowfish.particlesTrailBubbles.SimulationSpace = SimulationSpace.World;
        blowfish.particlesReachDestination = CreatureEffects.Splash(root, nameof(Blowfish.particlesReachDestination), new Vector3(0, -0.6f, 0));
        blowfish.particlesHitRotation = CreatureEffects.DizzyStars(root, nameof(Blowfish.particlesHitRotation), new Vector3(0, 0.9f, 0));
        return root;
    }

    /// <summary>The dolphin, tagged "Dolphin".</summary>
    public static SceneObject BuildDolphin(World world, Transform parent)
    {
        var root = new SceneObject(world, "Dolphin", parent) { Tag = "Dolphin" };
        var renderer = Skinned(root, DolphinMesh.Value, CreatureModels.DolphinBones, new Material("dolphin"));
        root.Add<SphereCollider>().Setup(new Vector3(0.3f, 0, 0), DOLPHIN_COLLIDER_RADIUS);
        var animator = CreatureAnimations.Dolphin(root.Add<Animator>());
        animator.Bind();

        var mouth = new Vector3(1.6f, -0.05f, 0);
        var dolphin = root.Add<Dolphin>();
        dolphin.animator = animator;
        dolphin.meshRenderer = renderer;
        dolphin.particlesEatFoodGood = CreatureEffects.GoodCrumbs(root, nameof(Dolphin.particlesEatFoodGood), mouth);
        dolphin.particlesEatFoodBad = CreatureEffects.BadCrumbs(root, nameof(Dolphin.particlesEatFoodBad), mouth);
        dolphin.particlesHitOnTouch = CreatureEffects.TapFlash(root, nameof(Dolphin.particlesHitOnTouch), new Vector3(0.2f, 0.5f, 0));
        dolphin.particlesCryLeft = CreatureEffects.Tears(root, nameof(Dolphin.particlesCryLeft), new Vector3(1.0f, 0.25f, 0.3f));
        dolphin.particlesCryRight = CreatureEffects.Tears(root, nameof(Dolphin.particlesCryRight), new Vector3(1.0f, 0.25f, -0.3f));
        dolphin.particleShowInScene = WorldSplash(root, nameof(Dolphin.particleShowInScene));
        dolphin.particleHideInScene = WorldSplash(root, nameof(Dolphin.particleHideInScene));
        dolphin.particleTrail = Trail(root, nameof(Dolphin.particleTrail), new Vector3(-1.5f, 0, 0));
        return root;
    }

    private static SkinnedMeshRenderer Skinned(SceneObject root, Mesh mesh, (string Path, Vector3 Pivot)[] bones, Material material)
    {
        var transforms = new Transform[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var (path, pivot) = bones[i];
            var cut = path.LastIndexOf('/');
            var parent = cut < 0 ? root : root.Find(path[..cut]) ?? throw new InvalidOperationException($"Bone '{path}' comes before its parent.");
            var parentPivot = cut < 0 ? Vector3.Zero : bones.First(b => b.Path == path[..cut]).Pivot;
            var bone = new SceneObject(root.World, path[(cut + 1)..], parent.Transform);
            bone.Transform.LocalPosition = pivot - parentPivot;
            transforms[i] = bone.Transform;
        }
        var renderer = root.Add<SkinnedMeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Bones = transforms;
        renderer.Material = material;
        // Bind now, at full size: the swimmers start their swims at scale 0, where no bind pose can be taken.
        renderer.Bind();
        return renderer;
    }

    private static ParticleEffect WorldSplash(SceneObject root, string name)
    {
        // Played at scale 0 (release) or while shrinking away, so the splash lives in the world, not in the swimmer's scale.
        var e = CreatureEffects.Splash(root, name, new Vector3(0, -0.3f, 0), 1.3f);
        foreach (var part in e.Object.GetAllInChildren<ParticleEffect>()) part.SimulationSpace = SimulationSpace.World;
        return e;
    }

    private static ParticleEffect Trail(SceneObject root, string name, Vector3 at)
    {
        // Nothing starts the trail; it runs whenever the swimmer is active.
        var e = CreatureEffects.Bubbles(root, name, at, playOnAwake: true);
        e.SimulationSpace = SimulationSpace.World;
        return e;
    }

    private static Sprite FoodSprite(Texture t) => Sprite.Create(t, CreaturePictures.FoodSize / 1.25f);

    private static void Setup(this SphereCollider c, Vector3 center, float radius)
    {
        c.Center = center;
        c.Radius = radius;
    }
}
