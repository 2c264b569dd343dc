// Weekly points: each new puzzle solved adds to the running total the weekly board ranks players by.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game.Online;

public enum TypeofPoint
{
    word = 0,
    mission = 1,
    daily = 2,
    seasonal = 3,
}

public sealed class GooglePlayController : Singleton<GooglePlayController>
{
    public static int PointsOf(TypeofPoint type) => type switch
    {
        TypeofPoint.word => 5,
        TypeofPoint.mission => 1,
        TypeofPoint.daily => 2,
        TypeofPoint.seasonal => 5,
        _ => 0,
    };

    protected override void OnSingletonAwake() => Initialize();

    /// <summary>Adds the points of <paramref name="type"/> to the weekly total; the caller saves.</summary>
    public static void AddScoreforLB(TypeofPoint type)
    {
        var points = PointsOf(type);
        Prefs.WeeklyLBPoints = (int)Math.Min(int.MaxValue, (long)Prefs.WeeklyLBPoints + points);
        Log.Info("Points :: " + points.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Keeps the next day and week markers ahead of now (UTC midnight; Sunday 00:00 UTC).</summary>
    public static void Initialize()
    {
        var now = Clock.UtcNow;
        if (!Ahead(Prefs.NextDailyLogin, now)) Prefs.NextDailyLogin = now.Date.AddDays(1).ToString("O", CultureInfo.InvariantCulture);
        if (!Ahead(Prefs.NextWeeklyLogin, now))
        {
            var days = 7 - (int)now.DayOfWeek; // from a Sunday, the following one
            Prefs.NextWeeklyLogin = now.Date.AddDays(days).ToString("O", CultureInfo.InvariantCulture);
        }
    }

    private static bool Ahead(string? marker, DateTime now) =>
        DateTime.TryParse(marker, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) && at > now;
}
