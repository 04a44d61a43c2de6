using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The game's class-wide state. The services (settings store, network, device, SDKs, settings) are
/// the loop's own, so a new loop starts with fresh ones; what the components keep class-wide (their
/// <c>instance</c> fields and the values the ads, rewards and levels share) is put back here. The host
/// calls <see cref="Reset"/> before it makes its loop, and so do the tests and benchmarks before each game.
/// A game loop runs on one thread, so these class-wide values are the thread's own ([ThreadStatic]),
/// as is the loop itself: games on other threads (tests side by side) never see each other's.
/// </summary>
public static class GameWorld
{
    /// <summary>
    /// Back to what a fresh start has: no loop on this thread (services put in next, or since the last
    /// loop ended, wait for the next loop made here) and every class-wide value of the game at its first value.
    /// </summary>
    public static void Reset()
    {
        // The last game's push stand-in stops watching its inbox; each loop has one of its own.
        if (EngineLoop.Current != null) Push.Reset();
        EngineLoop.LeaveThread();
        AdsManager.instance = null;
        AdsManager.advalue = 0;
        AdsManager.showReady = false;
        AdsManager.AdError = null;
        AdsManager.MaxInitError = null;
        AdBreakManager.maxTime = 100f;
        AdBreakManager.AdBool = true;
        Multiple.instance = null;
        Multiple.slotDeger = 0;
        Multiple.start = 0;
        WheelFortune.instance = null;
        showRewardAd.instance = null;
        CoinManager.instance = null;
        SoundManager.instance = null;
        SoundManager.rate_bool = false;
        GameManager.instance = null;
        GameManager.levelStart = "";
        GameManager.levelEnd = "";
        GameManager.netSeconds = 0;
        LevelManager.instance = null;
        TransferData.instance = null;
        TrainerScript.instance = null;
        ColliderSwitcherHelp.Instance = null;
        RestApi.instance = null;
        ConnectionManager.instance = null;
        ConnectionManager.connection = true;
        RestartGuard.instance = null;
        DeadEndWatch.instance = null;
        MoveHint.instance = null;
        ColourAssist.instance = null;
        BoardCamera.instance = null;
        DropRefusal.instance = null;
        WaitingPresses.instance = null;
        ButtonSounds.instance = null;
        GameMusic.instance = null;
    }
}
