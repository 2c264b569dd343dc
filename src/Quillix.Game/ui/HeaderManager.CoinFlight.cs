// The header's coin flight: a coin flies from where a reward appeared to the balance and the wallet is
// credited when it lands. Over a dialog the balance is lifted onto the "UI3" layer for the flight.
using System.Collections;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class HeaderManager
{
    /// <summary>Above the dialogs ("UI2"): the balance and the landing coin during a flight.</summary>
    public const string FlightLayer = "UI3";

    public const float LandingScale = 0.8f;
    public const float FlyingCoinSize = 100f;

    /// <summary>The one reusable flying coin; made on the first flight.</summary>
    public GameObject? coinPefabs;

    /// <summary>The temporary canvas of a flight over a dialog; null otherwise.</summary>
    public Canvas? canShop;

    // The latest flight owns the shared coin: only its end hides the coin and drops the layer.
    private int _flightNo;
    private CoinFlight.Credit? _latestCredit;

    /// <summary>Attaches the balance display to the coin text (once).</summary>
    private void AttachBalanceDisplay()
    {
        if (txtCoins is null || txtCoins.GetComponent<CurrencyBallance>() is not null) return;
        txtCoins.gameObject.AddComponent<CurrencyBallance>();
    }

    /// <summary>
    /// Flies <paramref name="coinAmt"/> coins from the world position <paramref name="startPos"/> to the balance;
    /// the wallet is credited when they land. <paramref name="is2x"/> marks a doubled reward (statistics only).
    /// </summary>
    public void CreateFlyingCoin(Vector2 startPos, int coinAmt, bool is2x) => CreateFlyingCoin(startPos, coinAmt, is2x, null);

    /// <summary>Flies a reward recorded as owed; its landing pays it from the ledger.</summary>
    public void CreateFlyingCoin(Vector2 startPos, RewardLedger.Owed owed, bool is2x)
    {
        ArgumentNullException.ThrowIfNull(owed);
        CreateFlyingCoin(startPos, owed.Amount, is2x, owed);
    }

    private void CreateFlyingCoin(Vector2 startPos, int coinAmt, bool is2x, RewardLedger.Owed? owed)
    {
        if (coinAmt <= 0) return;
        if (!float.IsFinite(startPos.X) || !float.IsFinite(startPos.Y)) startPos = transform.position;
        if (canShop is null && (DialogController.IsDialogShowing() || Const.Is_WinDialogOpen)) LiftBalance();
        else if (canShop is not null && !DialogController.IsDialogShowing() && !Const.Is_WinDialogOpen) LowerBalance();

        var coin = FlyingCoin();
        coin.SetActive(true);
        coin.transform.position = startPos;
        coin.transform.localScale = Vector3.One;
        Fly(coin, coinAmt, owed);

        if (is2x)
        {
            Prefs._2xTotalCoins += coinAmt;
            Prefs._2xCount += 1;
        }
        else
        {
            Prefs._xTotalCoins += coinAmt;
            Prefs._xCount += 1;
        }
    }

    /// <summary>One flight of <paramref name="flyingCoins"/>; <paramref name="pos"/> is not used.</summary>
    public void Fly(GameObject flyingCoins, int Amount, Vector2 pos)
    {
        _ = pos;
        Fly(flyingCoins, Amount, owed: null);
    }

    private void Fly(GameObject flyingCoins, int Amount, RewardLedger.Owed? owed)
    {
        var no = ++_flightNo;
        var t = flyingCoins.transform;
        // A later flight takes the shared coin back to its own start; the earlier one's credit is untouched.
        Tweens.Kill(t);
        var to = coinPosition is not null && Exists(coinPosition) ? coinPosition.position : t.position;
        var img = flyingCoins.GetComponent<Image>();
        if (Motion.Reduced)
        {
            // No flight: the coin fades in where it lands and stays there for the flight's time.
            t.position = to;
            t.localScale = new Vector3(LandingScale);
            if (img is not null)
            {
                Tweens.Kill(img);
                img.color = img.color.WithAlpha(0f);
                img.TweenFade(1f, Accessibility.FadeSeconds);
            }
            Tweens.DelayedCall(CoinFlight.FlightSeconds, () => EndFlight(no)).SetTarget(t);
        }
        else
        {
            if (img is not null)
            {
                Tweens.Kill(img);
                img.color = img.color.WithAlpha(1f);
            }
            t.TweenMove(to, CoinFlight.FlightSeconds);
            t.TweenScale(LandingScale, CoinFlight.FlightSeconds).OnComplete(() => EndFlight(no));
        }
        void OnLanded()
        {
            if (Exists(this)) Landed(no);
        }
        _latestCredit = owed is null ? CoinFlight.Launch(Amount, OnLanded) : CoinFlight.Launch(owed, OnLanded);
    }

    private void Landed(int no)
    {
        if (Exists(PS) && !Motion.Reduced) PS.Play();
        Sound.Live?.Play(Sound.Others.CoinCollection, 0.3f);
        EndFlight(no);
    }

    private void EndFlight(int no)
    {
        if (no != _flightNo) return;
        if (coinPefabs is not null && Exists(coinPefabs))
        {
            Tweens.Kill(coinPefabs.transform);
            coinPefabs.SetActive(false);
        }
        // The coin may reach the spot a frame before its credit: the layer waits for the credit.
        if (canShop is null || _latestCredit is { IsPaid: false }) return;
        // The balance stays above the dialog while it counts up to the landed coins, so the player sees it.
        if (BalanceDisplay is { IsCounting: true } && isActiveAndEnabled) StartCoroutine(LowerAfterCountUp(no));
        else LowerBalance();
    }

    private CurrencyBallance? BalanceDisplay => txtCoins is not null && Exists(txtCoins) ? txtCoins.GetComponent<CurrencyBallance>() : null;

    private IEnumerator LowerAfterCountUp(int no)
    {
        var display = BalanceDisplay;
        while (no == _flightNo && display is { IsCounting: true } && Exists(display)) yield return null;
        if (no == _flightNo) LowerBalance();
    }

    private void LowerBalance()
    {
        if (canShop is null) return;
        DestroyImmediate(canShop);
        canShop = null;
    }

    private void LiftBalance()
    {
        var button = ShopButton();
        if (button is null) return;
        canShop = button.gameObject.AddComponent<Canvas>();
        canShop.overrideSorting = true;
        canShop.sortingLayerName = FlightLayer;
        canShop.sortingOrder = 0;
    }

    // The coin pill (the header's shop button) is lifted with the coin; without one, what holds the coins.
    private Transform ShopButton() =>
        shopButton is not null && Exists(shopButton)
            ? shopButton.transform
            : coinPosition?.parent ?? txtCoins?.transform.parent ?? container?.transform ?? transform;

    private GameObject FlyingCoin()
    {
        if (coinPefabs is not null && Exists(coinPefabs) && !coinPefabs.IsDestroyPending) return coinPefabs;
        var sprite = Resources.Load<Sprite>("Sprites/Coin");
        var go = new GameObject("FlyingCoin", ShopButton());
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = sprite is null ? Palette.Amber : Color.White;
        img.shape = sprite is null ? ImageShape.Ellipse : ImageShape.Rectangle;
        img.preserveAspect = true;
        img.raycastTarget = false;
        go.transform.SetSize(FlyingCoinSize, FlyingCoinSize);
        go.SetActive(false);
        coinPefabs = go;
        PrepareSparkle();
        return go;
    }

    // A sparkle left without emission by the layout gets a small burst of its own.
    private void PrepareSparkle()
    {
        if (!Exists(PS) || PS.bursts.Count > 0 || PS.rateOverTime > 0) return;
        Scenes.Sparkles.Configure(PS, 14, 20f, 0.5f, new MinMaxFloat(120f, 260f), new MinMaxFloat(0.3f, 0.6f));
    }
}
