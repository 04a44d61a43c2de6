using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The level-won screen's reward bar: a pointer swings over the slots "2X" to "5X"; the claim
/// button stops it and asks for a rewarded video, and a video watched to its end pays the coins of
/// the slot under the pointer, greys the bar and counts the balance label up.
/// </summary>
public sealed class Multiple : Component
{
    /// <summary>The pointer reverses here; it swings between about 0° and this angle.</summary>
    const float ReverseAngle = 160f;
    const float SectorDegrees = 72f;

    public static readonly Color Grey = new(154f / 255f, 154f / 255f, 154f / 255f, 1f);

    [ThreadStatic] public static Multiple? instance;
    public CoinAnimation? coinAnimation;
    /// <summary>The overlap query's one-element buffer, made once so the per-step check allocates nothing.</summary>
    [ThreadStatic] static Collider2D[]? resultsScratch;
    public static Collider2D[] results => resultsScratch ??= new Collider2D[1];
    /// <summary>Signed speed of the pointer, degrees per second.</summary>
    public float donmeHizi = 350f;
    public bool isMovementEnabled = true;
    /// <summary>What the slot under the pointer pays.</summary>
    [ThreadStatic] public static int slotDeger;
    public Button? Btn;
    public AudioClip? PurchaseSound;
    public AudioSource? audioSource;
    public Image? rawImage;
    public Image? Image;
    public Text? text1, text2, text3, text4, text5, text6, text7;
    public Text? gameOverMoneyText;
    [ThreadStatic] public static float start;
    public float duration = 1f;

    Action? animationPlay;
    Collider2D? pointer;

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this)) return;
        animationPlay = AnimationPlay;
    }

    protected override void Start()
    {
        coinAnimation = GameObject.FindObjectOfType<CoinAnimation>();
        audioSource = GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
    }

    protected override void FixedUpdate()
    {
        if (isMovementEnabled) Swing();
        CheckSlot();
    }

    void Swing()
    {
        Transform.Rotate(new System.Numerics.Vector3(0f, 0f, donmeHizi * Time.FixedDeltaTime));
        float angle = Transform.EulerAngles.Z;
        angle = Math.Clamp(angle - MathF.Floor(angle / 360f) * 360f, 0f, 360f);
        // Five 72° sectors of the whole turn; a wrapped angle that rounds up to 360 stays in the fifth.
        slotDeger = Math.Min(5, (int)MathF.Floor(angle / SectorDegrees) + 1);
        if (angle >= ReverseAngle) donmeHizi = -donmeHizi;
    }

    /// <summary>The slot under the pointer's collider sets what a reward pays; over no slot the swing's number stands.</summary>
    public void CheckSlot()
    {
        // The search walks the children, which allocates; the collider found is kept until it goes.
        if (!pointer.IsLive()) pointer = GetComponentInChildren<Collider2D>();
        if (pointer == null) return;
        if (Physics2D.OverlapCollider(pointer, results) == 0) return;
        switch (results[0].Name)
        {
            case "2X": slotDeger = 50; break;
            case "3X": slotDeger = 80; break;
            case "4X": slotDeger = 100; break;
            case "5X": slotDeger = 150; break;
        }
    }

    /// <summary>The claim button: stops (or restarts) the pointer and asks for a video for reward code 2.</summary>
    public void ToggleMovement()
    {
        isMovementEnabled = !isMovementEnabled;
        if (CurrentLoop.Holds(AdsManager.instance)) AdsManager.instance.showad(2);
        else Log.Warning("No ads controller: no video can be shown.");
    }

    /// <summary>The video for reward code 2 was watched to its end: pay the slot.</summary>
    public void Purchase()
    {
        start = CoinManager.Balance;
        if (Btn.IsLive()) Btn.Interactable = false;
        if (CurrentLoop.Holds(CoinManager.instance)) CoinManager.payMoneyNoTxt(slotDeger);
        SetColor(Grey);
        audioSource?.PlayOneShot(PurchaseSound);
        coinAnimation?.RewardPileOfCoin();
        Invoke(animationPlay!, 1.5f);
    }

    public void SetColor(Color color)
    {
        if (rawImage.IsLive()) rawImage.Color = color;
        if (Image.IsLive()) Image.Color = color;
        Paint(text1, color);
        Paint(text2, color);
        Paint(text3, color);
        Paint(text4, color);
        Paint(text5, color);
        Paint(text6, color);
        Paint(text7, color);
    }

    static void Paint(Text? text, Color color)
    {
        if (text.IsLive()) text.Color = color;
    }

    public void ColorChance() => SetColor(Grey);

    public void AnimationPlay() => StartRoutine(ShowEarnedMoney());

    public IEnumerator<Wait> ShowEarnedMoney() => CountUp.ShowEarnedMoney(gameOverMoneyText, start, duration);
}
