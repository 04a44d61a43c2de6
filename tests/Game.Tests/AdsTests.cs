/*
 * Checks the ads controller call by call against a recording SDK: start-up order, retries after
 * failed loads, error texts, rewards, revenue reporting and interstitial requests. Nothing here
 * answers by itself; a test raises the SDK's events by hand, steps frames where the game needs
 * them, and then reads the recorded calls, the log, or the analytics and attribution records.
 * AdsManager keeps its last error and reward code in static members, which the tests read and
 * sometimes set directly.
 */
using System.Text.Json;
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

public class AdsTests : AdsTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMenuOpensOnlyOnceTheSdkHasStartedAfterTheFormatsAndAttribution(bool withConfiguration)
    {
        using var capture = Log.Capture();
        NewGame();
        // No callback has been raised, so even 3 s of waiting must not open the menu or create an
        // ad.
        Seconds(3f);
        Assert.Equal(SceneOrder.Startup, Scene);
        Assert.Equal(["SetSdkKey", "InitializeSdk"], Sdk.Calls);

        Sdk.RaiseInitialized(withConfiguration ? new AdSdkConfiguration("TR", false) : null);
        Frames(1);
        Assert.Equal(SceneOrder.Menu, Scene);
        // The whole list is compared, so the order counts as well: the banner is created before it
        // is loaded, and the interstitial and the video follow.
        Assert.Equal(new[]
        {
            "SetSdkKey", "InitializeSdk", $"CreateBanner {BannerId} BottomCenter", "LoadBanner " + BannerId,
            "LoadInterstitial " + InterstitialId, "LoadRewardedAd " + RewardedId,
        }, Sdk.Calls);
        Assert.Equal(new AttributionConfig(AppToken, AttributionEnvironment.Production), Attribution.Config);
        // A callback without a configuration is recorded as an initialisation error, yet the menu
        // opens and the ads load all the same.
        Assert.Equal(withConfiguration ? null : "true", AdsManager.MaxInitError);
        Assert.True(capture.Contains("INIT REWARD AD") && capture.Contains("LOAD REWARDED"));

        // Each load shows the banner.
        Sdk.BannerEvents.RaiseLoaded(BannerId, new AdInfo(BannerId, AdFormats.Banner, "Net", "", 0.001));
        Assert.Equal("ShowBanner " + BannerId, Sdk.Calls[^1]);

        // The start-up scene again (never in a real run): its controller removes itself and starts nothing.
        var first = Ads;
        Loop.LoadNow(0);
        Frames(2);
        Assert.Same(first, AdsManager.instance);
        Assert.Equal(1, Sdk.Count("InitializeSdk"));
    }

    [Fact]
    public void FailedLoadsRetryAfter2To64SecondsPerFormatAndALoadResetsTheBackOff()
    {
        // The delays below add up to 254 s for the interstitial's first eight failures. At 20
        // frames a second that is about 5,080 steps, and rounding to whole seconds absorbs the
        // 0.05 s step.
        Dt = 1f / 20f;
        StartedGame();
        // Raises one failure and steps frames until the matching load call appears, returning the
        // seconds between. The 100 s limit ends the loop if no retry comes, and the result then
        // fails the comparison.
        float NextRetry(AdEvents events, string load)
        {
            events.RaiseLoadFailed("x", AdErrorCodes.Error(AdErrorCodes.NoFill));
            float from = Time.Now;
            int before = Sdk.Count(load);
            while (Sdk.Count(load) == before && Time.Now - from < 100f) Frames(1);
            return MathF.Round(Time.Now - from);
        }
        var inter = "LoadInterstitial " + InterstitialId;
        var delays = Enumerable.Range(0, 8).Select(_ => NextRetry(Sdk.InterstitialEvents, inter)).ToList();
        // The delay doubles with each failure, so the third waits 8 s, and it stays at 64 s from
        // the sixth on. The attempt counter is not capped with it and reaches 8.
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64, 64 }, delays);
        Assert.Equal(8, Ads.retryAttempt);

        // The rewarded video keeps its own count.
        Assert.Equal(2, NextRetry(Sdk.RewardedEvents, "LoadRewardedAd " + RewardedId));

        // Without the reset the next failure would wait 64 s; after a load it waits 2 s again.
        Sdk.InterstitialEvents.RaiseLoaded(InterstitialId, new AdInfo(InterstitialId, AdFormats.Interstitial, "Net", "", 0));
        Assert.Equal(0, Ads.retryAttempt);
        Assert.Equal(2, NextRetry(Sdk.InterstitialEvents, inter));
    }

    [Theory]
    [InlineData(204, "Reklam yok.No fill")]
    [InlineData(-5602, "Kullanıcı 'Aktiviteleri Saklama' seçeneğini etkinleştirdiği için reklam gösterilemiyor.M")]
    [InlineData(-5001, "Reklam yüklenme hatası. Hata mesajı: M")]
    [InlineData(-1009, "İnternet bağlantısı yok.M")]
    [InlineData(-1001, "Ağ zaman aşımı hatası. Hata mesajı: M")]
    [InlineData(-1000, "Ağ hatası. Hata mesajı: M")]
    [InlineData(-24, "Tam ekran reklam henüz yüklenmedi.M")]
    [InlineData(-23, "Zaten tam ekran reklam gösteriliyor.M")]
    [InlineData(-1, "Belirtilmemiş bir hata oluştu. Hata mesajı: M")]
    [InlineData(31, "Bilinmeyen bir hata oluştu.")]
    public void EachFailureLogsItsFormatsLineThenTheWarningOfItsCodeAndKeepsTheError(int code, string warning)
    {
        StartedGame();
        // Capturing begins after start-up, so the first two lines belong to the failure raised
        // below.
        using var capture = Log.Capture();
        var error = new AdErrorInfo(code, code == 204 ? "No fill" : "M");
        // Even codes go through the interstitial's events and odd ones through the video's, so
        // both handlers are exercised. In C# -5001 % 2 is -1, so comparing with 0 sorts negative
        // codes correctly too.
        var events = code % 2 == 0 ? Sdk.InterstitialEvents : Sdk.RewardedEvents;
        events.RaiseLoadFailed("x", error);
        var lines = capture.Lines;
        Assert.Equal(code % 2 == 0 ? "Fail_interstitial" : "Fail_rewarded", lines[0].Message);
        Assert.Equal(new LogLine(LogLevel.Warning, warning), lines[1]);
        // The error is kept as JSON, and the event report must carry that same string unchanged in
        // MaxLoadError.
        using var json = JsonDocument.Parse(AdsManager.AdError!);
        Assert.Equal(code, json.RootElement.GetProperty("Code").GetInt32());
        Assert.Equal(error.Message, json.RootElement.GetProperty("Message").GetString());
        Assert.Equal(AdsManager.AdError, ReportNow("7").Field("MaxLoadError"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVideoAskedForWithNoneLoadedStartsALoadAndShowsTheNoVideoNoticeOfTheScreen(bool inLevel)
    {
        StartedGame();
        if (inLevel) OpenLevel();
        Frames(2);
        // Start-up has already asked for a video, so the load is counted as a difference from
        // here.
        int loads = Sdk.Count("LoadRewardedAd " + RewardedId);
        Ads.showad(1);
        Assert.Equal(1, AdsManager.advalue);
        Assert.Equal(loads + 1, Sdk.Count("LoadRewardedAd " + RewardedId));
        // The notice belongs to the screen in view: SoundManager holds the level's, WheelFortune
        // the menu's.
        var notice = inLevel ? SoundManager.instance!.noAdPanel! : WheelFortune.instance!.noAdPanel!;
        Assert.True(notice.ActiveSelf);
        Seconds(1.6f);
        Assert.False(notice.ActiveSelf);
        Assert.DoesNotContain(Sdk.Calls, c => c.StartsWith("ShowRewardedAd", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(7, false)]
    public void ARewardWithoutAReceiverForItsCodePaysNothingButIsStillReported(int code, bool withheld)
    {
        StartedGame();
        Withheld = withheld;
        SetBalance(40);
        // Sets the code directly instead of calling showad, so the reward arrives as if that code
        // had been asked for. Neither 0 nor 7 has a receiver, so the balance must stay at 40.
        AdsManager.advalue = code;
        using var capture = Log.Capture();
        Sdk.RewardedEvents.RaiseReceivedReward(RewardedId, new AdReward("coins", 1), new AdInfo(RewardedId, AdFormats.Rewarded, "Net", "", 0));
        Assert.True(capture.Contains(LogLevel.Warning, "Geçersiz Rewarded_count değeri!"));
        Assert.Equal(40, Balance);
        // With Withheld set, neither the report nor its request line in the log may appear;
        // otherwise -3 is reported although nothing was paid.
        Assert.Equal(withheld ? [] : ["-3"], Reports);
        Assert.Equal(!withheld, capture.Contains("REQUEST : PlayerScene"));
    }

    [Fact]
    public void EveryPaidImpressionGoesOnceToAnalyticsAndOnceToAttributionInUsDollars()
    {
        StartedGame();
        using var capture = Log.Capture();
        var banner = new AdInfo(BannerId, AdFormats.Banner, "NetA", "", 0.0004);
        var video = new AdInfo(RewardedId, AdFormats.Rewarded, "NetB", "menu", 0.0125);
        Sdk.BannerEvents.RaiseRevenuePaid(BannerId, banner);
        Sdk.RewardedEvents.RaiseRevenuePaid(RewardedId, video);

        Assert.Equal(2, Analytics.Events.Count);
        // Index 1 is the video, because the banner's revenue was raised first.
        var (name, parameters) = Analytics.Events[1];
        Assert.Equal("ad_impression", name);
        Assert.Equal(new[]
        {
            AnalyticsParameter.Of("ad_platform", "TestPlatform"), AnalyticsParameter.Of("ad_source", "NetB"),
            AnalyticsParameter.Of("ad_unit_name", RewardedId), AnalyticsParameter.Of("ad_format", "REWARDED"),
            AnalyticsParameter.Of("value", 0.0125), AnalyticsParameter.Of("currency", "USD"),
        }, parameters);
        Assert.Equal(2, Attribution.Records.Count);
        var record = Attribution.Records[1];
        Assert.Equal(("test_source", 0.0125, "USD", "NetB", RewardedId, "menu"),
            (record.Source, record.Revenue, record.Currency, record.AdRevenueNetwork, record.AdRevenueUnit, record.AdRevenuePlacement));
        Assert.Equal("USD", Attribution.Records[0].Currency);

        // The banner's impression logs its own lines first. Skipping to the video's revenue leaves
        // its six lines, which must follow one another without a gap.
        var logged = capture.Lines.Select(l => l.Message).SkipWhile(m => !m.StartsWith("ZUNA_Ad_Revenue: 0.0125", StringComparison.Ordinal)).Take(6).ToArray();
        Assert.Equal(new[]
        {
            "ZUNA_Ad_Revenue: 0.0125", "ZUNA_Ad_Network: NetB", "ZUNA_Ad_Unit Identifier: " + RewardedId, "ZUNA_Ad_Placement: menu",
            "ZUNA_Ad_ad_impression: ad_platform=TestPlatform, ad_source=NetB, ad_unit_name=" + RewardedId + ", ad_format=REWARDED, value=0.0125, currency=USD",
            "ZUNA_EVENT",
        }, logged);
    }

    [Fact]
    public void TheControllerFeedsTheEventReportAndAnswersTheLevelsInterstitialRequest()
    {
        NewGame();
        Sdk.RaiseInitialized(null);
        Frames(1);
        Sdk.RaiseInitialized(null); // a second callback changes nothing
        var report = ReportNow("7");
        Assert.Equal("true", report.Field("MaxInitError"));
        Assert.Equal("adid-1", report.Field("adid"));
        Assert.Equal("gps-1", report.Field("gps_adid"));

        // With no interstitial ready the request becomes a load; once one is ready, the same call
        // shows it.
        Ads.showinterstialad();
        Assert.Equal("LoadInterstitial " + InterstitialId, Sdk.Calls[^1]);
        Sdk.InterstitialReady = true;
        Ads.showinterstialad();
        Assert.Equal("ShowInterstitial " + InterstitialId, Sdk.Calls[^1]);
        // Had the second callback run the set-up again, there would be two banners.
        Assert.Equal(1, Sdk.Count("CreateBanner " + BannerId + " BottomCenter"));
    }
}
