// The analytics intake: bounded batches of events per device and stream, and the admin's summary
// (events per day, and how far devices got through the first level).
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Cloud.Admin;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Analytics;

/// <summary>
/// Takes event batches from devices, stores one row per event in analytics_events and sums those
/// rows up for the admin. A batch is checked to its last event before anything is written, so one
/// bad event refuses it whole. Each row carries its UTC day as text, which lets SummaryAsync group
/// by day directly. The funnel looks for exact event names and values, so those must stay in step
/// with what the game sends.
/// </summary>
internal static class AnalyticsIntake
{
    public const int MaxEvents = 500;
    public const int MaxBatchBytes = 256 * 1024;
    public static readonly string[] Streams = ["engine", "firebase", "facebook", "appsflyer", "developer"];

    public static void Map(WebApplication app, CloudServices cloud)
    {
        app.MapPost("/analytics/batch", async ctx =>
        {
            var body = await Http.ReadBodyAsync(ctx, MaxBatchBytes);
            if (body is null)
            {
                // The rest of an oversized body may still be arriving, so the connection is not
                // kept for another request.
                ctx.Response.Headers.Connection = "close";
                await Http.Error(ctx, 413, $"a batch has at most {MaxBatchBytes} bytes");
                return;
            }
            JsonObject? batch = null;
            // Malformed JSON and JSON that is not an object both leave batch null; the checks of
            // device_id and stream turn that away before batch! is reached.
            try { batch = JsonNode.Parse(body) as JsonObject; }
            catch (System.Text.Json.JsonException) { }
            var device = Http.Str(batch, "device_id");
            var stream = Http.Str(batch, "stream");
            if (device is null || device.Length is 0 or > 64 || !device.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                await Http.Error(ctx, 400, "device_id has 1 to 64 letters, digits, '-' or '_'");
                return;
            }
            if (stream is null || !Streams.Contains(stream))
            {
                await Http.Error(ctx, 400, "stream is one of " + string.Join(", ", Streams));
                return;
            }
            if (batch!["events"] is not JsonArray events || events.Count is 0 or > MaxEvents)
            {
                await Http.Error(ctx, 400, $"events is a list of 1 to {MaxEvents} events");
                return;
            }
            var rows = new List<(string name, string param, string value, long ts)>();
            var now = cloud.Time.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var e in events)
            {
                var o = e as JsonObject;
                var name = Http.Str(o, "name");
                var param = Http.Str(o, "param") ?? "";
                // A string is taken without its quotes and a number or boolean as its JSON text,
                // so 3 becomes "3"; an object, an array or a missing value becomes the empty
                // string.
                var value = o?["value"] is JsonValue v ? (v.TryGetValue<string>(out var s) ? s : v.ToJsonString()) : "";
                var ts = Http.Long(o, "ts") ?? now;
                if (string.IsNullOrEmpty(name) || name.Length > 64 || param.Length > 64 || value.Length > 256)
                {
                    await Http.Error(ctx, 400, "an event has a name of 1 to 64 characters, a parameter of at most 64 and a value of at most 256");
                    return;
                }
                // Device clocks drift; an event is filed no later than its arrival.
                rows.Add((name, param, value, Math.Min(ts, now)));
            }
            await cloud.Store.WriteAsync([], async s =>
            {
                // Each event takes the day of its own time, so one batch sent just after midnight
                // UTC can fill two days.
                foreach (var (name, param, value, ts) in rows)
                    await s.ExecAsync("INSERT INTO analytics_events (device_id, stream, name, param, value, ts, day) VALUES (@d, @s, @n, @p, @v, @t, @y)",
                        ("d", device), ("s", stream), ("n", name), ("p", param), ("v", value), ("t", ts),
                        ("y", DateTimeOffset.FromUnixTimeMilliseconds(ts).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
                return 0;
            });
            await Http.Json(ctx, 200, new JsonObject { ["accepted"] = rows.Count });
        });

        app.MapGet("/admin/analytics/summary", AdminAuth.Only(cloud, async ctx => await Http.Json(ctx, 200, await SummaryAsync(cloud.Store))));
    }

    public static async Task<JsonObject> SummaryAsync(SqlStore store) => await store.ReadAsync(async s =>
    {
        var perDay = new JsonObject();
        // A day without events has no group and so no entry; readers of the summary must expect
        // gaps.
        foreach (var r in await s.QueryAsync("SELECT day, COUNT(*) FROM analytics_events GROUP BY day ORDER BY day"))
            perDay[(string)r[0]!] = Convert.ToInt64(r[1], CultureInfo.InvariantCulture);
        // Counts a device once however often it sent the event. The where text is pasted into the
        // SQL, so it must remain a literal written in this method; values belong in args.
        async Task<long> Devices(string where, params (string, object?)[] args) =>
            Convert.ToInt64(await s.ScalarAsync("SELECT COUNT(DISTINCT device_id) FROM analytics_events" + (where.Length > 0 ? " WHERE " + where : ""), args),
                CultureInfo.InvariantCulture);
        // The first level: the devices seen at all, those past each of its first puzzles, and those that finished it.
        var funnel = new JsonArray((JsonNode)Step("started", await Devices("")));
        // The stored values count from 0 and the labels from 1: i = 0 looks for the value "0" and
        // is labelled "puzzle 1 solved". The number is passed as text because the intake stores
        // values as strings.
        for (var i = 0; i < 3; i++)
            funnel.Add((JsonNode)Step($"puzzle {i + 1} solved", await Devices("name = 'Progress' AND param = 'Word_Complete' AND value = @v",
                ("v", i.ToString(CultureInfo.InvariantCulture)))));
        // Each step is counted on its own, not among the devices of the step before, so it can
        // exceed an earlier puzzle step when a device's earlier events never arrived.
        funnel.Add((JsonNode)Step("first level complete", await Devices("name = 'Activity' AND param = 'Event' AND value = 'Level_Complete'")));
        return new JsonObject { ["events_per_day"] = perDay, ["first_level_funnel"] = funnel };
    });

    private static JsonObject Step(string name, long devices) => new() { ["step"] = name, ["devices"] = devices };
}
