// The rating request. On the desktop the store's review is its page, opened with the desktop's opener.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class RateUs : Dialog
{
    public bool isPressed;
    public Button? rateButton;
    public Button? closeButton;

    protected override void OnAwake()
    {
        rateButton?.onClick.AddListener(btnRate);
        closeButton?.onClick.AddListener(btnClose);
    }

    public void btnRate()
    {
        if (isPressed) return;
        isPressed = true;
        PlayButton();
        Close(ReviewFlow);
    }

    /// <summary>Not now: the request stays away until the next world is unlocked.</summary>
    public void btnClose()
    {
        PlayButton();
        Prefs.IsTempRateUsHide = true;
        Close();
    }

    /// <summary>Opens the game's store page; once the desktop took it the game counts as rated and is not asked again.</summary>
    public static void ReviewFlow()
    {
        Log.Info("InApp rating object creation");
        if (!CUtils.OpenStore()) Log.Warning("InApp rating not worked due to the store page not opening");
        else CUtils.SetRateGame(true);
    }
}
