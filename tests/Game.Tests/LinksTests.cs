/*
 * Clicks the policy, terms and rating links and checks which address is opened, what is stored and
 * what is reported to analytics. The constructor builds a board and puts a recording opener and
 * recording analytics in the static service slots; Dispose resets them so that later tests do not
 * inherit them. A rating is stored and reported after the opener has confirmed the page, so those
 * tests step frames between the click and the checks.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

public sealed class LinksTests : ServiceTestBase
{
    readonly RecordingUrlOpener opener = new();
    readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// Kept because its frames have to be stepped for an opener's late answer to be handled.
    /// </summary>
    readonly Board board;

    public LinksTests()
    {
        board = new Board(Board.Level(["RG..", "GR.."]));
        Ringfall.Engine.Device.UrlOpener = opener;
        SdkServices.Analytics = analytics;
    }

    /// <summary>
    /// The static services are reset before the base class does its own clean-up.
    /// </summary>
    public override void Dispose()
    {
        Ringfall.Engine.Device.Reset();
        SdkServices.Reset();
        base.Dispose();
    }

    static PrivatePolitic Links => GameObject.FindObjectOfType<PrivatePolitic>()!;

    static Button SettingsButton(string name) =>
        SoundManager.instance!.settingPanel!.Transform.Find("Card/LinkButtons/" + name)!.GameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData("PrivacyButton", "https://maker.test/policy/")]
    [InlineData("TermsButton", "https://maker.test/tos/")]
    public void PolicyAndTermsOpenTheirPageAndChangeNothing(string button, string url)
    {
        SoundManager.instance!.SetingButton();
        using var log = Log.Capture();
        // The number of stored keys is compared before and after, so any new preference written by
        // these links would show up.
        int keys = Prefs.Store.Count;
        Assert.True(SettingsButton(button).Click());
        Assert.Equal([url], opener.Opened);
        Assert.Equal(keys, Prefs.Store.Count);
        Assert.Empty(log.Lines);
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void TheStorePageRecordsTheRatingAndReportsWhereTheClickCameFrom()
    {
        SoundManager.instance!.SetingButton();
        Assert.True(SettingsButton("RateButton").Click());
        Assert.Equal("https://store.test/store/apps/details?id=" + AppInfo.Identifier, Assert.Single(opener.Opened));
        // Here the opener answers at once, so the rating is stored without stepping a frame.
        Assert.Equal(1, Prefs.GetInt("RateUs"));
        var (name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal("RateButtonClick", name);
        Assert.Equal(AnalyticsParameter.Of("Source", "Settings"), Assert.Single(parameters));

        // Once the panel has been offered in this run, every later click counts as the panel's.
        var panel = SoundManager.instance.RateUsPanel!;
        panel.SetActive(true);
        // This flag, and not the button used, decides the source: the direct call further down
        // also reports "Popup" although the panel is closed by then.
        SoundManager.rate_bool = true;
        Assert.True(panel.Transform.Find("Card/RateButton")!.GameObject.GetComponent<Button>()!.Click());
        Assert.False(panel.ActiveSelf);
        Links.OpenWebsite_storePage();
        Assert.Equal(["Settings", "Popup", "Popup"], analytics.Events.Select(e => e.Parameters.Single(p => p.Name == "Source").Text));
        Assert.Equal(3, opener.Opened.Count);
        // Three opened pages still leave 1, so the value is a flag and not a counter.
        Assert.Equal(1, Prefs.GetInt("RateUs"));
    }

    [Fact]
    public void APageThatDidNotOpenIsNotCountedAsRated()
    {
        opener.Works = false;
        Links.OpenWebsite_storePage();
        // The frames give a late handler its chance to run; without them the checks could pass too
        // early.
        board.Frames(2);
        Assert.False(Prefs.HasKey("RateUs"));
        Assert.Empty(analytics.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRatingCountsOnlyOnceTheOpenerSaysThePageOpened(bool opened)
    {
        // The pending task holds the answer back, which separates the moment of the click from the
        // moment the page is known to have opened.
        opener.Pending = new TaskCompletionSource<bool>();
        Links.OpenWebsite_storePage();
        board.Frames(30);
        // The opener has not answered yet: nothing is counted, and the game goes on meanwhile.
        Assert.False(Prefs.HasKey("RateUs"));
        Assert.Empty(analytics.Events);
        opener.Pending.SetResult(opened);
        // One frame after the answer is enough for the result to be picked up on the game loop.
        board.Frames(1);
        Assert.Equal(opened, Prefs.GetInt("RateUs") == 1);
        Assert.Equal(opened ? 1 : 0, analytics.Events.Count);
    }

    [Theory]
    [InlineData("http://maker.test")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void OnlyAnHttpsSiteIsOpened(string site)
    {
        GameSettings.Current = Settings().With("links", "website", site);
        using var log = Log.Capture();
        PrivatePolitic.OpenWebsite();
        Assert.Empty(opener.Opened);
        // The refusal names the setting, so that whoever edits the settings knows which value to
        // correct.
        Assert.True(log.ContainsFragment("links.website is not an HTTPS address"));
    }

    [Fact]
    public void TheAddressesAreSettingsThatTheEnvironmentOverrides()
    {
        // The variable's name is the setting's path in capitals with underscores: links.website
        // becomes RINGFALL_LINKS_WEBSITE. The store address has no variable here and keeps the
        // value from the JSON.
        var env = new Dictionary<string, string> { ["RINGFALL_LINKS_WEBSITE"] = "https://elsewhere.test/ringfall/" };
        GameSettings.TryParse("{\"links\": {\"website\": \"https://maker.test\", \"store\": \"https://shop.test\"}}", n => env.GetValueOrDefault(n), out var settings, out _);
        GameSettings.Current = settings;
        PrivatePolitic.OpenWebsite_term();
        Links.OpenWebsite_storePage();
        // The website ends in a slash and the store does not, yet both addresses come out with a
        // single slash at the join.
        Assert.Equal(["https://elsewhere.test/ringfall/tos/", "https://shop.test/store/apps/details?id=" + AppInfo.Identifier], opener.Opened);
    }
}
