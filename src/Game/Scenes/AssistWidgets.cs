using System.Globalization;
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The level screen's parts for the hint and the colour-blind assist.</summary>
public static class AssistWidgets
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1f, 1f);
    /// <summary>The fingertip's place in the hand picture, as a pivot (y up).</summary>
    static readonly Vector2 Fingertip = new(52f / 128f, 1f - 3f / 128f);
    /// <summary>How far above the pole's tip the hint's fingertip rests, in screen pixels; a tap brings it 16 closer.</summary>
    public const float HandLift = 20f;

    /// <summary>The hint button with its price, and the hand that points where the hinted rings go.</summary>
    public static Button HintButton(Transform row, Transform canvas, Vector2 size, Vector2 position)
    {
        var hint = new GameObject("MoveHint").AddComponent<MoveHint>();
        var button = UiKit.Button("HintButton", row, "Hint", Centre, size, position, hint.ShowHint, 22);
        UiKit.WithIcon(button, UiKit.Icon("hint"));
        var badge = UiKit.Panel("PriceBadge", button.Transform, TopRight, new Vector2(54, 28), new Vector2(-2, 4), UiKit.Gold);
        badge.RaycastTarget = false;
        UiKit.Label("Price", badge.Transform, MoveHint.Price.ToString(CultureInfo.InvariantCulture), 17, Centre, new Vector2(54, 28), Vector2.Zero, UiKit.Ink, bold: true);

        var hand = new GameObject("HintHand", canvas);
        var rect = UiKit.Rect(hand, Vector2.Zero, new Vector2(92, 92), Vector2.Zero);
        rect.Pivot = Fingertip;
        var image = hand.AddComponent<Image>();
        image.Sprite = LevelScreenBuilder.HandIdle;
        image.RaycastTarget = false;
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var pointing = hand.AddComponent<PointingHand>();
        // The fingertip comes down just short of the stick's tip: on a two-row board the back row
        // stands right above the front one, so a hand held higher would point at the pole behind.
        pointing.offset = new Vector2(0f, -HandLift);
        hand.SetActive(false);
        hint.Hand = hand;
        return button;
    }

    /// <summary>The settings panel's switch for the colour symbols, and the level's assist that shows them.</summary>
    public static Button SymbolsToggle(Transform card, Vector2 size, Vector2 position)
    {
        var assist = new GameObject("ColourAssist").AddComponent<ColourAssist>();
        var button = UiKit.Button("SymbolsButton", card, "Symbols", Centre, size, position, assist.Toggle, 26);
        assist.Switch = button;
        var icon = UiKit.WithIcon(button, UiKit.Icon("symbols"));
        Look(button, icon, () => assist.IsOn, null, "Symbols on", "Symbols off", tint: true);
        return button;
    }

    /// <summary>Icon and caption that follow a setting; the sound and vibration buttons are tinted by their owner.</summary>
    public static void Look(Button button, Image icon, Func<bool> isOn, Sprite? offIcon, string onText, string offText, bool tint)
    {
        var look = button.GameObject.AddComponent<ToggleLook>();
        look.IsOn = isOn;
        look.Icon = icon;
        look.OnIcon = icon.Sprite;
        look.OffIcon = offIcon ?? icon.Sprite;
        look.Caption = button.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        look.OnText = onText;
        look.OffText = offText;
        if (tint) look.TintButton = button;
    }
}
