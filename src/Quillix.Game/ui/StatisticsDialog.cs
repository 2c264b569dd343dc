// The statistics dialog: per category and in total the puzzles solved, at the first try, lives lost,
// hints, skips and the average time to solve; the daily streaks and this month's calendar of solved days.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class StatisticsDialog : Dialog
{
    public const string TitleText = "Statistics";
    public const string TotalText = "Total";

    public Transform? table;
    public Text? streakText;
    public Text? monthText;
    public Transform? calendar;
    public Button? closeButton;

    /// <summary>Builds one table row (name, then the six figures).</summary>
    public Func<Transform, string, string[], bool, GameObject>? rowTemplate;

    /// <summary>Builds one calendar cell (the day's number, solved or not).</summary>
    public Func<Transform, int, bool, bool, GameObject>? dayTemplate;

    protected override void OnAwake() => closeButton?.onClick.AddListener(() =>
    {
        PlayButton();
        Close();
    });

    protected override void OnShow() => Fill();

    /// <summary>The figures of one line: solved, first try, lives lost, hints, skips, the average time.</summary>
    public static string[] Figures(CategoryStats s) =>
    [
        Num(s.Solved), Num(s.FirstTry), Num(s.LivesLost), Num(s.Hints), Num(s.Skips),
        s.AverageSolve is { } t ? (t.TotalMinutes >= 1 ? $"{(int)t.TotalMinutes}m{t.Seconds:D2}" : $"{(int)t.TotalSeconds}s") : "–",
    ];

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Fill()
    {
        if (table is not null && rowTemplate is not null)
        {
            foreach (var child in table.GetChildren().ToList()) Destroy(child.gameObject);
            rowTemplate(table, "", ["Solved", "1st try", "Lives", "Hints", "Skips", "Avg"], true);
            var categories = GameData_Deserialize.Total_Categories();
            for (var c = 0; c < categories; c++)
                rowTemplate(table, ShownText.Cut(GameData_Deserialize.Get_Category_Name(c), 12), Figures(PlayStats.For(c)), false);
            rowTemplate(table, TotalText, Figures(PlayStats.Total), true);
        }
        var today = PlayStats.Today;
        if (streakText is not null)
            streakText.text = string.Format(CultureInfo.InvariantCulture, "Daily streak {0}  ·  best {1}", PlayStats.CurrentStreak(today), PlayStats.BestStreak);
        if (monthText is not null) monthText.text = today.ToString("MMMM yyyy", CultureInfo.InvariantCulture);
        if (calendar is null || dayTemplate is null) return;
        foreach (var child in calendar.GetChildren().ToList()) Destroy(child.gameObject);
        var first = new DateOnly(today.Year, today.Month, 1);
        var lead = ((int)first.DayOfWeek + 6) % 7; // weeks begin on Monday
        for (var i = 0; i < lead; i++) dayTemplate(calendar, 0, false, false);
        var solved = PlayStats.DailyDays;
        for (var d = 1; d <= DateTime.DaysInMonth(today.Year, today.Month); d++)
        {
            var day = new DateOnly(today.Year, today.Month, d);
            dayTemplate(calendar, d, solved.Contains(day), day == today);
        }
    }

    /// <summary>Opens the statistics.</summary>
    public static void Open() => DialogController.instance?.ShowDialog(DialogType.Statistics, DialogShow.REPLACE_CURRENT);
}
