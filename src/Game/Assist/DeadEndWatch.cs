using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Tells the player when the board can no longer be won: each time the rings stand differently,
/// the board is handed to the dead-end search beside the game; when the search proves every way on
/// lost, "No moves left" offers Undo, +Pole (when a purchase is left, saying whether one would
/// save the board) and Restart. A board the search cannot settle says nothing. The frame never
/// waits for the search and this check allocates nothing while it watches.
/// </summary>
public sealed class DeadEndWatch : Component
{
    [ThreadStatic] public static DeadEndWatch? instance;

    public GameObject? Panel;
    public Text? Message;
    public GameObject? ExtraPoleButton;
    public Button? UndoTool, ExtraPoleTool, RestartTool;

    readonly int[] slots = new int[DeadEndSearch.MaxPoles], counts = new int[DeadEndSearch.MaxPoles];
    readonly int[] rings = new int[DeadEndSearch.MaxPoles * DeadEndSearch.MaxSlots];
    int askedSignature;
    long question = -1;
    bool asked;

    public bool IsShowing => Panel != null && Panel.ActiveSelf;

    protected override void Awake() => instance = this;

    /// <summary>Every pole of the board, the hidden extra pole too (the level screen's list holds them only where the extra pole is offered).</summary>
    readonly List<PoleScript> board = new();

    protected override void Start()
    {
        BoardSnapshot.AllPoles(board);
        // Both looks once now, so the first answer mid-play finds nothing left to set up.
        Show(DeadEndSearch.Verdict.Winnable);
        Show(DeadEndSearch.Verdict.Lost);
        Hide();
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        var lm = LevelManager.instance;
        if (!gm.IsLive() || !lm.IsLive() || gm.NumberOfColorCompleted >= gm.NumberOfColor)
        {
            Hide();
            return;
        }
        // Rings still landing, or the extra pole being set up: the board is not settled yet.
        var poles = board;
        if (lm!.NewPoleActivated) return;
        int signature = 17, shown = 0;
        for (int i = 0; i < poles.Count; i++)
        {
            var pole = poles[i];
            if (pole == null || !pole.GameObject.ActiveSelf) continue;
            if (pole.receving)
            {
                Hide();
                return;
            }
            signature = signature * 31 + pole.PoleCount;
            var stack = pole.Rings;
            for (int k = 0; k < stack.Count; k++) signature = signature * 31 + (int)stack[k].Colour + 1;
            signature = signature * 31 + 97;
            shown++;
        }
        // A board too big to copy whole is never judged: a part of it could look lost when it is not.
        if (shown == 0 || shown > DeadEndSearch.MaxPoles) return;
        if (!asked || signature != askedSignature)
        {
            Hide();
            Ask(gm, lm, signature, shown);
            return;
        }
        if (question >= 0 && DeadEndSearch.Shared.TryAnswer(question, out var now, out var withExtra))
        {
            question = -1;
            if (now == DeadEndSearch.Verdict.Lost) Show(withExtra);
        }
    }

    void Ask(GameManager gm, LevelManager lm, int signature, int shown)
    {
        var poles = board;
        int n = 0;
        for (int i = 0; i < poles.Count && n < DeadEndSearch.MaxPoles; i++)
        {
            var pole = poles[i];
            if (pole == null || !pole.GameObject.ActiveSelf) continue;
            slots[n] = pole.PoleCount;
            counts[n] = Math.Min(pole.Rings.Count, DeadEndSearch.MaxSlots);
            for (int k = 0; k < counts[n]; k++) rings[n * DeadEndSearch.MaxSlots + k] = (int)pole.Rings[k].Colour;
            n++;
        }
        long id = DeadEndSearch.Shared.Ask(n, slots, counts, rings, gm.NumberOfColor, gm.NumberOfChildInPole, ExtraSlotsAfterPurchase(lm));
        if (id < 0) return; // asked again next frame
        question = id;
        askedSignature = signature;
        asked = true;
    }

    /// <summary>The extra pole's slots after one more purchase: 1 for the first, 0 when none is left.</summary>
    static int ExtraSlotsAfterPurchase(LevelManager lm)
    {
        if (lm.Poles.Count == 0 || lm.children.Count == 0 || lm.NewPos.Count == 0) return 0;
        if (lm.newPoleCount >= LevelManager.MaxExtraPolePurchases) return 0;
        if (lm.FirstClick) return 1;
        var extra = lm.Poles[^1];
        return lm.activatedChildren < lm.children.Count ? extra.PoleCount + 1 : 0;
    }

    void Show(DeadEndSearch.Verdict withExtra)
    {
        if (Panel == null) return;
        bool extraLeft = LevelManager.instance.IsLive() && ExtraSlotsAfterPurchase(LevelManager.instance) > 0;
        if (Message != null)
            Message.Content = withExtra == DeadEndSearch.Verdict.Winnable
                ? "An extra pole slot can still save this board."
                : "Take moves back, or start the level again.";
        ExtraPoleButton?.SetActive(extraLeft);
        // No log line: the answer lands on whichever frame the search finishes, and a frame allocates nothing.
        Panel.SetActive(true);
    }

    public void Hide()
    {
        if (Panel != null && Panel.ActiveSelf) Panel.SetActive(false);
    }

    public void PressUndo() => UndoTool?.Click();
    public void PressExtraPole() => ExtraPoleTool?.Click();
    public void PressRestart() => RestartTool?.Click();
}
