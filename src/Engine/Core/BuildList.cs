namespace Ringfall.Engine;

/// <summary>The scenes of the build, in build-index order, each with the code that fills it.</summary>
public sealed class BuildList
{
    readonly List<(string Name, Action<Scene> Build)> scenes = new();

    public int Count => scenes.Count;

    public BuildList Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build.");
        scenes.Add((name, build));
        return this;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => scenes[index].Name;

    internal Action<Scene> BuilderOf(int index) => scenes[index].Build;
}
