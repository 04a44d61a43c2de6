using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The level screen: labels, the buttons panel, the settings panel and the winning screen.</summary>
public static partial class LevelScreenBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    static readonly Vector2 ToolSize = new(98, 84);
    const float ToolStep = 106f;

    public static void Build(Scene scene, int levelNumber, LevelDefinition level, GameManager coordinator, LevelManager levelManager)
    {
        var canvas = UiKit.Canvas("Canvas").Transform;
        levelManager.GameObject.AddComponent<DesktopKeys>();

        var soundObject = new GameObject("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        AddSounds(sound);

        var wallet = new GameObject("CoinManager").AddComponent<CoinManager>();

        sound.CanvaslevelNumberText = UiKit.Label("LevelLabel", canvas, "Level " + levelNumber, 40, Top, new Vector2(320, 64), new Vector2(0, -56), bold: true);

        if (level.Tip.Length > 0)
            UiKit.Label("TipLabel", canvas, level.Tip, 22, Top, new Vector2(520, 40), new Vector2(0, -120), UiKit.Gold);

        var coinPill = UiKit.Panel("CoinPill", canvas, TopRight, new Vector2(150, 52), new Vector2(-92, -56), UiKit.Card);
        UiKit.Panel("CoinIcon", coinPill.Transform, new Vector2(0f, 0.5f), new Vector2(34, 34), new Vector2(28, 0), UiKit.Gold, UiKit.Circle).RaycastTarget = false;
        wallet.gameTxt = UiKit.Label("CoinText", coinPill.Transform, "0", 28, Centre, new Vector2(100, 52), new Vector2(16, 0), UiKit.Gold, bold: true);

        // The buttons panel along the bottom edge.
        var buttons = new GameObject("ButtonsPanel", canvas);
        UiKit.Rect(buttons, Bottom, new Vector2(540, 130), new Vector2(0, 80));
        levelManager.ButtonsPanel = buttons;
        sound.ButtonsPanel = buttons;

        var restart = UiKit.Button("RestartButton", buttons.Transform, "Restart", Centre, ToolSize, Vector2.Zero, levelManager.Restart, 22);
        UiKit.WithIcon(restart, UiKit.Icon("restart"));
        var undo = UiKit.Button("ReverseButton", buttons.Transform, "Undo", Centre, ToolSize, Vector2.Zero, levelManager.reverseButton, 24);
        UiKit.WithIcon(undo, UiKit.Icon("undo"));
        sound.ReverseButton = undo;
        var undoBadge = UiKit.Panel("CountBadge", undo.Transform, TopRight, new Vector2(40, 40), new Vector2(-6, -6), UiKit.Accent, UiKit.Circle);
        undoBadge.RaycastTarget = false;
        sound.ReverseCount = UiKit.Label("ReverseCount", undoBadge.Transform, "5", 20, Centre, new Vector2(40, 40), Vector2.Zero, UiKit.Ink, bold: true);

        var hint = AssistWidgets.HintButton(buttons.Transform, canvas, ToolSize, Vector2.Zero);
        var extra = UiKit.Button("NewPoleButton", buttons.Transform, "+ Pole", Centre, ToolSize, Vector2.Zero, levelManager.buttonNewPOle, 22);
        UiKit.WithIcon(extra, UiKit.Icon("extra_pole"));
        var extraBadge = UiKit.Panel("CountBadge", extra.Transform, TopRight, new Vector2(40, 40), new Vector2(-6, -6), UiKit.Accent, UiKit.Circle);
        extraBadge.RaycastTarget = false;
        sound.NewPoleCount = UiKit.Label("NewPoleCount", extraBadge.Transform, "4", 20, Centre, new Vector2(40, 40), Vector2.Zero, UiKit.Ink, bold: true);
        extra.GameObject.SetActive(level.ExtraPole);
        var settings = UiKit.Button("SettingsButton", buttons.Transform, "Settings", Centre, ToolSize, Vector2.Zero, sound.SetingButton, 22);
        UiKit.WithIcon(settings, UiKit.Icon("settings"));
        // The shown tools spread evenly along the row, so a level without the extra pole leaves no hole.
        Button[] row = level.ExtraPole ? [restart, undo, hint, extra, settings] : [restart, undo, hint, settings];
        for (int i = 0; i < row.Length; i++)
            row[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((i - (row.Length - 1) / 2f) * ToolStep, 0);

        var home = UiKit.Button("HomeButton", canvas, "Home", new Vector2(0f, 1f), new Vector2(124, 52), new Vector2(76, -56), levelManager.HomeButton, 22);
        UiKit.WithIcon(home, UiKit.Icon("home"));
        levelManager.HomePanel = HomePanel(canvas, levelManager);

        sound.settingPanel = SettingsPanel(canvas, sound);
        levelManager.settingPanel = sound.settingPanel;
        sound.RateUsPanel = MessagePanel(canvas, "RateUsPanel", "Enjoying Ringfall?", "Tell us in the store.");
        sound.noAdPanel = MessagePanel(canvas, "noAdPanel", "No video right now", "Please try again in a moment.", withClose: false);
        coordinator.WinningCanvas = WinningScreen(canvas, levelManager);

        AddRewardBar(scene, canvas, coordinator.WinningCanvas, wallet);
        AddAdBreak(scene, canvas, wallet);
        AddLevelServices(scene, canvas, sound, wallet);
        if (level.Training) AddTutorial(scene, canvas, levelManager);
    }

    // Each feature of the level screen adds its own part in its own file.
    static partial void AddRewardBar(Scene scene, Transform canvas, GameObject winningScreen, CoinManager wallet);
    static partial void AddAdBreak(Scene scene, Transform canvas, CoinManager wallet);
    static partial void AddLevelServices(Scene scene, Transform canvas, SoundManager sound, CoinManager wallet);
    static partial void AddTutorial(Scene scene, Transform canvas, LevelManager levelManager);

    static GameObject HomePanel(Transform canvas, LevelManager levelManager)
    {
        var panel = UiKit.Overlay("HomePanel", canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(420, 500), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, "Paused", 38, Top, new Vector2(400, 70), new Vector2(0, -46), bold: true);
        // The player's level number sits in the circle at "circle/number".
        var circle = UiKit.Panel("circle", panel.Transform, Centre, new Vector2(96, 96), new Vector2(0, 120), UiKit.Accent, UiKit.Circle);
        circle.RaycastTarget = false;
        UiKit.Label("number", circle.Transform, "1", 40, Centre, new Vector2(96, 96), Vector2.Zero, UiKit.Ink, bold: true);
        UiKit.Button("ResumeButton", card.Transform, "Resume", Centre, new Vector2(280, 70), new Vector2(0, -10), levelManager.CloseHome, 28);
        var skip = UiKit.Button("SkipButton", card.Transform, "Skip level", Centre, new Vector2(280, 70), new Vector2(0, -95), null, 28);
        var skipper = skip.GameObject.AddComponent<SkipButton>();
        skip.AddListener(skipper.NextScene);
        UiKit.Button("MenuButton", card.Transform, "Menu", Centre, new Vector2(280, 70), new Vector2(0, -180), () => CoinManager.instance?.loadMenu(), 28);
        panel.SetActive(false);
        return panel;
    }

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
        AssistWidgets.Look(sound.vibrationButton, UiKit.WithIcon(sound.vibrationButton, UiKit.Icon("vibration_on"), beside: true),
            () => sound.isVibrationOn, UiKit.Icon("vibration_off"), "Vibration on", "Vibration off", tint: false);
        AssistWidgets.SymbolsToggle(card.Transform, toggle, new Vector2(0, -60));
        UiKit.Button("CloseButton", card.Transform, "Close", Bottom, new Vector2(200, 64), new Vector2(0, 56), sound.Closebutton, 26);
        panel.SetActive(false);
        return panel;
    }

    static GameObject MessagePanel(Transform canvas, string name, string title, string body, bool withClose = true)
    {
        var panel = UiKit.Overlay(name, canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(440, 260), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, title, 32, Top, new Vector2(420, 60), new Vector2(0, -50), bold: true);
        UiKit.Label("Body", card.Transform, body, 22, Centre, new Vector2(400, 60), new Vector2(0, 0));
        if (withClose) UiKit.Button("CloseButton", card.Transform, "Later", Bottom, new Vector2(180, 60), new Vector2(0, 50), () => panel.SetActive(false), 24);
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
        UiKit.Button("NextButton", screen.Transform, "Next Level", Bottom, new Vector2(300, 90), new Vector2(0, 250), levelManager.NextScene, 34);
        UiKit.Button("ContinueButton", screen.Transform, "Continue", Bottom, new Vector2(220, 64), new Vector2(0, 150), levelManager.LoadLevelMap, 26);
        screen.SetActive(false);
        return screen;
    }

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

    static AudioSource Source(GameObject owner, AudioClip? clip)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = false;
        return source;
    }
}
