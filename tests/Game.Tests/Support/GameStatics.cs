using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>The game's class-wide state, which tests that start a fresh game put back first.</summary>
internal static class GameStatics
{
    /// <summary>Every class-wide value the game keeps, back to what a fresh start has.</summary>
    public static void Reset()
    {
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
        CoinManager.DeviceIntegrityReports = null;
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
        LevelHooks.ClearAll();
        ReportSources.Clear();
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
    }
}
