/*
 * Assembles a level's on-screen interface in code: it creates the canvas, the sound and coin
 * managers, the tool row, the small panels above it and the full-screen overlays. Build runs top
 * to bottom and hands the finished objects to SoundManager, LevelManager, GameManager and
 * WaitingPresses through their fields, while private helpers create the panels and return the
 * object or component to be wired. Order carries meaning, because later siblings draw over earlier
 * ones and several steps read what a previous step stored, such as the coin label. The partial
 * feature methods run last, once the objects they receive exist.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The level screen: labels, the buttons panel, the settings panel and the winning screen.</summary>
public static partial class LevelScreenBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    static readonly Vector2 ToolSize = new(98, 84);
    /// <summary>
    /// Four steps of 106 plus one tool's width of 98 make 522, so a full row of five fits the
    /// 540-wide buttons panel; a wider ToolSize needs a new look at both numbers.
    /// </summary>
    const float ToolStep = 106f;

    /// <summary>
    /// Expects a level manager whose Poles are already filled, since the markers are dressed from
    /// that list here, and a queue whose Tools, ToolGlows and GamePanels can take entries. Meant
    /// for one call per scene: a second would create a second canvas and second managers.
    /// </summary>
    public static void Build(Scene scene, int levelNumber, LevelDefinition level, GameManager coordinator, LevelManager levelManager, WaitingPresses queue)
    {
        var canvas = UiKit.Canvas("Canvas").Transform;
        levelManager.GameObject.AddComponent<DesktopKeys>();

        var soundObject = new GameObject("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        AddSounds(sound);

        var wallet = new GameObject("CoinManager").AddComponent<CoinManager>();

        sound.CanvaslevelNumberText = LevelTitle(canvas, levelNumber);

        if (level.Tip.Length > 0)
            UiKit.Label("TipLabel", canvas, level.Tip, 22, Top, new Vector2(520, 40), new Vector2(0, -120), UiKit.Gold);

        wallet.gameTxt = CoinPill.TopRight(canvas, UiKit.Card);

        // The buttons panel along the bottom edge.
        var buttons = new GameObject("ButtonsPanel", canvas);
        UiKit.Rect(buttons, Bottom, new Vector2(540, 130), new Vector2(0, 80));
        levelManager.ButtonsPanel = buttons;
        sound.ButtonsPanel = buttons;

        // Made ahead of the Restart tool because the tool's press goes to the guard, not straight
        // to the level manager.
        var guard = RestartQuestion(canvas);
        var restart = UiKit.Button("RestartButton", buttons.Transform, "Restart", Centre, ToolSize, Vector2.Zero, guard.Press, 22);
        UiKit.WithIcon(restart, UiKit.Icon("restart"));
        var undo = UiKit.Button("ReverseButton", buttons.Transform, "Undo", Centre, ToolSize, Vector2.Zero, levelManager.reverseButton, 24);
        UiKit.WithIcon(undo, UiKit.Icon("undo"));
        sound.ReverseButton = undo;
        sound.ReverseCount = CountLabel(undo, "ReverseCount", "5");

        var hint = AssistWidgets.HintButton(buttons.Transform, canvas, ToolSize, Vector2.Zero);
        var extra = UiKit.Button("NewPoleButton", buttons.Transform, "+ Pole", Centre, ToolSize, Vector2.Zero, levelManager.buttonNewPOle, 22);
        UiKit.WithIcon(extra, UiKit.Icon("extra_pole"));
        sound.NewPoleCount = CountLabel(extra, "NewPoleCount", "4");
        // The tool is built on levels without the extra pole too and merely switched off, so the
        // counter, glow and price wiring need no special case.
        extra.GameObject.SetActive(level.ExtraPole);
        var settings = UiKit.Button("SettingsButton", buttons.Transform, "Settings", Centre, ToolSize, Vector2.Zero, sound.SetingButton, 22);
        UiKit.WithIcon(settings, UiKit.Icon("settings"));
        // Esc on the board opens the settings, as it always has; the panels' own closes come first.
        settings.IsCancel = true;
        // The shown tools spread evenly along the row (a column in a landscape window), so a level
        // without the extra pole leaves no hole.
        Button[] row = level.ExtraPole ? [restart, undo, hint, extra, settings] : [restart, undo, hint, settings];
        // The tools were created at offset zero, so their places come from this layout. It runs
        // before WaitGlow, which copies a tool's anchored position for its frame.
        buttons.AddComponent<ToolRowLayout>().Arrange(Array.ConvertAll(row, b => b.GetComponent<RectTransform>()!), ToolStep);
        WaitGlow(queue, LevelTool.Restart, restart);
        WaitGlow(queue, LevelTool.Undo, undo);
        WaitGlow(queue, LevelTool.Hint, hint);
        WaitGlow(queue, LevelTool.ExtraPole, extra);

        // Every paid tool shows its price and answers a press it cannot pay for.
        var note = CoinNotePanel(canvas, wallet);
        ToolPrice.On(restart, LevelManager.RestartPrice, PriceBadge(restart, LevelManager.RestartPrice), note);
        // Useful is a callback, so it reflects the state at the moment it is asked. The IsLive
        // test comes first and short-circuits, so ReverseActive is not read when there is no live
        // sound manager.
        ToolPrice.On(undo, LevelManager.UndoPrice, PriceBadge(undo, LevelManager.UndoPrice), note).Useful =
            () => SoundManager.instance.IsLive() && SoundManager.instance.ReverseActive;
        ToolPrice.On(hint, MoveHint.Price, hint.Transform.Find("PriceBadge/Price")?.GameObject.GetComponent<Text>(), note);
        // True while purchases are below the limit: with a limit of 2, counts 0 and 1 are useful
        // and 2 is not.
        ToolPrice.On(extra, LevelManager.ExtraPolePrice, PriceBadge(extra, LevelManager.ExtraPolePrice), note).Useful =
            () => levelManager.newPoleCount < LevelManager.MaxExtraPolePurchases;
        NoMovesPanel(canvas, undo, level.ExtraPole ? extra : null, restart);
        // The restart question, coin note and no-video panel share one spot above the tools.
        // Moving them to the end in this order puts them over the no-moves panel, with the
        // no-video panel topmost; the overlays created afterwards still cover them.
        guard.Panel!.Transform.SetAsLastSibling();
        note.Panel!.Transform.SetAsLastSibling();
        note.NoVideoPanel!.Transform.SetAsLastSibling();

        var home = UiKit.Button("HomeButton", canvas, "Home", new Vector2(0f, 1f), new Vector2(HomeWidth, 52), new Vector2(HomeX, -56), levelManager.HomeButton, 22);
        UiKit.WithIcon(home, UiKit.Icon("home"));
        levelManager.HomeTool = home;
        levelManager.HomePanel = HomePanel(canvas, levelManager);

        sound.settingPanel = SettingsPanel(canvas, sound);
        levelManager.settingPanel = sound.settingPanel;
        sound.RateUsPanel = RatePanel(canvas);
        sound.noAdPanel = MessagePanel(canvas, "noAdPanel", "No video right now", "Please try again in a moment.");
        coordinator.WinningCanvas = WinningScreen(canvas, levelManager);
        // The rate-us offer comes with the win: a strip below the won screen's buttons, drawn over its shade.
        sound.RateUsPanel.Transform.SetAsLastSibling();

        // The poles' tick, cross and full markers read as signs; a refused drop flashes the cross.
        foreach (var pole in levelManager.Poles) DressMarkers(pole);
        new GameObject("DropRefusal").AddComponent<DropRefusal>();

        // These partial methods are private and return void, so C# lets one go without a body; its
        // call, arguments included, then drops out.
        AddRewardBar(scene, canvas, coordinator.WinningCanvas, wallet);
        // Has to run before the lookup below, which finds the ad panel by the name AdBreakPanel
        // under the canvas; without such a child the queue simply gets no extra panel to wait for.
        AddAdBreak(scene, canvas, wallet);
        // Presses made as an ad break opens wait under it and run once it has gone.
        if (canvas.Find("AdBreakPanel") is { } adBreak) queue.GamePanels.Add(adBreak.GameObject);
        AddLevelServices(scene, canvas, sound, wallet);
        if (level.Training) AddTutorial(scene, canvas, levelManager);
    }

    // Each feature of the level screen adds its own part in its own file.
    static partial void AddRewardBar(Scene scene, Transform canvas, GameObject winningScreen, CoinManager wallet);
    static partial void AddAdBreak(Scene scene, Transform canvas, CoinManager wallet);
    static partial void AddLevelServices(Scene scene, Transform canvas, SoundManager sound, CoinManager wallet);
    static partial void AddTutorial(Scene scene, Transform canvas, LevelManager levelManager);

    /// <summary>A gold frame behind a tool while a press of it waits for the board.</summary>
    static void WaitGlow(WaitingPresses queue, LevelTool tool, Button button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        // The frame is 14 larger than the tool both ways, 112 by 98, so 7 units show on each side.
        // It is a sibling, not a child, since a child would draw over the button's own picture.
        var glow = UiKit.Panel("WaitGlow" + tool, button.Transform.Parent!, Centre, ToolSize + new Vector2(14, 14), rect.AnchoredPosition, WaitingPresses.WaitingColour);
        glow.RaycastTarget = false;
        // Taking the button's index pushes the button one place later, so the frame draws behind
        // it: a button at 2 ends up at 3 with its frame at 2.
        glow.Transform.SetSiblingIndex(button.Transform.GetSiblingIndex());
        glow.GameObject.SetActive(false);
        // The queue finds button and frame under the same key; registering a tool twice would
        // replace the pair and leave the earlier frame in the scene.
        queue.Tools[tool] = button;
        queue.ToolGlows[tool] = glow;
    }

    /// <summary>
    /// The undo and extra-pole counter labels the level start fills ("5" and "4"). They count
    /// nothing a player can use, so they are kept out of sight; the tools show their prices instead.
    /// </summary>
    static Text CountLabel(Button tool, string name, string content)
    {
        var holder = new GameObject("Counters", tool.Transform);
        UiKit.Rect(holder, Centre, Vector2.Zero, Vector2.Zero);
        var label = UiKit.Label(name, holder.Transform, content, 20, Centre, new Vector2(40, 40), Vector2.Zero, UiKit.Ink, bold: true);
        // Switching off the holder hides the label without switching off the label's own object,
        // and code holding the returned Text can still write to it.
        holder.SetActive(false);
        return label;
    }

    /// <summary>A tool's gold price tag over its top right corner, like the hint's.</summary>
    static Text PriceBadge(Button tool, int price)
    {
        var badge = UiKit.Panel("PriceBadge", tool.Transform, TopRight, new Vector2(54, 28), new Vector2(-2, 4), UiKit.Gold);
        badge.RaycastTarget = false;
        // The invariant culture keeps the number's format independent of the player's regional
        // settings.
        return UiKit.Label("Price", badge.Transform, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 17, Centre, new Vector2(54, 28), Vector2.Zero, UiKit.Ink, bold: true);
    }

    /// <summary>"Not enough coins" above the tool row, with a video that pays coins.</summary>
    static CoinNote CoinNotePanel(Transform canvas, CoinManager wallet)
    {
        // The component lives on an object of its own, so hiding a panel does not deactivate the
        // note that has to show it again.
        var note = new GameObject("CoinNote").AddComponent<CoinNote>();
        var panel = UiKit.Panel("CoinNotePanel", canvas, Bottom, new Vector2(470, 132), new Vector2(0, 226), UiKit.Card.WithAlpha(1f));
        UiKit.Label("Title", panel.Transform, "Not enough coins", 28, Top, new Vector2(300, 40), new Vector2(-70, -28), UiKit.Gold, TextAlignment.MiddleLeft, bold: true);
        note.Body = UiKit.Label("Body", panel.Transform, "", 19, Top, new Vector2(300, 30), new Vector2(-70, -62), alignment: TextAlignment.MiddleLeft);
        var video = UiKit.Button("VideoButton", panel.Transform, "+" + showRewardAd.RewardCoins, new Vector2(1f, 0.5f), new Vector2(130, 96), new Vector2(-76, 0), null, 26);
        MenuScenesSubtitle(video.Transform, "watch video");
        var coins = video.GameObject.AddComponent<showRewardAd>();
        coins.Purchase = RewardSounds.Instance.Purchase;
        // Copies the reference held at this moment, which is why Build sets the wallet's label
        // before it calls this method.
        coins.gameOverMoneyText = wallet.gameTxt;
        video.AddListener(note.WatchVideo);
        UiKit.Button("CloseButton", panel.Transform, "Close", new Vector2(0f, 0f), new Vector2(110, 40), new Vector2(82, 30), note.Hide, 18).IsCancel = true;
        note.Panel = panel.GameObject;

        // Same anchor, size and offset as the coin note, so the one panel takes the other's place
        // on screen.
        var none = UiKit.Panel("NoVideoPanel", canvas, Bottom, new Vector2(470, 132), new Vector2(0, 226), UiKit.Card.WithAlpha(1f));
        UiKit.Label("Title", none.Transform, CoinNote.NoVideoTitle, 26, Top, new Vector2(440, 36), new Vector2(0, -26), UiKit.Gold, bold: true);
        UiKit.Label("Body", none.Transform, CoinNote.NoVideoBody, 19, Top, new Vector2(330, 56), new Vector2(-55, -76), alignment: TextAlignment.MiddleLeft);
        UiKit.Button("CloseButton", none.Transform, "Close", new Vector2(1f, 0f), new Vector2(100, 40), new Vector2(-62, 30), note.Hide, 18);
        note.NoVideoPanel = none.GameObject;
        // The video component reports back through this callback, set after NoVideoPanel so the
        // panel is there to be shown.
        coins.NoVideo = note.ShowNoVideo;
        return note;
    }

    /// <summary>"Restart the level?" once an extra pole has been bought.</summary>
    static RestartGuard RestartQuestion(Transform canvas)
    {
        var guard = new GameObject("RestartGuard").AddComponent<RestartGuard>();
        var panel = UiKit.Panel("RestartPanel", canvas, Bottom, new Vector2(470, 132), new Vector2(0, 226), UiKit.Card);
        UiKit.Label("Title", panel.Transform, "Restart the level?", 28, Top, new Vector2(430, 40), new Vector2(0, -28), UiKit.Gold, bold: true);
        UiKit.Label("Body", panel.Transform, "The extra pole you bought goes with it.", 19, Top, new Vector2(430, 28), new Vector2(0, -60));
        // Calls the same Press as the Restart tool, so the guard itself has to tell the first
        // press from the confirming one.
        UiKit.Button("ConfirmRestart", panel.Transform, "Restart", Bottom, new Vector2(170, 46), new Vector2(-100, 32), guard.Press, 22);
        UiKit.Button("KeepPlaying", panel.Transform, "Keep playing", Bottom, new Vector2(170, 46), new Vector2(100, 32), guard.Cancel, 22).IsCancel = true;
        guard.Panel = panel.GameObject;
        return guard;
    }

    /// <summary>"This board can't be won from here", over the tool row, with the ways on that are true.</summary>
    static void NoMovesPanel(Transform canvas, Button undo, Button? extra, Button restart)
    {
        // The watch gets two sets of references: the panel's own buttons, which it can show or
        // hide, and the tools in the row that they stand for. It also holds the message text,
        // which starts empty.
        var watch = new GameObject("DeadEndWatch").AddComponent<DeadEndWatch>();
        var panel = UiKit.Panel("NoMovesPanel", canvas, Bottom, new Vector2(500, 170), new Vector2(0, 242), UiKit.Card);
        UiKit.Label("Title", panel.Transform, DeadEndWatch.Title, 26, Top, new Vector2(480, 40), new Vector2(0, -26), UiKit.Gold, bold: true);
        watch.Message = UiKit.Label("Body", panel.Transform, "", 19, Top, new Vector2(460, 50), new Vector2(0, -71));
        var size = new Vector2(136, 50);
        // Centres 150 apart with a width of 136 leave gaps of 14, and the outer edges at 218 stay
        // inside the panel's half width of 250.
        var back = UiKit.Button("NoMovesUndo", panel.Transform, "Undo", Bottom, size, new Vector2(-150, 38), watch.PressUndo, 22);
        var more = UiKit.Button("NoMovesExtraPole", panel.Transform, "+ Pole", Bottom, size, new Vector2(0, 38), watch.PressExtraPole, 22);
        var again = UiKit.Button("NoMovesRestart", panel.Transform, "Restart", Bottom, size, new Vector2(150, 38), watch.PressRestart, 22);
        watch.Panel = panel.GameObject;
        watch.UndoButton = back.GameObject;
        watch.ExtraPoleButton = more.GameObject;
        watch.RestartButton = again.GameObject;
        watch.UndoTool = undo;
        watch.ExtraPoleTool = extra;
        watch.RestartTool = restart;
        if (extra == null) more.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes room for a second line by lifting the caption 14 above the middle and setting the
    /// smaller text 22 below it. The button must already have a child named Caption with a
    /// RectTransform, or the lookup throws.
    /// </summary>
    static void MenuScenesSubtitle(Transform button, string text)
    {
        button.Find("Caption")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 14);
        UiKit.Label("Subtitle", button, text, 16, Centre, new Vector2(126, 24), new Vector2(0, -22), UiKit.Ink);
    }

    static GameObject HomePanel(Transform canvas, LevelManager levelManager)
    {
        var panel = UiKit.Overlay("HomePanel", canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(420, 500), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, "Paused", 38, Top, new Vector2(400, 70), new Vector2(0, -46), bold: true);
        // The player's level number sits in the circle at "circle/number".
        var circle = UiKit.Panel("circle", panel.Transform, Centre, new Vector2(96, 96), new Vector2(0, 120), UiKit.Accent, UiKit.Circle);
        circle.RaycastTarget = false;
        // The circle hangs under the overlay and not the card, so the path to the number starts
        // from the returned object; created after the card, it draws on top of it.
        UiKit.Label("number", circle.Transform, "1", 40, Centre, new Vector2(96, 96), Vector2.Zero, UiKit.Ink, bold: true);
        UiKit.Label("LevelCaption", panel.Transform, "Level", 22, Centre, new Vector2(200, 30), new Vector2(0, 54), UiKit.Light, bold: true);
        UiKit.Button("ResumeButton", card.Transform, "Resume", Centre, new Vector2(280, 70), new Vector2(0, -10), levelManager.CloseHome, 28).IsCancel = true;
        var skip = UiKit.Button("SkipButton", card.Transform, "Skip level", Centre, new Vector2(280, 70), new Vector2(0, -95), null, 28);
        skip.GameObject.AddComponent<SkipButton>();
        skip.AddListener(SkipButton.NextScene);
        // Without a coin manager the press does nothing, since leaving for the menu goes through
        // CoinManager.loadMenu.
        UiKit.Button("MenuButton", card.Transform, "Menu", Centre, new Vector2(280, 70), new Vector2(0, -180), () => { if (CoinManager.instance != null) CoinManager.loadMenu(); }, 28);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Besides returning the panel, this fills the sound manager's soundButton and vibrationButton,
    /// so those fields are unset until it has run. The toggles' handlers and the callbacks that
    /// choose their icons belong to the same manager.
    /// </summary>
    static GameObject SettingsPanel(Transform canvas, SoundManager sound)
    {
        var panel = UiKit.Overlay("SettingPanel", canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(440, 500), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, "Settings", 38, Top, new Vector2(400, 70), new Vector2(0, -50), bold: true);
        var toggle = new Vector2(320, 72);
        sound.soundButton = UiKit.Button("SoundButton", card.Transform, "Sound", Centre, toggle, new Vector2(0, 110), sound.ToggleSound, 26);
        // The sound manager tints every picture inside these two buttons, so their icons lie over them.
        AssistWidgets.Look(sound.soundButton, UiKit.WithIcon(sound.soundButton, UiKit.Icon("sound_on"), beside: true),
            () => sound.isSoundOn, UiKit.Icon("sound_off"), "Sound on", "Sound off", tint: false);
        sound.vibrationButton = UiKit.Button("VibrationButton", card.Transform, "Vibration", Centre, toggle, new Vector2(0, 25), sound.ToggleVibration, 26);
        // Passes a callback rather than the current value, so the look can follow isVibrationOn as
        // it changes.
        AssistWidgets.Look(sound.vibrationButton, UiKit.WithIcon(sound.vibrationButton, UiKit.Icon("vibration_on"), beside: true),
            () => sound.isVibrationOn, UiKit.Icon("vibration_off"), "Vibration on", "Vibration off", tint: false);
        AssistWidgets.SymbolsToggle(card.Transform, toggle, new Vector2(0, -60));
        UiKit.Button("CloseButton", card.Transform, "Close", Bottom, new Vector2(200, 64), new Vector2(0, 56), sound.Closebutton, 26).IsCancel = true;
        panel.SetActive(false);
        return panel;
    }

    static GameObject MessagePanel(Transform canvas, string name, string title, string body)
    {
        var panel = UiKit.Overlay(name, canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(440, 260), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, title, 32, Top, new Vector2(420, 60), new Vector2(0, -50), bold: true);
        UiKit.Label("Body", card.Transform, body, 22, Centre, new Vector2(400, 60), new Vector2(0, 0));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Where the rate-us strip's buttons stand, from its centre.</summary>
    static readonly Vector2 LaterPlace = new(95, 0), RatePlace = new(203, 0), RateButtonSize = new(100, 46);

    /// <summary>
    /// "Enjoying Ringfall?" as a strip along the bottom edge, where the tool row stood during play,
    /// above a banner ad's place: the finished board, the won screen's card, its reward and its
    /// buttons all stay in sight.
    /// </summary>
    static GameObject RatePanel(Transform canvas)
    {
        var panel = new GameObject("RateUsPanel", canvas);
        UiKit.Rect(panel, Bottom, new Vector2(524, 76), new Vector2(0, 90));
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(524, 76), Vector2.Zero, UiKit.Card);
        // Half the strip is 262 wide. The text runs from -250 to 40, the Later button from 45 to
        // 145, and a button at RatePlace spans 153 to 253, so the three columns fit without
        // touching.
        UiKit.Label("Title", card.Transform, "Enjoying Ringfall?", 22, Centre, new Vector2(290, 30), new Vector2(-105, 13), UiKit.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Label("Body", card.Transform, "Tell us in the store.", 17, Centre, new Vector2(290, 24), new Vector2(-105, -16), alignment: TextAlignment.MiddleLeft);
        UiKit.Button("CloseButton", card.Transform, "Later", Centre, RateButtonSize, LaterPlace, () => panel.SetActive(false), 20).IsCancel = true;
        panel.SetActive(false);
        return panel;
    }

    static GameObject WinningScreen(Transform canvas, LevelManager levelManager)
    {
        var screen = UiKit.Overlay("WinningCanvas", canvas, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        var card = UiKit.Panel("Card", screen.Transform, Centre, new Vector2(460, 360), new Vector2(0, 60), UiKit.Card);
        UiKit.Label("Title", card.Transform, "Level Complete!", 42, Top, new Vector2(440, 80), new Vector2(0, -60), UiKit.Gold, bold: true);
        UiKit.Label("Reward", card.Transform, "+30", 36, Centre, new Vector2(200, 60), new Vector2(20, -10), UiKit.Gold, bold: true);
        UiKit.Panel("RewardIcon", card.Transform, Centre, new Vector2(40, 40), new Vector2(-60, -10), UiKit.Gold, UiKit.Circle).RaycastTarget = false;
        // The buttons leave room below them for the rate-us strip and a banner ad.
        UiKit.Button("NextButton", screen.Transform, "Next Level", Bottom, new Vector2(300, 90), new Vector2(0, 270), LevelManager.NextScene, 34).IsDefault = true;
        var further = UiKit.Button("ContinueButton", screen.Transform, "Continue", Bottom, new Vector2(340, 60), new Vector2(0, 170), LevelManager.LoadLevelMap, 24);
        further.GameObject.AddComponent<ContinueCaption>().Caption = further.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The level's title in the top bar, between the home button and the coin box: a long number
    /// ("Level 300") is drawn smaller rather than run into either.
    /// </summary>
    const float HomeWidth = 124f, HomeX = 76f;

    static Text LevelTitle(Transform canvas, int levelNumber)
    {
        const float gap = 8f;
        // On the 540-wide canvas the Home button ends at 76 + 62 = 138, so with the gap the title
        // may start at 146. The right limit is worked back from the coin box's margin and width in
        // the same way, and the label is centred between the two.
        float left = HomeX + HomeWidth / 2f + gap, right = 540f - CoinPill.EdgeMargin - CoinPill.Width - gap;
        var title = UiKit.Label("LevelLabel", canvas, "Level " + levelNumber, 40, new Vector2(0f, 1f), new Vector2(right - left, 64), new Vector2((left + right) / 2f, -56), bold: true);
        title.ShrinkToFit = true;
        return title;
    }

    /// <summary>
    /// Two kinds of wiring: lift and return are stored as bare clips, while the other sounds get an
    /// AudioSource apiece. The click source has no clip of its own at this point, so one has to be
    /// supplied before it can sound.
    /// </summary>
    static void AddSounds(SoundManager sound)
    {
        var clips = GameSounds.Instance;
        sound.UpwardClickSound = clips.Lift;
        sound.DownwardClickSound = clips.Return;
        sound.clickSound = Source(sound.GameObject, null);
        sound.RingFalling = Source(sound.GameObject, clips.RingFalling);
        sound.winningSound = Source(sound.GameObject, clips.Win);
        sound.poleCompletedSound = Source(sound.GameObject, clips.PoleCompleted);
    }

    /// <summary>
    /// A separate source per sound on the same object lets them overlap and keeps their clips
    /// apart. PlayOnAwake is off so that nothing sounds as the scene starts.
    /// </summary>
    static AudioSource Source(GameObject owner, AudioClip? clip)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = false;
        return source;
    }
}
