// The free coins dialog: coins for a rewarded video, the spin wheel, and the maker's promoted apps. A desktop
// has no list of installed apps: a setting answers which are installed, and a store page is an address
// handed to the desktop's opener. A slot's reward is marked claimed in the same save that owes it.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>One promoted app: how it is recognised as installed, its store id (with referrer) and its analytics label.</summary>
public sealed record InstallOffer(string CheckId, string StoreId, string Label);

public partial class FreeCoinsDialog : Dialog
{
    /// <summary>
    /// Sizes the arrays and bounds the loops, but the slot switches below name their cases by hand:
    /// with a fourth slot, index 3 would fall to their last case and share slot 2's amount and
    /// claimed flag.
    /// </summary>
    public const int Slots = 3;
    public const string InstallText = "Install";
    public const string ClaimText = "Claim";
    public const string ClaimedText = "Claimed";
    public const float StoreDelay = 3f;

    /// <summary>The promoted apps of the build; a slot without a store id is not shown.</summary>
    public static InstallOffer?[] Apps = new InstallOffer?[Slots];

    /// <summary>
    /// Registers a reset that swaps in a fresh array of empty slots, so offers set on the static
    /// field do not outlive it.
    /// </summary>
    static FreeCoinsDialog() => GameState.Register(static () => Apps = new InstallOffer?[Slots]);

    /// <summary>
    /// These arrays run parallel, indexed by slot. An array may be shorter than Slots or hold
    /// nulls, which is why each use checks the length and the entry first.
    /// </summary>
    public Text?[] AppText = new Text?[Slots];
    public Text?[] AppMsg = new Text?[Slots];
    public Image?[] btnApp = new Image?[Slots];
    public Button?[] MainbtnApp = new Button?[Slots];
    public GameObject?[] AppRow = new GameObject?[Slots];
    public Button? btnWatchVideo;
    public Button? btnFreeSpin;
    public Button? btnClose;
    public Color cActive = KORVANE.THEMES.Palette.GreenDark;
    public Color cInActive = KORVANE.THEMES.Palette.PanelSunken;

    /// <summary>
    /// The message texts as they stood before SetText first wrote to them. Formatting from the live
    /// text would work only once, since the "{0}" is gone after the first write.
    /// </summary>
    private readonly string?[] _msgFormats = new string?[Slots];

    public static int Amount(int slot) => slot switch
    {
        0 => Const.Install_App1,
        1 => Const.Install_App2,
        _ => Const.Install_App3,
    };

    public static bool IsClaimed(int slot) => slot switch
    {
        0 => Prefs.isApp1Installed,
        1 => Prefs.isApp2Installed,
        _ => Prefs.isApp3Installed,
    };

    /// <summary>
    /// Changes the preference only; OpenApp calls Prefs.Save once the coins are owed too.
    /// </summary>
    private static void SetClaimed(int slot, bool value)
    {
        switch (slot)
        {
            case 0: Prefs.isApp1Installed = value; break;
            case 1: Prefs.isApp2Installed = value; break;
            default: Prefs.isApp3Installed = value; break;
        }
    }

    protected override void OnAwake()
    {
        for (var i = 0; i < Slots; i++) _msgFormats[i] = i < AppMsg.Length ? AppMsg[i]?.text : null;
        for (var i = 0; i < Slots && i < MainbtnApp.Length; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy, a press would
            // pass the value i had after the loop, not the button's own slot.
            var slot = i;
            MainbtnApp[i]?.onClick.AddListener(() => OpenApp(slot));
        }
        btnWatchVideo?.onClick.AddListener(WatchRewardAds);
        btnFreeSpin?.onClick.AddListener(btnSpin);
        btnClose?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
    }

    protected override void OnEnable() => SetText();

    /// <summary>
    /// The player may come back from the store with an app newly installed, so the labels are
    /// worked out again.
    /// </summary>
    protected override void OnApplicationFocus(bool focus)
    {
        if (focus) SetText();
    }

    public void SetText()
    {
        for (var i = 0; i < Slots; i++)
        {
            // An empty slot hides its row and is skipped; an app with an empty store id hides its
            // row too, but still goes through the steps below.
            var app = Apps.Length > i ? Apps[i] : null;
            if (i < AppRow.Length) AppRow[i]?.SetActive(app is not null && app.StoreId.Length > 0);
            if (app is null) continue;
            // A template "Get {0} coins" with an amount of 50 reads "Get 50 coins"; with no
            // template captured, the bare number is shown.
            if (i < AppMsg.Length && AppMsg[i] is { } msg)
                msg.text = (_msgFormats[i] ?? "{0}").Replace("{0}", Amount(i).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            var installed = CUtils.IsAppInstalled(app.CheckId, false);
            string label;
            bool usable;
            if (!installed)
            {
                // Removed after claiming: the reward can be claimed again once it is back.
                if (IsClaimed(i)) SetClaimed(i, false);
                (label, usable) = (InstallText, true);
            }
            else if (IsClaimed(i)) (label, usable) = (ClaimedText, false);
            else (label, usable) = (ClaimText, true);
            if (i < AppText.Length && AppText[i] is { } text) text.text = label;
            if (i < btnApp.Length && btnApp[i] is { } image) image.color = usable ? cActive : cInActive;
            if (i < MainbtnApp.Length && MainbtnApp[i] is { } button) button.interactable = usable;
        }
    }

    public void OpenAppOne() => OpenApp(0);
    public void OpenAppSecond() => OpenApp(1);
    public void OpenAppThird() => OpenApp(2);

    /// <summary>
    /// Installed state is asked again at the press, not taken from the label. An app not yet
    /// installed pays nothing here: it takes a second press, after the install, to reach the claim
    /// branch.
    /// </summary>
    private void OpenApp(int slot)
    {
        var app = Apps.Length > slot ? Apps[slot] : null;
        if (app is null || IsClaimed(slot)) return;
        var amount = Amount(slot);
        if (CUtils.IsAppInstalled(app.CheckId, false))
        {
            // Set before anything is paid, so a further press returns at the check above.
            SetClaimed(slot, true);
            var owed = RewardLedger.Owe(amount);
            Prefs.Save();
            Sound.Live?.Play(Sound.Others.CoinCollection, 0.5f);
            CoinReward.Pay(owed, slot < MainbtnApp.Length ? MainbtnApp[slot]?.transform : null);
            SetText();
            return;
        }
        Toast.ShowMessage("Claim " + amount.ToString(CultureInfo.InvariantCulture) + " Coins After App Installed.", 2f);
        // The lambda keeps the offer read at the press, so replacing Apps during the delay does
        // not change which store page opens.
        Timer.Schedule(this, StoreDelay, () =>
        {
            CUtils.OpenStore(app.StoreId);
            AnalyticsScript.SendEvent("Activity", "Event", "PromoClick");
            AnalyticsScript.SendEvent("Activity", "Cross_Promotion", app.Label);
        });
    }

    public void WatchRewardAds()
    {
        PlayButton();
        // The video is handed to Close as its follow-up instead of being called here.
        Close(CUtils.btnVideoAdFreeCoins);
    }

    public void btnSpin()
    {
        PlayButton();
        Const.IS_REWARD_AD_SHOW_FromSpin = false;
        CUtils.btnFreeSpin();
    }
}
