// What the weekly board shows, decided from the top list before any row is built: the rows in rank
// order, which one is the player's, the player's own row below the list when he is outside the top,
// and the texts of every cell (other players' names and ids are outside input: cut, shown as typed).
using System.Globalization;
using Firebase.Leaderboard;

namespace Quillix.Game;

/// <summary>One row of the board as it is to be shown. <see cref="Medal"/> is 1–3 for the podium (the rank text then hides), else 0.</summary>
public sealed record BoardRow(string RankText, int Medal, string Name, string Points, string Level, bool IsPlayer, string? PictureId);

/// <summary>The list rows, the player's own row below them (or none) and the list's bottom spacing that keeps its last row clear of it.</summary>
public sealed record BoardLayout(IReadOnlyList<BoardRow> Rows, BoardRow? Own, float BottomSpacing);

public static class LeaderboardRows
{
    public const int TopCount = LeaderboardController.ScoresToRetrieve;
    /// <summary>Room under the list's last row for the own row over the list's bottom: its height and a clean edge above it.</summary>
    public const float OwnRowSpacing = 150f;
    public const int MaxName = 14;
    public const int MaxLevel = 6;
    public const int MaxRank = 7;
    public const string LevelPrefix = "level : ";

    /// <summary>
    /// The board of <paramref name="scores"/> (rank order, then at most one entry keyed by the player's rank).
    /// Only the top entries make list rows; an entry past them is the player's own row only when it is his
    /// and he is not in the list already.
    /// </summary>
    public static BoardLayout Build(IEnumerable<KeyValuePair<string, UserScore>>? scores, string? playerId)
    {
        var rows = new List<BoardRow>();
        BoardRow? own = null;
        var playerListed = false;
        var i = 0;
        foreach (var (key, score) in scores ?? [])
        {
            if (score is null) continue;
            var mine = IsPlayer(score, playerId);
            if (i < TopCount)
            {
                var rank = i + 1;
                rows.Add(Row(rank.ToString(CultureInfo.InvariantCulture), rank <= 3 ? rank : 0, score, mine));
                playerListed |= mine;
            }
            else if (i == TopCount && mine && !playerListed)
            {
                own = Row(ShownText.Cut(key, MaxRank), 0, score, true);
            }
            i++;
        }
        return new BoardLayout(rows, own, own is null ? 0f : OwnRowSpacing);
    }

    private static bool IsPlayer(UserScore score, string? playerId) =>
        !string.IsNullOrEmpty(playerId) && string.Equals(score.UserID, playerId, StringComparison.Ordinal);

    private static BoardRow Row(string rank, int medal, UserScore s, bool mine) =>
        new(rank, medal, FirstName(s.Username), PointsText(s.Score), LevelText(s.Level), mine, PictureIds.IsFetchable(s.FbId) ? s.FbId : null);

    /// <summary>How far a row's texts grow with the player's text size (the row keeps its shape).</summary>
    public const float RowScaleLimit = 1.25f;

    /// <summary>The longest name a row shows at a text scale: fewer letters as they grow.</summary>
    public static int MaxNameAt(float scale) => (int)(MaxName / Math.Clamp(scale, 1f, RowScaleLimit));

    /// <summary>The name up to its first space (the whole name when it has none), cut to fit a row at the text size.</summary>
    public static string FirstName(string? username)
    {
        var name = (username ?? "").TrimStart();
        var space = name.IndexOf(' ', StringComparison.Ordinal);
        return ShownText.Cut(space < 0 ? name : name[..space], MaxNameAt(Quillix.Engine.UI.TextScale.Factor));
    }

    /// <summary>"level : 12"; "level : 0" when the record has no level.</summary>
    public static string LevelText(string? level) =>
        LevelPrefix + (string.IsNullOrWhiteSpace(level) ? "0" : ShownText.Cut(level.Trim(), MaxLevel));

    /// <summary>"1st", "2nd", "3rd", "4th" … "11th", "12th", "13th" … "21st".</summary>
    public static string Ordinal(int rank)
    {
        var n = rank.ToString(CultureInfo.InvariantCulture);
        if (rank % 100 is 11 or 12 or 13) return n + "th";
        return n + (rank % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }

    /// <summary>The points; a score that did not parse (stored as the smallest number) shows as none.</summary>
    public static string PointsText(long score) => Math.Max(0, score).ToString(CultureInfo.InvariantCulture);
}

/// <summary>What the prizes page tells the player about his own place: where he stands and what it would win.</summary>
public static class PrizeOutlook
{
    public const string PlaceFormat = "You are {0} this week";
    public const string WinsFormat = "That place wins {0} coins";
    public const string ReachFormat = "Reach the top {0} to win coins";

    /// <summary>The player's rank on <paramref name="board"/>: his list row, else his own row's rank; none when he is not on it.</summary>
    public static int? PlayerRank(BoardLayout? board)
    {
        if (board is null) return null;
        for (var i = 0; i < board.Rows.Count; i++)
            if (board.Rows[i].IsPlayer) return i + 1;
        return board.Own is { } own && int.TryParse(own.RankText, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : null;
    }

    /// <summary>The two lines for <paramref name="rank"/> and the index of the range it falls in (none outside every range).</summary>
    public static (string Text, int? Line) For(int rank, IReadOnlyList<RankInfo> ranks)
    {
        var place = string.Format(CultureInfo.InvariantCulture, PlaceFormat, LeaderboardRows.Ordinal(rank));
        for (var i = 0; i < ranks.Count; i++)
            if (rank >= ranks[i].Min && rank <= ranks[i].Max)
                return (place + "\n" + string.Format(CultureInfo.InvariantCulture, WinsFormat, ranks[i].Amount.ToString("N0", CultureInfo.InvariantCulture)), i);
        var last = ranks.Count == 0 ? 0 : ranks.Max(r => r.Max);
        return (last > 0 ? place + "\n" + string.Format(CultureInfo.InvariantCulture, ReachFormat, last) : place, null);
    }
}

/// <summary>Which picture ids the sign-in provider's graph is asked about.</summary>
public static class PictureIds
{
    /// <summary>The provider's own account ids: 12 random bytes in URL-safe base64.</summary>
    public const int ProviderIdLength = 16;
    public const int MaxDigits = 32;

    /// <summary>An id of digits only, or one in the provider's account-id form; anything else keeps the default picture.</summary>
    public static bool IsFetchable(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        if (id.Length <= MaxDigits && id.All(char.IsAsciiDigit)) return true;
        return id.Length == ProviderIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
    }
}

/// <summary>The period's countdown text.</summary>
public static class BoardCountdown
{
    public const string HoursFormat = "{0:00}h {1:00}m {2:00}s";
    public const string DaysFormat = "{0}d {1:00}h {2:00}m {3:00}s";
    public const long MaxDays = 9999;

    /// <summary>The time left until <paramref name="endUnix"/> from <paramref name="nowUnix"/> (both Unix seconds); an ended period shows 00h 00m 00s.</summary>
    public static string Text(long endUnix, long nowUnix)
    {
        var left = endUnix <= nowUnix ? 0 : Math.Min(endUnix - Math.Max(nowUnix, 0), MaxDays * 86400 + 86399);
        var days = left / 86400;
        var hours = left / 3600 % 24;
        var minutes = left / 60 % 60;
        var seconds = left % 60;
        return days <= 0
            ? string.Format(CultureInfo.InvariantCulture, HoursFormat, hours, minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, DaysFormat, days, hours, minutes, seconds);
    }
}

public enum BoardPhase { Loading, Shown, GaveUp }

/// <summary>
/// The board's loading: shown when the list arrives; given up when the request failed and no list followed
/// within <see cref="FailGraceSeconds"/> (an empty board reports a failure and then an empty list), or when
/// nothing at all came within <see cref="GiveUpSeconds"/>. Times are game seconds.
/// </summary>
public sealed class BoardLoading(double openedAt)
{
    public const double FailGraceSeconds = 1;
    public const double GiveUpSeconds = 15;

    private double? _failedAt;

    public BoardPhase Phase { get; private set; } = BoardPhase.Loading;

    /// <summary>True when the arriving list is to be shown (the first one, while still loading).</summary>
    public bool Arrive()
    {
        if (Phase != BoardPhase.Loading) return false;
        Phase = BoardPhase.Shown;
        return true;
    }

    public void Fail(double at)
    {
        if (Phase == BoardPhase.Loading) _failedAt ??= at;
    }

    /// <summary>True once, at the moment the loading gives up.</summary>
    public bool Tick(double now)
    {
        if (Phase != BoardPhase.Loading) return false;
        var failed = _failedAt is { } f && now - f >= FailGraceSeconds;
        if (!failed && now - openedAt < GiveUpSeconds) return false;
        Phase = BoardPhase.GaveUp;
        return true;
    }
}
