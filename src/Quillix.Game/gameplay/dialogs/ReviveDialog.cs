// Out of lives: buy one with coins, watch a video for one, skip the puzzle, or leave it.
using System.Globalization;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class ReviveDialog : Dialog
{
    public Text? buyCost;
    public Button? buyButton;
    public Button? watchButton;
    public Button? skipButton;
    public Button? closeButton;

    /// <summary>Opens the puzzle's worked solution over this dialog; shown only when one was written for it.</summary>
    public Button? howToSolveButton;

    public static int PurchaseLiveCost => Const.Purchase_Live_Cost;

    protected override void OnAwake()
    {
        buyButton?.onClick.AddListener(OnBuyLives);
        watchButton?.onClick.AddListener(OnWatchAds);
        skipButton?.onClick.AddListener(OnSkip);
        closeButton?.onClick.AddListener(OnClose);
        howToSolveButton?.onClick.AddListener(OnHowToSolve);
    }

    protected override void OnShow()
    {
        howToSolveButton?.gameObject.SetActive(SolutionBook.Has(MainController.instance?.currentPuzzle, MainController.IsDailyMode));
        if (buyCost is not null) buyCost.text = string.Format(CultureInfo.InvariantCulture, "{0} Coins", PurchaseLiveCost);
    }

    public void OnBuyLives()
    {
        MainController.instance?.OnBuyLivesSelected(PurchaseLiveCost);
        Close();
    }

    public void OnWatchAds()
    {
        PlayButton();
        // The life comes only from the video's reward callback; closing alone grants nothing.
        Close(() => GameServices.Ads.ShowRewardedVideo(() => MainController.instance?.UpdateLivesAdd()));
    }

    public void OnHowToSolve()
    {
        PlayButton();
        SolutionPanel.Show(MainController.instance?.currentPuzzle, MainController.IsDailyMode);
    }

    public void OnSkip() => MainController.instance?.OnSkip();

    public void OnClose()
    {
        PlayButton();
        Close(() => MainController.instance?.OnReviveClose());
    }
}
