using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A level tool's price: its badge shows what a press costs, and while the balance is short of it
/// the tool looks disabled (icon and caption grey, the price in red). A press it cannot pay for
/// still answers: the tool shakes and the "Not enough coins" note offers a video for coins.
/// </summary>
public sealed class ToolPrice : Component
{
    public static readonly Color ShortOfCoins = new(0.86f, 0.16f, 0.16f, 1f);
    static readonly Color Disabled = new(154f / 255f, 154f / 255f, 154f / 255f, 1f);

    public int Price;
    public Text? PriceLabel;
    public Image? Icon;
    public Text? Caption;
    public CoinNote? Note;
    /// <summary>Whether the tool would do something now if it could be paid for (none: always).</summary>
    public Func<bool>? Useful;

    Color iconColour, captionColour, priceColour;
    int shown = -1;

    protected override void Start()
    {
        iconColour = Icon?.Color ?? Color.White;
        captionColour = Caption?.Color ?? Color.White;
        priceColour = PriceLabel?.Color ?? Color.White;
        Refresh();
    }

    public bool Affordable => CoinManager.Balance >= Price;

    protected override void Update() => Refresh();

    void Refresh()
    {
        int state = Affordable ? 1 : 0;
        if (state == shown) return;
        shown = state;
        bool can = state == 1;
        if (Icon != null) Icon.Color = can ? iconColour : Disabled;
        if (Caption != null) Caption.Color = can ? captionColour : Disabled;
        if (PriceLabel != null) PriceLabel.Color = can ? priceColour : ShortOfCoins;
    }

    /// <summary>Runs before the tool's own action: a press the balance cannot pay for is answered here.</summary>
    public void Pressed()
    {
        if (Affordable) return;
        if (Useful != null && !Useful()) return;
        Shake.Start(GameObject, 9f);
        Note?.Show(Price);
        Log.Info("Not enough coins");
    }

    /// <summary>Puts the price check in front of the tool's own action.</summary>
    public static ToolPrice On(Button button, int price, Text? priceLabel, CoinNote? note)
    {
        var tool = button.GameObject.AddComponent<ToolPrice>();
        tool.Price = price;
        tool.PriceLabel = priceLabel;
        tool.Note = note;
        tool.Caption = button.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        tool.Icon = button.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        button.OnClick.Insert(0, tool.Pressed);
        return tool;
    }
}
