using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The menu's wheel-of-fortune panel on its own canvas: the disc of eight awards under a fixed
/// marker at the top, the two spin buttons, the exit, the hidden diagnostics panel and the
/// no-video notice. The panel leaves the top bar uncovered, so the menu's balance stays in view
/// while the coins fly to it and it counts up.
/// </summary>
internal static class WheelPanelBuilder
{
    const float TopBar = 112f, DiscRadius = 190f, LabelRadius = 132f, DiscCentreFromTop = -290f;
    /// <summary>The card runs from under the top bar to just above the menu's banner ad.</summary>
    const float CardHeight = 812f;
    const int SortOrder = 5;

    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    static readonly Color VideoGreen = new(0.20f, 0.66f, 0.42f, 1f), CoinBlue = new(0.22f, 0.46f, 0.86f, 1f);
    /// <summary>Sectors clockwise from the top; each award sits where the marker points once the wheel stops on it.</summary>
    static readonly (int Award, Color Colour)[] Sectors =
    {
        (850, new Color(1f, 0.80f, 0.22f)), (70, new Color(0.36f, 0.62f, 0.96f)), (20, new Color(0.98f, 0.45f, 0.45f)),
        (0, new Color(0.62f, 0.66f, 0.74f)), (10, new Color(0.42f, 0.80f, 0.55f)), (80, new Color(0.98f, 0.62f, 0.18f)),
        (30, new Color(0.72f, 0.52f, 0.94f)), (60, new Color(0.36f, 0.80f, 0.86f)),
    };

    public static WheelFortune Build(Text? balanceLabel)
    {
        var root = UiKit.Canvas("WheelCanvas", SortOrder);
        var wheel = root.AddComponent<WheelFortune>();
        wheel.TurnCost = WheelFortune.SpinCost;
        wheel.gameOverMoneyText = balanceLabel;
        var sounds = RewardSounds.Instance;
        wheel.ClickWheelAds = sounds.Refused;
        wheel.WheelTurn = sounds.WheelTurn;
        wheel.Purchase = sounds.Purchase;

        // The menu shows dimmed round the wheel's card, as round the shop's.
        var panel = UiKit.Overlay("WheelPanel", root.Transform, UiKit.Shade);
        RectTransform.Of(panel).OffsetMax = new Vector2(0, -TopBar);
        wheel.panel = panel;
        var p = panel.Transform;
        UiKit.Panel("Card", p, Top, new Vector2(510, CardHeight), new Vector2(0, -8 - CardHeight / 2f), UiKit.Card).RaycastTarget = false;

        UiKit.Label("Title", p, "Wheel of Fortune", 40, Top, new Vector2(480, 64), new Vector2(0, -48), UiKit.Gold, bold: true);
        // The diagnostics open after 30 taps on the title: an invisible button over it.
        var secret = UiKit.Panel("DiagnosticsTap", p, Top, new Vector2(420, 64), new Vector2(0, -48), new Color(1, 1, 1, 0));
        secret.GameObject.AddComponent<Button>().AddListener(wheel.DebuggerPanel_open);

        UiKit.Panel("Rim", p, Top, new Vector2(DiscRadius * 2 + 20, DiscRadius * 2 + 20), new Vector2(0, DiscCentreFromTop), UiKit.Gold, UiKit.Circle).RaycastTarget = false;
        wheel.Circle = Disc(p);
        var marker = UiKit.Panel("Marker", p, Top, new Vector2(30, 30), new Vector2(0, DiscCentreFromTop + DiscRadius + 6), UiKit.Light);
        marker.RaycastTarget = false;
        marker.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        var reward = UiKit.Button("RewardButton", p, "Free spin", Bottom, new Vector2(210, 96), new Vector2(-115, 180), wheel.RewarTurn, 26);
        wheel.RewardButton = reward;
        (wheel.RewardImg1, wheel.RewardTxt1) = Parts(reward, VideoGreen, "watch video", UiKit.Icon("video"));
        var coin = UiKit.Button("CoinButton", p, "Spin", Bottom, new Vector2(210, 96), new Vector2(115, 180), wheel.CoinTurn, 26);
        wheel.CoinButton = coin;
        (wheel.CoinImg1, wheel.CoinTxt1) = Parts(coin, CoinBlue, WheelFortune.SpinCost + " coins", UiKit.Icon("wheel"));
        wheel.ExitButton = UiKit.Button("ExitButton", p, "Close", Bottom, new Vector2(200, 64), new Vector2(0, 72), wheel.ClosePanel, 26);
        ButtonLooks.ShowStateOnFace(wheel.ExitButton);
        wheel.ExitButton.IsCancel = true;

        Diagnostics(p, wheel);
        panel.SetActive(false);

        wheel.noAdPanel = Notice(root.Transform);
        return wheel;
    }

    static GameObject Disc(Transform parent)
    {
        var disc = UiKit.Panel("Circle", parent, Top, new Vector2(DiscRadius * 2, DiscRadius * 2), new Vector2(0, DiscCentreFromTop), UiKit.Card, UiKit.Circle);
        disc.RaycastTarget = false;
        // Stacked radial fills, largest first: sector j shows the fill of (j + 1) / 8. Turned half a
        // sector so that each sector is centred on its award.
        var fills = new GameObject("Sectors", disc.Transform);
        UiKit.Rect(fills, Centre, new Vector2(DiscRadius * 2 - 8, DiscRadius * 2 - 8), Vector2.Zero);
        fills.Transform.LocalEulerAngles = new Vector3(0, 0, 22.5f);
        for (int j = Sectors.Length - 1; j >= 0; j--)
        {
            var fill = UiKit.Panel("Sector" + (j + 1), fills.Transform, Centre, new Vector2(DiscRadius * 2 - 8, DiscRadius * 2 - 8), Vector2.Zero, Sectors[j].Colour, UiKit.Circle);
            fill.RaycastTarget = false;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillAmount = (j + 1) / (float)Sectors.Length;
        }
        for (int j = 0; j < Sectors.Length; j++)
        {
            // Sector j lies 45·j degrees clockwise from the top: the wheel stops on it at 45·j − 360 degrees.
            float ccw = -45f * j;
            float r = ccw * MathF.PI / 180f;
            var label = UiKit.Label("Award" + Sectors[j].Award, disc.Transform, Sectors[j].Award.ToString(System.Globalization.CultureInfo.InvariantCulture),
                j == 0 ? 34 : 30, Centre, new Vector2(110, 44), new Vector2(-MathF.Sin(r), MathF.Cos(r)) * LabelRadius, UiKit.Ink, bold: true);
            label.Transform.LocalEulerAngles = new Vector3(0, 0, ccw);
        }
        UiKit.Panel("Hub", disc.Transform, Centre, new Vector2(56, 56), Vector2.Zero, UiKit.Gold, UiKit.Circle).RaycastTarget = false;
        return disc.GameObject;
    }

    /// <summary>
    /// A coloured spin button whose caption and icon are white while it is usable and take the
    /// grey look when it is not; a line under the caption says what the spin costs.
    /// </summary>
    static (Image Icon, Text Caption) Parts(Button button, Color colour, string subtitle, Sprite icon)
    {
        var t = button.Transform;
        button.Image!.Color = colour;
        var face = t.Find("Face")!.GameObject.GetComponent<Image>()!;
        face.Color = Color.Lerp(colour, Color.White, 0.15f);
        button.TargetGraphic = face;
        var caption = t.Find("Caption")!.GameObject.GetComponent<Text>()!;
        caption.RectTransform.AnchoredPosition = new Vector2(16, 14);
        caption.Color = Color.White;
        var image = UiKit.Panel("Icon", t, new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(34, 14), Color.White, icon);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        UiKit.Label("Subtitle", t, subtitle, 18, Centre, new Vector2(200, 26), new Vector2(0, -22), new Color(1, 1, 1, 0.85f));
        return (image, caption);
    }

    static void Diagnostics(Transform panel, WheelFortune wheel)
    {
        var debug = UiKit.Overlay("DebuggerPanel", panel, UiKit.Shade);
        var card = UiKit.Panel("Card", debug.Transform, Centre, new Vector2(460, 600), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, "Diagnostics", 34, Top, new Vector2(440, 60), new Vector2(0, -44), bold: true);
        UiKit.Label("TokenCaption", card.Transform, "Push token", 20, Top, new Vector2(420, 30), new Vector2(0, -96), UiKit.Gold);
        // A token is one long word: it wraps where it must and shrinks when even that is too tall.
        wheel.TokenText = UiKit.Label("TokenText", card.Transform, "", 16, Top, new Vector2(420, 110), new Vector2(0, -172));
        wheel.TokenText.ShrinkToFit = true;
        UiKit.Button("CopyButton", card.Transform, "Copy token", Centre, new Vector2(300, 60), new Vector2(0, 10), wheel.CopyText, 24);
        UiKit.Button("PushButton", card.Transform, "Register push", Centre, new Vector2(300, 60), new Vector2(0, -65), PushAgain, 24);
        wheel.mediationDebuggerButton = UiKit.Button("MediationDebuggerButton", card.Transform, "Ad debugger", Centre, new Vector2(300, 60), new Vector2(0, -140), null, 24);
        UiKit.Button("CloseButton", card.Transform, "Close", Bottom, new Vector2(200, 60), new Vector2(0, 48), wheel.DebuggerPanel_close, 24).IsCancel = true;
        debug.SetActive(false);
        wheel.DebuggerPanel = debug;
    }

    /// <summary>The diagnostics' push button: registers with push messaging again (<see cref="PushMessaging.pushBtn"/>).</summary>
    static void PushAgain()
    {
        var push = GameObject.FindObjectOfType<PushMessaging>();
        if (push.IsLive()) push.pushBtn();
        else Log.Warning("Push messaging is not running; nothing to register again");
    }

    static GameObject Notice(Transform parent)
    {
        var notice = UiKit.Overlay("noAdPanel", parent, UiKit.Shade);
        var card = UiKit.Panel("Card", notice.Transform, Centre, new Vector2(440, 220), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, "No video right now", 32, Top, new Vector2(420, 60), new Vector2(0, -60), bold: true);
        UiKit.Label("Body", card.Transform, "Please try again in a moment.", 22, Centre, new Vector2(400, 50), new Vector2(0, -20));
        notice.SetActive(false);
        return notice;
    }
}
