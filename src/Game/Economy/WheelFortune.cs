/*
 * Runs the menu's wheel as a small state machine stepped by FixedUpdate. CoinTurn takes the price
 * and calls TurnWheel, which draws a stop angle and raises _isStarted; Wheel then eases the circle
 * toward that angle and, once SpinSeconds has passed, clears the flag and has GiveAwardByAngle
 * pay. RewarTurn only asks for the video and locks its button, so its spin begins when TurnWheel
 * is called. Both record the balance in start, from which the delayed ShowEarnedMoney counts the
 * label up.
 */
using System.Globalization;
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The menu's wheel of fortune: a spin costs 100 coins, or once per visit a rewarded video; the
/// wheel turns clockwise for 4.2 s to five turns plus a drawn sector and pays that sector's award.
/// It also holds the hidden diagnostics panel and the menu's no-video notice.
/// </summary>
public sealed partial class WheelFortune : Component
{
    public const int SpinCost = 100;
    public const float SpinSeconds = 4.2f;
    const float FullTurns = 1800f;

    [ThreadStatic] public static WheelFortune? instance;
    public GameObject? panel;
    public CoinAnimation? coinAnimation;
    public bool _isStarted;
    public float[] _sectorsAngles = new float[8];
    public float _finalAngle;
    public float _startAngle;
    public float _currentLerpRotationTime;
    public Button? RewardButton;
    public Image? RewardImg1, RewardImg2;
    public Text? RewardTxt1;
    public Button? CoinButton;
    public Image? CoinImg1, CoinImg2;
    public Text? CoinTxt1;
    public Button? ExitButton;
    public GameObject? Circle;
    public int TurnCost;
    /// <summary>
    /// A tally kept apart from CoinManager.Balance: awards are added to it, and Wheel compares it
    /// with TurnCost when it sets the buttons.
    /// </summary>
    public int CurrentCoinsAmount = 1000;
    public AudioSource? audioSource;
    public AudioClip? ClickWheelAds, WheelTurn, Purchase;
    public Button? mediationDebuggerButton;
    public GameObject? DebuggerPanel;
    public Text? TokenText;
    public int touch;
    /// <summary>
    /// True while Wheel may set the video button; RewarTurn clears it so that the next physics step
    /// doesn't enable the button again.
    /// </summary>
    public bool rewardControlBool = true;
    public Text? gameOverMoneyText;
    public float start;
    public float duration = 1f;
    /// <summary>
    /// True until a spin is bought or a video is asked for; while true, FixedUpdate lets the
    /// balance decide the coin button.
    /// </summary>
    public bool ControlBool = true;
    public GameObject? noAdPanel;

    Action? animationPlay, noAdClose;

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this)) return;
        // Invoke is later handed these two delegates, so they must be made before an award or the
        // no-video notice needs them.
        animationPlay = AnimationPlay;
        noAdClose = noAd_close;
    }

    protected override void Start()
    {
        audioSource = GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        coinAnimation = GameObject.FindObjectOfType<CoinAnimation>();
        if (gameOverMoneyText.IsLive()) gameOverMoneyText.Content = CoinManager.Balance.ToString(CultureInfo.InvariantCulture);
        start = CoinManager.Balance;
        ControlBool = true;
        mediationDebuggerButton?.AddListener(static () => SdkServices.Mediation.ShowMediationDebugger());
    }

    protected override void Update()
    {
        if (TokenText.IsLive()) TokenText.Content = Prefs.GetString(SavedKeys.fcm_token, "");
    }

    protected override void FixedUpdate()
    {
        Wheel();
        // Runs after Wheel and so overrides its coin button. Once a spin is on, ControlBool must
        // be false, or this would enable the button in mid-turn.
        if (ControlBool) CoinTurnControl();
    }

    public void OpenPanel() => panel?.SetActive(true);

    public void ClosePanel() => panel?.SetActive(false);

    /// <summary>A spin bought with coins; refused with a click below 100 coins.</summary>
    public void CoinTurn()
    {
        if (CoinManager.Balance < SpinCost)
        {
            Play(ClickWheelAds);
            return;
        }
        // The wallet is checked before anything is taken, so no path turns the wheel without
        // payment.
        if (!CurrentLoop.Holds(CoinManager.instance))
        {
            Log.Warning("No wallet in this scene: the wheel does not spin.");
            return;
        }
        CoinManager.instance!.receiveMoney(SpinCost);
        TurnWheel();
        // Read after the price is taken: with 250 coins the label later counts from 150, and an
        // award of 30 brings it to 180.
        start = CoinManager.Balance;
        ControlBool = false;
    }

    /// <summary>A spin for a video, once per visit; with no video ready nothing happens.</summary>
    public void RewarTurn()
    {
        var ads = AdsManager.instance;
        if (!CurrentLoop.Holds(ads)) return;
        ads!.rewardReadyControl();
        // Leaving here keeps the button and both flags as they were, so the player can press again
        // later.
        if (!AdsManager.showReady) return;
        start = CoinManager.Balance;
        ads.showad(1);
        if (RewardButton.IsLive()) RewardButton.Interactable = false;
        Paint(RewardImg1, RewardImg2, RewardTxt1, Multiple.Grey);
        rewardControlBool = false;
        ControlBool = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Starts a spin from where the last one stopped.</summary>
    public void TurnWheel()
    {
        Time.TimeScale = 1f;
        Play(WheelTurn);
        _currentLerpRotationTime = 0f;
        _sectorsAngles = new float[] { 45, 90, 135, 180, 225, 270, 315, 360 };
        // Negative angles turn the wheel clockwise. Drawing 90 gives -(90 + 1800) = -1890. The
        // travel depends on the last stop: from -315 to -1845 is 1530°, from 0 to -2160 is 2160°.
        _finalAngle = -(_sectorsAngles[Rng.Range(0, _sectorsAngles.Length)] + FullTurns);
        _isStarted = true;
    }

    /// <summary>The wheel's physics step: the buttons' state, then the turn.</summary>
    void Wheel()
    {
        bool enabled = !_isStarted && CurrentCoinsAmount >= TurnCost;
        var look = enabled ? Color.White : Multiple.Grey;
        if (ExitButton.IsLive()) ExitButton.Interactable = enabled;
        if (CoinButton.IsLive()) CoinButton.Interactable = enabled;
        Paint(CoinImg1, CoinImg2, CoinTxt1, look);
        if (rewardControlBool)
        {
            if (RewardButton.IsLive()) RewardButton.Interactable = enabled;
            Paint(RewardImg1, RewardImg2, RewardTxt1, look);
        }
        // The buttons above are refreshed on every step, but an idle wheel keeps its angle and
        // pays nothing.
        if (!_isStarted) return;

        _currentLerpRotationTime += Time.FixedDeltaTime;
        if (_currentLerpRotationTime > SpinSeconds)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;
            // The remainder keeps the sign of the final angle, which is why AwardAt lists negative
            // angles. It must be stored before the award is looked up, and it is also where the
            // next spin starts.
            _startAngle = _finalAngle % 360f;
            GiveAwardByAngle();
        }
        float u = _currentLerpRotationTime / SpinSeconds;
        // Eases with 6u⁵ - 15u⁴ + 10u³, which is flat at both ends, so the wheel starts and stops
        // gently: u = 0.25 gives about 0.10 and u = 0.5 gives 0.5. At u = 1 it gives 1, so the
        // circle lands on _finalAngle even though _startAngle has just changed.
        float e = Math.Clamp(u * u * u * (u * (6f * u - 15f) + 10f), 0f, 1f);
        if (Circle != null) Circle.Transform.EulerAngles = new Vector3(0f, 0f, _startAngle + (_finalAngle - _startAngle) * e);
    }

    /// <summary>Before the first spin of a visit the coin button follows the balance.</summary>
    public void CoinTurnControl()
    {
        bool affordable = CoinManager.Balance >= SpinCost;
        if (CoinButton.IsLive()) CoinButton.Interactable = affordable;
        Paint(CoinImg1, CoinImg2, CoinTxt1, affordable ? Color.White : Multiple.Grey);
    }

    public void noAd()
    {
        noAdPanel?.SetActive(true);
        Invoke(noAdClose!, 1.5f);
    }

    public void noAd_close() => noAdPanel?.SetActive(false);

    /// <summary>The hidden way into the diagnostics: its control tapped 30 times.</summary>
    public void DebuggerPanel_open()
    {
        touch++;
        // Closing the panel leaves touch as it is, so after the thirtieth tap a single further one
        // reopens it.
        if (touch >= 30) DebuggerPanel?.SetActive(true);
    }

    public void DebuggerPanel_close() => DebuggerPanel?.SetActive(false);

    public void CopyText()
    {
        if (TokenText.IsLive()) Device.Clipboard.Text = TokenText.Content;
    }

    public void AnimationPlay() => StartRoutine(ShowEarnedMoney());

    /// <summary>
    /// start and duration are taken when this is called, but the target balance is read when the
    /// routine first runs, so the award must already be paid by then.
    /// </summary>
    public IEnumerator<Wait> ShowEarnedMoney() => CountUp.ShowEarnedMoney(gameOverMoneyText, start, duration);

    void Play(AudioClip? clip)
    {
        if (audioSource.IsLive() && clip != null) audioSource.PlayOneShot(clip);
    }

    static void Paint(Image? a, Image? b, Text? c, Color colour)
    {
        if (a.IsLive()) a.Color = colour;
        if (b.IsLive()) b.Color = colour;
        if (c.IsLive()) c.Color = colour;
    }
}
