namespace Game;

/// <summary>Builds all generated content ahead of use, spread over worker threads, or loads it from the cache folder.</summary>
public static class ContentLibrary
{
    private static ContentCache? cache;

    /// <summary>Writing the cache after a start that had to build content; done at once when there is nothing to write.</summary>
    public static Task CacheSaved { get; private set; } = Task.CompletedTask;

    /// <summary>Starts building every picture, model and sound; the returned task ends when all are in memory. With a
    /// <paramref name="cacheFolder"/> whose file this build wrote, nothing is built: each piece is read from the file
    /// when first asked for. Else all are built and written there afterwards (<see cref="CacheSaved"/>), off the
    /// returned task. <paramref name="version"/> is the stamp the file must carry (<see cref="ContentCache.BuildVersion"/>).</summary>
    public static Task WarmUpAsync(string? cacheFolder = null, Action<string>? log = null, string? version = null)
    {
        if (cacheFolder is null) return BuildAll();
        return Task.Run(async () =>
        {
            var opened = ContentCache.Open(cacheFolder, log ?? (_ => { }), version);
            Volatile.Write(ref cache, opened);
            // Read as the game asks, for the rest of the run: a start loads only what its first screens show.
            if (opened.FromFile) return;
            try { await BuildAll().ConfigureAwait(false); }
            finally { Volatile.Write(ref cache, null); }
            if (opened.Built > 0) CacheSaved = Task.Run(opened.Save);
        });
    }

    /// <summary>Generated content under <paramref name="key"/>: from the cache while there is one, else made now.</summary>
    internal static T Cached<T>(string key, Func<T> make) where T : class =>
        Volatile.Read(ref cache) is { } c ? c.Get(key, make) : make();

    private static Task BuildAll()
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
            () => { UiArt.SharkSpeech(false); UiArt.SharkSpeech(true); foreach (var g in Enum.GetValues<GestureOverlay>()) UiArt.Gesture(g); UiArt.LoadingBlock(); UiArt.WindowIcon(); UiArt.WindowIcon(UiArt.WindowIconSize); },
            () => UiArt.SharePoster(),
            .. Enumerable.Range(0, UiArt.PosterTitles.Count).Select(i => (Action)(() => UiArt.CrossPromoPoster(i))),
        ];
        return Task.WhenAll(jobs.Select(Task.Run).Append(Sounds.WarmUpAsync()));
    }
}
