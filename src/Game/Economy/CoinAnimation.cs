using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The pile of coins that pops up, flies to the balance and shrinks away after a reward. Each coin
/// starts from the place it had when the scene started.
/// </summary>
public sealed class CoinAnimation : Component
{
    public GameObject? PileOfCoinParent;
    public Vector3[] InitialPos = Array.Empty<Vector3>();
    public Quaternion[] InitialRotation = Array.Empty<Quaternion>();
    /// <summary>The anchored position in the canvas every coin flies to.</summary>
    public float positionY;
    public float positionX;

    /// <summary>
    /// Widgets are placed by their anchored position, not by their transform's position, so that
    /// is what puts a coin back where it started.
    /// </summary>
    Vector2[] initialAnchored = Array.Empty<Vector2>();

    protected override void Start()
    {
        if (PileOfCoinParent == null) return;
        var pile = PileOfCoinParent.Transform;
        int n = pile.ChildCount;
        InitialPos = new Vector3[n];
        InitialRotation = new Quaternion[n];
        initialAnchored = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var coin = pile.GetChild(i);
            InitialPos[i] = coin.Position;
            InitialRotation[i] = coin.Rotation;
            initialAnchored[i] = coin.GameObject.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        }
    }

    public void Reset()
    {
        if (PileOfCoinParent == null) return;
        var pile = PileOfCoinParent.Transform;
        int n = Math.Min(pile.ChildCount, InitialPos.Length);
        for (int i = 0; i < n; i++)
        {
            var coin = pile.GetChild(i);
            coin.Position = InitialPos[i];
            coin.Rotation = InitialRotation[i];
            if (coin.GameObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = initialAnchored[i];
        }
    }

    public void RewardPileOfCoin()
    {
        Log.Info("animasyon");
        Reset();
        if (PileOfCoinParent == null) return;
        PileOfCoinParent.SetActive(true);
        var pile = PileOfCoinParent.Transform;
        var target = new Vector2(positionX, positionY);
        for (int i = 0; i < pile.ChildCount; i++)
        {
            var coin = pile.GetChild(i);
            float d = 0.1f * i;
            Tween.Scale(coin, 1f, 0.3f).SetDelay(d).SetEase(Ease.OutBack);
            if (coin.GameObject.GetComponent<RectTransform>() is { } rect)
                Tween.AnchorPos(rect, target, 1f).SetDelay(d + 0.5f).SetEase(Ease.InBack);
            Tween.Rotate(coin, Vector3.Zero, 0.5f).SetDelay(d + 0.5f).SetEase(Ease.Flash);
            Tween.Scale(coin, 0f, 0.3f).SetDelay(d + 1.8f).SetEase(Ease.OutBack);
        }
    }
}
