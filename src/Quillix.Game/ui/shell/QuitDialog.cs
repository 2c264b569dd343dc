// The quit confirmation with a card for one of two promoted apps. Quitting saves everything first.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class QuitDialog : Dialog
{
    public Text? advertiserName;
    public Text? socialContext;
    public Text? bodyContext;
    public Image? iconImage;
    public Button? callToActionButton;
    public GameObject? LocalPromo;
    public GameObject? ChampionContainer;
    public GameObject? NotChampionContainer;
    public Button? quitButton;
    public Button? noButton;

    /// <summary>Which promoted app the card shows: 1 is app A, 0 app B.</summary>
    public int randomApp;

    /// <summary>Raised just before the game quits through this dialog (after the save).</summary>
    public static event Action? Quitting;

    static QuitDialog() => GameState.Register(static () => Quitting = null);

    public PromotedApp ShownApp => randomApp == 1 ? ShellConfig.AppA : ShellConfig.AppB;

    // The overlay closes it whatever the closable flag says.
    protected override bool CanCloseByOverlay => true;

    protected override void OnAwake()
    {
        quitButton?.onClick.AddListener(BtnQuit);
        noButton?.onClick.AddListener(btnNo);
        callToActionButton?.onClick.AddListener(btnRateUs);
    }

    protected override void OnStart()
    {
        ChampionContainer?.SetActive(false);
        NotChampionContainer?.SetActive(false);
        randomApp = GameRandom.Range(0, 2);
        var app = ShownApp;
        if (advertiserName is not null) advertiserName.text = app.Title;
        if (socialContext is not null) socialContext.text = app.Subtitle;
        if (bodyContext is not null) bodyContext.text = app.Body;
        if (iconImage is not null && Resources.Load<Sprite>(app.IconPath) is { } icon) iconImage.sprite = icon;
        LocalPromo?.SetActive(true);
    }

    public void BtnQuit()
    {
        PlayButton();
        QuitGame();
    }

    /// <summary>Writes every pending preference to disk, then asks the application to quit.</summary>
    public static void QuitGame()
    {
        PreferenceSaver.SaveChanges();
        SafeRaise.Raise(Quitting, nameof(Quitting));
        Application.Quit();
    }

    public void btnNo()
    {
        PlayButton();
        Close();
    }

    /// <summary>The card's button: the promoted app's store page.</summary>
    public void btnRateUs()
    {
        PlayButton();
        CUtils.OpenStore(ShownApp.StoreId);
    }
}
