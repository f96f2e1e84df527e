using Gulpmoor.Engine;

namespace Game;

/// <summary>The games-service controller's object, created once by the menu and kept for the whole run.</summary>
public static class PlayServicesTemplate
{
    public const string NAME = "PlayServices";

    public static Template Template { get; } = new(NAME, world =>
    {
        var holder = new SceneObject(world, NAME);
        holder.Add<PlayServicesController>();
        return holder;
    });
}
