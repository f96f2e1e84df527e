using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Bench;

/// <summary>A headless <see cref="FullRounds"/> game with lives to spare, so it goes on for as many frames as a
/// benchmark asks.</summary>
public sealed class FullRound : IDisposable
{
    public FullRound(int seed = 11)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, Preferences = FullRounds.Preferences(), Reporter = new ListReporter() });
        GameScene.Register(Host.World);
        Game = FullRounds.Start(Host.World, () => Host.Step(), lives: int.MaxValue / 2);
        // Two rounds played out first, so pools, buffers and caches have their size.
        Host.Step(1500);
    }

    public HeadlessHost Host { get; }
    public GameController Game { get; }

    public void Step() => Host.Step();

    public void Dispose() => Host.Dispose();
}
