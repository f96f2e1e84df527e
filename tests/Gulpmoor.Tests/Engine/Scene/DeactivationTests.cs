/*
 * Counts frames with an endless routine on a component in a headless world, then switches off
 * either the object or its parent and checks that both routes freeze the count and report the
 * change.
 */
using System.Collections;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Scene;

/// <summary>Switching an object off must reach the object itself, not only its children.</summary>
public sealed class DeactivationTests : IDisposable
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public readonly List<bool> ActiveChanges = [];
        protected internal override void Start() => StartRoutine(Count());
        protected internal override void OnActiveChanged(bool active) => ActiveChanges.Add(active);

        private IEnumerator Count()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_stops_routines_and_tells_components(bool viaParent)
    {
        var parent = new SceneObject(host.World, "parent");
        var obj = parent.CreateChild("obj");
        var ticker = obj.Add<Ticker>();
        host.Step(3);
        var ticks = ticker.Ticks;
        // Guards the later comparison: without a count that had moved, an unchanged count would
        // prove nothing about the routine having stopped.
        Assert.True(ticks >= 2);

        (viaParent ? parent : obj).SetActive(false);
        host.Step(3);
        Assert.Equal(ticks, ticker.Ticks);
        // Exactly one entry per switch, so a second notice for the same change would fail here
        // too.
        Assert.Equal([false], ticker.ActiveChanges);

        (viaParent ? parent : obj).SetActive(true);
        Assert.Equal([false, true], ticker.ActiveChanges);
    }
}
