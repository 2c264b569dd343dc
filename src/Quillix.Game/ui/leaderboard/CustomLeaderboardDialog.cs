// The weekly board: the top players with the player's own place, the time left in the week and, on the
// second tab, the prizes. The list, the countdown and the prize table fill independently as their answers
// arrive; a list that does not come ends the loading with the no-internet toast.
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Online;

namespace Quillix.Game;

public sealed class CustomLeaderboardDialog : Dialog
{
    public const string TitleText = "Weekly Leaderboard";
    public const string BoardTabText = "Top players";
    public const string PrizesTabText = "Prizes";
    public const string EmptyText = "No scores yet this week.\nSolve a new puzzle to be the first!";

    public static CustomLeaderboardDialog? instance;

    static CustomLeaderboardDialog() => GameState.Register(static () => instance = null);

    public Button? btnDaily;
    public Button? btnWeekly;
    public Text? txtDaily;
    public Text? txtWeekly;
    /// <summary>The pill behind the active tab.</summary>
    public Image? imgMainButton;
    public Color DisableColor = Color.White;
    public Color ActiveColor = Color.White;
    /// <summary>The board's rows, inside <see cref="scrollRect"/>.</summary>
    public Transform? _globalLB;
    /// <summary>The second tab's page: the prize table.</summary>
    public GameObject? _friendsLB;
    public ScrollRect? scrollRect;
    public GameObject? _loading;
    /// <summary>Turns while the list is on its way.</summary>
    public Transform? spinner;
    public Text? txtClock;
    public Text? txtEmpty;
    public Sprite? r1, r2, r3;
    public Sprite? defaultPic;
    public Prefab<LB_Item>? rowTemplate;
    /// <summary>The player's own row below the list when he is outside the top.</summary>
    public LB_Item? MyLBItem_Daily;
    /// <summary>Behind the own row: hides the rows that scroll under it.</summary>
    public GameObject? ownRowBacking;
    public bool isMyGlobalPrefabUse;
    public LBPrizeDistribution? lBPrizeDistribution;
    public Button? closeButton;
    public Button? infoButton;
    /// <summary>Lays the tab bar out for one tab or two.</summary>
    public Action<bool>? layoutTabs;

    private BoardLoading? _loadingState;
    private long? _endTime;
    private long _clockShownAt;
    private bool _started;
    private bool _onPrizes;
    private BoardLayout? _board;

    public BoardPhase phase => _loadingState?.Phase ?? BoardPhase.Loading;
    public bool showingPrizes => _onPrizes;
    /// <summary>The board as last filled; none while loading.</summary>
    public BoardLayout? board => _board;

    protected override void OnAwake()
    {
        instance = this;
        OnTap(closeButton, Close);
        OnTap(btnDaily, SwitchToGlobalLB);
        OnTap(btnWeekly, SwitchToFriendsLB);
        OnTap(infoButton, ShowInfo);
    }

    private void OnTap(Button? button, Action act) => button?.onClick.AddListener(() =>
    {
        PlayButton();
        act();
    });

    // Shown again after the info dialog closes: the requests are made once per opening.
    protected override void OnShow()
    {
        if (_started) return;
        _started = true;
        Initialize();
    }

    public void Initialize()
    {
        _loadingState = new BoardLoading(Time.timeAsDouble);
        _loading?.SetActive(true);
        scrollRect?.gameObject.SetActive(false);
        txtEmpty?.gameObject.SetActive(false);
        MyLBItem_Daily?.gameObject.SetActive(false);
        ownRowBacking?.SetActive(false);
        _friendsLB?.SetActive(false);
        btnWeekly?.gameObject.SetActive(false);
        layoutTabs?.Invoke(false);
        ShowTab(prizes: false);
        if (string.IsNullOrEmpty(Prefs.NextDailyLogin)) GooglePlayController.Initialize();
        AnalyticsScript.SendEvent("Activity", "Event", "LeaderBoardClick");

        if (LeaderboardScreens.Current is not { } source)
        {
            Log.Info("[Leaderboard] no board before sign-in");
            return;
        }
        source.RefreshScores(onSuccess, OnListFailed);
        source.GetEndTime(SetTime, text => Log.Info("[Leaderboard] " + text));
        source.GetPrizeDistribution(OnPrizeTable);
    }

    private bool Live => Exists(this) && !isClosed;

    protected override void Update()
    {
        if (!Live) return;
        if (spinner is not null && _loading is { activeSelf: true }) spinner.rotation -= 300f * Time.deltaTime;
        if (_loadingState?.Tick(Time.timeAsDouble) == true) OnLeaderboardFetchFailed(LeaderboardController.NoScoresText);
        // The countdown ticks each second.
        if (_endTime is not null && Clock.UnixSeconds != _clockShownAt) ShowClock();
    }

    private void ShowClock()
    {
        _clockShownAt = Clock.UnixSeconds;
        if (_endTime is { } end && txtClock is not null) txtClock.text = BoardCountdown.Text(end, _clockShownAt);
    }

    private void OnListFailed(string text)
    {
        Log.Info("[Leaderboard] " + text);
        if (Live) _loadingState?.Fail(Time.timeAsDouble);
    }

    /// <summary>Fills the board from the top list (rank order, then at most the player's own rank entry).</summary>
    public void onSuccess(OrderedDictionary<string, UserScore> scores)
    {
        if (!Live || _loadingState?.Arrive() != true || _globalLB is null || rowTemplate is null) return;
        var board = _board = LeaderboardRows.Build(scores, LeaderboardScreens.PlayerId);
        foreach (var child in _globalLB.GetChildren().ToList()) Destroy(child.gameObject);
        LB_Item? mine = null;
        foreach (var row in board.Rows)
        {
            var item = rowTemplate.Instantiate(_globalLB);
            item.Show(row, Medal(row.Medal), defaultPic, this);
            if (row.IsPlayer) mine = item;
        }
        isMyGlobalPrefabUse = board.Own is not null;
        if (board.Own is { } own && MyLBItem_Daily is not null) MyLBItem_Daily.Show(own, null, defaultPic, this);
        if (_globalLB.GetComponent<VerticalLayoutGroup>() is { } layout) layout.padding.bottom = (int)board.BottomSpacing;
        lBPrizeDistribution?.ShowPlace(PrizeOutlook.PlayerRank(board));
        ShowTab(_onPrizes);
        // A player far down the list finds himself without scrolling, a row of neighbours around him.
        if (mine is not null && scrollRect is not null && scrollRect.gameObject.activeInHierarchy) scrollRect.ScrollTo(mine.transform, mine.transform.sizeDelta.Y);
    }

    private Sprite? Medal(int medal) => medal switch { 1 => r1, 2 => r2, 3 => r3, _ => null };

    /// <summary>The countdown to the end of the week (Unix seconds, UTC).</summary>
    public void SetTime(long endTime)
    {
        if (!Live) return;
        _endTime = endTime;
        ShowClock();
    }

    private void OnPrizeTable(string? text)
    {
        if (!Live || lBPrizeDistribution is null || !lBPrizeDistribution.Init(text)) return;
        lBPrizeDistribution.ShowPlace(PrizeOutlook.PlayerRank(_board));
        btnWeekly?.gameObject.SetActive(true);
        layoutTabs?.Invoke(true);
        ShowTab(_onPrizes);
    }

    public void SwitchToGlobalLB()
    {
        AnalyticsScript.SendEvent("Activity", "Event", "daily_lb");
        ShowTab(prizes: false);
    }

    public void SwitchToFriendsLB()
    {
        if (lBPrizeDistribution is not { hasData: true }) return;
        AnalyticsScript.SendEvent("Activity", "Event", "weekly_lb");
        ShowTab(prizes: true);
    }

    private void ShowTab(bool prizes)
    {
        _onPrizes = prizes;
        var listed = phase == BoardPhase.Shown;
        scrollRect?.gameObject.SetActive(!prizes && listed);
        _friendsLB?.SetActive(prizes);
        _loading?.SetActive(!prizes && !listed);
        MyLBItem_Daily?.gameObject.SetActive(!prizes && listed && isMyGlobalPrefabUse);
        ownRowBacking?.SetActive(!prizes && listed && isMyGlobalPrefabUse);
        txtEmpty?.gameObject.SetActive(!prizes && _board is { Rows.Count: 0 });
        // A lone tab reads as a heading, not as the chosen one of two.
        var two = btnWeekly is not null && btnWeekly.gameObject.activeSelf;
        if (btnDaily is not null) btnDaily.interactable = two;
        if (txtDaily is not null) txtDaily.color = prizes || !two ? DisableColor : ActiveColor;
        if (txtWeekly is not null) txtWeekly.color = prizes ? ActiveColor : DisableColor;
        if (imgMainButton is not null && (prizes ? btnWeekly : btnDaily) is { } tab)
        {
            imgMainButton.transform.anchoredPosition = tab.transform.anchoredPosition;
            imgMainButton.transform.sizeDelta = tab.transform.sizeDelta;
        }
    }

    public void ShowInfo() => DialogController.instance?.ShowDialog(DialogType.LeaderboardInfo, DialogShow.STACK);

    /// <summary>The list could not be had: the no-internet toast, and the board closes.</summary>
    public void OnLeaderboardFetchFailed(string text)
    {
        Log.Info("[Leaderboard] the board gave up loading: " + text);
        Toast.ShowMessage(RemoteVar.InternetMSG, 2f, 0f);
        Close();
    }

    protected override void OnCloseStarted()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
