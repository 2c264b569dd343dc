// Pay for one hint card: the card the player tapped turns over once the coins are taken.
using System.Globalization;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class HintDialog : Dialog
{
    public Text? text;
    public Button? buyButton;
    public Button? closeButton;

    protected override void OnAwake()
    {
        buyButton?.onClick.AddListener(btnHint);
        closeButton?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
    }

    protected override void OnStart()
    {
        if (text is not null) text.text = Const.HINT_COST.ToString(CultureInfo.InvariantCulture) + " Coins";
    }

    public void btnHint()
    {
        var main = MainController.instance;
        // The run decides: the wallet's own answer, never a cached balance.
        var result = main?.OnHintPurchaseSelected(Const.HINT_COST) ?? PurchaseResult.NotForSale;
        if (result != PurchaseResult.Bought)
        {
            Sound.Click();
            if (result == PurchaseResult.TooFewCoins) ShakePrice();
            return;
        }
        Close(() => main?.OnHintPurchased());
    }

    // Too few coins: the price shakes beside the toast, and the card stays for sale.
    private void ShakePrice()
    {
        if (text is null) return;
        var t = text.transform;
        if (Motion.Reduced)
        {
            Motion.Dip(t);
            return;
        }
        Tweens.Kill(t);
        t.rotation = 0f;
        t.TweenRotate(6f, 0.06f).SetLoops(4, LoopType.Yoyo).OnComplete(() => t.rotation = 0f);
    }
}
