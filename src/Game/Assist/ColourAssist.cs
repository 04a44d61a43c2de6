using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The colour-blind assist of a level: every ring carries its colour's symbol on the outside of
/// every other segment, shown while the setting is on. A hidden ring keeps its symbols hidden until
/// it is revealed, so the assist tells nothing the colours would not. It changes no rule. A level
/// whose colours come too close for a colour-blind player shows the symbols whatever the setting.
/// </summary>
public sealed class ColourAssist : Component
{
    /// <summary>Integer flag in the settings store: the symbols are shown; flushed at once.</summary>
    public const string SavedKey = "colourSymbols";

    [ThreadStatic] public static ColourAssist? instance;

    /// <summary>The player's setting.</summary>
    public bool Chosen;
    /// <summary>This level's colours need the symbols, so they show whatever the setting says.</summary>
    public bool Forced;
    /// <summary>The settings panel's switch, held still while the level forces the symbols on.</summary>
    public Button? Switch;

    public bool IsOn => Chosen || Forced;

    sealed class RingSymbols
    {
        public required Ring_Movement Ring;
        public readonly List<GameObject> Symbols = new();
        public bool Shown;
    }

    readonly List<RingSymbols> rings = new();
    readonly List<Ring_Movement> found = new();
    readonly List<ColourEnum> colours = new();

    public static bool SavedOn => Prefs.GetInt(SavedKey, 0) == 1;

    protected override void Awake()
    {
        instance = this;
        Chosen = SavedOn;
    }

    protected override void Start()
    {
        var board = GameObject.Find("Board");
        if (board == null) return;
        found.Clear();
        board.GetComponentsInChildren(found, includeInactive: true);
        colours.Clear();
        foreach (var ring in found)
        {
            Dress(ring);
            if (!colours.Contains(ring.Colour)) colours.Add(ring.Colour);
        }
        found.Clear();
        Forced = ColourDistinction.NeedsSymbols(colours);
        if (Forced)
        {
            Log.Info("This level's colours come close for colour-blind eyes: its rings show their symbols");
            if (Switch.IsLive()) Switch.Interactable = false;
        }
        Apply(force: true);
    }

    protected override void Update() => Apply(force: false);

    public void Toggle()
    {
        Chosen = !Chosen;
        Prefs.SetInt(SavedKey, Chosen ? 1 : 0);
        Prefs.Save();
        Vibration.Vibrate(30);
        Apply(force: false);
    }

    /// <summary>
    /// A symbol on the outward side of the segments that face the front or the back about 20 to 45
    /// degrees off centre: two side by side on the front of a ring at rest, two more behind for when a
    /// flight turns it over, and none seen edge-on at the ring's sides.
    /// </summary>
    void Dress(Ring_Movement ring)
    {
        var entry = new RingSymbols { Ring = ring };
        var mesh = ColourSymbols.MeshOf(ring.Colour);
        var material = ColourSymbols.MaterialOf(ring.Colour);
        foreach (var segment in ring.childObjects)
        {
            if (segment.ChildCount == 0) continue;
            var piece = segment.GetChild(0);
            float towardsViewer = MathF.Abs(Vector3.Transform(Vector3.UnitX, piece.LocalRotation).Z);
            if (towardsViewer < 0.7f || towardsViewer > 0.97f) continue;
            var symbol = new GameObject("Symbol", piece);
            var renderer = symbol.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            symbol.SetActive(false);
            entry.Symbols.Add(symbol);
        }
        rings.Add(entry);
    }

    void Apply(bool force)
    {
        for (int r = 0; r < rings.Count; r++)
        {
            var entry = rings[r];
            var mark = entry.Ring.QuestainMark;
            bool want = IsOn && !entry.Ring.IsDestroyed && !(mark != null && mark.ActiveSelf);
            if (want == entry.Shown && !force) continue;
            entry.Shown = want;
            for (int s = 0; s < entry.Symbols.Count; s++)
                if (!entry.Symbols[s].IsDestroyed) entry.Symbols[s].SetActive(want);
        }
    }
}
