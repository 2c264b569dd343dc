// The side menu: slides in over every scene from the header's menu button, shows the player's profile
// and progress, and routes each item to its scene or dialog. A tap closes the menu first and runs the
// item 0.3 s later.
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Drives the side menu panel from opening to the chosen item's effect. Awake wires the buttons and
/// hands itself to the rows; Show refreshes the rows from Prefs and Const, sets isActive,
/// subscribes to live updates and starts the slide, and Hide undoes the last three. A row tap
/// reaches OnClickListener, which hides the menu and schedules Run; Run asks MenuRoutes for a route
/// and carries it out. Two flags hold the state: isActive, which the end of a slide reads, and
/// _listening, which keeps subscriptions single.
/// </summary>
public sealed class HamburgerMenu : Behaviour, ISideMenu
{
    /// <summary>
    /// Shorter than SlideSeconds, so an item is carried out while the panel is still moving out.
    /// </summary>
    public const float ActionDelaySeconds = 0.3f;
    public const float SlideSeconds = 0.5f;
    public const string GuestName = "Guest";
    public const string PlayNow = "Play Now !";

    public static HamburgerMenu? instance;

    /// <summary>Raised with the route an item took, at the moment it is carried out.</summary>
    public static event Action<MenuItemType, MenuRoute>? ItemRouted;

    /// <summary>
    /// Statics outlive a scene, so the registered reset drops the old menu and every ItemRouted
    /// subscriber.
    /// </summary>
    static HamburgerMenu() => GameState.Register(static () =>
    {
        instance = null;
        ItemRouted = null;
    });

    public GameObject? Menu;
    /// <summary>
    /// The hidden position, read from the panel in Awake; the panel must therefore stand at its
    /// hidden place when Awake runs.
    /// </summary>
    public Vector2 DefaultPos;
    /// <summary>Where the panel rests while shown.</summary>
    public Vector2 ShownPos;
    public Image? blackBG;
    public bool isActive { get; private set; }

    public GameObject? DailyBonusGift;
    public GameObject? SeasonalChallange;
    public GameObject? PromoBanner;
    public GameObject? fbLogin;
    public GameObject? LeaderBoard;
    public GameObject? PuzzlePlayNow;
    public GameObject? invite;
    public GameObject? btntheme;
    public GameObject? freeCoinsAndroid;

    public Image? MissionImage;
    public Text? MissionCount;
    public Image? ProgressImage;
    public Text? txtLevel;
    public Text? txtCategory;
    public Text? _name;
    public Text? txtPuzzleProgress;
    public Image? defaultProfilePicture;
    public GameObject? upArrow;
    public GameObject? downArrow;
    public Button? promoButton;

    /// <summary>
    /// True while the three handlers in Listen are attached; only Listen writes it.
    /// </summary>
    private bool _listening;

    protected override void Awake()
    {
        instance = this;
        isActive = false;
        if (Menu is not null) DefaultPos = Menu.transform.anchoredPosition;
        blackBG?.gameObject.GetComponent<Button>()?.onClick.AddListener(Hide);
        promoButton?.onClick.AddListener(CallPromo);
        // Inactive rows are included because Show may switch them on later, and they need their
        // menu by then.
        foreach (var item in GetComponentsInChildren<MenuButton>(includeInactive: true)) item.menu = this;
        btntheme?.SetActive(false);
        freeCoinsAndroid?.SetActive(true);
        // Held for the menu's whole life, unlike the handlers in Listen, so a reload is also taken
        // in while the menu is hidden.
        CUtils.ReloadGame += OnReloadProfile;
        CUtils.GetSeasonalChallenge();
        // Progress events are heard only while the menu is shown, so the text gets its first value
        // here. A progress of 0.456 becomes 46, and 0.004 rounds to 0, which shows PlayNow.
        OnPuzzlePerChange((int)MathF.Round(CUtils.GetTodaysPuzzleProgress() * 100));
    }

    protected override void OnDestroy()
    {
        // A static event would keep calling a destroyed menu, so this handler and those in Listen
        // are detached here.
        CUtils.ReloadGame -= OnReloadProfile;
        Listen(false);
        // The identity checks leave the statics alone when another menu has already taken them
        // over.
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(GameServices.SideMenu, this)) GameServices.SideMenu = new NullSideMenu();
    }

    public void Show()
    {
        // An open win dialog blocks the menu, except while the daily puzzle flag is set.
        if (Const.Is_WinDialogOpen && !Const.IS_Daily_PuzzlePress) return;
        fbLogin?.SetActive(Prefs.enableDB && Prefs.enableFB && !Prefs.isFacebookLoggedIn);
        LeaderBoard?.SetActive(Prefs.enableDB && Prefs.enableLB && Prefs.enableLBUI);
        invite?.SetActive(Prefs.enableDB && Prefs.enableReferral);
        if (MissionImage is not null) MissionImage.enabled = Const.missionActiveCount > 0;
        // Set without a fade, so the badge is already right as the panel comes in.
        OnMissionUpdateUI(Const.missionActiveCount, animate: false);
        DailyBonusGift?.SetActive(Prefs.LastdayNumber >= 0);
        ShowSeasonal();
        UpdateProfile();
        // Set before Slide, whose completion callback reads it to decide whether the background
        // stays.
        isActive = true;
        Listen(true);
        Slide(true);
        Sound.Click();
        if (_name is not null) _name.text = string.IsNullOrEmpty(Prefs.User_Name) ? GuestName : Prefs.User_Name;
    }

    public void Hide()
    {
        // Makes a repeated call harmless: a background tap during the closing slide does not start
        // it again.
        if (!isActive) return;
        isActive = false;
        Listen(false);
        Slide(false);
    }

    /// <summary>An item: the menu closes, and the item's route is decided and carried out 0.3 s later.</summary>
    public void OnClickListener(MenuItemType menuItem)
    {
        Hide();
        Timer.Schedule(this, ActionDelaySeconds, () => Run(menuItem));
    }

    private static void Run(MenuItemType item)
    {
        // The state is read after the delay, so a scene change or sign-in in between counts
        // towards the route.
        var route = MenuRoutes.For(item, MenuState.Now(SceneManager.GetActiveScene().name));
        Log.Info("[Menu] " + item + " → " + route.Kind);
        // Raised before the switch, so listeners hear of the route before a scene load or dialog
        // begins; CloseOnly is reported too, though no case below handles it.
        SafeRaise.Raise(ItemRouted, item, route, nameof(ItemRouted));
        switch (route.Kind)
        {
            case MenuRouteKind.OpenDialog:
                DialogController.instance?.ShowDialog(route.Dialog, route.Mode);
                break;
            case MenuRouteKind.LoadScene:
                // Cleared before the load, so the flag is already down when the next scene starts.
                if (route.ClearDaily) Const.IS_Daily_PuzzlePress = false;
                CUtils.LoadScene(route.Scene, true);
                break;
            case MenuRouteKind.Leaderboard:
                CUtils.CheckAndShowLeaderboard();
                break;
            case MenuRouteKind.StartLogin:
                ShellConfig.StartFacebookLogin();
                break;
            case MenuRouteKind.Invite:
                CUtils.CheckAndShowInviteFriends();
                break;
        }
    }

    private void ShowSeasonal()
    {
        // Hidden and emptied first, so the early return leaves no stale row and the bar fills from
        // zero at each opening.
        SeasonalChallange?.SetActive(false);
        if (ProgressImage is not null) ProgressImage.fillAmount = 0;
        if (Const.SeasonMissionIndex == 0 || Prefs.isSeasonMissionAchive) return;
        SeasonalChallange?.SetActive(true);
        var target = Const.Season_Mission_Data?.target ?? 0;
        // A zero or absent target gives an empty bar instead of a division by zero. With a target
        // of 12, a counter of 3 fills 0.25 and a counter of 15 is capped at 1.
        var fill = target == 0 ? 0f : Math.Min(1f, Prefs.seasonMissionCounter / (float)target);
        ProgressImage?.TweenFill(fill, 1f);
    }

    private void Slide(bool show)
    {
        if (Menu is null) return;
        var panel = Menu.transform;
        // Stops a slide still under way, so opening and closing in quick succession do not pull
        // the panel two ways.
        Tweens.Kill(panel);
        if (blackBG is not null)
        {
            Tweens.Kill(blackBG);
            if (show)
            {
                blackBG.gameObject.SetActive(true);
                blackBG.color = blackBG.color.WithAlpha(0);
                blackBG.TweenFade(0.6f, SlideSeconds);
            }
            else blackBG.TweenFade(0f, SlideSeconds);
        }
        void Done()
        {
            // Shared by both directions: after a hide the background is switched off, after a show
            // isActive is true and it stays.
            if (!isActive && blackBG is not null) blackBG.gameObject.SetActive(false);
        }
        if (Motion.Reduced)
        {
            // Under reduced motion the menu fades in and out where it is shown, on the same timing.
            var faded = Motion.Group(panel);
            // This fade runs on the group rather than the panel, so the kill above does not reach
            // it.
            Tweens.Kill(faded);
            if (show)
            {
                panel.anchoredPosition = ShownPos;
                faded.alpha = 0f;
                faded.TweenFade(1f, SlideSeconds).OnComplete(Done);
            }
            else faded.TweenFade(0f, SlideSeconds).OnComplete(() =>
            {
                // Only once it is invisible does the panel go back to its hidden place; alpha is
                // then restored so a later slide does not move a transparent panel.
                panel.anchoredPosition = DefaultPos;
                faded.alpha = 1f;
                Done();
            });
            return;
        }
        Motion.Whole(panel);
        panel.TweenAnchorPos(show ? ShownPos : DefaultPos, SlideSeconds).SetEase(Ease.OutCubic).OnComplete(Done);
    }

    /// <summary>The level count and the unlocked world, unless the solve celebration is open.</summary>
    public void UpdateProfile()
    {
        if (Const.Is_WinDialogOpen && !Const.IS_Daily_PuzzlePress) return;
        PromoBanner?.SetActive(Prefs.isPromoteApp);
        var levels = Prefs.TotalUnlockedLevelAdded;
        // Counts of 0 and 1 give "Level 0" and "Level 1"; 5 gives "Levels 5".
        if (txtLevel is not null) txtLevel.text = string.Format(CultureInfo.InvariantCulture, levels > 1 ? "Levels {0}" : "Level {0}", levels);
        if (txtCategory is not null) txtCategory.text = GameData_Deserialize.Get_UnlockedCategory_Name();
    }

    public void CallPromo()
    {
        ShellConfig.OpenPromotedApp(ShellConfig.App3);
        Hide();
    }

    /// <summary>The scroll hints: down while there is more below, up once near the end.</summary>
    public void OnScrollValueChange(Vector2 pos)
    {
        // At 0.9 only the down arrow shows, at 0.1 only the up arrow; from 0.2 to 0.8 inclusive
        // neither does.
        downArrow?.SetActive(pos.Y > 0.8f);
        upArrow?.SetActive(pos.Y < 0.2f && !(pos.Y > 0.8f));
    }

    public void OnMissionUpdateUI(int count) => OnMissionUpdateUI(count, animate: true);

    private void OnMissionUpdateUI(int count, bool animate)
    {
        var text = count.ToString(CultureInfo.InvariantCulture);
        if (MissionImage is not null)
        {
            // The image stays enabled and alpha carries its visibility, so a count rising from
            // zero can fade in.
            MissionImage.enabled = true;
            var alpha = count > 0 ? 1f : 0f;
            var badge = MissionImage.GetComponentInChildren<Text>();
            if (badge is not null) badge.text = text;
            foreach (var g in new Graphic?[] { MissionImage, badge })
            {
                if (g is null) continue;
                // An earlier fade still running would overwrite the alpha set next.
                Tweens.Kill(g);
                if (animate) g.TweenFade(alpha, 0.5f);
                else g.color = g.color.WithAlpha(alpha);
            }
        }
        if (MissionCount is not null) MissionCount.text = text;
    }

    public void OnPuzzlePerChange(int percent)
    {
        if (txtPuzzleProgress is not null)
            txtPuzzleProgress.text = percent <= 0 ? PlayNow : string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }

    private void OnFacebookRow(bool enabled) => fbLogin?.SetActive(enabled && !Prefs.isFacebookLoggedIn);

    /// <summary>
    /// Missions other than "Levels" and values of zero or less leave the label as it is.
    /// </summary>
    public void OnLevelUp(string mission, int value)
    {
        if (mission == "Levels" && value > 0 && txtLevel is not null)
            txtLevel.text = "Level " + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Stores the count without touching the label, which UpdateProfile rewrites when Show calls
    /// it.
    /// </summary>
    public void OnReloadProfile()
    {
        // Written only when it differs: an unchanged count is no change to send to the cloud.
        var levels = CUtils.GetLevels();
        if (Prefs.TotalUnlockedLevelAdded != levels) Prefs.TotalUnlockedLevelAdded = levels;
    }

    private void Listen(bool on)
    {
        // Show can run twice with no Hide between; without this check each handler would be
        // attached twice, and a single removal would leave one behind.
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            Stickers.OnPuzzlePerChange += OnPuzzlePerChange;
            Prefs.OnEnableFB += OnFacebookRow;
            Prefs.onMissionReached += OnLevelUp;
        }
        else
        {
            Stickers.OnPuzzlePerChange -= OnPuzzlePerChange;
            Prefs.OnEnableFB -= OnFacebookRow;
            Prefs.onMissionReached -= OnLevelUp;
        }
    }
}

/// <summary>A menu row: the shared button behaviour, then the menu's item action.</summary>
public sealed class MenuButton : MyButton
{
    public MenuItemType menuItemType;
    /// <summary>
    /// Filled in by the menu's Awake; a row that was not among its children then falls back to the
    /// static instance.
    /// </summary>
    public HamburgerMenu? menu;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        // A row set to None still gets the shared button behaviour but leaves the menu open.
        if (menuItemType != MenuItemType.None) (menu ?? HamburgerMenu.instance)?.OnClickListener(menuItemType);
    }
}
