// The gift dialog: coins or free spins with a title and a message. A gift decided elsewhere is stored before
// the dialog opens and the claim only flies it; an offer made here (a special gift, the update gift) is
// stored at the claim. Either way the gift is paid once however the dialog closes.
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class GiftDialog : Dialog, IGiftOfferDialog
{
    public enum GiftType
    {
        Spin = 0,
        Coins = 1,
        Login = 3,
        CommonGift = 4,
        Daily_Puzzle = 5,
        AppUpdate = 6,
        AppUpdateRequest = 7,
    }

    public const string ClaimText = "Claim";
    public const string UpdateText = "Update";
    public const string DefaultTitle = "Gift";

    public static GiftDialog? instence;
    public static int defaultCoins = 50;

    static GiftDialog() => GameState.Register(static () =>
    {
        instence = null;
        defaultCoins = 50;
    });

    public Text? txtTitle;
    public Text? txtClaim;
    public Text? OfferMessage;
    public Text? giftMsg;
    public ParticleSystem? ps;
    public Image? giftImage;
    public Sprite? COINS;
    public Sprite? SPIN;
    public Button? btnClaim;
    public Button? btnClose;
    public bool isPressed;
    public bool isCommonClaimButton;

    /// <summary>Runs once the gift has been claimed (stored and flying).</summary>
    public Action? onClaimed;

    /// <summary>Runs when the dialog closes with its gift not claimed (it was never claimable).</summary>
    public Action? onUnclaimed;

    public string Label { get; private set; } = GiftHandOff.CoinsLabel;
    public int Value { get; private set; }
    public GiftType Type { get; private set; } = GiftType.CommonGift;

    private bool _loaded;
    private bool _stored;
    private RewardLedger.Owed? _owed;

    protected override void OnAwake()
    {
        instence = this;
        btnClaim?.onClick.AddListener(DefaultClaim);
        btnClose?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
    }

    protected override void OnStart()
    {
        // Opened with nothing loaded (the update gift): the default coins, stored when claimed.
        if (!_loaded) LoadOffer(GiftHandOff.CoinsLabel, defaultCoins, DefaultTitle, CUtils.OfferMessage, GiftType.CommonGift);
    }

    protected override void OnCloseStarted()
    {
        if (!isPressed) onUnclaimed?.Invoke();
        onUnclaimed = null;
    }

    public void LoadOffer(string label, int value, string titleText, string msg) =>
        LoadOffer(label, value, titleText, msg, GiftType.CommonGift);

    /// <summary>An offer made by this dialog: stored when the player claims it.</summary>
    public void LoadOffer(string Lable, int Value, string titleText, string msg, GiftType type) =>
        Fill(Lable, Value, titleText, msg, type, stored: false, owed: null);

    /// <summary>A gift stored already (its coins owed as <paramref name="owed"/>, spins counted): the claim only shows it.</summary>
    public void PlayBack(string label, int value, RewardLedger.Owed? owed, string titleText, string msg, GiftType type) =>
        Fill(label, value, titleText, msg, type, stored: true, owed);

    private void Fill(string label, int value, string titleText, string msg, GiftType type, bool stored, RewardLedger.Owed? owed)
    {
        if (isPressed) return;
        try
        {
            _loaded = true;
            _stored = stored;
            _owed = owed;
            Label = label ?? "";
            Value = value;
            Type = type;
            Sound.Live?.Play(Const.IS_Daily_PuzzlePress ? Sound.Others.WordUp : Sound.Others._2xPopup, 1f);
            if (type == GiftType.Login || titleText == RemoteVar.LoginGiftTitle) msg = RemoteVar.LoginGiftMsg;
            else if (type == GiftType.Daily_Puzzle) msg = RemoteVar.PuzzleGiftMsg;
            if (txtTitle is not null) txtTitle.text = titleText ?? "";
            var claimable = false;
            if (type == GiftType.AppUpdateRequest)
            {
                if (giftMsg is not null) giftMsg.text = msg ?? "";
                if (OfferMessage is not null) OfferMessage.text = "";
                if (txtTitle is not null) txtTitle.text = UpdateText;
                if (txtClaim is not null) txtClaim.text = UpdateText;
                btnClose?.gameObject.SetActive(true);
                isClosable = true;
                btnClaim?.onClick.RemoveAllListeners();
                btnClaim?.onClick.AddListener(() =>
                {
                    PlayButton();
                    CUtils.OpenStore();
                    Close();
                });
                return;
            }
            if (Label == GiftHandOff.CoinsLabel || Label == GiftHandOff.SpinsLabel)
            {
                var coins = Label == GiftHandOff.CoinsLabel;
                if (giftMsg is not null) giftMsg.text = msg ?? "";
                if (giftImage is not null)
                {
                    giftImage.sprite = coins ? COINS : SPIN;
                    var size = coins ? 120f : 100f;
                    giftImage.transform.sizeDelta = new Vector2(size, size) * 2.4f;
                }
                if (OfferMessage is not null)
                {
                    OfferMessage.text = value.ToString(CultureInfo.InvariantCulture) + (coins ? " Coins" : " Free Spins");
                    OfferMessage.fontSize = 45 * 1.6f;
                }
                claimable = true;
            }
            else if (giftMsg is not null) giftMsg.text = msg ?? "";
            if (!claimable)
            {
                // Nothing that can be claimed: shown, with the way out.
                btnClaim?.gameObject.SetActive(false);
                btnClose?.gameObject.SetActive(true);
                return;
            }
            Motion.Burst(ps);
            btnClose?.gameObject.SetActive(false);
            if (txtClaim is not null) txtClaim.text = ClaimText;
            btnClaim?.onClick.RemoveAllListeners();
            btnClaim?.onClick.AddListener(() => Claim(Label, Value));
            OfferReward(PlainClaim);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Gift] Loading the gift failed");
            Close();
        }
    }

    public void DefaultClaim() => Claim(GiftHandOff.CoinsLabel, defaultCoins);

    /// <summary>The claim button: once per dialog.</summary>
    public void Claim(string Lable, int Value)
    {
        if (isPressed) return;
        if (!_loaded) Fill(Lable, Value, DefaultTitle, CUtils.OfferMessage, GiftType.CommonGift, stored: false, owed: null);
        if (!TakeReward()) return;
        PlayButton();
        Pay();
        Close(AfterClaim);
    }

    private void PlainClaim()
    {
        Pay();
        CloseAction ??= AfterClaim;
    }

    // Stores an offer made here, then shows what the gift gave.
    private void Pay()
    {
        isPressed = true;
        if (!_stored)
        {
            if (Type == GiftType.AppUpdate) Prefs._UpdateCount += 1;
            _owed = GiftHandOff.Commit(Label, Value);
            _stored = true;
            Prefs.Save();
        }
        var claimed = onClaimed;
        onClaimed = null;
        claimed?.Invoke();
        if (Label == GiftHandOff.CoinsLabel)
        {
            Toast.ShowMessage("Added Extra Coins - " + Value.ToString(CultureInfo.InvariantCulture), 2f);
            CoinReward.Pay(_owed, giftImage?.transform);
        }
        else if (Label == GiftHandOff.SpinsLabel)
        {
            Toast.ShowMessage("Added Free Spin - " + Value.ToString(CultureInfo.InvariantCulture), 2f);
            if (EngineObject.Exists(WheelOfFortuneDialog.instance)) WheelOfFortuneDialog.instance.SetSpinValue();
        }
    }

    // A gift claimed during the daily puzzle ends it: back to the home screen.
    private static void AfterClaim()
    {
        if (Const.IS_Daily_PuzzlePress && SceneManager.GetActiveScene().buildIndex == CommonConst.GAMEPLAY_SCENE_NO)
            CUtils.LoadScene(CommonConst.HOME_SCENE_NO, true);
    }
}
