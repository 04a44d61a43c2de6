using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

// The tutorial level's guidance: the guided first move with its two
// pointing hands, and the hand that follows the player's pointer.
public static partial class LevelScreenBuilder
{
    public static readonly Sprite HandIdle = new("hand_idle", new Vector2(128, 128), "Tutorial/hand_idle.png");
    public static readonly Sprite HandClick = new("hand_click", new Vector2(128, 128), "Tutorial/hand_click.png");
    /// <summary>The fingertip's place in both hand pictures, as a pivot (y up).</summary>
    static readonly Vector2 Fingertip = new(52f / 128f, 1f - 3f / 128f);
    const float HandSize = 92f;
    const float MarkerSize = 0.3f;

    static partial void AddTutorial(Scene scene, Transform canvas, LevelManager levelManager)
    {
        var trainer = new GameObject("TrainerScript").AddComponent<TrainerScript>();
        trainer.levelManager = levelManager;

        var layer = UiKit.Canvas("TutorialCanvas", sortOrder: 10).Transform;
        if (GuidedMove(levelManager.Poles) is { } move)
        {
            var (from, to) = move;
            var switcher = new GameObject("ColliderSwitcherHelp").AddComponent<ColliderSwitcherHelp>();
            switcher.firstPole = from.GameObject;
            switcher.secondPole = to.GameObject;
            switcher.Hand1 = PointingHand("Hand1", layer, from);
            switcher.Hand2 = PointingHand("Hand2", layer, to);
            foreach (var pole in levelManager.Poles)
                if (pole != from && pole != to) switcher.otherPoles.Add(pole);
        }
        else Log.Warning("Tutorial: no pole can move its top rings whole; the first move is not guided.");

        var follower = new GameObject("HandUI", layer);
        UiKit.Rect(follower, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var hand = new GameObject("Hand", follower.Transform);
        HandPicture(hand, HandIdle);
        var handUi = follower.AddComponent<HandUI>();
        handUi.idle = HandIdle;
        handUi.click = HandClick;
        handUi.offset = new Vector2(2f, 4f);
    }

    /// <summary>
    /// The first move the tutorial teaches: the first pole, in board order, whose top run fits whole
    /// on another pole, onto a pole topped by the same colour if one has room, else onto an empty one.
    /// </summary>
    public static (PoleScript from, PoleScript to)? GuidedMove(IReadOnlyList<PoleScript> poles)
    {
        foreach (var from in poles)
        {
            if (from.Rings.Count == 0) continue;
            var colour = from.Rings[^1].Colour;
            int run = 1;
            while (run < from.Rings.Count && from.Rings[^(run + 1)].Colour == colour) run++;
            PoleScript? empty = null;
            foreach (var to in poles)
            {
                if (to == from) continue;
                int slots = to.ChildPolePos.Count;
                if (to.Rings.Count == 0)
                {
                    if (slots >= run) empty ??= to;
                }
                else if (to.Rings[^1].Colour == colour && slots - to.Rings.Count >= run) return (from, to);
            }
            if (empty != null) return (from, empty);
        }
        return null;
    }

    /// <summary>The markers become readable signs: a tick, a cross, and three bars for a full pole.</summary>
    static void DressMarkers(PoleScript pole)
    {
        Dress(pole.Tick, SignMeshes.Tick);
        Dress(pole.Cross, SignMeshes.Cross);
        Dress(pole.Full, SignMeshes.Full);
    }

    static void Dress(GameObject? marker, Mesh mesh)
    {
        var renderer = marker?.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        renderer.Mesh = mesh;
        marker!.Transform.LocalScale = new Vector3(MarkerSize, MarkerSize, MarkerSize);
    }

    /// <summary>A hand upside down above the pole, its fingertip pointing down at the pole's top.</summary>
    static GameObject PointingHand(string name, Transform layer, PoleScript pole)
    {
        var hand = new GameObject(name, layer);
        HandPicture(hand, HandIdle);
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var pointing = hand.AddComponent<PointingHand>();
        pointing.target = pole.Top ?? pole.Transform;
        pointing.offset = new Vector2(0f, -105f);
        return hand;
    }

    static void HandPicture(GameObject go, Sprite sprite)
    {
        var rect = UiKit.Rect(go, Vector2.Zero, new Vector2(HandSize, HandSize), Vector2.Zero);
        rect.Pivot = Fingertip;
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }
}
