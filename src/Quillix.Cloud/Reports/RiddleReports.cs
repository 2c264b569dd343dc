// Riddle reports from players: a puzzle number, the content version it came from, a kind and an optional
// line of text; bounded, and listed by puzzle for the admin.
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Cloud.Admin;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Reports;

/// <summary>
/// Takes reports on an open route, checks each field, and stores them in riddle_reports under a
/// daily limit per device. The POST handler reads a size-bounded body, validates it, then counts
/// and inserts inside one write. The limit rests on the device_id that the sender states.
/// ByPuzzleAsync reads the table back and groups it for the admin route.
/// </summary>
internal static class RiddleReports
{
    public const int MaxBodyBytes = 4 * 1024;
    public const int MaxText = 280;
    /// <summary>
    /// Counted per UTC calendar day, so the allowance starts again at midnight UTC and not 24 hours
    /// after the first report.
    /// </summary>
    public const int MaxPerDevicePerDay = 50;
    public static readonly string[] Kinds = ["wrong_picture", "two_answers", "too_hard", "other"];

    public static void Map(WebApplication app, CloudServices cloud)
    {
        app.MapPost("/reports", async ctx =>
        {
            var body = await Http.ReadBodyAsync(ctx, MaxBodyBytes);
            if (body is null)
            {
                await Http.Error(ctx, 413, $"a report has at most {MaxBodyBytes} bytes");
                return;
            }
            JsonObject? r = null;
            // Broken JSON and JSON that is not an object both leave r null instead of ending the
            // request with an exception; the field checks below then deal with it.
            try { r = JsonNode.Parse(body) as JsonObject; }
            catch (System.Text.Json.JsonException) { }
            var device = Http.Str(r, "device_id");
            var pn = Http.Str(r, "pn");
            var version = Http.Str(r, "content_version") ?? "";
            var kind = Http.Str(r, "kind");
            var text = Http.Str(r, "text") ?? "";
            if (device is null || device.Length is 0 or > 64 || !device.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                await Http.Error(ctx, 400, "device_id has 1 to 64 letters, digits, '-' or '_'");
                return;
            }
            // content_version is optional: a missing one is stored as an empty text, and only its
            // length is checked.
            if (pn is null || pn.Length is 0 or > 16 || !pn.All(char.IsAsciiLetterOrDigit) || version.Length > 32)
            {
                await Http.Error(ctx, 400, "pn is a puzzle number and content_version at most 32 characters");
                return;
            }
            // Refusing control characters also refuses line breaks and tabs, which keeps the text
            // to one line.
            if (kind is null || !Kinds.Contains(kind) || text.Length > MaxText || text.Any(char.IsControl))
            {
                await Http.Error(ctx, 400, $"kind is one of {string.Join(", ", Kinds)} and text a line of at most {MaxText} characters");
                return;
            }
            // One reading of the clock gives both the day and the time stored, so the two cannot
            // fall on different sides of midnight.
            var now = cloud.Time.GetUtcNow();
            var day = now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var accepted = await cloud.Store.WriteAsync([], async s =>
            {
                // Counting and inserting belong to the same write, so the count is taken next to
                // the insert it decides. With 49 rows today the report is stored as the 50th; with
                // 50 it is refused and nothing is written.
                var today = Convert.ToInt64(await s.ScalarAsync("SELECT COUNT(*) FROM riddle_reports WHERE device_id = @d AND day = @y", ("d", device), ("y", day)),
                    CultureInfo.InvariantCulture);
                if (today >= MaxPerDevicePerDay) return false;
                await s.ExecAsync("INSERT INTO riddle_reports (device_id, pn, content_version, kind, text, at, day) VALUES (@d, @p, @v, @k, @t, @a, @y)",
                    ("d", device), ("p", pn), ("v", version), ("k", kind), ("t", text), ("a", now.ToUnixTimeMilliseconds()), ("y", day));
                return true;
            });
            if (!accepted)
            {
                await Http.Error(ctx, 429, "too many reports from this device today");
                return;
            }
            await Http.Json(ctx, 200, new JsonObject { ["accepted"] = true });
        });

        app.MapGet("/admin/reports", AdminAuth.Only(cloud, async ctx => await Http.Json(ctx, 200, await ByPuzzleAsync(cloud.Store))));
    }

    /// <summary>The reports grouped by puzzle, the most reported first.</summary>
    public static async Task<JsonObject> ByPuzzleAsync(SqlStore store) => await store.ReadAsync(async s =>
    {
        var puzzles = new JsonArray();
        var groups = new Dictionary<string, JsonArray>(StringComparer.Ordinal);
        // Reading in order of time leaves each puzzle's list with its oldest report first.
        foreach (var row in await s.QueryAsync("SELECT pn, content_version, kind, text, at FROM riddle_reports ORDER BY at"))
        {
            var pn = (string)row[0]!;
            if (!groups.TryGetValue(pn, out var list)) groups[pn] = list = new JsonArray();
            list.Add((JsonNode)new JsonObject
            {
                ["content_version"] = (string)row[1]!,
                ["kind"] = (string)row[2]!,
                ["text"] = (string)row[3]!,
                ["at"] = Convert.ToInt64(row[4], CultureInfo.InvariantCulture),
            });
        }
        // Equal counts are ordered by puzzle number as text, which keeps the listing steady
        // between calls: counts of 3 for "30", 5 for "7" and 3 for "12" list as "7", "12", "30".
        foreach (var (pn, list) in groups.OrderByDescending(g => g.Value.Count).ThenBy(g => g.Key, StringComparer.Ordinal))
            puzzles.Add((JsonNode)new JsonObject { ["pn"] = pn, ["count"] = list.Count, ["reports"] = list });
        return new JsonObject { ["puzzles"] = puzzles };
    });
}
