/*
 * Holds one node's components and its own shown flag, and tells the current EngineLoop when a
 * component is attached or destroyed or when the effective visibility flips; the components'
 * life-cycle calls follow from that. Parenthood lives in Transform, and a scene's root list is
 * kept for parentless objects. Without a current loop the object still holds its data, but nothing
 * here makes life-cycle calls on its components.
 */
namespace Ringfall.Engine;

/// <summary>An object of a scene: a name, a transform, components and a shown/hidden flag.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Component calls may change this list, so the loop copies it before walking it to make them.
    /// </summary>
    internal readonly List<Component> componentList = new();
    bool activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var loop = EngineLoop.Current;
        // The parent's scene comes first, then the active scene, then the persistent one while no
        // scene is loaded. Without a parent or a loop it stays null.
        Scene = parent?.GameObject.Scene ?? loop?.SceneForNewObjects;
        Scene?.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => componentList;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active only while it and every parent are shown.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // The walk starts at the object itself and runs on each read; nothing is cached, so a
            // changed parent needs no refresh.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Read before the flag flips, because only a change of the effective state is reported.
        // Showing a child of a hidden parent goes from false to false and wakes nothing.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        HierarchyActiveChanged(was);
    }

    internal void HierarchyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        EngineLoop.Current?.OnHierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The order matters: RegisterComponent may run Awake at once, and Awake must already have
        // its object and be able to find its neighbours and itself.
        c.Attach(this);
        componentList.Add(c);
        EngineLoop.Current?.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler; component is null when false comes
        // back.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into
        // one list.
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        // The search goes depth first, the object before its children. A component's own Enabled
        // flag is not looked at.
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first shown object of the loaded scenes with this name.</summary>
    public static GameObject? Find(string name) => EngineLoop.Current?.FindObject(name);

    public static T? FindObjectOfType<T>() where T : Component => EngineLoop.Current?.FindComponent<T>();

    /// <summary>Removes the object, its children and their components at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        // Taken out of the list first, so an OnDestroy that searches the object no longer finds
        // this component.
        component.GameObject.componentList.Remove(component);
        EngineLoop.Current?.DestroyComponent(component);
    }

    /// <summary>Keeps the object (with its children) when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // A scene load destroys the old scene's roots with all below them, so a child cannot be
        // kept alone; its whole tree moves to the persistent scene.
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        EngineLoop.Current?.KeepAcrossLoads(root.GameObject);
    }

    void DestroyNow()
    {
        // Children go first, so their OnDestroy still finds the parent's components. Counting down
        // keeps a removed child from shifting those still to visit.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).GameObject.DestroyNow();
        // Taken before anything is torn down: OnDisable goes only to woken, enabled components of
        // an object that was effectively shown, each just before its own OnDestroy.
        bool wasActive = ActiveInHierarchy;
        var loop = EngineLoop.Current;
        for (int i = componentList.Count - 1; i >= 0; i--)
        {
            var c = componentList[i];
            if (wasActive && c.Enabled && c.AwakeCalled && loop != null) EngineLoop.SafeCall(c, static x => x.OnDisable());
            loop?.DestroyComponent(c);
        }
        componentList.Clear();
        // Done before the detach, while Parent still tells a root from a child.
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
        IsDestroyed = true;
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        // Children are not in a root list, so for them the recursion only changes Scene. A root
        // leaves its old scene's list before Scene is overwritten.
        bool isRoot = Transform.Parent == null;
        if (isRoot) Scene?.RemoveRoot(this);
        Scene = scene;
        if (isRoot) scene?.AddRoot(this);
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    public override string ToString() => $"GameObject({Name})";
}
