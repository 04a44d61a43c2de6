using System.Globalization;
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The board's coordinator: the lift state shared by all poles, drop sizing, completed poles, the
/// level's play clock and the level-won flow.
/// </summary>
public sealed class GameManager : Component
{
    [ThreadStatic] public static GameManager? instance;

    public GameObject? FirstPole;
    /// <summary>
    /// The same list object as the source pole's RingReadyToMoveList, top ring first, so shortening
    /// it here shortens that one too.
    /// </summary>
    public List<Ring_Movement> MovingRingList = new();
    public int NumberOfRingsCanBeMoved;
    /// <summary>
    /// Length of the run as lifted, set by PoleScript.checkRings; UpdateRingList shortens the list
    /// but leaves this number alone.
    /// </summary>
    public int NumberOfRingsAvailable;
    public int NumberOfColor;
    public int NumberOfColorCompleted;
    public GameObject? WinningCanvas;
    public int NumberOfChildInPole = 4;
    public bool Training;
    public List<PoleScript> FinishedPoleList = new();
    public bool hiidenRings;
    public GameObject? levelManagerObject;
    public LevelManager? levelManager;
    public bool Upward;
    public bool timerBool = true;
    public float levelSessionTime;

    [ThreadStatic] public static int netSeconds;
    /// <summary>
    /// Reads as an empty string until it is set on the current thread, because the slot behind it
    /// is thread-static.
    /// </summary>
    public static string levelStart
    {
        get => levelStartSlot ?? "";
        set => levelStartSlot = value;
    }

    [ThreadStatic] static string? levelStartSlot;
    public static string levelEnd
    {
        get => levelEndSlot ?? "";
        set => levelEndSlot = value;
    }

    [ThreadStatic] static string? levelEndSlot;

    public const int LevelWonCoins = 30;

    /// <summary>Sparkle copies of landed rings, shown again rather than copied anew.</summary>
    internal readonly EffectCopies Effects = new();
    readonly Dictionary<Transform, WavePiece> wavePieces = new();

    /// <summary>
    /// Set in Awake because PoleScript.Start already reads it.
    /// </summary>
    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Time.TargetFrameRate = 120;
        levelManagerObject = GameObject.Find("LevelManager");
        levelManager = levelManagerObject?.GetComponent<LevelManager>();
        WinningCanvas?.SetActive(false);
        NumberOfColorCompleted = 0;
        // While this stays zero the level cannot be won: PoleCompleted raises its count to 1
        // before the first equality test.
        if (NumberOfColor == 0) Log.Info("add number of color need to be sorted");
        timerBool = true;
        levelStart = GetCurrentDateTimeString();
        if (CoinManager.instance.IsLive()) CoinManager.instance.updateCoinTxt();
    }

    protected override void Update()
    {
        if (!timerBool) return;
        levelSessionTime += Time.DeltaTime;
        netSeconds = (int)MathF.Floor(levelSessionTime);
    }

    /// <summary>
    /// The smaller of the room on the tapped pole and the lifted run: 3 rings lifted over 2 free
    /// slots give 2. Zero makes RingsSelected refuse the drop.
    /// </summary>
    public int RingsNeedToMove()
    {
        Log.Info(" NumberOfRingsAvailable--" + NumberOfRingsAvailable + "NumberOfRingsCanBeMoved--" + NumberOfRingsCanBeMoved);
        return Math.Min(NumberOfRingsCanBeMoved, NumberOfRingsAvailable);
    }

    /// <summary>Shortens the lifted list in place to the rings that move.</summary>
    public void UpdateRingList()
    {
        int n = RingsNeedToMove();
        // Cuts from the end, so the lowest rings of the run stay behind: with 3 lifted and n = 2,
        // only index 2 goes. RingsSelected has to start those rings settling first, as they can't
        // be reached through this list afterwards.
        for (int k = MovingRingList.Count - 1; k >= n && k >= 0; k--) MovingRingList.RemoveAt(k);
        Log.Info(MovingRingList.Count.ToString(CultureInfo.InvariantCulture));
    }

    public static void RingTransfer(GameObject Pole, int index)
    {
        // Only checks that the record has rings. The routine started below looks its record up
        // again through the pole's own index field, so that field must already hold the same
        // index.
        var record = TransferData.instance![index];
        if (record.RingsMoved.Count < 1) return;
        var pole = Pole.GetComponent<PoleScript>()!;
        pole.StartRoutine(pole.MoveRingsWithDelay());
    }

    /// <summary>Counts one completed pole; the one that completes the last colour runs the level-won flow.</summary>
    public IEnumerator<Wait> PoleCompleted()
    {
        NumberOfColorCompleted += 1;
        if (NumberOfColorCompleted != NumberOfColor) yield break;

        timerBool = false;
        // The ad-break timer stops offering its break; the next level's timer starts it again.
        AdBreakManager.AdBool = false;
        levelEnd = GetCurrentDateTimeString();
        var sound = SoundManager.instance;
        if (Prefs.GetInt(SavedKeys.level, 0) is var level && level > 14 && level % 5 == 0 && Prefs.GetInt(SavedKeys.RateUs, 0) != 1)
        {
            if (sound.IsLive()) sound.RateUsPanel?.SetActive(true);
            SoundManager.rate_bool = true;
        }
        // The device-integrity check may withhold the level-end report.
        if (CurrentLoop.Holds(RestApi.instance) && !DeviceChecks.WithholdsReports())
        {
            RestApi.instance.Request();
            Log.Info("REQUEST : PlayerScene");
        }
        if (levelManager.IsLive()) LevelManager.SaveLevel();
        if (sound.IsLive()) sound.winningSound?.Play();
        if (levelManager.IsLive())
        {
            levelManager!.ButtonsPanel?.SetActive(false);
            levelManager.HomePanel?.SetActive(false);
            // The won screen leads on from here: the pause panel's Skip or Menu would leave the win unkept.
            if (levelManager.HomeTool.IsLive()) levelManager.HomeTool.Interactable = false;
        }
        if (CurrentLoop.Holds(ColliderSwitcherHelp.Instance)) ColliderSwitcherHelp.Instance.LevelComplete();
        yield return Wait.Seconds(1f);
        WaveAnimation();
        yield return Wait.Seconds(2f);
        WinningCanvas?.SetActive(true);
        Vibration.Vibrate(30);
        Log.Info("FINISH");
        if (CoinManager.instance.IsLive()) CoinManager.instance.payMoney(LevelWonCoins);
        // The win is counted and paid: from here it is kept even if the game closes on the card.
        WonLevel.Keep();
        if (Prefs.GetInt(SavedKeys.level, 0) > 5 && CurrentLoop.Holds(AdsManager.instance)) AdsManager.instance.showinterstialad();
    }

    /// <summary>The ripple over a pole that has just completed, top ring first.</summary>
    public IEnumerator<Wait> WaveForSinglePole(PoleScript poleScript)
    {
        for (int r = poleScript.Rings.Count - 1; r >= 0; r--)
        {
            var ring = poleScript.Rings[r].Transform;
            for (int c = ring.ChildCount - 1; c >= 0; c--)
            {
                // The routine pauses between pieces, and a flight may detach segments meanwhile,
                // so the index is checked against the current child count.
                if (c >= ring.ChildCount) continue;
                var child = ring.GetChild(c);
                if (!child.GameObject.ActiveSelf) continue;
                Tween.Kill(child);
                Tween.ScaleShake(child, 0.2f, 0.5f, 10, 90f, fadeOut: true).OnComplete(KillTweensCallback(child));
                yield return Wait.Seconds(0.01f);
            }
        }
    }

    /// <summary>The end-of-level rainbow over every completed pole, last completed first.</summary>
    public void WaveAnimation()
    {
        for (int p = FinishedPoleList.Count - 1; p >= 0; p--)
        {
            var pole = FinishedPoleList[p];
            // Confetti has been on since the pole completed, so it is switched off here and on
            // again below.
            pole.Confetti?.SetActive(false);
            // The list must be full before the wave starts, because the wave fixes its count on
            // its first step. A piece's place sets its hue: of 40 pieces, the one at index 10 gets
            // 10 / 40 = 0.25.
            var wave = ColourWave.StartOwn(this, out var pieces);
            for (int r = pole.Rings.Count - 1; r >= 0; r--)
            {
                var ring = pole.Rings[r].Transform;
                for (int c = ring.ChildCount - 1; c >= 0; c--)
                    if (ring.GetChild(c).GameObject.ActiveSelf) pieces.Add(ring.GetChild(c));
            }
            StartRoutine(wave);
            pole.Confetti?.SetActive(true);
        }
    }

    /// <summary>
    /// The wave keeps its first count and reads the list by index, so the caller must not shorten
    /// the list while it runs.
    /// </summary>
    public IEnumerator<Wait> ColorChanging(List<Transform> Children) => ColourWave.Start(this, Children);

    /// <summary>
    /// Readies the ripple and wave callbacks of a pole's pieces as it completes, so the waves
    /// that follow allocate nothing.
    /// </summary>
    internal void PrepareWaves(PoleScript pole)
    {
        foreach (var ring in pole.Rings)
        {
            var t = ring.Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                var piece = t.GetChild(c);
                // A piece from an earlier completion keeps its entry; adding the key twice would
                // throw.
                if (!wavePieces.ContainsKey(piece)) wavePieces.Add(piece, new WavePiece(piece));
            }
        }
    }

    /// <summary>
    /// A piece that PrepareWaves has not seen still works, at the cost of a new closure.
    /// </summary>
    Action KillTweensCallback(Transform piece) =>
        wavePieces.TryGetValue(piece, out var prepared) ? prepared.KillTweens : () => Tween.Kill(piece);

    /// <summary>What the wave does as a piece's shake ends: it takes its hue, on its renderer's own material.</summary>
    internal Action RecolourCallback(Transform piece, float hue)
    {
        if (!wavePieces.TryGetValue(piece, out var prepared)) prepared = new WavePiece(piece);
        // A prepared piece has one shared WavePiece, so a later call for it overwrites the hue set
        // here.
        prepared.Hue = hue;
        return prepared.Recolour;
    }

    public void DeactivatePoles()
    {
        if (!levelManager.IsLive()) return;
        // Hides the poles by scaling them to nothing; their objects are not switched off.
        foreach (var pole in levelManager!.Poles) pole.Transform.LocalScale = Vector3.Zero;
    }

    public static string GetCurrentDateTimeString()
    {
        // Local time; the invariant culture keeps the calendar and separators the same whatever
        // the device's language.
        var text = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Log.Info("TARİH: " + text);
        return text;
    }
}
