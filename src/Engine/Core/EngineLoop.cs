using System.Numerics;
using System.Reflection;

namespace Ringfall.Engine;

/// <summary>
/// The frame loop. One Step: a requested scene load takes effect, physics steps run, input is
/// latched, taps dispatched and the navigation keys answered, then per-frame calls, routines, delayed calls and tweens; after the
/// host has drawn, routines waiting for the end of the frame resume.
/// </summary>
public sealed class EngineLoop
{
    const int MaxPhysicsStepsPerFrame = 8;
    const float MaxFrameDuration = 1f / 3f;

    [ThreadStatic] static EngineLoop? current;

    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> tapBuffer = new();
    readonly TapPicker picker = new();
    readonly List<Component> walkBuffer = new();
    readonly Scene persistent = new("DontDestroyOnLoad", -1);
    bool updatersDirty, fixedDirty;
    double physicsAccumulator;
    bool building;
    readonly List<Component> buildAwake = new();
    int pendingLoad = -1;
    SceneLoad? backgroundLoad;
    WebRequestInbox? requests;

    /// <param name="build">The scenes of the game.</param>
    /// <param name="services">
    /// The services of a game this one follows in the same process (a restart keeps its saved state and
    /// device); without them, what was put in on this thread before the loop existed (the host's data
    /// folder and settings store) is the loop's own, and the rest is made on first use.
    /// </param>
    public EngineLoop(BuildList build, ServiceContainer? services = null)
    {
        Build = build;
        Services = services ?? ServiceContainer.TakeWaiting();
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Tweens = new TweenEngine(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        current = this;
    }

    /// <summary>The loop of this thread; game code reaches the engine through it.</summary>
    public static EngineLoop? Current
    {
        get => current;
        set => current = value;
    }

    /// <summary>
    /// This thread leaves its loop, so what is put in next waits for, and belongs to, the next loop
    /// made here (a new game in the same process: a test's, a benchmark's), not the one that ran before.
    /// </summary>
    public static void LeaveThread() => current = null;

    public BuildList Build { get; }

    /// <summary>
    /// This loop's services: the settings store, web requests, the device's services, push,
    /// random numbers, the app's own facts and the game's services. The static doors to them
    /// (<see cref="Prefs"/>, <see cref="WebRequests"/>, <see cref="Device"/>, <see cref="Push"/>,
    /// <see cref="Rng"/>, <see cref="AppInfo"/>) reach the running loop's, as <see cref="Time"/> reaches its clock.
    /// </summary>
    public ServiceContainer Services { get; }
    public Clock Time { get; } = new();
    public InputState Input { get; } = new();
    public TweenEngine Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Calls { get; }
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    public Scene? ActiveScene { get; private set; }
    public Scene PersistentScene => persistent;
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Raised after a scene has been built and started.</summary>
    public event Action<Scene>? SceneStarted;

    internal Scene? SceneForNewObjects => ActiveScene ?? persistent;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            if (ActiveScene != null) yield return ActiveScene;
            yield return persistent;
        }
    }

    /// <summary>Runs one whole frame.</summary>
    public void Step(float frameDuration)
    {
        Tick(frameDuration);
        FinishFrame();
    }

    /// <summary>
    /// Seconds of unscaled time between writes of changed settings to disk, so a game that is
    /// killed or loses power keeps what was earned up to a moment before; 0 turns it off.
    /// </summary>
    public float AutosaveSeconds { get; set; } = 1f;

    double nextAutosave = double.NaN;
    SettingsStore? autosavedStore;
    long autosavedChanges;

    /// <summary>
    /// Writes the settings when they changed since the last try; a failed write is tried again
    /// after the next change only, so a broken disk does not fill the log. The first write comes
    /// one interval into the run, as every later one does: a start-up has nothing earned to keep,
    /// and its first frames are the ones a player waits for.
    /// </summary>
    void Autosave()
    {
        if (AutosaveSeconds <= 0f) return;
        if (double.IsNaN(nextAutosave))
        {
            nextAutosave = Time.UnscaledTimeAsDouble + AutosaveSeconds;
            // The store is looked up (made, if none was given) now, so no later frame pays for it.
            _ = Prefs.Store;
        }
        if (Time.UnscaledTimeAsDouble < nextAutosave) return;
        nextAutosave = Time.UnscaledTimeAsDouble + AutosaveSeconds;
        var store = Prefs.Store;
        if (!store.HasUnsavedChanges || (store == autosavedStore && store.Changes == autosavedChanges)) return;
        autosavedStore = store;
        autosavedChanges = store.Changes;
        store.Save();
    }

    /// <summary>Everything of a frame before drawing.</summary>
    public void Tick(float frameDuration)
    {
        current = this;
        if (!float.IsFinite(frameDuration) || frameDuration < 0f) frameDuration = 0f;
        frameDuration = Math.Min(frameDuration, MaxFrameDuration);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = frameDuration;
        Time.DeltaTime = frameDuration * Time.TimeScale;
        Time.UnscaledTimeAsDouble += frameDuration;
        Time.TimeAsDouble += Time.DeltaTime;

        ApplyPendingLoad();
        RunPhysics();

        Input.Latch();
        bool onWidget = !Input.Blocked && Ui.HandlePointer(Input);
        if (Input.PressedThisFrame && !Input.Blocked && !onWidget) DispatchWorldTap(Input.PointerPosition);
        if (!Input.Blocked) Ui.Focus.HandleKeys(Input);

        RunPendingStarts();
        // Looked up once: the queue is the loop's for its whole life (only its transport is swapped).
        (requests ??= WebRequests.Of(Services)).Pump();
        RunUpdates();
        Routines.ResumeFrameWaits();
        Calls.Run();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Audio.Update(Time.UnscaledDeltaTime);
        // After everything that could open, close or move a widget, so the focus drawn is this frame's.
        Ui.Focus.Upkeep();
        Autosave();
    }

    /// <summary>After drawing: routines waiting for the end of the frame resume.</summary>
    public void FinishFrame()
    {
        current = this;
        Routines.ResumeEndOfFrame();
    }

    /// <summary>Sends a tap to the tap target the player sees under a screen point. True when one was hit.</summary>
    public bool DispatchWorldTap(Vector2 screenPoint)
    {
        var target = TapTargetAt(screenPoint);
        if (target == null)
        {
            TapMissed?.Invoke(screenPoint);
            return false;
        }
        SendTap(target);
        return true;
    }

    /// <summary>
    /// A press on the world that reached no enabled tap target, with its screen point: a game that
    /// shut its targets off for a moment can still tell the press was made.
    /// </summary>
    public event Action<Vector2>? TapMissed;

    /// <summary>
    /// The object whose tap target a press at this screen point reaches (see <see cref="TapPicker"/>);
    /// with <paramref name="includeDisabled"/>, the one it would reach were every target switched on.
    /// </summary>
    public GameObject? TapTargetAt(Vector2 screenPoint, Camera? camera = null, bool includeDisabled = false)
    {
        camera ??= Camera.Main;
        if (camera == null || camera.IsDestroyed) return null;
        picker.IncludeDisabled = includeDisabled;
        var target = picker.Pick(camera.ScreenPointToRay(screenPoint), ActiveScene, persistent);
        picker.IncludeDisabled = false;
        return target;
    }

    /// <summary>Calls OnTap on every enabled component of the object, as a tap on its target does.</summary>
    public void SendTap(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        tapBuffer.Clear();
        tapBuffer.AddRange(obj.componentList);
        foreach (var c in tapBuffer)
            if (c.IsActiveAndEnabled) SafeCall(c, static x => x.OnTap());
        tapBuffer.Clear();
    }

    // Scenes ------------------------------------------------------------------------------------

    internal int ResolveName(string name)
    {
        int index = Build.IndexOf(name);
        if (index < 0) Log.Error($"Scene '{name}' is not in the build.");
        return index;
    }

    internal SceneLoad? RequestLoad(int buildIndex, bool background)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build ({Build.Count} scenes).");
            return null;
        }
        if (!background)
        {
            pendingLoad = buildIndex;
            return null;
        }
        backgroundLoad = new SceneLoad(buildIndex, framesToLoad: 3);
        return backgroundLoad;
    }

    /// <summary>Loads a scene now, outside the frame (for the host's first scene and for tests).</summary>
    public void LoadNow(int buildIndex)
    {
        current = this;
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build ({Build.Count} scenes).");
            return;
        }
        LoadScene(buildIndex);
    }

    /// <summary>True between a scene load asked for and the next tick, which builds that scene.</summary>
    public bool SceneLoadPending => pendingLoad >= 0;

    void ApplyPendingLoad()
    {
        if (pendingLoad >= 0)
        {
            int index = pendingLoad;
            pendingLoad = -1;
            LoadScene(index);
            return;
        }
        var bg = backgroundLoad;
        if (bg == null) return;
        if (bg.FramesLoaded < bg.FramesToLoad)
        {
            bg.FramesLoaded++;
            bg.Progress = 0.9f * bg.FramesLoaded / bg.FramesToLoad;
            return;
        }
        if (!bg.AllowSceneActivation) return;
        backgroundLoad = null;
        LoadScene(bg.BuildIndex);
        bg.Progress = 1f;
        bg.IsDone = true;
    }

    void LoadScene(int buildIndex)
    {
        if (ActiveScene != null)
        {
            var old = ActiveScene;
            old.IsLoaded = false;
            for (int i = old.RootObjects.Count - 1; i >= 0; i--)
                GameObject.Destroy(old.RootObjects[i]);
        }
        var scene = new Scene(Build.NameOf(buildIndex), buildIndex);
        ActiveScene = scene;
        building = true;
        try
        {
            Build.BuilderOf(buildIndex)(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
        finally
        {
            building = false;
        }
        // Every component of the scene exists before any is woken, and all are woken before any starts.
        var woken = new List<Component>();
        foreach (var c in buildAwake)
        {
            if (c.IsDestroyed || c.AwakeCalled || !c.GameObject.ActiveInHierarchy) continue;
            Wake(c, queueStart: false);
            woken.Add(c);
        }
        buildAwake.Clear();
        foreach (var c in woken)
            if (c.IsActiveAndEnabled && !c.StartCalled) CallStart(c);
        SceneStarted?.Invoke(scene);
    }

    internal void KeepAcrossLoads(GameObject root) => root.MoveToScene(persistent);

    public GameObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = FindActive(root.Transform, name);
                if (found != null) return found;
            }
        return null;
    }

    static GameObject? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveSelf) return null;
        if (t.Name == name) return t.GameObject;
        foreach (var child in t.Children)
        {
            var found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindComponent<T>() where T : Component
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null && found.Enabled) return found;
            }
        return null;
    }

    // Component life ------------------------------------------------------------------------------

    internal void RegisterComponent(Component c)
    {
        var kind = Kind(c.GetType());
        if (kind.HasUpdate) updaters.Add(c);
        if (kind.HasFixedUpdate) fixedUpdaters.Add(c);
        if (building) { buildAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c, queueStart: true);
    }

    void Wake(Component c, bool queueStart)
    {
        c.AwakeCalled = true;
        SafeCall(c, static x => x.Awake());
        if (c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            SafeCall(c, static x => x.OnEnable());
            if (queueStart) QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        if (c.StartCalled || c.StartQueued) return;
        c.StartQueued = true;
        pendingStart.Add(c);
    }

    static void CallStart(Component c)
    {
        c.StartCalled = true;
        c.StartQueued = false;
        SafeCall(c, static x => x.Start());
    }

    void RunPendingStarts()
    {
        // Starts queued by other starts run in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.StartQueued = false;
            if (!c.StartCalled && c.IsActiveAndEnabled) CallStart(c);
        }
        pendingStart.Clear();
    }

    internal void OnHierarchyActiveChanged(GameObject obj, bool nowActive)
    {
        if (building) return;
        walkBuffer.Clear();
        CollectSubtree(obj.Transform, walkBuffer, root: true);
        foreach (var c in walkBuffer)
        {
            if (c.IsDestroyed) continue;
            if (nowActive)
            {
                if (!c.AwakeCalled) Wake(c, queueStart: true);
                else if (c.Enabled)
                {
                    SafeCall(c, static x => x.OnEnable());
                    QueueStart(c);
                }
            }
            else if (c.AwakeCalled)
            {
                // A hidden object's routines end, as they do on the engine this one mirrors.
                Routines.StopAll(c);
                if (c.Enabled) SafeCall(c, static x => x.OnDisable());
            }
        }
        walkBuffer.Clear();
    }

    static void CollectSubtree(Transform t, List<Component> into, bool root)
    {
        if (!root && !t.GameObject.ActiveSelf) return; // its own state is unchanged
        into.AddRange(t.GameObject.componentList);
        // By index: showing or hiding an object happens mid-frame, and a list enumerator through the interface is an allocation.
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectSubtree(children[i], into, root: false);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (building || !c.AwakeCalled || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            SafeCall(c, static x => x.OnEnable());
            QueueStart(c);
        }
        else SafeCall(c, static x => x.OnDisable());
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        Calls.Cancel(c, null);
        if (c.AwakeCalled) SafeCall(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        updatersDirty = true;
        fixedDirty = true;
    }

    internal static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed: {e}");
        }
    }

    void RunUpdates()
    {
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c.IsDestroyed || !c.StartCalled || !c.IsActiveAndEnabled) continue;
            SafeCall(c, static x => x.Update());
        }
        if (updatersDirty) { updaters.RemoveAll(static c => c.IsDestroyed); updatersDirty = false; }
    }

    void RunPhysics()
    {
        physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (physicsAccumulator + 1e-6 >= Clock.FixedStep && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= Clock.FixedStep;
            steps++;
            int count = fixedUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                var c = fixedUpdaters[i];
                if (c.IsDestroyed || !c.StartCalled || !c.IsActiveAndEnabled) continue;
                SafeCall(c, static x => x.FixedUpdate());
            }
        }
        if (steps == MaxPhysicsStepsPerFrame) physicsAccumulator = Math.Min(physicsAccumulator, Clock.FixedStep);
        if (fixedDirty) { fixedUpdaters.RemoveAll(static c => c.IsDestroyed); fixedDirty = false; }
    }

    record struct ComponentKind(bool HasUpdate, bool HasFixedUpdate);
    static readonly Dictionary<Type, ComponentKind> Kinds = new();

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070",
        Justification = "Components are the game's own types, in assemblies the trimmer keeps whole.")]
    static ComponentKind Kind(Type type)
    {
        lock (Kinds)
        {
            if (Kinds.TryGetValue(type, out var k)) return k;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            k = new ComponentKind(Overrides(nameof(Component.Update)), Overrides(nameof(Component.FixedUpdate)));
            Kinds[type] = k;
            return k;
        }
    }
}
