using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Walks the player through the tutorial's first move: at first only the source pole can be tapped
/// and a hand points at it; once its rings are up, only the target can be tapped and a second hand
/// points there. When that move is over every pole can be tapped again, so the rest of the level
/// plays freely.
/// </summary>
public sealed class ColliderSwitcherHelp : Component
{
    [ThreadStatic] public static ColliderSwitcherHelp? Instance;

    public GameObject? firstPole;
    public GameObject? secondPole;
    public GameObject? Hand1;
    public GameObject? Hand2;
    /// <summary>The level's other poles, kept untappable until the guided move is over.</summary>
    public List<PoleScript> otherPoles = new();

    PoleScript? source;
    bool switched, released;

    /// <summary>The guidance has moved on to the target pole.</summary>
    public bool Switched => switched;

    /// <summary>The guided move is over and every pole takes taps again.</summary>
    public bool Released => released;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        source = firstPole?.GetComponent<PoleScript>();
        SetTappable(firstPole, true);
        SetTappable(secondPole, false);
        foreach (var pole in otherPoles) SetTappable(pole?.GameObject, false);
        Hand2?.SetActive(false);
        Hand1?.SetActive(true);
    }

    protected override void Update()
    {
        if (source == null || released) return;
        if (!switched)
        {
            // The lift itself switches the guidance, whether a press or a pole key made it.
            if (!source.moving) return;
            switched = true;
            SetTappable(firstPole, false);
            SetTappable(secondPole, true);
            Hand2?.SetActive(true);
            Hand1?.SetActive(false);
            return;
        }
        // The lifted rings have gone to the target, or back home: the guided move is over.
        if (source.moving) return;
        released = true;
        SetTappable(firstPole, true);
        foreach (var pole in otherPoles) SetTappable(pole?.GameObject, true);
        Hand2?.SetActive(false);
    }

    public void LevelComplete() => Hand2?.SetActive(false);

    static void SetTappable(GameObject? pole, bool on)
    {
        if (!pole.IsLive()) return;
        var target = pole!.GetComponent<PoleScript>()?.PoleCollider ?? pole.GetComponent<CapsuleCollider>();
        if (target != null) target.Enabled = on;
    }
}
