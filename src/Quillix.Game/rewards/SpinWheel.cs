// The spin wheel and its dialog. The tap on spin decides the spin in one save (the segment, the turn spent
// or given back, the prize owed); the board then turns onto that segment and the prize flies, or is
// offered for doubling when a rewarded video is ready.
using System.Collections;
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class SpinWheel : Behaviour
{
    public const string DoublingTitle = "Lucky Spin";
    public const string DoublingFor = "freespin";

    /// <summary>The board's angle at rest: the shipped picture has segment 0 under the pointer unturned.</summary>
    public const float RestAngle = 0f;

    public static SpinWheel? instance;

    static SpinWheel() => GameState.Register(static () => instance = null);

    /// <summary>The segments' prizes, segment 0 first; they must be the numbers printed on the board.</summary>
    public int[] prize = SpinRules.Prizes;
    public Color[] color = [];

    /// <summary>Only the first is used: the full turns of a spin.</summary>
    public int[] time = [3];
    public Ease[] animationCurves = [Ease.OutQuart];
    public int animationCurveNumber;

    /// <summary>The draw's source: a number in [min, max).</summary>
    public Func<int, int, int> random = GameRandom.Range;

    /// <summary>Seconds per full turn.</summary>
    public float speed = 1.5f;

    public Transform? SpinBoard;
    public Button? SpinButton;
    public Button? btnCancel;
    public GameObject? AvailableSpin;
    public GameObject? NotAvailableSpin;
    public Text? tempText;
    public Text? txtAchivedCoin;
    public GameObject? partical;
    public ParticleSystem? particleSystem;

    public int anglePerItem;
    public int randomTime;
    public int itemNumber;
    public int freeTurn;

    /// <summary>A spin is under way.</summary>
    public bool isSpinning;

    /// <summary>The last spin's prize, owed from the tap.</summary>
    public RewardLedger.Owed? owed;

    /// <summary>Raised with the segment when the board has come to rest (tests, effects).</summary>
    public event Action<int>? Stopped;

    private WheelOfFortuneDialog? Dialog => GetComponentInParent<WheelOfFortuneDialog>();

    protected override void Awake()
    {
        instance = this;
        SpinButton?.onClick.AddListener(btnSpin);
    }

    protected override void OnDisable() => Prefs.RaiseSpinValueChange(Prefs.TotalSpinFreeTurn);

    protected override void OnDestroy()
    {
        PayPending();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private RewardLedger.Owed? _pending;

    /// <summary>The prize of the spin under way, not yet shown; none once it has been handed on.</summary>
    public RewardLedger.Owed? TakePending()
    {
        var pending = _pending;
        _pending = null;
        return pending;
    }

    /// <summary>Flies the prize of the spin under way, if it has not flown.</summary>
    public void PayPending() => RewardFlight.Pay(TakePending(), SpinBoard, false);

    public void LoadWheel()
    {
        freeTurn = 0;
        anglePerItem = SpinRules.AnglePerItem(prize.Length);
        Reset();
        UnLockedWheel();
        CheckForLockSpin();
    }

    public void Reset()
    {
        var badge = txtAchivedCoin?.transform.parent;
        if (badge is not null && Motion.Reduced)
        {
            var faded = Motion.Group(badge);
            Tweens.Kill(faded);
            faded.TweenFade(0f, Accessibility.FadeSeconds).OnComplete(() => badge.localScale = Vector3.Zero);
        }
        else if (badge is not null) badge.TweenScale(0f, 0.5f).SetEase(Ease.InFlash);
        partical?.SetActive(false);
        btnCancel?.gameObject.SetActive(true);
        var left = Prefs.TotalSpinFreeTurn;
        if (tempText is not null) tempText.text = SpinRules.TurnsText(Math.Max(0, left));
        if (SpinBoard is not null && !isSpinning)
        {
            SpinBoard.rotation = RestAngle;
            Motion.Whole(SpinBoard); // a fade cut short
        }
        Prefs.RaiseSpinValueChange(left);
        CheckForLockSpin();
    }

    public void CheckForLockSpin()
    {
        if (Prefs.TotalSpinFreeTurn <= 0) LockedWheel();
        else UnLockedWheel();
    }

    public void UnLockedWheel()
    {
        AvailableSpin?.SetActive(true);
        NotAvailableSpin?.SetActive(false);
        if (SpinButton is not null) SpinButton.interactable = !isSpinning;
    }

    public void LockedWheel()
    {
        AvailableSpin?.SetActive(false);
        NotAvailableSpin?.SetActive(true);
        if (SpinButton is not null) SpinButton.interactable = false;
        if (ClockText.instance is { } clock)
        {
            clock.ShowClockText();
            clock.UpdateText(SpinTimer.RemainingText());
        }
        else SpinTimer.LockStep();
    }

    /// <summary>The spin button: everything the spin decides is stored before the board moves.</summary>
    public void btnSpin()
    {
        if (isSpinning || Prefs.TotalSpinFreeTurn <= 0 || prize.Length == 0) return;
        var dialog = Dialog;
        if (dialog is not null) dialog.isClosable = false;
        isSpinning = true;
        if (SpinButton is not null) SpinButton.interactable = false;
        btnCancel?.gameObject.SetActive(false);
        Sound.Live?.Play(Sound.Others.Spin, 0.25f);

        randomTime = time.Length > 0 ? Math.Max(1, time[0]) : 1;
        var draw = SpinRules.NextDraw(freeTurn, prize.Length, random);
        itemNumber = draw.Segment;
        freeTurn = draw.FreeTurn;
        if (draw.GrantsTurn) CUtils.AddMoreSpin(1);
        countSpin();
        Prefs.TotalSpin_Wheel += 1;
        var won = prize[itemNumber];
        owed = RewardLedger.Owe(won);
        Prefs.Save();
        if (tempText is not null) tempText.text = SpinRules.TurnsText(Math.Max(0, Prefs.TotalSpinFreeTurn));
        // Closed or torn down before the prize is shown, it still flies.
        _pending = owed;

        var duration = speed * randomTime;
        var target = SpinRules.TargetAngle(randomTime, anglePerItem, itemNumber);
        StartCoroutine(Spin(duration, target, won));
    }

    private IEnumerator Spin(float duration, float target, int won)
    {
        var start = SpinBoard is null ? 0f : (((SpinBoard.rotation - RestAngle) % 360f) + 360f) % 360f;
        var span = target - start;
        Motion.Burst(particleSystem);
        var ease = animationCurves.Length > 0 ? animationCurves[Math.Clamp(animationCurveNumber, 0, animationCurves.Length - 1)] : Ease.OutQuart;
        var t = 0f;
        if (Motion.Reduced && SpinBoard is not null)
        {
            // Under reduced motion the board never turns: it fades out and back in at its stop.
            var board = Motion.Group(SpinBoard);
            Tweens.Kill(board);
            board.TweenFade(0f, Accessibility.FadeSeconds);
            yield return new WaitForSeconds(Accessibility.FadeSeconds);
            SpinBoard.rotation = target + RestAngle;
            board.TweenFade(1f, Accessibility.FadeSeconds);
            yield return new WaitForSeconds(Accessibility.FadeSeconds);
            t = duration;
        }
        while (t < duration)
        {
            if (SpinBoard is not null) SpinBoard.rotation = start + span * EaseCurves.Evaluate(ease, t / duration) + RestAngle;
            yield return null;
            t += Time.deltaTime;
        }
        Sound.Live?.Stop();
        particleSystem?.Stop();
        if (SpinBoard is not null) SpinBoard.rotation = target + RestAngle;
        isSpinning = false;
        Stopped?.Invoke(itemNumber);

        if (won <= 0)
        {
            Reset();
            AllowClose();
            yield break;
        }
        var badge = txtAchivedCoin?.transform.parent;
        if (badge is not null)
        {
            if (itemNumber < color.Length && badge.GetComponent<Image>() is { } face) face.color = color[itemNumber];
            if (Motion.Reduced) Motion.PopIn(badge, 0.5f);
            else
            {
                Motion.Whole(badge);
                badge.localScale = Vector3.Zero;
                badge.TweenScale(1f, 0.5f).SetEase(Ease.OutFlash);
            }
        }
        if (txtAchivedCoin is not null) txtAchivedCoin.text = won.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(0.5f);

        Const.currentDailyBonusOffer = null;
        if (GameServices.Ads.IsRewardedVideoReady && TakePending() is { } forDoubling)
        {
            owed = forDoubling;
            OfferDoubling(won);
            yield return new WaitForSeconds(0.2f);
            Reset();
            AllowClose();
            yield break;
        }
        partical?.SetActive(true);
        Sound.Live?.Play(Sound.Others.Badge, 0.5f);
        PayPending();
        yield return new WaitForSeconds(2f);
        Reset();
        AllowClose();
    }

    // The prize, owed already, goes to the doubling dialog, which pays it plain or doubled; the wheel returns after.
    private void OfferDoubling(int won)
    {
        var prizeOwed = owed;
        Const.JumpDialogType = (int)DialogType.WheelOfFortune;
        Const.JumpDialogPregenrated = true;
        Const._2xCoinFor = DoublingFor;
        var common = DialogController.instance?.ShowDialog(DialogType._2XCoinCommon, DialogShow.REPLACE_CURRENT) as _2xCommonDialog;
        Sound.Click();
        if (common is null)
        {
            RewardFlight.Pay(prizeOwed, SpinBoard, false);
            return;
        }
        common.Load2xDialog(DoublingTitle, won, DialogType.WheelOfFortune, true, false, null, null, prizeOwed);
    }

    /// <summary>Spends a turn; the stored count never goes below 0.</summary>
    public void countSpin()
    {
        var left = Prefs.TotalSpinFreeTurn - 1;
        if (left < 0) left = 0;
        else if (SpinButton is not null && !isSpinning) SpinButton.interactable = true;
        Prefs.TotalSpinFreeTurn = left;
        AnalyticsScript.SendEvent("Activity", "Event", "SpinWheelCount");
    }

    public void AllowClose()
    {
        if (Dialog is { } dialog) dialog.isClosable = true;
    }
}

public partial class WheelOfFortuneDialog : Dialog
{
    public static WheelOfFortuneDialog? instance;

    static WheelOfFortuneDialog() => GameState.Register(static () => instance = null);

    public SpinWheel? wheel;
    public Button? btnWatchAd;

    protected override void OnAwake()
    {
        instance = this;
        wheel?.btnCancel?.onClick.AddListener(() =>
        {
            if (!isClosable) return;
            PlayButton();
            Close();
        });
        btnWatchAd?.onClick.AddListener(WatchRewardAds);
    }

    protected override void OnEnable()
    {
        Prefs.onClockComplete += ClockComplete;
        CUtils.ReloadGame += InitWheel;
    }

    protected override void OnDisable()
    {
        Prefs.onClockComplete -= ClockComplete;
        CUtils.ReloadGame -= InitWheel;
    }

    protected override void OnStart() => SpinTimer.CheckOnClock();

    protected override void OnShow()
    {
        _ = SpinTimer.instance;
        InitWheel();
    }

    public void InitWheel()
    {
        if (wheel is null) return;
        if (Prefs.TotalSpinFreeTurn <= 0) wheel.CheckForLockSpin();
        else
        {
            wheel.LoadWheel();
            if (wheel.SpinButton is not null) wheel.SpinButton.interactable = !wheel.isSpinning;
        }
    }

    public void ClockComplete()
    {
        if (wheel is not null && !wheel.isSpinning) wheel.LoadWheel();
    }

    /// <summary>New turns from elsewhere (a gift, a video): the wheel shows them.</summary>
    public void SetSpinValue()
    {
        if (wheel is null || wheel.isSpinning) return;
        wheel.Reset();
    }

    /// <summary>A free turn by rewarded video.</summary>
    public void WatchRewardAds()
    {
        PlayButton();
        Const.IS_REWARD_AD_SHOW_FromSpin = true;
        CUtils.btnFreeSpin();
    }

    // A spin's prize is paid however the dialog closes; each spin holds its own.
    protected override void OnCloseStarted() => wheel?.PayPending();
}
