using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>A shop item's "Owned", shown where its price stood once the price is taken away.</summary>
public sealed class OwnedMark : Component
{
    public GameObject? PriceTag;
    public GameObject? Label;

    protected override void Update()
    {
        if (PriceTag == null || Label == null) return;
        bool owned = !PriceTag.ActiveSelf;
        if (Label.ActiveSelf != owned) Label.SetActive(owned);
    }
}
