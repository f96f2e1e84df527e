using Gulpmoor.Engine;

namespace Menu;

/// <summary>One costume button of the shop: background, costume picture, name, price and the price badge.</summary>
public sealed class CustomizeCostumeButton : Behaviour
{
    // Authoring data.
    public Image? imageBackground;
    public Image? imageMaterial;
    public Label? textName;
    public Label? textCoins;
    public SceneObject? coins;

    /// <summary>Shows the price badge (the costume is still for sale) or hides it (owned).</summary>
    public void CoinsActive(bool active) => coins?.SetActive(active);

    public void ChangeImageBackground(Sprite sprite)
    {
        if (imageBackground is not null) imageBackground.Sprite = sprite;
    }
}
