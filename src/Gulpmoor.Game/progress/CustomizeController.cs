using System.Globalization;
using Game;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>The costume shop: the selected shark, the costumes each shark wears, buying with coins and putting costumes on.</summary>
/// <remarks>
/// A costume's number is the index of its button and of its material. A bought costume is owned for all three sharks
/// (its stored price becomes 0); which costume each shark wears is stored per shark and read by the sharks of the game.
/// Everything but the selected shark is read from the preferences on each action.
/// </remarks>
public sealed class CustomizeController : SingletonBehaviour<CustomizeController>
{
    public const string KEY_COSTUME_NAME_PREFIX = "menu_ui_customize_costume_name_";

    // Authoring data.
    public SharksNames sharkSelected = SharksNames.Byba;
    public List<CustomizeShark> sharks = [];
    public List<Material> sharksMaterials = [];
    public List<CustomizeCostumeButton> costumeButtons = [];
    public Sprite[] costumeButtonsBackgrounds = [];

    public SharksNames SharkSelected => sharkSelected;

    protected override void Start() => InitSharks();

    /// <summary>Refreshes the whole shop: sharks, prices, badges, backgrounds and the coin counter.</summary>
    public void UpdateObjectsAndValues()
    {
        UpdateSharksMaterialsAndAnimation();
        UpdateCostumeButtonsAvailabilityAndCoins();
        UpdateCostumeButtonsBackgroundsForShark();
        if (GamePreferences.Instance is { } prefs) UIController.Instance?.SetCustomizeCoinsText(prefs.Coins);
    }

    /// <summary>Button i shows the name under "menu_ui_customize_costume_name_" followed by i + 1.</summary>
    public void UpdateCostumeButtonsTexts()
    {
        if (LanguageController.Instance is not { } language) return;
        for (var i = 0; i < costumeButtons.Count; i++)
        {
            if (costumeButtons[i].textName is { } label)
                label.Text = language.GetLanguageString(KEY_COSTUME_NAME_PREFIX + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SelectShark(CustomizeShark shark)
    {
        if (shark is null || shark.sharkName == sharkSelected) return;
        sharkSelected = shark.sharkName;
        MarkSelectedShark();
        UpdateCostumeButtonsBackgroundsForShark();
    }

    /// <summary>Buys the costume if it is not owned and the coins suffice, then puts it on the selected shark; too few coins change nothing.</summary>
    public void BuyOrSelectMaterialForShark(int indexButton)
    {
        if (GamePreferences.Instance is not { } prefs) return;
        if (indexButton < 0 || indexButton >= GamePreferences.COSTUMES_COUNT) return;
        var price = prefs.GetMaterialShark(indexButton);
        if (price != 0)
        {
            if (prefs.Coins < price)
            {
                SoundController.Instance?.PlayUISound(SoundController.UISounds.Error);
                UIController.Instance?.PlayCustomizeCoinsErrorAnimation();
                return;
            }
            SoundController.Instance?.PlaySwimSound(SoundController.SwimSounds.SwimIn);
            prefs.Coins = Saturating.Subtract(prefs.Coins, price);
            prefs.SetMaterialShark(indexButton, 0);
            UIController.Instance?.SetCustomizeCoinsText(prefs.Coins);
            UIController.Instance?.PlayCustomizeCoinsIncreaseAnimation();
            if (indexButton < costumeButtons.Count)
            {
                var button = costumeButtons[indexButton];
                if (button.textCoins is { } label) label.Text = Number(prefs.GetMaterialShark(indexButton));
                button.CoinsActive(false);
            }
        }
        else
        {
            SoundController.Instance?.PlaySwimSound(SoundController.SwimSounds.SwimIn);
        }

        for (var i = 0; i < costumeButtons.Count; i++) SetBackground(costumeButtons[i], i == indexButton);
        foreach (var shark in sharks)
        {
            if (shark.sharkName != sharkSelected) continue;
            if (indexButton < sharksMaterials.Count) shark.SetSharkMaterial(sharksMaterials[indexButton]);
            shark.PlayHappyAnimation();
        }
        prefs.SetMaterialForShark(sharkSelected, indexButton);
        // A purchase goes to the disk now, not at the next pause.
        if (price != 0) prefs.SaveSoon();
    }

    public void InitSharks() => MarkSelectedShark();

    public void UpdateSharksMaterialsAndAnimation()
    {
        if (GamePreferences.Instance is not { } prefs) return;
        foreach (var shark in sharks)
        {
            var index = prefs.WornCostume(shark.sharkName);
            if (index < sharksMaterials.Count) shark.SetSharkMaterial(sharksMaterials[index]);
            shark.PlayIdleAnimation();
        }
    }

    public void UpdateCostumeButtonsAvailabilityAndCoins()
    {
        if (GamePreferences.Instance is not { } prefs) return;
        for (var i = 0; i < costumeButtons.Count; i++)
        {
            var price = prefs.GetMaterialShark(i);
            if (costumeButtons[i].textCoins is { } label) label.Text = Number(price);
            costumeButtons[i].CoinsActive(price > 0);
        }
    }

    public void UpdateCostumeButtonsBackgroundsForShark()
    {
        if (GamePreferences.Instance is not { } prefs) return;
        var worn = prefs.WornCostume(sharkSelected);
        for (var i = 0; i < costumeButtons.Count; i++) SetBackground(costumeButtons[i], i == worn);
    }

    private void MarkSelectedShark()
    {
        foreach (var shark in sharks)
        {
            var selected = shark.sharkName == sharkSelected;
            shark.EnabledCircleBackground(selected);
            shark.IncreaseFontSizeForSharkName(selected ? 6 : 0);
        }
    }

    private void SetBackground(CustomizeCostumeButton button, bool worn)
    {
        var entry = worn ? 1 : 0;
        if (entry < costumeButtonsBackgrounds.Length) button.ChangeImageBackground(costumeButtonsBackgrounds[entry]);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
