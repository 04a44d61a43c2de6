using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringfall.Desktop.Audio;
using Ringfall.Desktop.Bench;
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Scripting;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// The window and its frame: feed input and the frame's duration to the engine, let it run, draw
/// what its scenes hold into the logical frame, show that frame letterboxed in the window.
/// </summary>
public sealed class Host : IDisposable
{
    public static readonly Vector2 LogicalSize = new(540, 960);
    const int DefaultFrameRate = 60;
    /// <summary>A minimised window needs few frames: nothing moves and nobody looks.</summary>
    const int MinimisedFrameRate = 10;
    /// <summary>
    /// A frame is drawn at least this often even when nothing changed, so a window whose picture the
    /// desktop lost (uncovered without a compositor keeping it) shows the game again soon.
    /// </summary>
    const double RefreshSeconds = 5;
    /// <summary>Scripted runs step the game by fixed frames, so they play the same on any machine.</summary>
    public const float ScriptFrameDuration = 1f / 60f;
    /// <summary>The most frames a second a script runs at (a few milliseconds a frame, about what drawing one costs here).</summary>
    public const int ScriptFrameRateCeiling = 250;
    static readonly Raylib_cs.Color NoCameraBackground = new(20, 22, 28, 255);

    readonly HostOptions options;
    readonly EngineLoop loop;
    readonly SceneRenderer scene;
    readonly EdgeSmoothing smoothing;
    readonly UiRenderer ui;
    readonly AudioPlayer audio;
    readonly InputFeeder input = new();
    readonly CameraNudge nudge = new();
    readonly FrameStats stats;
    readonly FrameErrors errors = new();
    readonly WindowPause pause = new();
    readonly PointerHover hover = new();
    readonly FramePacer pacer = new();
    readonly Func<Camera, Vector3> eyeOffset;
    /// <summary>What was on screen when the window last showed a drawn frame.</summary>
    Letterbox drawnBox;
    int drawnWidth, drawnHeight;
    bool drawnFocused;
    long lastDrawn;
    /// <summary>The next frame is drawn whatever it holds (the first, after an error).</summary>
    bool mustDraw = true;
    readonly ScriptPlayer? script;
    readonly BenchProbe? bench;
    MouseCursor cursor = MouseCursor.Default;
    /// <summary>Frames a still pointer over a still picture goes without a new hover search.</summary>
    const int HoverRecheckFrames = 8;
    Vector2 hoveredAt = new(float.NaN);
    bool hoverBlocked;
    int framesSinceHover;
    int appliedFrameRate = int.MinValue;
    volatile bool quitRequested;

    Host(HostOptions options, BuildList build, int startScene, ScriptPlayer? script)
    {
        this.options = options;
        this.script = script;
        stats = new FrameStats(options.Frames);
        if (Platform.Haptics is DesktopHaptics haptics) haptics.Vibrated += nudge.Start;
        eyeOffset = c => nudge.Offset(c.Transform.Right, c.Transform.Up);
        // What the game copies lands on the desktop's clipboard, not in one of its own.
        if (Platform.Clipboard is MemoryClipboard) Platform.Clipboard = new RaylibClipboard();
        loop = new EngineLoop(build) { ScreenSize = LogicalSize };
        script?.ApplyLeadingSettings();
        if (options.Level is int level)
        {
            // The player is on the level opened: its label reads "Level N", and skip and next go on from it.
            Prefs.SetInt(Game.SavedKeys.level, level);
            Prefs.SetInt(Game.SavedKeys.levelnumber, level);
        }
        // The first scene is built beside the opening of the window, which takes the longest part
        // of the start: the game never calls the window library, and this thread touches only the
        // window until the scene is built.
        var firstScene = Beside("Ringfall first scene", () => loop.LoadNow(startScene));
        // So are the fonts' glyphs and the sound device, which need no window either.
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        FontSet.Baked? faces = null;
        RaylibSoundDevice? sound = null;
        var fontsAndSound = Beside("Ringfall fonts and sound", () =>
        {
            faces = FontSet.Bake(Path.Combine(assets, "Fonts"));
            sound = new RaylibSoundDevice();
        });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        ComposeTable.Apply();
        Raylib.InitWindow(options.Width, options.Height, AppInfo.ProductName);
        Raylib.SetWindowMinSize(135, 240);
        // Escape belongs to the game (it opens the settings); the window closes by its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        scene = new SceneRenderer { UseStillLayer = !options.WholeFrames };
        smoothing = new EdgeSmoothing(EdgeSmoothing.Wanted());
        if (EdgeSmoothing.Wanted() && !smoothing.IsValid) Log.Warning("The edge-smoothing shader did not compile; edges are drawn unsmoothed.");
        Log.Info($"Edges {(smoothing.IsValid ? "smoothed" : "not smoothed")} on the GL renderer '{EdgeSmoothing.RendererName()}' (RINGFALL_SMOOTH_EDGES=1 or 0 decides)");
        fontsAndSound.Join();
        besideFailure?.Throw();
        ui = new UiRenderer(new FontSet(faces!), new TextureCache(assets));
        audio = new AudioPlayer(sound!);
        firstScene.Join();
        besideFailure?.Throw();
        // From here on the game runs on this thread.
        EngineLoop.Current = loop;
        bench = BenchProbe.For(options, loop);
        Log.Info($"Ringfall {AppInfo.Version} opened scene '{build.NameOf(startScene)}' in a {options.Width}×{options.Height} window");
    }

    System.Runtime.ExceptionServices.ExceptionDispatchInfo? besideFailure;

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
        }) { Name = name };
        thread.Start();
        return thread;
    }

    public static int Run(HostOptions options, BuildList build, int startScene)
    {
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
            using (var host = new Host(options, build, startScene, script)) code = host.RunFrames();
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

    int RunFrames()
    {
        // Ctrl+C and a polite kill end the loop like the close button, so the settings still get saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        bool measuring = options.Frames > 0;
        // Scripts, and the benchmarks' solver when no frames are being timed, step the game by fixed
        // frames as fast as the machine draws them: the same play on any machine, and a run that
        // waits for no clock. Timed frames keep the clock, so they are the frames a player gets.
        bool fixedFrames = script != null || (options.AutoplayLevels > 0 && !measuring);
        // The host keeps the frame cap itself (see FramePacer); a measured or scripted run shows what
        // the machine can do, so it ignores the cap.
        Raylib.SetTargetFPS(0);
        // A scripted frame that draws nothing costs a fraction of a millisecond, but what runs on
        // the wall clock beside the game (a request on its way, the push service handing out its
        // token) still needs the real time a drawn frame gives it; so a script never runs faster.
        if (script != null) pacer.TargetFrameRate = ScriptFrameRateCeiling;
        int code = 0;
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            bool last = measuring && stats.Frames + 1 >= options.Frames;
            float elapsed = pacer.BeginFrame();
            int drawnBefore = stats.DrawnFrames;
            float dt = stats.Frames == 0 ? 0f : script != null ? script.FrameDuration : fixedFrames ? ScriptFrameDuration : elapsed;
            if (!measuring && !fixedFrames) ApplyFrameRate();
            bench?.BeforeFrame();
            try
            {
                RunFrame(dt, last ? options.ScreenshotPath : null, ref code);
            }
            catch (Exception e)
            {
                mustDraw = true;
                errors.Report(e);
            }
            stats.Add(dt);
            pacer.EndFrame();
            if (last) break;
            if (script is { IsDone: true }) break;
            if (bench?.AfterFrame(stats.DrawnFrames != drawnBefore) ?? false) break;
        }
        bench?.Finish();
        if (script?.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            Log.Error(failure);
            code = 1;
        }
        else if (script != null) Log.Info(script.IsDone ? "Script played to its end" : $"Script stopped at line {script.Line}");
        if (measuring) PrintFrameRate();
        return code;
    }

    void OnQuitSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitRequested = true;
    }

    void RunFrame(float dt, string? screenshot, ref int code)
    {
        if (script?.WindowSizeRequest is { } size)
        {
            script.WindowSizeRequest = null;
            Raylib.SetWindowSize((int)size.X, (int)size.Y);
        }
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var box = Letterbox.Fit(window, LogicalSize);
        if (script != null)
        {
            script.Prepare(loop);
            screenshot ??= script.ShotPath;
        }
        input.Feed(loop.Input, box, script);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (script?.Presses(Key.F11) ?? false)) Raylib.ToggleBorderlessWindowed();
        dt = pause.Apply(Raylib.IsWindowMinimized(), dt, loop.Audio);
        loop.Tick(dt);
        script?.AfterFrame(loop);
        audio.Pump(loop);
        nudge.Advance(dt);
        int windowHeight = Raylib.GetRenderHeight();
        scene.Collect(loop, box, LogicalSize, eyeOffset, windowHeight);
        ui.Frame.Collect(loop.Ui);
        if (ShowHover())
        {
            // The glow and the tint moved with the pointer: collect again to show them this frame.
            scene.Collect(loop, box, LogicalSize, eyeOffset, windowHeight);
            ui.Frame.Collect(loop.Ui);
        }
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
            Draw(box);
            if (screenshot != null)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (!Screenshot.Save(screenshot)) code = 1;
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

    void Draw(Letterbox box)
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

    void ApplyFrameRate()
    {
        int wanted = pause.IsHolding ? MinimisedFrameRate : loop.Time.TargetFrameRate > 0 ? loop.Time.TargetFrameRate : DefaultFrameRate;
        if (options.MaxFrameRate > 0) wanted = Math.Min(wanted, options.MaxFrameRate);
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        pacer.TargetFrameRate = wanted;
    }

    void PrintFrameRate()
    {
        Console.WriteLine(
            $"Frames: {stats.Frames} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {stats.FramesPerSecond:0.0} fps uncapped, {stats.DrawnFrames} drawn; "
            + $"per frame {scene.Instances} mesh renderers, {scene.DrawCalls} draw calls, {scene.Triangles} triangles, "
            + $"{ui.Drawn} widgets, {stats.BytesPerFrame} bytes allocated (median of {stats.AllocationFrames} frames; "
            + $"{stats.AllocatingFrames} allocated, {stats.AllocatedInAll} bytes in all)");
    }

    public void Dispose()
    {
        if (Platform.Haptics is DesktopHaptics haptics) haptics.Vibrated -= nudge.Start;
        if (Platform.Clipboard is RaylibClipboard) Platform.Clipboard = new MemoryClipboard();
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
        smoothing.Dispose();
        Raylib.CloseWindow();
    }
}
