using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The hint: for coins, the next move of a shortest solution from the board as it stands. The
/// search runs beside the game so the frame never waits on it; then the move's pole is lifted, as
/// a tap would lift it, and a hand points at the pole to drop on. A hint that cannot be given
/// (no way to win) costs nothing; one pressed while rings land, or overtaken by a move
/// while its search ran, waits for the board and is worked out then. It changes no rule.
/// </summary>
public sealed class MoveHint : Component
{
    public const int Price = 100;
    /// <summary>Boards the shortest search may visit before it settles for any solution.</summary>
    public const int ShortestSearchLimit = 2_000_000;
    /// <summary>
    /// The memory either search may take: a big board's boards are big, so it gives up sooner
    /// rather than take hundreds of megabytes (the game holds the rest of its memory near a bare window's).
    /// </summary>
    public const long SearchMemoryBytes = 48L << 20;
    const int AnySearchLimit = 1_000_000;

    [ThreadStatic] public static MoveHint? instance;

    /// <summary>The hand that points at the pole to drop on; hidden while no hint shows.</summary>
    public GameObject? Hand;

    readonly List<PoleScript> poles = new();
    readonly List<PoleScript> check = new();
    Task<List<Solver.Move>?>? search;
    LevelDefinition? asked;

    public bool IsSearching => search != null;
    /// <summary>The search under way, if any: tests wait on it rather than on frames.</summary>
    public Task? PendingSearch => search;
    public PoleScript? Source { get; private set; }
    public PoleScript? Target { get; private set; }
    public bool IsShowing => Source != null;

    protected override void Awake() => instance = this;

    protected override void Start() => Hand?.SetActive(false);

    protected override void Update()
    {
        if (!IsShowing) return;
        // The hint lasts as long as its lift: dropped anywhere, or put back, it is over.
        var gm = GameManager.instance;
        if (!gm.IsLive() || !gm.Upward || gm.FirstPole != Source!.GameObject) Hide();
    }

    public void ShowHint()
    {
        if (WaitingPresses.Takes(LevelTool.Hint)) return;
        if (search != null || IsShowing)
        {
            Log.Info("Hint: one is already showing");
            return;
        }
        if (!CanHint(out var gm, out var why))
        {
            Log.Info("Hint: " + why);
            if (WaitsForBoard(out _)) WaitingPresses.Hold(LevelTool.Hint);
            return;
        }
        if (CoinManager.Balance < Price)
        {
            Log.Info($"Hint: it costs {Price} coins");
            return;
        }
        BoardSnapshot.PolesInPlay(poles);
        var level = asked = BoardSnapshot.Of(gm!, poles);
        int within = Solver.StatesWithin(level, SearchMemoryBytes);
        search = Task.Run(() => Solver.Solve(level, Math.Min(ShortestSearchLimit, within)) ?? Solver.FindAny(level, Math.Min(AnySearchLimit, within)));
        StartRoutine(AwaitSearch());
    }

    IEnumerator<Wait> AwaitSearch()
    {
        // Looked at from the next frame on, never in the frame that asked: a search quick enough to
        // be done at once would otherwise land a frame earlier or not by how fast the thread pool
        // picked it up, and the same taps would not always play the same game.
        do yield return Wait.NextFrame;
        while (search != null && !search.IsCompleted);
        var done = search!;
        search = null;
        if (done.IsFaulted)
        {
            Log.Error($"Hint: the search failed: {done.Exception?.GetBaseException().Message}");
            yield break;
        }
        Give(done.Result);
    }

    void Give(List<Solver.Move>? moves)
    {
        if (!CanHint(out var gm, out var why))
        {
            Log.Info("Hint: " + why);
            // A move made while the search ran still has rings in the air: the press waits for them.
            if (WaitsForBoard(out _)) WaitingPresses.Hold(LevelTool.Hint);
            return;
        }
        var now = new List<PoleScript>();
        BoardSnapshot.PolesInPlay(now);
        if (now.Count != poles.Count || !BoardSnapshot.Same(asked!, BoardSnapshot.Of(gm!, now)))
        {
            Log.Info("Hint: the board changed while the hint was worked out; it is worked out again");
            WaitingPresses.Hold(LevelTool.Hint);
            return;
        }
        if (moves == null)
        {
            Log.Info("Hint: no way to win from here; undo or restart");
            return;
        }
        if (moves.Count == 0) return;
        var source = poles[moves[0].From];
        var target = poles[moves[0].To];
        if (source.PoleCollider is { Enabled: false })
        {
            Log.Info("Hint: that pole cannot be tapped just now");
            return;
        }
        var lifted = gm!.FirstPole;
        if (gm.Upward && lifted != null && lifted != source.GameObject) lifted.GetComponent<PoleScript>()?.StartReturn();
        if (!(gm.Upward && gm.FirstPole == source.GameObject)) source.Tapped(1);
        if (!(gm.Upward && gm.FirstPole == source.GameObject))
        {
            Log.Info("Hint: the pole would not lift");
            return;
        }
        CoinManager.instance!.receiveMoney(Price);
        Source = source;
        Target = target;
        if (Hand != null)
        {
            if (Hand.GetComponent<PointingHand>() is { } hand) hand.target = target.Top ?? target.Transform;
            Hand.SetActive(true);
        }
        Log.Info($"Hint: from {source.Name} to {target.Name}");
    }

    void Hide()
    {
        Source = null;
        Target = null;
        Hand?.SetActive(false);
    }

    bool CanHint(out GameManager? gm, out string why)
    {
        gm = GameManager.instance;
        why = "";
        if (!gm.IsLive())
        {
            why = "no board";
            return false;
        }
        if (gm!.NumberOfColorCompleted >= gm.NumberOfColor)
        {
            why = "the level is won";
            return false;
        }
        return !WaitsForBoard(out why);
    }

    /// <summary>The board is still moving (rings landing, the extra pole being set up): a hint waits for it.</summary>
    public bool WaitsForBoard(out string why)
    {
        why = "";
        if (LevelManager.instance.IsLive() && LevelManager.instance.NewPoleActivated)
        {
            why = "the extra pole is being set up";
            return true;
        }
        BoardSnapshot.PolesInPlay(check);
        foreach (var pole in check)
        {
            if (!pole.receving) continue;
            why = "it waits for the rings to land";
            return true;
        }
        return false;
    }
}
