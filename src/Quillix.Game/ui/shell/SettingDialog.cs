// The settings dialog: sound, reminder, high-contrast and reduced-motion switches, the text size, the
// account row, rating, sharing, the support mail, help, cloud sync, the version and the player id.
// Switches and the text size write through and apply at once.
using System.Globalization;
using System.Text;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class SettingDialog : Dialog
{
    public const string VersionFormat = "Version {0}";
    public const string PlayerIdFormat = "Player ID: {0}";
    public const string ShareText = "Download @\n";
    public const string CopiedText = "The invitation is copied. Paste it to a friend!";
    public static readonly string Rule = new('-', 56);

    /// <summary>After a swap: the switch's new on-state.</summary>
    public bool Sound_Swapped = true;
    public bool Notification_Swapped = true;

    public SettingSwitch? soundSwitch;
    public SettingSwitch? notificationSwitch;
    /// <summary>The accessibility theme; our one visible theme entry.</summary>
    public SettingSwitch? contrastSwitch;
    public SettingSwitch? motionSwitch;
    /// <summary>One button per offered text size.</summary>
    public TextSizeButton[] textSizeButtons = [];
    /// <summary>The list the rows scroll in.</summary>
    public ScrollRect? rows;

    public GameObject? fb_login_logout;
    public GameObject? fbLoggedIn;
    public Text? versionText;
    public Text? playerIdText;
    public GameObject? privacy;
    public GameObject? _otherapp;
    public GameObject? restore;
    public GameObject? btntheme;

    public Button? closeButton;
    public Button? rateButton;
    public Button? shareButton;
    public Button? mailButton;
    public Button? helpButton;
    public Button? syncButton;
    public Button? loginButton;
    public Button? logoutButton;
    public Button? likeButton;
    public Button? privacyButton;
    public Button? promoButton;

    private bool _listening;

    protected override void OnAwake()
    {
        Bind(closeButton, btnSave);
        Bind(rateButton, btnRateUs);
        Bind(shareButton, btnShare);
        Bind(mailButton, btnConnectUs);
        Bind(helpButton, btnHelp);
        Bind(syncButton, btnSync);
        Bind(loginButton, btnLogin);
        Bind(logoutButton, btnLogout);
        Bind(likeButton, btnFB);
        Bind(privacyButton, () => CUtils.OpenUrl(ShellConfig.PrivacyPolicyUrl));
        Bind(promoButton, BtnPromo);
        soundSwitch?.button?.onClick.AddListener(() => { PlayButton(); SwapSound(); });
        notificationSwitch?.button?.onClick.AddListener(() => { PlayButton(); SwapNotification(); });
        contrastSwitch?.button?.onClick.AddListener(SwapContrast);
        motionSwitch?.button?.onClick.AddListener(() => { PlayButton(); SwapReducedMotion(); });
        foreach (var choice in textSizeButtons)
        {
            var percent = choice.percent;
            choice.button?.onClick.AddListener(() => { PlayButton(); ChooseTextSize(percent); });
        }
    }

    protected override void OnStart()
    {
        if (versionText is not null) versionText.text = string.Format(CultureInfo.InvariantCulture, VersionFormat, Application.version);
        restore?.SetActive(false);
        btntheme?.SetActive(false);
        _otherapp?.SetActive(true);
        privacy?.SetActive(true);
        var id = Prefs.Player_ID;
        if (playerIdText is not null)
        {
            playerIdText.gameObject.SetActive(!string.IsNullOrEmpty(id));
            playerIdText.text = string.Format(CultureInfo.InvariantCulture, PlayerIdFormat, id);
        }
        // The switches show the stored settings; opening the dialog writes nothing (a write of the
        // reminder setting would place every reminder again).
        Sound_Swapped = Prefs.IsSoundOn;
        soundSwitch?.Set(Sound_Swapped);
        Notification_Swapped = Prefs.IsNotificationOn;
        notificationSwitch?.Set(Notification_Swapped);
        contrastSwitch?.Set(VeskLocalization.IsHighContrast);
        motionSwitch?.Set(Accessibility.ReducedMotion);
        ShowTextSize(Accessibility.TextSizePercent);
    }

    protected override void OnShow()
    {
        if (Prefs.enableDB && Prefs.enableFB && !_listening)
        {
            Prefs.OnEnableFB += OnSwitchChanged;
            Prefs.OnEnableDB += OnSwitchChanged;
            _listening = true;
        }
        RefreshProfile();
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            Prefs.OnEnableFB -= OnSwitchChanged;
            Prefs.OnEnableDB -= OnSwitchChanged;
        }
        _listening = false;
    }

    private void OnSwitchChanged(bool _) => RefreshProfile();

    public void RefreshProfile()
    {
        var online = Prefs.enableDB && Prefs.enableFB;
        var signedIn = Prefs.isFacebookLoggedIn;
        fbLoggedIn?.SetActive(online && signedIn);
        fb_login_logout?.SetActive(online && !signedIn);
    }

    public void SwapSound()
    {
        Sound_Swapped = !Sound_Swapped;
        soundSwitch?.Set(Sound_Swapped);
        Prefs.IsSoundOn = Sound_Swapped;
        Sound.Live?.UpdateSetting();
    }

    public void SwapNotification()
    {
        Notification_Swapped = !Notification_Swapped;
        notificationSwitch?.Set(Notification_Swapped);
        Prefs.IsNotificationOn = Notification_Swapped;
    }

    /// <summary>The high-contrast switch: the choice is stored at once; every screen is rebuilt in it once the dialog has closed.</summary>
    public void SwapContrast()
    {
        PlayButton();
        var on = !VeskLocalization.IsHighContrast;
        VeskLocalization.SetHighContrast(on);
        contrastSwitch?.Set(on);
        Close(ThemeRefresh.RebuildScreens);
    }

    public void SwapReducedMotion()
    {
        var on = !Accessibility.ReducedMotion;
        Accessibility.ReducedMotion = on;
        motionSwitch?.Set(on);
    }

    /// <summary>A text size button: stored, and every text redrawn at it at once.</summary>
    public void ChooseTextSize(int percent)
    {
        if (Accessibility.SetTextSize(percent)) ShowTextSize(percent);
    }

    private void ShowTextSize(int percent)
    {
        foreach (var choice in textSizeButtons) choice.Show(choice.percent == percent);
    }

    public void btnSave()
    {
        PlayButton();
        Close();
    }

    public void btnHelp()
    {
        PlayButton();
        DialogController.instance?.ShowDialog(DialogType.HowToPlay, DialogShow.REPLACE_CURRENT);
    }

    public void btnSync()
    {
        PlayButton();
        ShellConfig.CheckRemoteProgress();
    }

    public void btnLogout()
    {
        PlayButton();
        DialogController.instance?.ShowDialog(DialogType.Logout, DialogShow.REPLACE_CURRENT);
    }

    public void btnLogin()
    {
        PlayButton();
        if (!Prefs.enableDB || !Prefs.enableFB) return;
        if (!Prefs.facebook_firstLogin) ShellConfig.StartFacebookLogin();
        else DialogController.instance?.ShowDialog(DialogType.Login, DialogShow.REPLACE_CURRENT);
    }

    public void btnRateUs()
    {
        PlayButton();
        Close(RateUs.ReviewFlow);
    }

    public void BtnPromo()
    {
        PlayButton();
        ShellConfig.OpenPromotedApp(ShellConfig.App3);
    }

    public void btnFB()
    {
        PlayButton();
        CUtils.OpenUrl(ShellConfig.FacebookPage);
        CUtils.SetLikeFbPage(ShellConfig.FacebookPage, true);
        Close();
    }

    /// <summary>The invitation text with the store link goes to the clipboard (the desktop has no share sheet).</summary>
    public void btnShare()
    {
        PlayButton();
        ShareDialog.ShareText(ShellConfig.ShareSubject, ShareText + CUtils.GetStoreLink());
        Toast.ShowMessage(CopiedText, 2f, 0f);
        Close();
    }

    public void btnConnectUs()
    {
        PlayButton();
        OpenSupportMail();
        Close();
    }

    public static bool OpenSupportMail() =>
        CUtils.OpenMail(ShellConfig.SupportMail, ShellConfig.MailTitle + " - " + Application.version, SupportMailBody());

    /// <summary>The mail's body: room to write, then the player id and the positions that help support.</summary>
    public static string SupportMailBody()
    {
        var b = new StringBuilder();
        b.Append('\n', 6).Append(Rule);
        var id = Prefs.Player_ID;
        b.Append("\nPlayer ID : ");
        if (!string.IsNullOrEmpty(id)) b.Append(id);
        b.Append('\n').Append(Rule).Append("\nActive Category : ").Append(Prefs.Active_Category.ToString(CultureInfo.InvariantCulture))
            .Append(" Level : ").Append(Prefs.Active_Level.ToString(CultureInfo.InvariantCulture))
            .Append(" Puzzle : ").Append(Prefs.Active_Word.ToString(CultureInfo.InvariantCulture));
        b.Append('\n').Append(Rule).Append("\nDaily Puzzle Index : ").Append(Prefs.DailyPuzzleIndex.ToString(CultureInfo.InvariantCulture));
        return b.ToString();
    }

    private void Bind(Button? button, Action action) => button?.onClick.AddListener(() => action());
}

/// <summary>An on/off switch drawn as a track with a knob and a state word.</summary>
public sealed class SettingSwitch : Behaviour
{
    public const float KnobTravel = 46f;
    public Button? button;
    public Image? track;
    public Image? knob;
    public Text? state;
    /// <summary>The row's icon and its two pictures (none: the icon stays).</summary>
    public Image? icon;
    public Sprite? onIcon;
    public Sprite? offIcon;
    public bool isOn;

    public void Set(bool on)
    {
        isOn = on;
        if (track is not null) track.color = on ? Palette.GreenDark : Palette.PanelSunken;
        if (knob is not null) knob.transform.anchoredPosition = new System.Numerics.Vector2(on ? KnobTravel : -KnobTravel, 0);
        if (state is not null) state.text = on ? "On" : "Off";
        if (icon is not null && (on ? onIcon : offIcon) is { } picture) icon.sprite = picture;
    }
}

/// <summary>One text size to choose: the chosen one is filled in amber with bold dark text, the others sunken.</summary>
public sealed class TextSizeButton : Behaviour
{
    public int percent;
    public Button? button;
    public Image? face;
    public Text? label;
    public bool isChosen;

    public void Show(bool chosen)
    {
        isChosen = chosen;
        if (face is not null) face.color = chosen ? Palette.Amber : Palette.PanelSunken;
        if (label is null) return;
        label.color = chosen ? Palette.Ink : Palette.Text;
        label.bold = chosen;
    }
}
