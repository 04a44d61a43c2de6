using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>The poles and rings under the active level scene's "Board", found once per scene.</summary>
internal sealed class BoardView
{
    static BoardView? last;

    BoardView(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public readonly List<PoleScript> Poles = new();
    public readonly List<Ring_Movement> Rings = new();

    /// <summary>The board of the active scene, or null when it is not a level.</summary>
    public static BoardView? Of(EngineLoop loop)
    {
        var scene = loop.ActiveScene;
        if (scene == null) return null;
        if (last?.Scene == scene) return last.Poles.Count > 0 ? last : null;
        var view = new BoardView(scene);
        foreach (var root in scene.RootObjects)
        {
            if (root.Name != "Board") continue;
            root.GetComponentsInChildren(view.Poles, includeInactive: true);
            root.GetComponentsInChildren(view.Rings, includeInactive: true);
        }
        last = view;
        return view.Poles.Count > 0 ? view : null;
    }
}
