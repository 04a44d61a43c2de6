namespace Ringfall.Engine;

/// <summary>A loaded scene: its name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}
