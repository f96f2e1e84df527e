using Gulpmoor.Engine;

namespace Game;

/// <summary>Marks the audio holder so it, with its sound and music controllers, survives scene loads.</summary>
public sealed class AudioController : SingletonBehaviour<AudioController>
{
    protected override void Awake()
    {
        base.Awake();
        World.KeepAcrossLoads(Object);
    }
}
