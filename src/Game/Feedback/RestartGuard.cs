using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Restart throws away the extra pole bought in this level, so once one is bought a first press
/// (the Restart tool or the R key) asks; a second press, or the question's own Restart button,
/// restarts. The question goes by itself after a few seconds.
/// </summary>
public sealed class RestartGuard : Component
{
    public const float AskedFor = 4f;
    [ThreadStatic] public static RestartGuard? instance;

    public GameObject? Panel;
    float left;

    public bool IsAsking => Panel != null && Panel.ActiveSelf;

    protected override void Awake() => instance = this;

    protected override void Start() => Cancel();

    /// <summary>A press on Restart: asks first when bought poles would be lost, else restarts.</summary>
    public void Press()
    {
        if (WaitingPresses.Takes(LevelTool.Restart)) return;
        var level = LevelManager.instance;
        if (!level.IsLive()) return;
        bool boughtPoles = level!.newPoleCount > 0;
        if (boughtPoles && !IsAsking && CoinManager.Balance >= LevelManager.RestartPrice)
        {
            if (Panel != null) Panel.SetActive(true);
            left = AskedFor;
            Vibration.Vibrate(30);
            return;
        }
        Cancel();
        LevelManager.Restart();
    }

    public void Cancel()
    {
        left = 0f;
        if (Panel != null && Panel.ActiveSelf) Panel.SetActive(false);
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) Cancel();
    }
}
