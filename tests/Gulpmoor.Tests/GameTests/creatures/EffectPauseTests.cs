/*
 * Checks that a creature's particle effects survive a pause and do not leak from one round into
 * the next. Pausing freezes and hides playing effects, resuming plays them again, and hiding a
 * creature stops and empties them. A delayed cry is the special case, since a resume replays it
 * even after it has run out. Tests pause either one shark through PauseAndResume or the whole
 * round through the controller, which needs its GameState set as well.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.creatures;

public sealed class EffectPauseTests : IDisposable
{
    private readonly CreatureBoard board = new();

    public void Dispose() => board.Dispose();

    private static List<ParticleEffect> WithChildren(ParticleEffect e) => e.Object.GetAllInChildren<ParticleEffect>();

    [Fact]
    public void PlayingEffect_IsFrozenWithItsChildrenAndHidden_ThenShownAndPlayedAgain()
    {
        var shark = board.ReleaseShark(0, Jaws.Open);
        var splinters = shark.particlesBarrelDestroy!;
        // Without children the checks below would say nothing about freezing nested effects.
        Assert.NotEmpty(splinters.Children);
        splinters.Play();
        board.Step(3);
        var idle = shark.particlesEatFoodGood!;

        shark.AllParticlesPause();
        // ToList fixes the counts now. A lazy query would be read again after the wait and compare
        // the later counts with themselves.
        var counts = WithChildren(splinters).Select(e => e.ParticleCount).ToList();
        Assert.All(WithChildren(splinters), e => Assert.True(e.IsPaused && !e.IsEmitting && !e.RendererEnabled));
        // At least one particle must exist, or unchanged counts would prove nothing.
        Assert.True(counts.Sum() > 0);
        board.StepSeconds(2f);
        Assert.Equal(counts, WithChildren(splinters).Select(e => e.ParticleCount));
        // An effect that was not playing is left alone.
        Assert.True(idle.RendererEnabled && !idle.IsPaused);

        shark.AllParticlesResume();
        Assert.All(WithChildren(splinters), e => Assert.True(e.IsPlaying && e.RendererEnabled));
        Assert.False(idle.IsPlaying);
    }

    [Fact]
    public void DelayedCry_IsPlayedAgainOneSecondAfterEveryResume_UntilACryWithoutDelay()
    {
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 1), FoodType.Good);
        var shark = board.ReleaseShark(0, Jaws.Close);
        // Closed jaws break the good barrel, and that is what starts the cry with a delay.
        Assert.True(board.StepUntil(() => barrel.IsHit));
        var cry = shark.particlesCryLeft!;
        Assert.True(board.StepUntil(() => !cry.IsPlaying, 6f), "the cry should run out");

        PauseAndResume(shark);
        // The cry had run out before the pause, so it plays again because of its delay and not
        // because it was interrupted.
        Assert.True(cry.IsPlaying && cry.RendererEnabled);
        // At 0.9 seconds after the resume the delay still holds the particles back. At 1.2 they
        // have appeared.
        board.StepSeconds(0.9f);
        Assert.Equal(0, cry.ParticleCount);
        board.StepSeconds(0.3f);
        Assert.True(cry.ParticleCount > 0);


        // A cry at once (sadness) sets the delay back to 0: a finished cry then stays finished.
        shark.SetSadness();
        Assert.True(board.StepUntil(() => !cry.IsPlaying, 6f));
        PauseAndResume(shark);
        Assert.False(cry.IsPlaying);
        // The pause skips a finished effect, so its renderer has to stay on for the next cry.
        Assert.True(cry.RendererEnabled);
    }

    public static TheoryData<string> Kinds => new() { "shark", "dolphin", "barrel", "blowfish" };

    // Puts the creature on the board, as a round does.
    private (Behaviour Creature, CreatureBody Body) Release(string kind)
    {
        // The body is returned beside the creature because the Behaviour type in common does not
        // give access to it. Any other name releases the blowfish.
        switch (kind)
        {
            case "shark":
                var shark = board.ReleaseShark(0, Jaws.Open);
                return (shark, shark.Body);
            case "dolphin":
                var dolphin = board.ReleaseDolphin();
                return (dolphin, dolphin.Body);
            case "barrel":
                var barrel = board.Barrel(0);
                barrel.Object.SetActive(true);
                barrel.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(1, 1), FoodType.Good);
                return (barrel, barrel.Body);
            default:
                var blowfish = board.Blowfish(0);
                blowfish.Object.SetActive(true);
                blowfish.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(1, 1));
                return (blowfish, blowfish.Body);
        }
    }

    private static List<ParticleEffect> AllEffects(CreatureBody body) => [.. body.Effects.SelectMany(WithChildren)];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void HidingACreature_StopsItsEffectsAndClearsTheirParticles_SoNoneShowsAgainNextRound(string kind)
    {
        var (creature, body) = Release(kind);
        // Assert.All passes on an empty list, so this keeps the checks below from passing without
        // testing anything.
        Assert.NotEmpty(body.Effects);
        // Every effect is started by hand, including those that a plain release would leave idle,
        // so that hiding has something to clear in each.
        foreach (var e in body.Effects) e.Play();
        board.StepSeconds(0.3f);
        Assert.All(body.Effects, e => Assert.True(e.IsAlive(), $"{e.Object.Name} made no particles"));

        body.Hide();
        Assert.False(creature.Object.ActiveSelf);
        // Child effects are included, since particles left in a child would show up again when the
        // object is next activated.
        Assert.All(AllEffects(body), e => Assert.True(e.IsStopped && e.ParticleCount == 0 && !e.IsVisible, e.Object.Name));

        // The next round: only what the release starts has particles.
        Release(kind);
        board.Step();
        // An effect may hold particles only if the new release started it. One that is not playing
        // must be empty.
        Assert.All(AllEffects(body), e => Assert.True(e.IsPlaying || e.ParticleCount == 0, $"{e.Object.Name} kept particles of the last round"));
    }

    [Fact]
    public void DelayedCry_EndsWithTheRound_TheNextHappySwimDoesNotCryAfterAPause()
    {
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 1), FoodType.Good);
        var shark = board.ReleaseShark(0, Jaws.Close);
        Assert.True(board.StepUntil(() => barrel.IsHit));
        var cry = shark.particlesCryLeft!;
        Assert.True(board.StepUntil(() => !cry.IsPlaying, 6f), "the cry should run out");
        // Hiding ends the round for this shark and must also forget the cry's delay. Otherwise the
        // resume below would start a cry on a happy swim.
        shark.Hide();

        board.ReleaseShark(0, Jaws.Open);
        PauseAndResume(shark);
        // The wait goes past the one-second delay, so a cry that was merely late would be caught.
        board.StepSeconds(1.5f);
        Assert.False(cry.IsPlaying);
        Assert.Equal(0, cry.ParticleCount + shark.particlesCryRight!.ParticleCount);
    }

    [Fact]
    public void HideSplashOfARound_IsNotSeenAtTheFarEdgeWhenTheSharkComesBack()
    {
        var shark = board.ReleaseShark(0, Jaws.Open);
        var splash = shark.particleHideInScene!;
        // The splash has to be seen before the shark stops, which proves that there are particles
        // for Hide to clear.
        Assert.True(board.StepUntil(() => splash.ParticleCount > 0));
        Assert.True(board.StepUntil(() => !shark.IsMove));
        shark.Hide();

        board.ReleaseShark(0, Jaws.Open);
        board.Step();
        // The shark is back at its starting edge, so leftover splash particles would appear there
        // or at the far end. The show effect alone may have some.
        Assert.Equal(0, splash.ParticleCount);
        Assert.True(shark.particleShowInScene!.ParticleCount > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resume_StartsNoEffectOnACreatureHiddenDuringThePause(bool byHide)
    {
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 1), FoodType.Good);
        var shark = board.ReleaseShark(0, Jaws.Close);
        Assert.True(board.StepUntil(() => barrel.IsHit));
        // Both effects must be running when the pause begins, or the resume would have nothing it
        // could wrongly start.
        Assert.True(shark.particlesBarrelDestroy!.IsPlaying && shark.particlesCryLeft!.IsPlaying);

        board.Controller.GameState = GameState.Pause;
        board.Controller.EnabledObjectsForPauseResume(false);
        // A creature can vanish during a pause through its own Hide or through plain deactivation,
        // and the resume must cope with both.
        if (byHide) shark.Hide();
        else shark.Object.SetActive(false);
        board.Controller.GameState = GameState.Playing;
        board.Controller.EnabledObjectsForPauseResume(true);

        var effects = AllEffects(shark.Body);
        // The renderers must be on again although nothing plays. An effect left hidden by the
        // pause would stay unseen in the next round.
        Assert.All(effects, e => Assert.True(!e.IsPlaying && e.ParticleCount == 0 && e.RendererEnabled, e.Object.Name));
        board.ReleaseShark(0, Jaws.Open);
        // Again longer than the cry's delay, so a replay that was still pending would show in the
        // counts.
        board.StepSeconds(1.5f);
        Assert.Equal(0, shark.particlesCryLeft!.ParticleCount + shark.particlesCryRight!.ParticleCount + shark.particlesBarrelDestroy!.ParticleCount);
    }

    private void PauseAndResume(Shark shark)
    {
        // The state is set before the effects are paused and set back before they resume. During
        // the half second between, the creatures stand still, and only this shark's effects are
        // touched.
        board.Controller.GameState = GameState.Pause;
        shark.AllParticlesPause();
        board.StepSeconds(0.5f);
        board.Controller.GameState = GameState.Playing;
        shark.AllParticlesResume();
    }

    [Fact]
    public void PauseOfTheRound_HidesAndFreezesEveryCreature_AndResumeBringsThemBack()
    {
        var barrel = board.Barrel(0);
        barrel.Object.SetActive(true);
        barrel.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(1, 1), FoodType.Good);
        var blowfish = board.Blowfish(0);
        blowfish.Object.SetActive(true);
        blowfish.StartMoveToDestinationPosition(CreatureBoard.DropPoint, CreatureBoard.Cell(0, 1));
        var shark = board.ReleaseShark(0, Jaws.Open);
        // Row 2 keeps the dolphin off the row that the shark and the barrel use, so no meeting
        // changes their effects.
        var dolphin = board.ReleaseDolphin(row: 2);
        var warning = board.Warning(0);
        warning.Object.SetActive(true);
        warning.StartShowOnDestinationPosition(new(-10, 3.5f, 0));
        // After 0.3 seconds the barrel and the blowfish are still falling, so their bubble trails
        // are playing when the pause comes.
        board.StepSeconds(0.3f);

        // The barrel has three renderers to hide: its model, the bubble and the food picture. The
        // warning takes part with its triangle alone.
        var renderers = new Renderer[] { shark.meshRenderer!, barrel.meshRenderer!, barrel.foodBubbleSpriteRenderer!, barrel.foodSpriteRenderer!, blowfish.meshRenderer!, dolphin.meshRenderer!, warning.triangleSpriteRenderer! };
        var animators = new[] { shark.animator!, barrel.animator!, blowfish.animator!, dolphin.animator! };
        var trails = new[] { shark.particleTrail!, barrel.particlesTrailBubbles!, blowfish.particlesTrailBubbles!, dolphin.particleTrail! };
        Assert.All(trails, t => Assert.True(t.IsPlaying));

        board.Controller.GameState = GameState.Pause;
        // The state stops movement, while this call switches off renderers and animators and
        // freezes the effects. A pause needs both.
        board.Controller.EnabledObjectsForPauseResume(false);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        Assert.All(animators, a => Assert.False(a.Enabled));
        Assert.All(trails, t => Assert.True(t.IsPaused && !t.RendererEnabled));
        var sharkAt = shark.Transform.LocalPosition;
        board.StepSeconds(1f);
        // The comparison is exact, so even a single frame of movement during the pause fails.
        Assert.Equal(sharkAt, shark.Transform.LocalPosition);

        board.Controller.GameState = GameState.Playing;
        board.Controller.EnabledObjectsForPauseResume(true);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        Assert.All(animators, a => Assert.True(a.Enabled));
        Assert.All(trails, t => Assert.True(t.IsPlaying && t.RendererEnabled));
        board.Step();
        // One step after the resume is enough to show that the shark swims on from where it
        // stopped.
        Assert.NotEqual(sharkAt, shark.Transform.LocalPosition);
    }
}
