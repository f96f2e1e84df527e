namespace Game;

/// <summary>Builds all generated content ahead of use, spread over worker threads.</summary>
public static class ContentLibrary
{
    /// <summary>Starts building every picture, model and sound; the returned task ends when all are cached.</summary>
    public static Task WarmUpAsync()
    {
        Action[] jobs =
        [
            () => _ = FoodPictures.Good,
            () => _ = FoodPictures.Bad,
            () => _ = CostumeMaterials.All,
            () => _ = CostumeMaterials.Swatches,
            () => _ = Models.Shark(),
            () => { _ = Models.Barrel(); _ = Models.Blowfish(false); _ = Models.Blowfish(true); },
            () => { _ = Models.Dolphin(); _ = Models.WarningSign(); _ = Models.Board(); },
            () => { foreach (var i in Enum.GetValues<UiIcon>()) UiArt.Icon(i); },
            () => { foreach (var i in Enum.GetValues<UiIcon>()) UiArt.IconButton(i, UiArt.DefaultColor(i)); },
            () => { UiArt.Panel(); UiArt.PanelDark(); foreach (var c in Enum.GetValues<ButtonColor>()) UiArt.Button(c); _ = UiArt.CostumeButtonBackgrounds; UiArt.SelectionCircle(); },
            () => { UiArt.SharkSpeech(false); UiArt.SharkSpeech(true); foreach (var g in Enum.GetValues<GestureOverlay>()) UiArt.Gesture(g); UiArt.LoadingBlock(); UiArt.WindowIcon(); },
            () => UiArt.SharePoster(),
            .. Enumerable.Range(0, UiArt.PosterTitles.Count).Select(i => (Action)(() => UiArt.CrossPromoPoster(i))),
        ];
        return Task.WhenAll(jobs.Select(Task.Run).Append(Sounds.WarmUpAsync()));
    }
}
