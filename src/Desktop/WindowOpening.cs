using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// Opens the window on a thread of its own from the moment the program starts, hidden, while the
/// game's thread reads the command line, takes the data folder and builds the first scene; then
/// hands the window's GL context over to the game's thread, which shows the window and draws every
/// frame from then on. Opening an X window and its GL context takes most of a start-up and the
/// rest of it a good part again; the game's one-per-game parts belong to the thread that builds
/// them, so it is the window that moves.
/// A run that stops before its first frame (help, a mistake on the command line, a second copy on
/// the same data folder) closes the window unseen. The hand-over is a GLX one; where the context is
/// not a GLX one, or the hand-over fails, the window is closed and opened again on the game's
/// thread, as a window always used to be.
/// </summary>
internal sealed class WindowOpening<T> : IDisposable where T : class, IDisposable
{
    readonly string title;
    readonly Thread thread;
    readonly ManualResetEventSlim decided = new(), probed = new();
    bool displayAnswers = true;
    int width = HostOptions.DefaultWidth, height = HostOptions.DefaultHeight;
    Func<T>? prepare;
    bool used, takenOver;
    ExceptionDispatchInfo? failure;
    T? prepared;
    nint display, drawable, context;

    WindowOpening(string title)
    {
        this.title = title;
        thread = new Thread(Open) { Name = "Ringfall window", IsBackground = true };
    }

    /// <summary>Starts opening the (hidden) window at the window's usual size.</summary>
    public static WindowOpening<T> Begin(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        ComposeTable.Apply();
        var opening = new WindowOpening<T>(title);
        opening.thread.Start();
        return opening;
    }

    /// <summary>
    /// The run goes ahead in a window of this size; once it is open, <paramref name="make"/> makes
    /// what draws into it (shaders, fonts, render targets), on the thread that holds its context.
    /// </summary>
    public void Use(int windowWidth, int windowHeight, Func<T> make)
    {
        width = windowWidth;
        height = windowHeight;
        prepare = make;
        used = true;
        decided.Set();
    }

    /// <summary>Whether the X server DISPLAY names answered (waits for the window's thread to ask it).</summary>
    public bool DisplayAnswers()
    {
        probed.Wait();
        return displayAnswers;
    }

    void Open()
    {
        try
        {
            // Without an X server to talk to, the window library would crash the process.
            displayAnswers = DisplayCheck.ConnectToXServer(out nint probe);
            probed.Set();
            if (!displayAnswers) return;
            try
            {
                Raylib.InitWindow(width, height, title);
            }
            finally
            {
                DisplayCheck.Disconnect(probe);
            }
            if (!Raylib.IsWindowReady()) return;
            if (!Glx.TryCurrent(out display, out drawable, out context))
            {
                // Not a context this thread can give away: the game's thread opens the window itself.
                context = 0;
                Raylib.CloseWindow();
                return;
            }
            decided.Wait();
            if (!used)
            {
                Raylib.CloseWindow();
                return;
            }
            prepared = prepare!();
            if (Glx.Release(display)) return;
            prepared.Dispose();
            prepared = null;
            context = 0;
            Raylib.CloseWindow();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            probed.Set();
        }
    }

    /// <summary>
    /// Waits for the window and makes its GL context this thread's, at the size asked for, and
    /// shows it; opens the window here when it could not be handed over. Returns what draws into
    /// it, made on whichever thread opened it.
    /// </summary>
    public T TakeOver()
    {
        if (!used) throw new InvalidOperationException("The window's size and makers are given first (Use).");
        takenOver = true;
        thread.Join();
        failure?.Throw();
        if (context != 0 && prepared != null)
        {
            if (Glx.MakeCurrent(display, drawable, context))
            {
                if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                return prepared;
            }
            // What was made lives in a context no thread holds now; it goes with the window.
            Log.Warning("The game's thread could not take over the window's GL context; the window is opened again.");
            prepared = null;
            Raylib.CloseWindow();
        }
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, title);
        }
        return prepare!();
    }

    /// <summary>A run that never took the window over closes it unseen (and waits for that).</summary>
    public void Dispose()
    {
        if (!takenOver)
        {
            decided.Set();
            thread.Join();
        }
        decided.Dispose();
        probed.Dispose();
    }
}

/// <summary>The few GLX calls a hand-over of a GL context between threads needs.</summary>
internal static partial class Glx
{
    const string Library = "libGLX.so.0";

    /// <summary>The calling thread's current GLX context, with its display and drawable; false when it has none (or no GLX at all).</summary>
    public static bool TryCurrent(out nint display, out nint drawable, out nint context)
    {
        display = drawable = context = 0;
        try
        {
            context = glXGetCurrentContext();
            if (context == 0) return false;
            display = glXGetCurrentDisplay();
            drawable = glXGetCurrentDrawable();
            return display != 0 && drawable != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Leaves the calling thread without a current context, so another thread can make it its own.</summary>
    public static bool Release(nint display) => glXMakeCurrent(display, 0, 0) != 0;

    public static bool MakeCurrent(nint display, nint drawable, nint context) => glXMakeCurrent(display, drawable, context) != 0;

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Library)]
    private static partial int glXMakeCurrent(nint display, nint drawable, nint context);
}
