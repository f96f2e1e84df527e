using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The desktop program: opens the window, runs the world frame by frame, draws it, plays its sound and
/// feeds it the mouse, keys and script.</summary>
public sealed partial class DesktopApp : IScriptHost, IDisposable
{
    /// <summary>Exit code for a run that could not start (no display, unreadable script, a second game on the folder).</summary>
    public const int StartFailed = 2;

    /// <summary>Longest time between a change of a stored value and its save.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromSeconds(1);

    private DesktopOptions options;
    private readonly TextWriter log;
    private readonly LogTail logTail;
    private readonly IReporter reporter;
    private readonly PointerInput pointer = new();
    private readonly GamesOverlay gamesOverlay = new();
    private readonly ShareOverlay shareOverlay = new();
    private readonly ShareView shareView = new();
    private readonly List<(int, Vector2)> realTouches = [];
    private readonly HashSet<Key> keysDown = [];
    private ScriptRunner? script;
    private IReadOnlyList<ScriptCommand>? scriptCommands;
    private string? pendingScreenshot;
    private bool quit;
    private bool minimized;
    private bool windowOpen;

    private FontSet? fonts;
    private RaylibAudioOutput? audio;
    private GpuResources? gpu;
    private LitShader? shader;
    private RoomView? roomView;
    private ParticleLooks? looks;
    private SceneRenderer? sceneRenderer;
    private UiRenderer? uiRenderer;
    private bool drawing;
    // Bytes the frames, and their drawing, allocated on this thread, added up (frame timing reports them).
    private long frameAllocated;
    private long drawAllocated;
    private FilePreferences? preferences;
    private GamesService? games;
    private DesktopDevice? device;
    private World? world;
    private InstanceLock? claim;
    private JournalingPreferences? journal;
    private DataPaths? paths;
    private volatile int quitSignal;

    public DesktopApp(DesktopOptions options, TextWriter? log = null)
    {
        this.options = options;
        this.log = logTail = new LogTail(log ?? Console.Error);
        reporter = new LogReporter(this.log);
    }

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        // First line of every run's log, so a bug report names the build it came from.
        log.WriteLine(Game.GameInfo.VersionLine);
        if (options.ScriptFile is { } file)
        {
            try { scriptCommands = ScriptParser.ParseFile(file); }
            catch (ScriptException e) { log.WriteLine($"Script error: {e.Message}"); return StartFailed; }
            catch (IOException e) { log.WriteLine($"Cannot read script {file}: {e.Message}"); return StartFailed; }
        }
        if (!PrepareRecording()) return StartFailed;

        // A second game on the folder is refused first, whatever else is wrong; that look creates nothing.
        var resolved = DataPaths.Resolve(options.DataDir);
        if (InstanceLock.IsHeldByAnother(resolved.DataFolder, out var held))
        {
            log.WriteLine(held);
            return StartFailed;
        }

        if (!DisplayCheck.HasDisplay(out var problem))
        {
            log.WriteLine(problem);
            return StartFailed;
        }

        // The data folder and its lock come only after the checks passed, so a start that fails leaves nothing behind.
        var folderExisted = Directory.Exists(resolved.DataFolder);
        claim = InstanceLock.TryAcquire(resolved.DataFolder, out var refusal);
        if (refusal is not null)
        {
            log.WriteLine(refusal);
            return StartFailed;
        }
        paths = resolved;

        using var signals = TerminationSignals.Listen(OnTerminationSignal);
        if (!OpenWindow())
        {
            claim?.Release(removeFolderIfEmpty: !folderExisted);
            claim = null;
            return StartFailed;
        }
        try
        {
            Start(paths);
            if (options.BenchFrames is { } frames) RunFrameBench(frames);
            else Loop();
            Shutdown();
            return quitSignal == 0 ? exitCode : TerminationSignals.ExitCode(quitSignal);
        }
        catch (Exception e) when (world is not null)
        {
            return Crash(e);
        }
        finally
        {
            Dispose();
        }
    }

    // Called on a thread of the runtime: the frame loop sees the flag and quits the usual way. Should the loop be stuck
    // (a long start, a hung driver), what is stored is saved anyway and the process ends a second later.
    private void OnTerminationSignal(int signal)
    {
        if (quitSignal != 0) return;
        quitSignal = signal;
        quit = true;
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(1));
            log.WriteLine($"The game did not quit within a second of signal {signal}; saving and ending it.");
            FlushWhatCan();
            Environment.Exit(TerminationSignals.ExitCode(signal));
        })
        { IsBackground = true, Name = "quit watchdog" };
        watchdog.Start();
    }

    /// <summary>Saves what can be saved without the frame thread (crash, a stuck quit). Never throws.</summary>
    public void FlushWhatCan()
    {
        try { preferences?.Save(); }
        catch (Exception e) { log.WriteLine($"Could not save preferences: {e.Message}"); }
        try { games?.File?.StopWriteBehind(); }
        catch (Exception e) { log.WriteLine($"Could not save the games profile: {e.Message}"); }
    }

    /// <summary>The last lines this run logged.</summary>
    public string LogText() => logTail.Text();

    /// <summary>The data folder of this run, once it was resolved.</summary>
    public string? DataFolder => paths?.DataFolder;

    private bool OpenWindow()
    {
        // Raylib's warnings (tall accented glyphs, a missing sound card) are noise here; the program reports what matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        // Frame timing measures the work, not the wait for the display's refresh.
        if (options.BenchFrames is not null) flags &= ~ConfigFlags.VSyncHint;
        // macOS hands out a Retina framebuffer only when asked; elsewhere the flag misbehaves in this raylib.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        // Smooth edges where a graphics card draws the frame, as the last start found (a software rasteriser pays too much).
        var cache = paths!.CacheFolder;
        var multisample = Multisampling.Wanted(cache);
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var size = options.Window ?? new WindowSize(1152, 648);
        Raylib.InitWindow(size.Width, size.Height, Game.GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            // Perhaps the driver has no multisampled window to give: the next start asks for a plain one.
            if (multisample) Multisampling.Remember(cache, null);
            log.WriteLine("The window could not be opened: the display or its OpenGL 3.3 driver is not available.");
            return false;
        }
        Multisampling.Remember(cache, SystemInfo.Renderer() ?? "unknown");
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(320, 240);
        if (options.Window is null) FitToMonitor();
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        DrawStartFrame();
        return true;
    }

    // What the window shows from its first moment until the first scene draws: the menu's own colour, not a black or
    // undefined picture, so the menu then appears on what was already there.
    private static void DrawStartFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(UiRenderer.ToRaylib(Game.GameInfo.StartColor));
        Raylib.EndDrawing();
    }

    // 1280x720 where it fits with room for title bar and panels; smaller screens get 85 % of their height.
    private static void FitToMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var h = Math.Min(720, (int)(mh * 0.85f));
        var w = Math.Min(h * 16 / 9, (int)(mw * 0.95f));
        h = Math.Min(h, w * 9 / 16);
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
    }

    private void Start(DataPaths paths)
    {
        // The game's pictures, models and sounds are generated: load them from the cache folder, or build them all now on
        // every core, while the window and sound start, rather than one after another when the first scene asks for them.
        var content = Game.ContentLibrary.WarmUpAsync(paths.CacheFolder, log.WriteLine);
        fonts = FontSet.Load(options.FontFile, log, paths.CacheFolder);
        audio = new RaylibAudioOutput(log);
        gpu = new GpuResources();
        shader = new LitShader();
        roomView = new RoomView(gpu, shader);
        looks = new ParticleLooks();
        sceneRenderer = new SceneRenderer(new RlglSceneBackend(gpu, shader, looks));
        uiRenderer = new UiRenderer(gpu, fonts);

        IPreferences prefs = Replaying ? new MemoryPreferences()
            : preferences = new FilePreferences(Path.Combine(paths.DataFolder, FilePreferences.DefaultFileName), reporter);
        var screen = new Screen(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device = new DesktopDevice(paths, DeviceLanguage.Resolve(options.Language), reporter)
        {
            Screen = screen,
        };
        device.TargetFrameRate = 60;
        // The service dates scores by the device's clock, which a recording keeps; a replay's profile lives in memory only.
        games = new GamesService(Replaying ? null : Path.Combine(paths.DataFolder, GamesProfileFile.DefaultFileName), reporter,
            () => device.Now, playerName: AccountName.Current(), gameVersion: Game.GameInfo.Version);
        if (!Replaying && GamesServer(prefs) is { } server) games.Online = new OnlineScores(server, OnlineScores.FolderFor(paths.DataFolder, server), reporter);
        if (!Replaying) StartSaving(paths, device);
        var services = new PlatformServices
        {
            Screen = screen,
            Preferences = options.BenchFrames is not null ? BenchPreferences()
                : options.StoreJournal is { } journalPath && preferences is not null ? journal = new JournalingPreferences(preferences, journalPath)
                : prefs,
            Device = device,
            Audio = audio,
            Games = games,
            Reporter = reporter,
            Share = new ShareSheet(new DesktopShareActions(paths.PicturesFolder)),
            Tracking = new TrackingService { CameraPermissionGranted = !options.CameraPermissionDenied, FailAfterSeconds = options.TrackingErrorAfter },
        };
        var seed = Seed();
        world = new World(services, seed, seeded: true);
        // The scene just left behind lived long enough to reach the oldest generation, where the collector would leave
        // it for a long while; collect it now in the background, then give the driver's freed memory back.
        world.SceneLoaded += _ => NativeHeap.CollectSoon();
        // As the window was opened; the stored options may change it when the first scene loads.
        services.Display.Fullscreen = shownFullscreen = options.Fullscreen;
        services.Display.VSync = shownVSync = options.BenchFrames is null;
        world.Ui.TextMeasurer = fonts;
        // Usually loaded by now; a first start still builds it. The window stays responsive meanwhile, and closing it quits.
        while (Task.WaitAny([content], 15) < 0)
        {
            if (Raylib.WindowShouldClose()) quit = true;
            DrawStartFrame();
        }
        content.GetAwaiter().GetResult();
        // The icon is generated art too, so it comes with the rest of the content.
        WindowIcon.Apply();
        // The room's pictures are painted while the menu shows, so the first look into the room does not wait for them.
        if (options.BenchFrames is null) _ = Task.Run(() => RoomPictures.All.Count());
        StartScene.RegisterScenes(world);
        StartSession(StartScene.Choose(world, options.Scene, log), seed);
        if (scriptCommands is not null) script = new ScriptRunner(scriptCommands, this);
    }

    private void Loop()
    {
        if (Replaying)
        {
            ReplayLoop();
            return;
        }
        while (!quit)
        {
            if (Raylib.WindowShouldClose()) break;
            var nowMinimized = Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                world!.SendApplicationPause(minimized);
                if (minimized) preferences?.Save();
            }
            if (minimized && script is null)
            {
                // Paused: keep the window's events flowing without stepping the game.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                Raylib.WaitTime(0.05); // without a frame-rate cap this would spin
                continue;
            }
            Frame(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
            if (device!.QuitRequested) break;
        }
    }

    // The caption of a picture-only button, beside the pointer once it rests there; kept inside the window.
    private void DrawTooltip(World w)
    {
        if (w.Ui.ShownTooltip is not { } tip || w.Input.PointerPosition is not { } at || fonts is null) return;
        var text = w.Services.Texts.Lookup?.Invoke(tip.Key);
        if (string.IsNullOrEmpty(text)) return;
        var size = MathF.Max(15, w.Screen.Height / 38f);
        var pad = size * 0.45f;
        var width = fonts.Measure(text, size, false) + 2 * pad;
        var height = fonts.LineHeight(size) + pad;
        var x = Math.Clamp(at.X + size * 0.6f, 0, Math.Max(0, w.Screen.Width - width));
        var y = w.Screen.Height - at.Y + size * 1.3f;
        if (y + height > w.Screen.Height) y = w.Screen.Height - at.Y - size * 0.8f - height;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.35f, 6, new Raylib_cs.Color(27, 42, 65, 235));
        fonts.DrawLine(text, new Vector2(x + pad, y + pad / 2), size, Raylib_cs.Color.White, false);
    }

    private bool handCursor;
    private string? windowTitle;

    private void Frame(float dt)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var w = world!;
        device!.TickClock();
        CheckBugReportKey();
        ApplyDisplay(w.Services.Display);
        w.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        ReadInput(w, dt);
        games!.Update(); // results of earlier requests arrive before the frame, as the service promises
        w.Step(dt, Draw);
        Present();
        // A hand over anything that takes a click.
        if (w.Input.HandCursor != handCursor)
        {
            handCursor = w.Input.HandCursor;
            Raylib.SetMouseCursor(handCursor ? MouseCursor.PointingHand : MouseCursor.Default);
        }
        // The title follows the game's language.
        var title = w.Services.Texts.Get("platform_window_title");
        if (!ReferenceEquals(title, windowTitle))
        {
            windowTitle = title;
            Raylib.SetWindowTitle(title);
        }
        audio!.Update(dt);
        device!.Toasts.Update(dt);
        frameAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    private bool shownFullscreen, shownVSync;

    // The window follows what the game or the fullscreen key asked for.
    private void ApplyDisplay(DisplayMode display)
    {
        if (display.Fullscreen != shownFullscreen)
        {
            shownFullscreen = display.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (display.VSync != shownVSync && options.BenchFrames is null)
        {
            shownVSync = display.VSync;
            if (shownVSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void ReadInput(World w, float dt)
    {
        var input = w.Input;
        // Window pixels to render pixels (they differ on HiDPI screens).
        var scale = new Vector2(
            Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
            Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));

        PointerSample sample;
        if (script is { Finished: false } s) sample = s.Frame(dt);
        else
        {
            sample = new PointerSample(Raylib.GetMousePosition() * scale, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove());
            if (gamesOverlay.IsEditingName) TypeName();
            else ReadKeys(input);
            TrackingControls.Read(w, scale);
        }
        PadInput.Read(input.Pad);

        // The share sheet, and the games service's dialog and screens, lie over the game and take the pointer while shown.
        // They also take the focus keys, and the pad's pointer and A (the world leaves those to them while they are shown).
        var pad = input.Pad;
        int sw = w.Screen.Width, sh = w.Screen.Height;
        if (shareOverlay.Update(w.Services.Share, OverlayFocus.Pointer(sample, pad, shareOverlay.Focus, sh), sw, sh, input))
            sample = sample with { LeftDown = false, Wheel = 0 };
        if (gamesOverlay.Update(games!, OverlayFocus.Pointer(sample, pad, gamesOverlay.Focus, sh), sw, sh, input))
            sample = sample with { LeftDown = false, Wheel = 0 };

        realTouches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count && count > 1; i++)
            realTouches.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * scale));

        var at = new Vector2(sample.Position.X, w.Screen.Height - sample.Position.Y);
        var inside = script is { Finished: false } || Raylib.IsCursorOnScreen();
        input.PointerPosition = inside ? at : null;
        // The wheel always reports as scrolling. Over a scroll view or a button that is all (a pinch there would
        // click it twice); anywhere else it also pinches.
        if (sample.Wheel != 0 && inside)
        {
            input.ScrollDelta = new Vector2(0, sample.Wheel);
            if (IsOverControl(w, at)) sample = sample with { Wheel = 0 };
        }
        input.SetTouches(pointer.Update(sample, w.Screen.Height, realTouches));
    }

    // While a name is typed on the leaderboard the keyboard is the field's: characters, Backspace, Enter keeps, Escape leaves.
    private void TypeName()
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= char.MaxValue) gamesOverlay.Type((char)c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) gamesOverlay.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) gamesOverlay.CommitName(games!);
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape)) gamesOverlay.CancelName();
    }

    private void ReadKeys(Input input)
    {
        // The window's queue of presses keeps a key pressed and released again between two frames (a quick tap on a
        // slow frame), which the key's state alone would miss.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (key, engineKey) in KeyMap.Pairs)
                if ((int)key == k) input.PressKey(engineKey);
        keysDown.Clear();
        foreach (var (key, engineKey) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(key)) input.PressKey(engineKey);
            if (Raylib.IsKeyDown(key)) keysDown.Add(engineKey);
        }
        // Up once none of the window keys that press it is down.
        foreach (var (_, engineKey) in KeyMap.Pairs)
            if (!keysDown.Contains(engineKey) && input.GetKey(engineKey)) input.ReleaseKey(engineKey);
    }

    private static bool IsOverControl(World w, Vector2 at)
    {
        for (var t = w.Ui.Raycast(at)?.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<ScrollRect>() is not null || t.Object.Get<Selectable>() is not null) return true;
            if (t.Object.Get<Canvas>() is not null) break;
        }
        return false;
    }

    // The frame goes straight into the window's back buffer. It is presented only after the world's end-of-frame
    // routines, so a capture taken there reads this frame (without the toast, which is the desktop's own).
    private void Draw()
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var w = world!;
        int width = w.Screen.Width, height = w.Screen.Height;
        if (options.ThrowAtFrame is { } fault && w.Time.FrameCount >= fault)
            throw new InvalidOperationException($"a fault forced at frame {fault} by --throw-at-frame");
        gpu!.BeginFrame();
        device!.BeginFrame();
        fonts!.NextFrame();
        Raylib.BeginDrawing();
        drawing = true;
        // Everything is drawn in render pixels; a high-DPI window's point scale is left out.
        Rlgl.LoadIdentity();
        if (!roomView!.Draw(w)) Raylib.ClearBackground(UiRenderer.ToRaylib(SceneRenderer.ClearColor(w)));
        // Colours blend as usual but alpha adds up to opaque, so translucent drawing (particles, tinted panels) leaves no
        // see-through holes that would show in a capture.
        const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        sceneRenderer!.Draw(w);
        uiRenderer!.Draw(w);
        DrawTooltip(w);
        GamesView.Draw(games!, gamesOverlay, fonts!, w.Services.Texts, width, height);
        shareView.Draw(w.Services.Share, shareOverlay, gpu!, fonts!, width, height);
        // Over the platform's sheets too: the pad points at their buttons.
        PadInput.DrawPointer(w.Input.Pad, height);
        Raylib.EndBlendMode();
        // Drawing is batched; the picture is in the back buffer only once the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        device.FrameDrawn();
        drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    private void Present()
    {
        if (!drawing) return;
        drawing = false;
        var w = world!;
        ToastView.Draw(device!.Toasts.Current, fonts!, w.Screen.Width, w.Screen.Height);
        if (pendingScreenshot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(pendingScreenshot);
            pendingScreenshot = null;
        }
        WritePendingBugReport();
        Raylib.EndDrawing();
    }

    // What the player sees, toast included, at the window's pixel size.
    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var png = CaptureWindowPng(out var width, out var height);
            device!.WriteAllBytes(full, png);
            Console.Out.WriteLine($"screenshot {full} {width}x{height}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"Could not save screenshot {full}: {e.Message}");
        }
    }

    private byte[] CaptureWindowPng() => CaptureWindowPng(out _, out _);

    private static unsafe byte[] CaptureWindowPng(out int width, out int height)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            (width, height) = (image.Width, image.Height);
            return PngEncoder.Encode(new Engine.Texture(image.Width, image.Height, bytes));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Stored values go to the disk within a second of changing, off the frame. A folder that cannot be written (read
    // only, full) does not stop the game: it plays on from memory, says so, and the writer keeps trying.
    private void StartSaving(DataPaths paths, DesktopDevice device)
    {
        var prefs = preferences!;
        var told = false;   // once per stretch of failing saves
        void Tell()
        {
            if (told) return;
            told = true;
            device.ShowToast(SavingMessages.CannotSave(device.LanguageName));
        }
        prefs.SavingChanged += ok =>
        {
            if (ok) told = false;
            else Tell();
        };
        if (!DataFolderCheck.IsWritable(paths.DataFolder, out var problem))
        {
            log.WriteLine($"The data folder {paths.DataFolder} cannot be written ({problem}); progress is kept in memory and saved once it can be.");
            Tell();
        }
        prefs.StartWriteBehind(SaveDelay);
        games!.File?.StartWriteBehind();
        if (CrashNotice.Take(paths.DataFolder) is { } crash)
            log.WriteLine($"The last run of the game crashed; its report is in {crash}.");
    }

    private void Shutdown()
    {
        FinishRecording();
        world!.SendApplicationQuit();
        preferences?.Dispose();
        games?.File?.StopWriteBehind();
        device!.FinishWrites();
        // The content cache of a first start is written in the background; a quick quit still leaves it for the next one.
        if (!Game.ContentLibrary.CacheSaved.Wait(TimeSpan.FromSeconds(10))) log.WriteLine("The content cache was not written in time; the next start builds the content again.");
    }

    // ---- script host ----

    Vector2 IScriptHost.WindowSize => world is null ? Vector2.One : new Vector2(world.Screen.Width, world.Screen.Height);
    bool IScriptHost.InputBusy => pointer.PinchBusy;
    void IScriptHost.PressKey(Key key)
    {
        if (key == Key.F9) { pendingBugReport = "asked for with F9"; return; }
        world!.Input.PressKey(key);
    }

    void IScriptHost.ReleaseKey(Key key) => world!.Input.ReleaseKey(key);
    void IScriptHost.Screenshot(string path) => pendingScreenshot = path;
    void IScriptHost.Quit() => quit = true;

    void IScriptHost.Level(int level)
    {
        if (world?.Get<Game.GameController>() is { Object.IsDestroyed: false, IsStart: true } game) Game.FullRounds.StartRoundAt(game, level);
    }
    bool IScriptHost.Holds(string moment) => world is not null && Game.DesktopView.Holds(world, moment);

    void IScriptHost.Missed(UntilCommand command) =>
        log.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"script line {command.Line}: {command.Moment} did not come within {command.Seconds} s"));

    void IScriptHost.Measure() => Console.Out.WriteLine(world is not null && Game.DesktopView.Take(world) is { } m ? "measure " + m.Fields() : "measure: no game in view");

    void IScriptHost.Look(Vector2 pixels) => world!.Services.Tracking.Camera.AddLook(new Vector2(pixels.X, -pixels.Y));

    // The command line wins over the stored setting; a bad stored address is reported and left unused.
    private Uri? GamesServer(IPreferences prefs)
    {
        if (options.GamesServer is { } given) return given;
        var stored = prefs.GetString(GamesServerAddress.SettingKey);
        if (stored.Length == 0) return null;
        var uri = GamesServerAddress.TryParse(stored, out var error);
        if (uri is null) reporter.Report($"the {GamesServerAddress.SettingKey} setting is not used: {error}");
        return uri;
    }

    public void Dispose()
    {
        games?.Online?.Dispose();
        DisposeRecording();
        world?.Dispose();
        world = null;
        shareView.Dispose();
        looks?.Dispose();
        shader?.Dispose();
        gpu?.Dispose();
        fonts?.Dispose();
        audio?.Dispose();
        looks = null; shader = null; gpu = null; fonts = null; audio = null;
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
        claim?.Dispose();
        claim = null;
        journal?.Dispose();
        journal = null;
    }
}
