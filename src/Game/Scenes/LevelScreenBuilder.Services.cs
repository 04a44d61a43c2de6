using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

public static partial class LevelScreenBuilder
{
    /// <summary>The saved pole colour, the offline banner, and the links of the settings and rate-us panels.</summary>
    static partial void AddLevelServices(Scene scene, Transform canvas, SoundManager sound, CoinManager wallet)
    {
        var shop = new GameObject("ColorManager").AddComponent<ColorManager>();
        shop.targetMaterial = LevelSceneBuilder.PoleMaterial;
        ServiceWidgets.OfflinePanel();

        var links = new GameObject("PrivatePolitic").AddComponent<PrivatePolitic>();
        links.RateUsPanel = sound.RateUsPanel;
        if (sound.settingPanel?.Transform.Find("Card") is { } card) AddLinkButtons(card, links);
        if (sound.RateUsPanel?.Transform.Find("Card") is { } rateCard) AddRateButton(rateCard, links);
    }

    /// <summary>
    /// The settings card grows by a row for the policy, terms and rate buttons. Its centred widgets
    /// move up with its top edge, so the new row opens above the close button.
    /// </summary>
    static void AddLinkButtons(Transform card, PrivatePolitic links)
    {
        const float growth = 100f;
        var rect = RectTransform.Of(card.GameObject);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + growth);
        foreach (var child in card.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is { } widget && widget.AnchorMin == Centre && widget.AnchorMax == Centre)
                widget.AnchoredPosition += new Vector2(0, growth / 2);
        }
        var row = new GameObject("LinkButtons", card);
        UiKit.Rect(row, Bottom, new Vector2(400, 60), new Vector2(0, 150));
        UiKit.Button("PrivacyButton", row.Transform, "Privacy", Centre, new Vector2(124, 56), new Vector2(-132, 0), PrivatePolitic.OpenWebsite, 20);
        UiKit.Button("TermsButton", row.Transform, "Terms", Centre, new Vector2(124, 56), new Vector2(0, 0), PrivatePolitic.OpenWebsite_term, 20);
        UiKit.Button("RateButton", row.Transform, "Rate us", Centre, new Vector2(124, 56), new Vector2(132, 0), links.OpenWebsite_storePage, 20);
    }

    /// <summary>The rate-us strip's own rate button, beside its "Later".</summary>
    static void AddRateButton(Transform card, PrivatePolitic links) =>
        UiKit.Button("RateButton", card, "Rate", Centre, RateButtonSize, RatePlace, links.OpenWebsite_storePage, 20);
}
