namespace Gulpmoor.Engine;

/// <summary>Hit-tests touches against interface elements and delivers button clicks.</summary>
public sealed class EventSystem(World world)
{
    internal World World { get; } = world;

    internal void ProcessInput() { }
}
