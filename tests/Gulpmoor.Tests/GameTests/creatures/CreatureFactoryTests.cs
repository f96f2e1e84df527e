/*
 * Checks what CreatureFactory builds, without a game controller: each creature's parts,
 * animations, pictures and trigger sizes. The theories take a kind by name, build it through Build
 * and read its public fields by reflection, so one test body serves four unrelated types.
 * Animation tests step the host and then refresh the skin before they measure vertices. The
 * remaining tests look at one creature's details, or compare constants without building anything.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.creatures;

public sealed class CreatureFactoryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each read makes a new Pool object, so creatures built in one test do not share a parent.
    /// </summary>
    private Transform Parent => new SceneObject(host.World, "Pool").Transform;

    /// <summary>
    /// Kind, animator states, triggers and effects. The effect strings are both field names on the
    /// creature and the expected names of its child objects.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Creatures => new()
    {
        {
            "Shark", ["Armature|JawsOpen", "Armature|JawsClose"], ["eatBarrel", "destroyBarrel", "happy", "sad"],
            ["particlesBarrelDestroy", "particlesEatFoodGood", "particlesEatFoodBad", "particlesPuffBlowfish", "particlesCryLeft",
             "particlesCryRight", "particlesHitOnTouch", "particleShowInScene", "particleHideInScene", "particleTrail"]
        },
        { "Barrel", [], ["eat", "destroy"], ["particlesTrailBubbles", "particlesReachDestination"] },
        {
            "Blowfish", [], ["hitShark", "hitTouch"],
            ["particlesPuffByShark", "particlesPuffByTouch", "particlesTrailBubbles", "particlesReachDestination", "particlesHitRotation"]
        },
        {
            "Dolphin", [], ["swim", "eatBarrel", "sad"],
            ["particlesEatFoodGood", "particlesEatFoodBad", "particlesHitOnTouch", "particlesCryLeft", "particlesCryRight",
             "particleShowInScene", "particleHideInScene", "particleTrail"]
        },
    };

    /// <summary>
    /// A kind that is not listed falls through to the dolphin, so a misspelt one shows up as a
    /// wrong tag in the test that checks tags.
    /// </summary>
    private (SceneObject Root, Behaviour Creature) Build(string kind) => kind switch
    {
        "Shark" => Pick<Shark>(CreatureFactory.BuildShark(host.World, Parent, 1)),
        "Barrel" => Pick<Barrel>(CreatureFactory.BuildBarrel(host.World, Parent, 0)),
        "Blowfish" => Pick<Blowfish>(CreatureFactory.BuildBlowfish(host.World, Parent, 0)),
        _ => Pick<Dolphin>(CreatureFactory.BuildDolphin(host.World, Parent)),
    };

    private static (SceneObject, Behaviour) Pick<T>(SceneObject root) where T : Behaviour => (root, root.Get<T>()!);

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Creature_CarriesItsTagVolumeModelStatesTriggersAndEveryNamedEffect(string kind, string[] states, string[] triggers, string[] effects)
    {
        var (root, creature) = Build(kind);
        Assert.Equal(kind, root.Tag);
        Assert.NotNull(root.Get<Collider>());
        // The fields are looked up by name, so renaming one in a creature class breaks this test
        // at run time and not at compile time.
        var type = creature.GetType();
        var animator = (Animator)type.GetField("animator")!.GetValue(creature)!;
        Assert.Same(root.Get<Animator>(), animator);
        Assert.All(states, s => Assert.True(animator.HasState(s), $"{kind} lacks state {s}"));
        Assert.All(triggers, t => Assert.True(animator.HasTrigger(t), $"{kind} lacks trigger {t}"));
        var renderer = (MeshRenderer)type.GetField("meshRenderer")!.GetValue(creature)!;
        // IsType demands this exact class, so a plain MeshRenderer fails even though the field
        // would accept it.
        Assert.IsType<SkinnedMeshRenderer>(renderer);
        Assert.True(renderer.Mesh!.TriangleCount > 100);
        renderer.Mesh.Validate();
        foreach (var name in effects)
        {
            var effect = (ParticleEffect?)type.GetField(name)!.GetValue(creature);
            Assert.True(effect is not null, $"{kind}.{name} is missing");
            Assert.Equal(name, effect.Object.Name);
            // The parent is compared with the root itself, so an effect nested deeper, such as
            // under a bone, fails.
            Assert.True(effect.Object.Transform.Parent?.Object == root, $"{kind}.{name} should be the creature's own child");
        }
    }

    /// <summary>
    /// Kind, starting state and trigger. An empty state means that the model starts from whatever
    /// pose it has after being built.
    /// </summary>
    public static TheoryData<string, string, string> Moves => new()
    {
        { "Shark", "Armature|JawsOpen", "sad" },
        { "Shark", "Armature|JawsClose", "eatBarrel" },
        { "Shark", "Armature|JawsClose", "destroyBarrel" },
        { "Shark", "Armature|JawsClose", "happy" },
        { "Barrel", "", "eat" },
        { "Barrel", "", "destroy" },
        { "Blowfish", "", "hitShark" },
        { "Blowfish", "", "hitTouch" },
        { "Dolphin", "", "eatBarrel" },
        { "Dolphin", "", "sad" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void EveryStateAndTrigger_VisiblyMovesTheModel(string kind, string state, string trigger)
    {
        var (root, _) = Build(kind);
        var animator = root.Get<Animator>()!;
        var skin = root.Get<SkinnedMeshRenderer>()!;
        if (state.Length > 0) animator.Play(state);
        host.Step(5);
        // The skin is refreshed by hand before each reading, so that RenderMesh holds the current
        // pose.
        skin.UpdateSkin();
        // ToArray takes a copy. Without it the second refresh could overwrite the baseline and the
        // distance would come out as 0.
        var before = skin.RenderMesh!.Vertices.ToArray();

        animator.SetTrigger(trigger);
        host.StepSeconds(0.25f);
        skin.UpdateSkin();
        // Vertices are paired by index and the largest shift counts, so moving one part, such as a
        // fin, is enough to pass.
        var moved = before.Zip(skin.RenderMesh!.Vertices).Max(p => Vector3.Distance(p.First, p.Second));
        Assert.True(moved > 0.1f, $"{kind} '{trigger}' moved the model by only {moved}");
    }

    [Fact]
    public void SharkJawStates_OpenAndCloseTheJaw()
    {
        var root = CreatureFactory.BuildShark(host.World, Parent, 0);
        var animator = root.Get<Animator>()!;
        var jaw = root.Find("Armature/Jaw")!.Transform;
        animator.Play(CreatureAnimations.SharkJawsOpen);
        // An animator state reaches the bones on a step, so each Play needs one before the angles
        // are read.
        host.Step();
        var open = jaw.LocalEulerAngles;
        animator.Play(CreatureAnimations.SharkJawsClose);
        host.Step();
        // This is the length of the difference between two angle triples in degrees. A jaw turning
        // from 0 to 25 on one axis would give 25 and pass.
        Assert.True(Vector3.Distance(open, jaw.LocalEulerAngles) > 20f);
    }

    [Fact]
    public void Sharks_WearEveryCostumeInShopOrder_AndTheirPoolName()
    {
        var sharks = Enumerable.Range(0, 3).Select(i => CreatureFactory.BuildShark(host.World, Parent, i).Get<Shark>()!).ToList();
        // The pool index alone decides the name, so the order of this list matters.
        Assert.Equal([SharksNames.Byba, SharksNames.Byby, SharksNames.Bybo], sharks.Select(s => s.SharkName));
        var materials = sharks[0].materials;
        Assert.Equal(35, materials.Length);
        // Costume k is the shop's costume k; the costumes' own differences are the content library's to show.
        Assert.Equal(CostumeMaterials.Textures, materials.Select(m => m.MainTexture!));
        // Each shark owns its list, so a costume change on one cannot repaint another.
        Assert.NotSame(sharks[0].materials[3], sharks[1].materials[3]);
        // A new shark wears costume 0, and the renderer holds the very instance from the shark's
        // own list.
        Assert.Same(materials[0], sharks[0].meshRenderer!.Material);
    }

    [Fact]
    public void Barrel_HasFiveOrMoreDistinctPicturesOfEachFood_AndAHiddenBubble()
    {
        var barrel = CreatureFactory.BuildBarrel(host.World, Parent, 2).Get<Barrel>()!;
        Assert.True(barrel.foodGoodSprites.Length >= 5 && barrel.foodBadSprites.Length >= 5);
        // Good and bad pictures go into one list, so a picture used for both foods also counts as
        // a duplicate.
        var pictures = barrel.foodGoodSprites.Concat(barrel.foodBadSprites).Select(s => s.Texture).ToList();
        // Arrays compare by reference, so the pixels are turned into strings, which Distinct
        // compares by content.
        Assert.Equal(pictures.Count, pictures.Select(t => Convert.ToBase64String(t.Pixels)).Distinct().Count());
        Assert.All(pictures, t => Assert.True(Coverage(t) > 0.15f, $"{t.Name} is nearly empty"));
        Assert.False(barrel.foodBubble!.ActiveSelf);
        Assert.NotNull(barrel.foodBubbleSpriteRenderer!.Sprite);
        Assert.Same(barrel.foodBubble, barrel.foodBubbleSpriteRenderer.Object);
        // The food picture sits directly under the bubble object, so switching the bubble off
        // hides both.
        Assert.Same(barrel.foodBubble, barrel.foodSpriteRenderer!.Object.Transform.Parent!.Object);
    }

    [Fact]
    public void Warning_HasATriangleSprite()
    {
        var warning = CreatureFactory.BuildWarning(host.World, Parent, 0).Get<Warning>()!;
        Assert.Same(warning.triangle, warning.triangleSpriteRenderer!.Object);
        Assert.True(Coverage(warning.triangleSpriteRenderer.Sprite!.Texture) > 0.2f);
    }

    [Fact]
    public void TriggerVolumes_OfASwimmerAndAnItem_StayClearOfTheNeighbouringLane()
    {
        // The wider swimmer and the wider item are taken, so the comparison covers every pairing
        // of the two groups.
        var swimmer = MathF.Max(CreatureFactory.SHARK_COLLIDER_RADIUS + 0.3f, CreatureFactory.DOLPHIN_COLLIDER_RADIUS + 0.3f);
        var item = MathF.Max(CreatureFactory.BARREL_COLLIDER_RADIUS, CreatureFactory.BLOWFISH_COLLIDER_RADIUS);
        // Two volumes on neighbouring lanes touch when their radii add up to the lane distance.
        // Enlarging a collider past this would let a swimmer hit items it only passes.
        Assert.True(swimmer + item < GameController.GAME_FIELD_DISTANCE);
    }

    // Share of pixels that are not fully transparent.
    private static float Coverage(Texture t)
    {
        // Pixels take four bytes with alpha last. A 2 by 2 texture is read at 3, 7, 11 and 15, and
        // two non-zero values there give 0.5.
        var opaque = 0;
        for (var i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 0) opaque++;
        return opaque / (float)(t.Width * t.Height);
    }
}
