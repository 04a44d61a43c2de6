using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>Finds the scene the player asked to open first, by name or by build index.</summary>
public static class StartScene
{
    /// <summary>The build index to open, or -1 with the reason in <paramref name="error"/>.</summary>
    public static int Resolve(BuildList build, string? choice, out string? error)
    {
        error = null;
        if (build.Count == 0)
        {
            error = "The build has no scenes.";
            return -1;
        }
        if (string.IsNullOrEmpty(choice)) return 0;
        int byName = build.IndexOf(choice);
        if (byName >= 0) return byName;
        if (int.TryParse(choice, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < build.Count)
            return index;
        var names = new string[build.Count];
        for (int i = 0; i < build.Count; i++) names[i] = $"{i} {build.NameOf(i)}";
        error = $"No scene '{choice}' in the build. Scenes: {string.Join(", ", names)}.";
        return -1;
    }
}
