// The daily bonus: three closed gift boxes once per game day. The tap decides everything in one save (the
// box, the prize owed, the countdown to midnight); the opening then plays it back, not closable until the
// coins are on their way. After the claim the dialog shows the opened box and the countdown.
using System.Collections;
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class DailyBonus : Dialog
{
    /// <summary>
    /// Time from the tap to the coins leaving. It has to cover the shake of the box, which takes 3
    /// loops of 0.12 + 0.24 + 0.12 s, or 1.44 s.
    /// </summary>
    public const float OpeningSeconds = 1.5f;
    public const float BurstSeconds = 1f;

    /// <summary>
    /// The way DailyRewardTimer reaches the open dialog to refresh or hide its countdown.
    /// </summary>
    public static DailyBonus? instance;

    static DailyBonus() => GameState.Register(static () => instance = null);

    /// <summary>The three closed boxes, each with its button.</summary>
    public Image?[] Gifts = [];
    /// <summary>
    /// The tapped box, which is also where the coins start from; null before a claim or when Gifts
    /// has no box at that index.
    /// </summary>
    public Image? TargetGift;
    public Image? OpenGift;
    public Image? Fader;
    public Text? TimerText;
    public Button? btnCancel;
    public GameObject? timerObj;
    public GameObject? GiftContainer;

    /// <summary>0–2 one per box, 3 the coin burst, 4 stopped on close.</summary>
    public ParticleSystem?[] ps = [];

    /// <summary>The prize of this opening's claim; 0 before one.</summary>
    public int reward;

    /// <summary>
    /// The ledger entry made at the tap. FlyReward pays this entry, not the number in reward, which
    /// is kept for the log and the toast.
    /// </summary>
    private RewardLedger.Owed? _owed;
    /// <summary>
    /// Set from the tap until the burst has played; while it is set, another tap on a box is
    /// refused.
    /// </summary>
    private Coroutine? _animation;

    /// <summary>
    /// Closed and opened pictures share the box index: box 1 uses "Gifts/1" and "Gifts/1_open".
    /// </summary>
    public static Sprite? ClosedBox(int i) => Resources.Load<Sprite>("Gifts/" + i.ToString(CultureInfo.InvariantCulture));

    public static Sprite? OpenBox(int i) => Resources.Load<Sprite>("Gifts/" + i.ToString(CultureInfo.InvariantCulture) + "_open");

    protected override void OnAwake()
    {
        instance = this;
        btnCancel?.onClick.AddListener(CloseButton);
    }

    protected override void OnShow()
    {
        // Read only for its effect: fetching the timer lets its Awake pick up the stored countdown
        // before this dialog decides which view to show.
        _ = DailyRewardTimer.instance;
        // LastdayNumber holds the index of the box already claimed, so 0 counts as claimed and
        // only a negative value leads to the closed boxes.
        if (Prefs.LastdayNumber >= 0)
        {
            AlreadyClaimed();
            return;
        }
        GiftContainer?.SetActive(true);
        timerObj?.SetActive(false);
        if (Fader is not null) Fader.color = Fader.color.WithAlpha(0f);
        if (btnCancel is not null) btnCancel.interactable = true;
        for (var i = 0; i < Gifts.Length; i++)
        {
            var box = Gifts[i];
            if (box is null) continue;
            box.sprite = ClosedBox(i);
            box.raycastTarget = true;
            TweenManager.ButtonStickerEffect(box.transform, 0.9f, 0.5f);
            Effect(i)?.Play();
            SetEvent(i);
        }
    }

    /// <summary>
    /// Replaces the button's listeners, so showing the dialog again does not stack a second claim
    /// on the same box. A missing box or button is skipped.
    /// </summary>
    public void SetEvent(int buttonIndex)
    {
        var button = buttonIndex < Gifts.Length ? Gifts[buttonIndex]?.GetComponent<Button>() : null;
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => ClaimDailyReward(buttonIndex));
    }

    /// <summary>The tap on a box: the box, its prize (owed) and the countdown are stored together, then the box opens.</summary>
    public void ClaimDailyReward(int index)
    {
        Log.Info("[DailyReward]Index:" + index.ToString(CultureInfo.InvariantCulture));
        // Two locks: the rule check against the stored claim, and the running animation.
        if (!DailyBonusRules.CanClaim(index, Prefs.LastdayNumber) || _animation is not null) return;
        // Drawn and owed before anything moves, so quitting during the opening neither loses the
        // prize nor allows a second draw.
        reward = DailyBonusRules.DrawPrize();
        Log.Info("[Daily Reward] reward:" + reward.ToString(CultureInfo.InvariantCulture));
        Prefs.LastdayNumber = index;
        _owed = RewardLedger.Owe(reward);
        // Starting the countdown also writes its length and its running flag to Prefs, so it has
        // to come before the save below to be stored with the claim.
        if (!Prefs.isDailyRewardTimerStart) DailyRewardTimer.instance?.OnBtnPress();
        Prefs.Save();
        TargetGift = index < Gifts.Length ? Gifts[index] : null;
        // Holds the dialog open through the animation; AlreadyClaimed releases it.
        isClosable = false;
        if (btnCancel is not null) btnCancel.interactable = false;
        // Closed whichever way before the coins leave (replaced, a new day), the prize still flies.
        OfferReward(FlyReward);
        _animation = StartCoroutine(GiftAnimation(index));
    }

    /// <summary>
    /// Runs on a fixed schedule after the tap: at 1.5 s the box picture changes and the coins
    /// leave, at 2.5 s the toast appears and the countdown view takes over.
    /// </summary>
    private IEnumerator GiftAnimation(int index)
    {
        for (var i = 0; i < Gifts.Length; i++)
        {
            var box = Gifts[i];
            if (box is null) continue;
            box.raycastTarget = false;
            // Ends the pulsing that OnShow started, which would otherwise keep driving the same
            // scale as the opening.
            TweenManager.DisableTween(box.transform);
            if (i != index) box.TweenFade(0.35f, 0.4f);
        }
        if (Fader is not null) Fader.TweenFade(0.5f, 0.4f);
        if (TargetGift is not null)
        {
            var t = TargetGift.transform;
            if (Motion.Reduced) Motion.Dip(t);
            else
            {
                t.TweenScale(1.25f, 0.5f).SetEase(Ease.OutBack);
                Tweens.Sequence()
                    .Append(t.TweenRotate(8f, 0.12f))
                    .Append(t.TweenRotate(-8f, 0.24f))
                    .Append(t.TweenRotate(0f, 0.12f))
                    .SetLoops(3)
                    .SetTarget(t);
            }
        }
        yield return new WaitForSeconds(OpeningSeconds);

        if (TargetGift is not null) TargetGift.sprite = OpenBox(index);
        // The same prize was offered to the dialog at the tap, to be flown on an early close. Only
        // if it can still be taken is it flown from here, so the two routes do not both pay.
        if (TakeReward()) FlyReward();
        Sound.Live?.Play(Sound.Others.CoinFlow, 0.5f);
        Motion.Burst(Effect(3));
        yield return new WaitForSeconds(BurstSeconds);

        Toast.ShowMessage(string.Format(CultureInfo.InvariantCulture, "Added {0} Coins as Daily Bonus", reward), 2f);
        // Cleared by hand because the routine is about to end; a leftover reference would keep
        // ClaimDailyReward refusing taps.
        _animation = null;
        AlreadyClaimed();
        AnalyticsScript.SendEvent("Daily_Reward", "Selected", Prefs.GetTotalDaysOfLogin.ToString(CultureInfo.InvariantCulture));
    }

    private void FlyReward() => CoinReward.Pay(_owed, TargetGift?.transform);

    /// <summary>The countdown view: the opened box of today's claim and the time to the next bonus.</summary>
    public void AlreadyClaimed()
    {
        if (Fader is not null)
        {
            // A dimming fade still in progress would write over the zero alpha set next.
            Tweens.Kill(Fader);
            Fader.color = Fader.color.WithAlpha(0f);
        }
        // Only the three box effects are stopped; the coin burst at index 3 may finish.
        for (var i = 0; i < 3; i++) Effect(i)?.Stop();
        if (btnCancel is not null) btnCancel.interactable = true;
        GiftContainer?.SetActive(false);
        // Covers a stored claim whose countdown is not running: a new one is started, so the view
        // has a time to count.
        if (!Prefs.isDailyRewardTimerStart) DailyRewardTimer.instance?.OnBtnPress();
        timerObj?.SetActive(true);
        // Fills the text at once; after that the timer's routine refreshes it each second.
        SetTime(DailyRewardTimer.instance?.RemainingText ?? "00:00:00");
        var claimed = Prefs.LastdayNumber;
        if (OpenGift is not null && claimed >= 0)
        {
            OpenGift.sprite = OpenBox(claimed);
            OpenGift.color = OpenGift.color.WithAlpha(1f);
        }
        isClosable = true;
    }

    public void SetTime(string time)
    {
        if (TimerText is not null) TimerText.text = "<b>" + time + "</B>";
    }

    public void CloseButton()
    {
        if (!isClosable) return;
        Effect(4)?.Stop();
        PlayButton();
        Close();
    }

    /// <summary>
    /// Gives null for an index past the array or an effect that no longer exists, so callers can
    /// simply use a null-conditional call.
    /// </summary>
    private ParticleSystem? Effect(int i) => i < ps.Length && Exists(ps[i]) ? ps[i] : null;
}

/// <summary>The countdown to the next daily bonus ("KvT4"): to local midnight, persisted across restarts.</summary>
public sealed class DailyRewardTimer : Behaviour
{
    public const string ObjectName = "_DailyRewardTimer";
    public const string TimerName = "KvT4";

    private static DailyRewardTimer? _instance;

    public static KvTimer? KvT4;

    /// <summary>
    /// Makes CheckForDailyRewardTimer do its work once per countdown; SetValues clears it when the
    /// countdown ends.
    /// </summary>
    public bool HasTimerObj;

    /// <summary>
    /// The routine that refreshes the dialog's text, kept so that a restart replaces it and does
    /// not run two side by side.
    /// </summary>
    private Coroutine? _update;

    static DailyRewardTimer() => GameState.Register(static () =>
    {
        _instance = null;
        KvT4 = null;
    });

    public static DailyRewardTimer? instance => ServiceObject.Get(ref _instance, ObjectName, "______Unable to create DailyReward object Exception");

    /// <summary>The time left as "HH:mm:ss", or "00:00:00" when the countdown is not running.</summary>
    public string RemainingText => KvT4?.GetTime() ?? "00:00:00";

    protected override void Awake()
    {
        if (!ServiceObject.Claim(ref _instance, this)) return;
        CheckForDailyRewardTimer();
    }

    public void CheckForDailyRewardTimer()
    {
        if (HasTimerObj) return;
        HasTimerObj = true;
        CheckAndStart(false);
    }

    /// <summary>
    /// Takes its length from Prefs.DailyRewardTime, so a new length must be written there first, as
    /// OnBtnPress does.
    /// </summary>
    public void CreateTimerObject()
    {
        KvT4 = new KvTimer(this, TimerName, Prefs.DailyRewardTime);
    }

    /// <summary>Starts the countdown: it ends at the next local midnight.</summary>
    public void OnBtnPress()
    {
        Prefs.isDailyRewardTimerStart = false;
        KvT4?.StopTimer();
        Prefs.DailyRewardTime = DayRules.SecondsToMidnight(Clock.Now, Const.DailyPuzzle_Time);
        CreateTimerObject();
        // Stores the start, which CheckAndStart looks for after a restart to decide whether time
        // is left.
        KvT4!.SaveTime();
        SetTheTimeWhenClockStart();
    }

    public void SetTheTimeWhenClockStart()
    {
        KvT4?.StartTimer();
        // Must be true before the routine starts, because UpdateRoutine leaves at once when it is
        // false.
        Prefs.isDailyRewardTimerStart = true;
        if (_update is not null) StopCoroutine(_update);
        // An inactive object cannot run the routine; the countdown itself has still been started,
        // only the text is not refreshed.
        _update = isActiveAndEnabled ? StartCoroutine(UpdateRoutine()) : null;
    }

    private IEnumerator UpdateRoutine()
    {
        if (!Prefs.isDailyRewardTimerStart) yield break;
        while (true)
        {
            if (KvT4 is not { isTimerStart: true })
            {
                // Forgotten before SetValues runs, so that SetValues does not try to stop the very
                // routine it is called from.
                _update = null;
                SetValues();
                yield break;
            }
            if (Exists(DailyBonus.instance)) DailyBonus.instance.SetTime(KvT4.GetTime());
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// The first call builds the timer and resumes it when time is left and the running flag is
    /// set. If the flag is set but the time is up, the countdown is ended; without the flag nothing
    /// happens. Later calls only look for a countdown that has run out, and fromBGApp suppresses
    /// that ending.
    /// </summary>
    public void CheckAndStart(bool fromBGApp)
    {
        if (KvT4 is null)
        {
            CreateTimerObject();
            var left = KvT4!.isDataSave() && KvT4.CheckTimer();
            if (left && Prefs.isDailyRewardTimerStart)
            {
                SetTheTimeWhenClockStart();
                return;
            }
            if (left || !Prefs.isDailyRewardTimerStart) return;
            SetValues();
            return;
        }
        if (KvT4.CheckTimer() || !Prefs.isDailyRewardTimerStart || fromBGApp) return;
        SetValues();
    }

    /// <summary>The countdown is over: its stored start goes and the dialog's countdown view hides.</summary>
    public void SetValues()
    {
        if (_update is not null) StopCoroutine(_update);
        _update = null;
        KvT4?.StopTimer();
        // Lets CheckForDailyRewardTimer work again for the next countdown.
        HasTimerObj = false;
        Prefs.isDailyRewardTimerStart = false;
        if (Exists(DailyBonus.instance)) DailyBonus.instance.timerObj?.SetActive(false);
    }

    protected override void OnApplicationFocus(bool focus)
    {
        // The countdown may have run out while the app was in the background, so it is checked on
        // return.
        if (focus) CheckAndStart(false);
    }
}
