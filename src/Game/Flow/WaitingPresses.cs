using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The level's tools whose presses can wait for the board.</summary>
public enum LevelTool
{
    None,
    Undo,
    Hint,
    ExtraPole,
    Restart,
}

/// <summary>
/// Presses the board cannot take yet because something on it is still moving: a lift of a pole
/// that is still lifting, receiving or sending rings off, a tool pressed while rings fly, or any
/// tool pressed as an ad break opens over the board. Each waits, glowing, and is given again as a fresh
/// press in the first frame the board takes it. While one waits, every later press waits behind it,
/// so presses always run in the order they were made. Two places at most: a third press takes the
/// last place, a second press on a waiting pole takes it back, and the player opening a panel or
/// the level being won drops them all. A dropped press blinks out, so no press goes without a sign.
/// </summary>
public sealed class WaitingPresses : Component
{
    public const int Places = 2;
    /// <summary>How long a dropped press blinks before its glow goes.</summary>
    public const float DroppedSignSeconds = 0.5f;
    public static readonly Color WaitingColour = new(1f, 0.80f, 0.22f, 1f);
    public static readonly Color DroppedColour = new(0.95f, 0.35f, 0.35f, 0.9f);

    [ThreadStatic] public static WaitingPresses? instance;

    /// <summary>The level's tool buttons, and the glow behind each.</summary>
    public readonly Dictionary<LevelTool, Button> Tools = new();
    public readonly Dictionary<LevelTool, Image> ToolGlows = new();
    /// <summary>What the game itself opens over the board (the ad break's panel); presses wait under it.</summary>
    public readonly List<GameObject> GamePanels = new();
    public Material? WaitingMaterial, DroppedMaterial;

    readonly struct Press(PoleScript? pole, LevelTool tool)
    {
        public readonly PoleScript? Pole = pole;
        public readonly LevelTool Tool = tool;
        public bool Same(Press other) => Pole == other.Pole && Tool == other.Tool;
    }

    struct Sign
    {
        public GameObject Glow;
        public float Left;
    }

    readonly List<Press> waiting = new(Places + 1);
    readonly List<Sign> signs = new(Places + 2);
    readonly List<PoleScript> inPlay = new();
    bool delivering;

    public int Count => waiting.Count;

    /// <summary>The pole or tool waiting at a place (0 first), for tests and the screen.</summary>
    public string NameAt(int place) => NameOf(waiting[place]);

    /// <summary>The pole's name, or the tool's button's.</summary>
    string NameOf(Press press) =>
        press.Pole != null ? press.Pole.Name : Tools.TryGetValue(press.Tool, out var button) ? button.Name : press.Tool.ToString();

    EngineLoop? loop;
    Action<System.Numerics.Vector2>? missed;

    protected override void Awake()
    {
        instance = this;
        loop = EngineLoop.Current;
        missed = TapMissed;
        if (loop != null) loop.TapMissed += missed;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (loop != null) loop.TapMissed -= missed;
    }

    /// <summary>
    /// While the extra pole lays the board out anew every pole is shut to taps, so a click on one
    /// reaches nothing: it waits for the board like any press on a busy pole.
    /// </summary>
    void TapMissed(System.Numerics.Vector2 point)
    {
        var level = LevelManager.instance;
        if (!CurrentLoop.Holds(level) || !level.NewPoleActivated || loop == null) return;
        if (loop.TapTargetAt(point, includeDisabled: true)?.GetComponent<PoleScript>() is { } pole && level.Poles.Contains(pole)) Takes(pole);
    }

    /// <summary>
    /// A tap on a pole, before the pole's own handling: true when the queue took it (it waits, or
    /// it took back the same pole's waiting press). Taps the rules refuse for good (a sorted pole)
    /// and taps the board takes now go on to the pole.
    /// </summary>
    public static bool Takes(PoleScript pole)
    {
        var queue = instance;
        if (!CurrentLoop.Holds(queue) || queue.delivering || pole.completed) return false;
        if (queue.waiting.Count == 0 && !MustWait(pole)) return false;
        queue.Queue(pole);
        return true;
    }

    /// <summary>A press on a pole waits, or takes back the same pole's press already waiting.</summary>
    void Queue(PoleScript pole)
    {
        var press = new Press(pole, LevelTool.None);
        for (int i = 0; i < waiting.Count; i++)
        {
            if (!waiting[i].Same(press)) continue;
            DropAt(i, "pressed again");
            return;
        }
        Add(press);
    }

    /// <summary>
    /// A press of a tool, before the tool's own checks: true when it waits behind a press already
    /// waiting or under a panel the game shows. A tool that finds the board still moving calls <see cref="Hold"/>.
    /// </summary>
    public static bool Takes(LevelTool tool)
    {
        var queue = instance;
        if (!CurrentLoop.Holds(queue) || queue.delivering) return false;
        if (queue.waiting.Count == 0 && !GameCovers()) return false;
        queue.Add(new Press(null, tool));
        return true;
    }

    /// <summary>A tool refused a press only because rings are still moving: it waits instead. False without a queue.</summary>
    public static bool Hold(LevelTool tool)
    {
        var queue = instance;
        if (!CurrentLoop.Holds(queue)) return false;
        var press = new Press(null, tool);
        if (!queue.delivering)
        {
            queue.Add(press);
            return true;
        }
        // Given from the queue and still not takeable: it keeps its place at the front.
        queue.waiting.Insert(0, press);
        if (queue.waiting.Count > Places) queue.DropAt(queue.waiting.Count - 1, "a newer press took its place");
        queue.Glow(press, true);
        return true;
    }

    /// <summary>The ad break's panel stands over the board: a press under it waits for it to go.</summary>
    public static bool BreakCovers()
    {
        var queue = instance;
        if (!CurrentLoop.Holds(queue)) return false;
        for (int i = 0; i < queue.GamePanels.Count; i++)
            if (queue.GamePanels[i] is { ActiveInHierarchy: true }) return true;
        return false;
    }

    /// <summary>A pole's key pressed under the ad break's panel: it waits like a click the break interrupted. False when no break shows.</summary>
    public static bool WaitUnderBreak(PoleScript pole)
    {
        if (!BreakCovers() || pole.completed) return false;
        instance!.Queue(pole);
        return true;
    }

    /// <summary>The player opened a panel (settings, home): what waited is dropped.</summary>
    public static void DropAll(string why)
    {
        var queue = instance;
        if (!CurrentLoop.Holds(queue)) return;
        while (queue.waiting.Count > 0) queue.DropAt(queue.waiting.Count - 1, why);
    }

    void Add(Press press)
    {
        if (waiting.Count >= Places) DropAt(waiting.Count - 1, "a newer press took its place");
        waiting.Add(press);
        Glow(press, true);
        Log.Info("Press waits: " + NameOf(press));
    }

    void DropAt(int place, string why)
    {
        var press = waiting[place];
        waiting.RemoveAt(place);
        Log.Info($"Press dropped: {NameOf(press)} ({why})");
        var glow = GlowOf(press);
        if (glow == null) return;
        // A pole waiting twice over keeps one glow while any of its presses waits.
        if (IsWaiting(press)) return;
        SetLook(glow, dropped: true);
        glow.SetActive(true);
        for (int i = 0; i < signs.Count; i++)
            if (signs[i].Glow == glow) signs.RemoveAt(i--);
        signs.Add(new Sign { Glow = glow, Left = DroppedSignSeconds });
    }

    protected override void Update()
    {
        if (signs.Count > 0) BlinkSigns();
        if (waiting.Count == 0) return;
        var gm = GameManager.instance;
        if (!CurrentLoop.Holds(gm) || gm.NumberOfColorCompleted >= gm.NumberOfColor)
        {
            while (waiting.Count > 0) DropAt(waiting.Count - 1, "the level is won");
            return;
        }
        if (GameCovers()) return;
        var head = waiting[0];
        if (head.Pole != null ? MustWait(head.Pole) : MustWait(head.Tool)) return;
        waiting.RemoveAt(0);
        if (!IsWaiting(head)) Glow(head, false);
        Log.Info("Press runs: " + NameOf(head));
        delivering = true;
        try
        {
            Deliver(head);
        }
        finally
        {
            delivering = false;
        }
    }

    void Deliver(Press press)
    {
        if (press.Pole != null)
        {
            var pole = press.Pole;
            // A pole the game has turned off since (the guided level's steps) cannot be tapped now.
            if (!pole.IsLive() || !pole.GameObject.ActiveInHierarchy || pole.PoleCollider is { Enabled: false })
            {
                Log.Info($"Press dropped: {NameOf(press)} (it cannot be tapped now)");
                ShowDropped(pole.WaitGlow);
                return;
            }
            // Sorted while the press waited (the drop it waited on finished it): nothing to lift now.
            if (pole.completed && GameManager.instance is { Upward: false })
            {
                Log.Info($"Press dropped: {NameOf(press)} (the pole is sorted)");
                ShowDropped(pole.WaitGlow);
                return;
            }
            pole.Tapped(1);
            return;
        }
        string? why = !Tools.TryGetValue(press.Tool, out var button) || !button.IsActiveAndEnabled || !button.Interactable
            ? "the tool is not shown now"
            // The drop it waited on sorted a pole, and a sorted pole takes the moves to undo with it.
            : press.Tool == LevelTool.Undo && !LevelManager.HasMoveToUndo() ? "no move is left to take back"
            : null;
        if (why != null)
        {
            Log.Info($"Press dropped: {NameOf(press)} ({why})");
            if (ToolGlows.TryGetValue(press.Tool, out var glow)) ShowDropped(glow.GameObject);
            return;
        }
        button!.Click();
    }

    void ShowDropped(GameObject? glow)
    {
        if (glow == null) return;
        SetLook(glow, dropped: true);
        glow.SetActive(true);
        signs.Add(new Sign { Glow = glow, Left = DroppedSignSeconds });
    }

    /// <summary>A lift the pole refuses only while it is busy: lifting, still sending rings off, or taking rings in.</summary>
    static bool MustWait(PoleScript pole)
    {
        var gm = GameManager.instance;
        if (!CurrentLoop.Holds(gm)) return false;
        if (pole.PoleCollider is { Enabled: false } && LevelManager.instance.IsLive() && LevelManager.instance.NewPoleActivated) return true;
        return !pole.completed && !gm.Upward && pole.Busy;
    }

    static bool MustWait(LevelTool tool) => tool switch
    {
        LevelTool.Undo => LevelManager.UndoWaitsForLanding(),
        LevelTool.Hint => MoveHint.instance.IsLive() && MoveHint.instance.WaitsForBoard(out _),
        LevelTool.ExtraPole => LevelManager.instance.IsLive() && LevelManager.instance.NewPoleActivated,
        _ => false,
    };

    /// <summary>An ad break (or a full-window ad) the game opened lies over the board.</summary>
    static bool GameCovers() => BreakCovers() || GameObject.Find("AdFullscreen") is { ActiveInHierarchy: true };

    bool IsWaiting(Press press)
    {
        for (int i = 0; i < waiting.Count; i++)
            if (waiting[i].Same(press)) return true;
        return false;
    }

    GameObject? GlowOf(Press press) =>
        press.Pole != null ? press.Pole.WaitGlow : ToolGlows.TryGetValue(press.Tool, out var image) ? image.GameObject : null;

    void Glow(Press press, bool on)
    {
        var glow = GlowOf(press);
        if (glow == null) return;
        for (int i = 0; i < signs.Count; i++)
            if (signs[i].Glow == glow) signs.RemoveAt(i--);
        if (on) SetLook(glow, dropped: false);
        glow.SetActive(on);
    }

    void SetLook(GameObject glow, bool dropped)
    {
        if (glow.GetComponent<Image>() is { } image) image.Color = dropped ? DroppedColour : WaitingColour;
        // A glow that is off now (one that ran, or blinked out) is recoloured before it shows again.
        var renderer = glow.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer != null) renderer.SharedMaterial = dropped ? DroppedMaterial : WaitingMaterial;
    }

    /// <summary>A dropped press's glow blinks red a few times, then goes.</summary>
    void BlinkSigns()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = signs.Count - 1; i >= 0; i--)
        {
            var sign = signs[i];
            sign.Left -= dt;
            if (!sign.Glow.IsLive())
            {
                signs.RemoveAt(i);
                continue;
            }
            if (sign.Left <= 0f)
            {
                signs.RemoveAt(i);
                sign.Glow.SetActive(false);
                continue;
            }
            signs[i] = sign;
            sign.Glow.SetActive((int)(sign.Left * 8f) % 2 == 0);
        }
    }
}
