namespace Gulpmoor.Engine;

/// <summary>The caption of a control that shows only a picture, shown beside the pointer while it rests on the control.</summary>
/// <remarks><see cref="Key"/> is a text key of the game's language documents, looked up when it is shown, so the
/// caption follows a change of language.</remarks>
public sealed class Tooltip : Component
{
    public string Key { get; set; } = "";
}
