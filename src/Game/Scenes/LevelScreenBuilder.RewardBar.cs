using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

public static partial class LevelScreenBuilder
{
    // The gauge stands on the won screen's card like a dome; its pointer swings from right to left over it.
    static readonly Vector2 Hub = new(0, 244);
    const float SlotRadius = 100f;
    const float NeedleLength = 80f;
    /// <summary>The needle points here (degrees, counter-clockwise from the right) at a swing angle of 0.</summary>
    const float NeedleBase = 10f;
    static readonly Color GaugeFace = new(0.11f, 0.13f, 0.19f, 1f);
    static readonly Color ClaimGreen = new(0.20f, 0.66f, 0.42f, 1f);

    /// <summary>The won screen's reward bar: gauge, slots "2X".."5X", claim button, its own balance pill and the coin pile.</summary>
    static partial void AddRewardBar(Scene scene, Transform canvas, GameObject winningScreen, CoinManager wallet)
    {
        var screen = winningScreen.Transform;
        var bar = new GameObject("RewardBar", screen);
        RectTransform.Of(bar).Stretch();

        var rim = HalfDisc("Gauge", bar.Transform, 128f, UiKit.Gold);
        HalfDisc("Face", bar.Transform, 72f, GaugeFace).RaycastTarget = false;
        // Dividers between the four 40° slots.
        for (int k = 1; k <= 3; k++)
        {
            float a = NeedleBase + 40f * k;
            var divider = UiKit.Panel("Divider" + k, bar.Transform, Centre, new Vector2(4, 62), Hub + Polar(a, SlotRadius), GaugeFace);
            divider.RaycastTarget = false;
            divider.Transform.LocalEulerAngles = new Vector3(0, 0, a - 90f);
        }

        // Read left to right 2X to 5X; the swing starts at the right.
        var captions = new Text[4];
        string[] names = { "2X", "3X", "4X", "5X" };
        for (int k = 0; k < 4; k++)
        {
            float a = NeedleBase + 140f - 40f * k;
            // A dark chip behind each caption keeps it readable on the rim, gold or greyed.
            var chip = UiKit.Panel("Chip" + names[k], bar.Transform, Centre, new Vector2(50, 30), Hub + Polar(a, SlotRadius), GaugeFace);
            chip.RaycastTarget = false;
            chip.Transform.LocalEulerAngles = new Vector3(0, 0, a - 90f);
            var slot = UiKit.Label(names[k], bar.Transform, names[k], 22, Centre, new Vector2(70, 36), Hub + Polar(a, SlotRadius), UiKit.Light, bold: true);
            slot.Transform.LocalEulerAngles = new Vector3(0, 0, a - 90f);
            var box = slot.GameObject.AddComponent<BoxCollider2D>();
            // Neighbours overlap a little, and the end slots reach past the swing's overshoot, so the pointer is never between slots.
            // Each slot reaches in towards the hub as far as the needle's tip swings.
            box.Size = new Vector2(k is 0 or 3 ? 104 : 84, 80);
            box.Offset = new Vector2(k == 0 ? -10 : k == 3 ? 10 : 0, -18);
            captions[k] = slot;
        }
        var title = UiKit.Label("BonusTitle", bar.Transform, "BONUS", 18, Centre, new Vector2(120, 26), Hub + new Vector2(0, 44), UiKit.Gold, bold: true);

        var pointerObject = new GameObject("Pointer", bar.Transform);
        UiKit.Rect(pointerObject, Centre, new Vector2(30, 30), Hub);
        var multiple = pointerObject.AddComponent<Multiple>();
        // The needle ends inside the slots' chips, so it never hides a slot's caption.
        var needle = UiKit.Panel("Needle", pointerObject.Transform, Centre, new Vector2(10, NeedleLength), Vector2.Zero, UiKit.Light);
        needle.RaycastTarget = false;
        needle.RectTransform.Pivot = new Vector2(0.5f, 0f);
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, NeedleBase - 90f);
        var tip = UiKit.Panel("Tip", needle.Transform, new Vector2(0.5f, 1f), new Vector2(16, 16), new Vector2(0, -6), UiKit.Accent, UiKit.Circle);
        tip.RaycastTarget = false;
        tip.GameObject.AddComponent<CircleCollider2D>().Radius = 5f;
        UiKit.Panel("Hub", pointerObject.Transform, Centre, new Vector2(30, 30), Vector2.Zero, UiKit.Accent, UiKit.Circle).RaycastTarget = false;

        var hint = UiKit.Label("Hint", bar.Transform, "Stop the arrow, watch a video, win the slot's coins", 17, Centre, new Vector2(440, 30), new Vector2(0, -12));
        var claim = UiKit.Button("ClaimButton", bar.Transform, "Claim bonus", Centre, new Vector2(280, 60), new Vector2(0, -72), multiple.ToggleMovement, 26);
        claim.Image!.Color = ClaimGreen;
        claim.Transform.Find("Face")!.GameObject.GetComponent<Image>()!.Color = Color.Lerp(ClaimGreen, Color.White, 0.15f);
        var claimCaption = claim.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        claimCaption.Color = Color.White;
        ButtonLooks.ShowStateOnFace(claim);

        multiple.Btn = claim;
        multiple.rawImage = rim;
        multiple.Image = needle;
        multiple.text1 = captions[0];
        multiple.text2 = captions[1];
        multiple.text3 = captions[2];
        multiple.text4 = captions[3];
        multiple.text5 = title;
        multiple.text6 = hint;
        multiple.text7 = claimCaption;
        multiple.PurchaseSound = RewardSounds.Instance.Purchase;
        multiple.gameOverMoneyText = CoinPileBuilder.BalancePill(screen);
        CoinPileBuilder.Build(screen, new Vector2(0, -72));

        // The level's no-video notice must be seen over the won screen, where the bar asks for videos.
        canvas.Find("noAdPanel")?.SetAsLastSibling();
    }

    /// <summary>The upper half of a disc around the hub (a radial fill turned to start at the left).</summary>
    static Image HalfDisc(string name, Transform parent, float radius, Color colour)
    {
        var disc = UiKit.Panel(name, parent, Centre, new Vector2(radius * 2f, radius * 2f), Hub, colour, UiKit.Circle);
        disc.FillMethod = FillMethod.Radial360;
        disc.FillAmount = 0.5f;
        disc.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
        return disc;
    }

    static Vector2 Polar(float degrees, float radius)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius;
    }
}
