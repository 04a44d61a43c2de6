using System.Diagnostics.CodeAnalysis;

namespace Ringfall.Engine;

/// <summary>
/// A behaviour attached to a scene object. The loop calls Awake when the object is first shown,
/// Start before its first frame, Update every frame, FixedUpdate every physics step and OnTap when
/// the object's tap target is tapped.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }
    internal bool AwakeCalled { get; set; }
    internal bool StartCalled { get; set; }
    internal bool StartQueued { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || gameObject == null) return;
            EngineLoop.Current?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a shown object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTap() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // Timed routines -------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs now, inside this call, up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        var loop = EngineLoop.Current;
        if (loop == null || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{Name}' is not active.");
            routine.Dispose();
            return default;
        }
        return loop.Routines.Start(this, routine);
    }

    /// <summary>Ends the routine before its next step; a routine that is not running is left alone.</summary>
    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    // Delayed and repeating calls -------------------------------------------------------------

    /// <summary>Runs an action once after a delay of scaled time.</summary>
    public void Invoke(Action action, float delay) => EngineLoop.Current?.Calls.Add(this, action, delay, -1f);

    /// <summary>Runs an action after a first delay and then every interval of scaled time.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        EngineLoop.Current?.Calls.Add(this, action, delay, Math.Max(interval, 1e-4f));

    public void CancelInvoke() => EngineLoop.Current?.Calls.Cancel(this, null);
    public void CancelInvoke(Action action) => EngineLoop.Current?.Calls.Cancel(this, action);
    public bool IsInvoking(Action? action = null) => EngineLoop.Current?.Calls.IsPending(this, action) ?? false;

    public override string ToString() => $"{GetType().Name}({gameObject?.Name})";
}

public static class ComponentExtensions
{
    /// <summary>True for a component that exists and has not been destroyed (a reference may outlive its scene).</summary>
    public static bool IsLive([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed;
    public static bool IsLive([NotNullWhen(true)] this GameObject? g) => g != null && !g.IsDestroyed;
}
