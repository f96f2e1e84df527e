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
        Assert.NotEmpty(splinters.Children);
        splinters.Play();
        board.Step(3);
        var idle = shark.particlesEatFoodGood!;

        shark.AllParticlesPause();
        var counts = WithChildren(splinters).Select(e => e.ParticleCount).ToList();
        Assert.All(WithChildren(splinters), e => Assert.True(e.IsPaused && !e.IsEmitting && !e.RendererEnabled));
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
        Assert.True(board.StepUntil(() => barrel.IsHit));
        var cry = shark.particlesCryLeft!;
        Assert.True(board.StepUntil(() => !cry.IsPlaying, 6f), "the cry should run out");

        PauseAndResume(shark);
        Assert.True(cry.IsPlaying && cry.RendererEnabled);
        board.StepSeconds(0.9f);
        Assert.Equal(0, cry.ParticleCount);
        board.StepSeconds(0.3f);
        Assert.True(cry.ParticleCount > 0);

        // The delay survives into the next swim.
        Assert.True(board.StepUntil(() => !cry.IsPlaying, 6f));
        board.ReleaseShark(0, Jaws.Open);
        PauseAndResume(shark);
        Assert.True(cry.IsPlaying);

        // A cry at once (sadness) sets the delay back to 0: a finished cry then stays finished.
        shark.SetSadness();
        Assert.True(board.StepUntil(() => !cry.IsPlaying, 6f));
        PauseAndResume(shark);
        Assert.False(cry.IsPlaying);
        Assert.True(cry.RendererEnabled);
    }

    private void PauseAndResume(Shark shark)
    {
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
        var dolphin = board.ReleaseDolphin(row: 2);
        var warning = board.Warning(0);
        warning.Object.SetActive(true);
        warning.StartShowOnDestinationPosition(new(-10, 3.5f, 0));
        board.StepSeconds(0.3f);

        var renderers = new Renderer[] { shark.meshRenderer!, barrel.meshRenderer!, barrel.foodBubbleSpriteRenderer!, barrel.foodSpriteRenderer!, blowfish.meshRenderer!, dolphin.meshRenderer!, warning.triangleSpriteRenderer! };
        var animators = new[] { shark.animator!, barrel.animator!, blowfish.animator!, dolphin.animator! };
        var trails = new[] { shark.particleTrail!, barrel.particlesTrailBubbles!, blowfish.particlesTrailBubbles!, dolphin.particleTrail! };
        Assert.All(trails, t => Assert.True(t.IsPlaying));

        board.Controller.GameState = GameState.Pause;
        board.Controller.EnabledObjectsForPauseResume(false);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        Assert.All(animators, a => Assert.False(a.Enabled));
        Assert.All(trails, t => Assert.True(t.IsPaused && !t.RendererEnabled));
        var sharkAt = shark.Transform.LocalPosition;
        board.StepSeconds(1f);
        Assert.Equal(sharkAt, shark.Transform.LocalPosition);

        board.Controller.GameState = GameState.Playing;
        board.Controller.EnabledObjectsForPauseResume(true);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        Assert.All(animators, a => Assert.True(a.Enabled));
        Assert.All(trails, t => Assert.True(t.IsPlaying && t.RendererEnabled));
        board.Step();
        Assert.NotEqual(sharkAt, shark.Transform.LocalPosition);
    }
}
