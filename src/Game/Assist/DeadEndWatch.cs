using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Tells the player when the board can no longer be won: each time the rings stand differently,
/// the board is handed to the dead-end search beside the game; when the search proves every way on
/// lost, "This board can't be won from here" offers the ways on that are true: +Pole only when the
/// search proved that the next purchase's slot saves the board, Undo only while a move can be taken
/// back, and Restart. Moves may still be legal on such a board; they only go round in circles. A
/// board the search cannot settle says nothing, and neither does a purchase it could not settle.
/// The frame never waits for the search and this check allocates nothing while it watches.
/// </summary>
public sealed class DeadEndWatch : Component
{
    [ThreadStatic] public static DeadEndWatch? instance;

    public GameObject? Panel;
    public Text? Message;
    public GameObject? UndoButton, ExtraPoleButton, RestartButton;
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

    public const string Title = "This board can't be won from here";
    public static readonly string SavedByPole = $"One more pole slot saves it: +Pole, {LevelManager.ExtraPolePrice} coins.";
    const string NotEvenAPole = "Not even one more pole slot would save it. ";
    const string TakeBackOrRestart = "Take moves back, or start the level again.";
    const string RestartOnly = "Start the level again.";

    /// <summary>The notice's buttons stand this far apart, the shown ones centred as a row.</summary>
    const float ButtonStep = 150f, ButtonRow = 38f;

    void Show(DeadEndSearch.Verdict withExtra)
    {
        if (Panel == null) return;
        var lm = LevelManager.instance;
        // A search that gave up on the bigger board proved nothing about it: no offer, no claim.
        bool purchaseLeft = ExtraPoleTool != null && lm.IsLive() && ExtraSlotsAfterPurchase(lm) > 0;
        bool offerPole = purchaseLeft && withExtra == DeadEndSearch.Verdict.Winnable;
        bool canUndo = SoundManager.instance.IsLive() && SoundManager.instance.ReverseActive;
        bool poleProvedUseless = purchaseLeft && withExtra == DeadEndSearch.Verdict.Lost;
        if (Message != null)
            Message.Content = offerPole ? SavedByPole
                : poleProvedUseless ? (canUndo ? NotEvenAPole + TakeBackOrRestart : NotEvenAPole + RestartOnly)
                : canUndo ? TakeBackOrRestart : RestartOnly;
        UndoButton?.SetActive(canUndo);
        ExtraPoleButton?.SetActive(offerPole);
        int shown = (canUndo ? 1 : 0) + (offerPole ? 1 : 0) + 1, slot = 0;
        Place(UndoButton, canUndo, shown, ref slot);
        Place(ExtraPoleButton, offerPole, shown, ref slot);
        Place(RestartButton, true, shown, ref slot);
        // No log line: the answer lands on whichever frame the search finishes, and a frame allocates nothing.
        Panel.SetActive(true);
    }

    static void Place(GameObject? button, bool shown, int count, ref int slot)
    {
        if (button == null || !shown) return;
        if (button.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2((slot - (count - 1) / 2f) * ButtonStep, ButtonRow);
        slot++;
    }

    public void Hide()
    {
        if (Panel != null && Panel.ActiveSelf) Panel.SetActive(false);
    }

    public void PressUndo() => UndoTool?.Click();
    public void PressExtraPole() => ExtraPoleTool?.Click();
    public void PressRestart() => RestartTool?.Click();
}
