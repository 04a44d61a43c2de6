using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringfall.Desktop.Audio;
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Scripting;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// The window and its frame: feed input and the frame's duration to the engine, let it run, draw
/// what its scenes hold into the logical frame, which fills the window in the window's shape.
/// </summary>
public sealed class Host : IDisposable
{
    /// <summary>The reference frame: the whole frame in a portrait window of this shape, its short side's length in any other.</summary>
    public static readonly Vector2 LogicalSize = new(540, 960);
    /// <summary>The smallest window whose text still reads.</summary>
    public const int MinWidth = 360, MinHeight = 480;
    /// <summary>
    /// A frame is drawn at least this often even when nothing changed, so a window whose picture the
    /// desktop lost (uncovered without a compositor keeping it) shows the game again soon.
    /// </summary>
    const double RefreshSeconds = 5;
    /// <summary>Scripted runs step the game by fixed frames, so they play the same on any machine.</summary>
    public const float ScriptFrameDuration = 1f / 60f;
    static readonly Raylib_cs.Color NoCameraBackground = new(20, 22, 28, 255);

    readonly HostOptions options;
    readonly EngineLoop loop;
    readonly SceneRenderer scene;
    readonly EdgeSmoothing smoothing;
    readonly UiRenderer ui;
    readonly AudioPlayer audio;
    readonly InputFeeder input;
    readonly CameraNudge nudge = new();
    readonly FrameDrivers drivers;
    readonly FrameStats stats;
    readonly FrameErrors errors = new();
    readonly WindowPause pause = new();
    readonly PointerHover hover = new();
    readonly Func<Camera, Vector3> eyeOffset;
    IHaptics? replacedHaptics;
    /// <summary>What was on screen when the window last showed a drawn frame.</summary>
    Letterbox drawnBox;
    int drawnWidth, drawnHeight;
    bool drawnFocused;
    long lastDrawn;
    /// <summary>The next frame is drawn whatever it holds (the first, after an error).</summary>
    bool mustDraw = true;
    MouseCursor cursor = MouseCursor.Default;
    /// <summary>Frames a still pointer over a still picture goes without a new hover search.</summary>
    const int HoverRecheckFrames = 8;
    Vector2 hoveredAt = new(float.NaN);
    bool hoverBlocked;
    int framesSinceHover;
    volatile bool quitRequested;

    Host(HostOptions options, BuildList build, int startScene, ScriptPlayer? script, WindowOpening<Renderers> window)
    {
        this.options = options;
        input = new InputFeeder(script);
        stats = new FrameStats(options.Frames);
        eyeOffset = c => nudge.Offset(c.Transform.Right, c.Transform.Up);
        InstallServices();
        // The window is opening on a thread of its own, and the fonts' glyphs and the sound device
        // are made on another, while this thread builds the first scene: the game's one-per-game
        // components and services belong to the thread of their loop, which draws every frame.
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        FontSet.Baked? faces = null;
        RaylibSoundDevice? sound = null;
        var fontsAndSound = Beside("Ringfall fonts and sound", () =>
        {
            faces = FontSet.Bake(Path.Combine(assets, "Fonts"));
            sound = new RaylibSoundDevice();
        });
        window.Use(options.Width, options.Height, () =>
        {
            fontsAndSound.Join();
            besideFailure?.Throw();
            return MakeRenderers(options, faces!, assets);
        });
        loop = new EngineLoop(build) { ScreenSize = Letterbox.Fit(new Vector2(options.Width, options.Height), LogicalSize).LogicalSize };
        drivers = FrameDrivers.For(options, script, loop, stats, pause, DrawnFigures);
        drivers.Start();
        if (options.Level is int level)
        {
            // The player is on the level opened: its label reads "Level N", and skip and next go on
            // from it; a win kept from an earlier session no longer moves the player on.
            Prefs.SetInt(Game.SavedKeys.level, level);
            Prefs.SetInt(Game.SavedKeys.levelnumber, level);
            Game.WonLevel.Clear();
        }
        loop.LoadNow(startScene);
        StepBeforeWindow();
        (scene, smoothing, ui) = window.TakeOver();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (it opens the settings); the window closes by its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        fontsAndSound.Join();
        besideFailure?.Throw();
        audio = new AudioPlayer(sound!, OpenSoundLog(options.SoundLogPath));
        Log.Info($"Ringfall {AppInfo.Version} opened scene '{build.NameOf(startScene)}' in a {options.Width}×{options.Height} window");
    }

    System.Runtime.ExceptionServices.ExceptionDispatchInfo? besideFailure;

    static SoundLog? OpenSoundLog(string? path)
    {
        if (path == null) return null;
        try
        {
            return new SoundLog(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The sound log '{path}' could not be written ({e.Message}); the game plays on without it.");
            return null;
        }
    }

    /// <summary>What draws into the window: made on the thread that opened it, with its GL context current.</summary>
    internal sealed record Renderers(SceneRenderer Scene, EdgeSmoothing Smoothing, UiRenderer Ui) : IDisposable
    {
        public void Dispose()
        {
            Ui.Dispose();
            Scene.Dispose();
            Smoothing.Dispose();
        }
    }

    static Renderers MakeRenderers(HostOptions options, FontSet.Baked faces, string assets)
    {
        var smoothing = new EdgeSmoothing(EdgeSmoothing.Wanted());
        if (EdgeSmoothing.Wanted() && !smoothing.IsValid) Log.Warning("The edge-smoothing shader did not compile; edges are drawn unsmoothed.");
        Log.Info($"Edges {(smoothing.IsValid ? "smoothed" : "not smoothed")} on the GL renderer '{EdgeSmoothing.RendererName()}' (RINGFALL_SMOOTH_EDGES=1 or 0 decides)");
        return new Renderers(new SceneRenderer { UseStillLayer = !options.WholeFrames }, smoothing, new UiRenderer(new FontSet(faces), new TextureCache(assets)));
    }

    /// <summary>Zero-length steps at most, before the first frame: enough for a scene that opens another at once.</summary>
    const int StepsBeforeWindow = 4;

    /// <summary>
    /// While the window opens, the first scene takes its first step with no time passing: its
    /// components start, and a scene it opens at once (the menu, when the ad SDK has nothing to
    /// wait for) is built and started too, so the first frame drawn is the one the player is meant
    /// to see. No input exists before the window does, so none is missed.
    /// </summary>
    void StepBeforeWindow()
    {
        for (int i = 0; i < StepsBeforeWindow; i++)
        {
            loop.Tick(0f);
            loop.FinishFrame();
            if (!loop.SceneLoadPending) return;
        }
    }

    /// <summary>Starts start-up work on a thread of its own; what it throws is thrown again after its join.</summary>
    Thread Beside(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                besideFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        })
        { Name = name };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Starts opening the window, hidden, before the command line is read; <see cref="Run"/> shows
    /// it, and a run that stops first closes it unseen when the opening is disposed.
    /// </summary>
    internal static WindowOpening<Renderers> BeginWindow() => WindowOpening<Renderers>.Begin(AppInfo.ProductName);

    internal static int Run(HostOptions options, BuildList build, int startScene, WindowOpening<Renderers> window)
    {
        // A fresh game: what is put in before the loop is made (data folder, settings store) is that loop's.
        Game.GameWorld.Reset();
        ScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
            script = ScriptFile.Load(options.ScriptPath, options.ShotsDir ?? ".", out var error);
            if (script == null)
            {
                Console.Error.WriteLine(error);
                return Program.UsageExitCode;
            }
        }
        if (!OpenDataFolder(options.DataDir, out var folderLock)) return Program.FolderInUseExitCode;
        int code;
        using (folderLock)
        {
            using (var host = new Host(options, build, startScene, script, window)) code = host.RunFrames();
            Prefs.Save();
            Log.Info("Ringfall closed");
            Log.Close();
        }
        return code;
    }

    /// <summary>
    /// Takes the data folder for this run. A second copy on the same folder would overwrite the
    /// first one's progress with its own, so it says so and stops before it opens a window.
    /// </summary>
    static bool OpenDataFolder(string? dataDir, out IDisposable? folderLock)
    {
        folderLock = null;
        if (!string.IsNullOrEmpty(dataDir)) AppInfo.DataFolder = dataDir;
        AppInfo.Version = typeof(Host).Assembly.GetName().Version?.ToString(3) ?? AppInfo.Version;
        var folder = AppInfo.DataFolder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Data folder {folder} could not be made ({e.Message}); settings will not be kept.");
            return true;
        }
        folderLock = SafeFile.TryLockFolder(folder, FolderLockName, out bool held, out var problem);
        if (held)
        {
            Console.Error.WriteLine($"Ringfall is already running with the data folder {folder}. Close that copy first, or start this one with another --data-dir.");
            return false;
        }
        Log.OpenFile(Path.Combine(folder, "ringfall.log"));
        if (folderLock == null) Log.Warning($"Data folder {folder} could not be locked ({problem}); a second copy of the game would not be stopped.");
        Prefs.Open(Path.Combine(folder, "prefs.json"));
        return true;
    }

    public const string FolderLockName = "ringfall.lock";

    /// <summary>
    /// The frame loop: the run's drivers say how long each frame lasts and have their word before
    /// and after it; in between, the game reads its input, ticks, and is drawn.
    /// </summary>
    int RunFrames()
    {
        // Ctrl+C and a polite kill end the loop like the close button, so the settings still get saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        // The host keeps the frame cap itself (see FramePacer).
        Raylib.SetTargetFPS(0);
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            float duration = drivers.Next();
            try
            {
                drivers.Before();
                var box = Tick(duration);
                Draw(box, drivers.Frame);
            }
            catch (Exception e)
            {
                mustDraw = true;
                errors.Report(e);
            }
            stats.Add(duration);
            if (drivers.After()) break;
        }
        return drivers.Finish();
    }

    void OnQuitSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitRequested = true;
    }

    /// <summary>Hands the window's input to the game and runs one step of it; returns where the frame shows in the window.</summary>
    Letterbox Tick(float dt)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var box = Letterbox.Fit(window, LogicalSize);
        // The layout follows the window's shape: anchored widgets and the level's framing read it.
        loop.ScreenSize = box.LogicalSize;
        input.Feed(loop.Input, box);
        if (input.TogglesFullScreen()) Raylib.ToggleBorderlessWindowed();
        dt = pause.Apply(Raylib.IsWindowMinimized(), dt, loop.Audio);
        loop.Tick(dt);
        drivers.Ticked();
        audio.Pump(loop);
        nudge.Advance(dt);
        return box;
    }

    /// <summary>Collects what the scenes hold and draws it, or leaves the last picture when nothing on it would change.</summary>
    void Draw(Letterbox box, HostFrame frame)
    {
        int windowHeight = Raylib.GetRenderHeight();
        scene.Collect(loop, box, box.LogicalSize, eyeOffset, windowHeight);
        ui.Frame.Collect(loop.Ui);
        if (ShowHover())
        {
            // The glow and the tint moved with the pointer: collect again to show them this frame.
            scene.Collect(loop, box, box.LogicalSize, eyeOffset, windowHeight);
            ui.Frame.Collect(loop.Ui);
        }
        string? screenshot = frame.ScreenshotPath;
        if (screenshot == null && !NeedsDrawing(box))
        {
            // Nothing on screen would change: the window keeps showing the last frame, and only
            // the input is read, as presenting a frame would have done.
            Raylib.PollInputEvents();
            loop.FinishFrame();
            return;
        }
        // Straight into the window: an off-screen frame scaled on would cost a second full-frame
        // pass, which the software renderer feels.
        mustDraw = true;
        Raylib.BeginDrawing();
        try
        {
            DrawFrame(box);
            if (screenshot != null)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (!Screenshot.Save(screenshot)) frame.ExitCode = 1;
                stats.Exclude(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            mustDraw = false;
        }
        finally
        {
            // A frame that failed half-drawn is still presented, so the window stays responsive.
            Raylib.EndDrawing();
            stats.CountDrawn();
            loop.FinishFrame();
        }
    }

    /// <summary>
    /// Whether this frame must be drawn: anything in the 3D scene or the widgets differs from the
    /// frame on screen, the window changed size or focus, or the last drawn frame is getting old.
    /// </summary>
    bool NeedsDrawing(Letterbox box)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        bool focused = Raylib.IsWindowFocused();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bool draw = mustDraw || options.Redraw || box != drawnBox || width != drawnWidth || height != drawnHeight || focused != drawnFocused
            || now - lastDrawn > RefreshSeconds * System.Diagnostics.Stopwatch.Frequency
            || scene.Changed || ui.Frame.Changed;
        if (!draw) return false;
        drawnBox = box;
        drawnWidth = width;
        drawnHeight = height;
        drawnFocused = focused;
        lastDrawn = now;
        return true;
    }

    /// <summary>
    /// The hand cursor and the highlight go to whatever a press at the pointer would reach. What
    /// lies under a pointer that stood still over a picture that did not change is what lay there
    /// last frame, so the search runs only when either moved (and every few frames besides, for
    /// what a picture does not show, such as a pole that stops taking taps); true when the
    /// highlight changed.
    /// </summary>
    bool ShowHover()
    {
        var pointer = loop.Input.PointerPosition;
        bool blocked = loop.Input.Blocked;
        if (pointer == hoveredAt && blocked == hoverBlocked && ++framesSinceHover < HoverRecheckFrames
            && !scene.Changed && !ui.Frame.Changed) return false;
        hoveredAt = pointer;
        hoverBlocked = blocked;
        framesSinceHover = 0;
        hover.Update(loop, pointer, scene.Camera);
        var button = hover.Button?.TargetGraphic;
        var target = hover.Target?.Transform;
        bool changed = !ReferenceEquals(button, ui.Frame.Highlight) || !ReferenceEquals(target, scene.Highlight);
        ui.Frame.Highlight = button;
        scene.Highlight = target;
        var wanted = hover.Clickable ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted != cursor)
        {
            cursor = wanted;
            Raylib.SetMouseCursor(wanted);
        }
        return changed;
    }

    void DrawFrame(Letterbox box)
    {
        var camera = scene.Camera;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Sky and board go through the edge-smoothing pass; the widgets are drawn sharp after it.
        var into = box;
        bool smoothed = camera != null && smoothing.Begin(box, out into);
        if (camera != null) DrawSky(into, camera.Background);
        else Raylib.DrawRectangleV(box.Offset, box.Size, NoCameraBackground);
        // The still layer, when in use, is copied into the smoothing pass's texture like the rest
        // of the 3D frame, so the smoothed picture is always that of the whole composed board.
        scene.Draw(smoothing.Framebuffer, (int)into.Size.X, (int)into.Size.Y);
        if (smoothed) smoothing.End(box);
        Raylib.BeginScissorMode((int)box.Offset.X, (int)box.Offset.Y, (int)box.Size.X, (int)box.Size.Y);
        Raylib.BeginMode2D(new Camera2D(box.Offset, Vector2.Zero, 0f, box.Scale));
        try
        {
            ui.Draw();
        }
        finally
        {
            Raylib.EndMode2D();
            Raylib.EndScissorMode();
        }
    }

    static void DrawSky(Letterbox box, Engine.Color background)
    {
        int x = (int)box.Offset.X, y = (int)box.Offset.Y, w = (int)box.Size.X, h = (int)box.Size.Y;
        int flat = (int)(h * Sky.FlatShare);
        var top = Colors.ToRaylib(Sky.Top(background));
        Raylib.DrawRectangle(x, y, w, flat, top);
        Raylib.DrawRectangleGradientV(x, y + flat, w, h - flat, top, Colors.ToRaylib(Sky.Bottom(background)));
    }

    /// <summary>What each drawn frame held, for a measured run's figures.</summary>
    string DrawnFigures() =>
        $"{scene.Instances} mesh renderers, {scene.DrawCalls} draw calls, {scene.Triangles} triangles, {ui.Drawn} widgets";

    /// <summary>
    /// The window's own platform services: a vibration shakes the drawn view, and what the game
    /// copies lands on the desktop's clipboard, not in one of its own.
    /// </summary>
    void InstallServices()
    {
        replacedHaptics = Device.Haptics;
        Device.Haptics = nudge;
        if (Device.Clipboard is MemoryClipboard) Device.Clipboard = new RaylibClipboard();
    }

    void RemoveServices()
    {
        if (replacedHaptics != null && Device.Haptics == nudge) Device.Haptics = replacedHaptics;
        if (Device.Clipboard is RaylibClipboard) Device.Clipboard = new MemoryClipboard();
    }

    public void Dispose()
    {
        RemoveServices();
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
        smoothing.Dispose();
        // The push inbox's watcher and timer end with the window.
        (loop.Services.Remove<IPushService>() as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }
}
