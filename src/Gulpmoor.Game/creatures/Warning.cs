using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>A warning sign shown for a moment at the edge where a shark is about to enter.</summary>
public sealed class Warning : Behaviour
{
    /// <summary>Seconds the marker stays up.</summary>
    public const float TIME_TO_HIDE = 2f;

    // Authored.
    public SceneObject? triangle;
    public SpriteRenderer? triangleSpriteRenderer;

    private float timerToHide;
    private CreatureBody? body;

    public bool IsActiveTimerForHide => timerToHide > 0;

    /// <summary>The sign's renderer, for the pause of the board.</summary>
    public CreatureBody Body => body ??= CreatureBody.Of(this);

    protected override void Update(float deltaTime)
    {
        if (!CreatureRules.ItemsRun()) return;
        RotateTriangleByCamera();
        TimingToHide(deltaTime);
    }

    /// <summary>Places the marker on a start slot and starts its display time (the caller activates it).</summary>
    public void StartShowOnDestinationPosition(Vector3 startPosition)
    {
        Transform.LocalPosition = startPosition;
        timerToHide = TIME_TO_HIDE;
    }

    public void Hide() => Object.SetActive(false);

    public void Show() => Object.SetActive(true);

    public void TriangleSpriteRendererEnabled(bool enabled)
    {
        if (triangleSpriteRenderer is not null) triangleSpriteRenderer.Enabled = enabled;
    }

    private void RotateTriangleByCamera()
    {
        if (triangle is not null) CreatureRules.FaceCamera(triangle.Transform);
    }

    private void TimingToHide(float deltaTime)
    {
        if (!Object.ActiveInHierarchy) return;
        if (timerToHide > 0) timerToHide -= deltaTime;
        else Hide();
    }
}
