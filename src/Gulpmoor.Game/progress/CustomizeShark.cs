using Game;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>One shark of the costume shop: its name label, the circle shown behind it while selected, its body renderer
/// that wears the costume, and its animations.</summary>
public sealed class CustomizeShark : Behaviour
{
    public const string IDLE_STATE = "Idle";
    public const string HAPPY_TRIGGER = "happy";

    // Authoring data.
    public SharksNames sharkName;
    public Label? textSharkName;
    public SpriteRenderer? imageBackground;
    public Renderer? sharkMeshRenderer;
    public Animator? animatorShark;
    public int defaultFontSize = 18;

    protected override void Start()
    {
        if (textSharkName is not null) textSharkName.Text = sharkName.ToString().ToUpperInvariant();
    }

    public void EnabledCircleBackground(bool enabled)
    {
        if (imageBackground is not null) imageBackground.Enabled = enabled;
    }

    public void IncreaseFontSizeForSharkName(int increaser)
    {
        if (textSharkName is not null) textSharkName.FontSize = defaultFontSize + increaser;
    }

    public void SetSharkMaterial(Material material)
    {
        if (sharkMeshRenderer is not null) sharkMeshRenderer.Material = material;
    }

    /// <summary>Idle from a random point of its cycle, so the three sharks do not move in step.</summary>
    public void PlayIdleAnimation()
    {
        if (animatorShark is null || !animatorShark.HasState(IDLE_STATE)) return;
        animatorShark.Play(IDLE_STATE, 0, World.Random.Range(0f, 1f));
    }

    public void PlayHappyAnimation()
    {
        if (animatorShark is not null && animatorShark.HasTrigger(HAPPY_TRIGGER)) animatorShark.SetTrigger(HAPPY_TRIGGER);
    }
}
