// Plausible demo players for a first run: made-up names and a spread of scores, so the board looks alive.
// The same count always gives the same players (their keys start with "demo_"), so seeding twice replaces.
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;
using Quillix.Cloud.Leaderboard;

namespace Quillix.Cloud.Admin;

public static class DemoSeed
{
    private static readonly string[] Starts = ["Ma", "Lu", "Ka", "Jo", "El", "Ni", "Sa", "To", "Ri", "Ve", "An", "Pe", "Da", "Mi", "Zo", "Ha"];
    private static readonly string[] Middles = ["ri", "na", "lo", "ve", "ra", "mi", "ko", "", "", "sa", "the", "do"];
    private static readonly string[] Ends = ["a", "o", "n", "s", "el", "ia", "us", "en", "ie", "ar"];

    public static async Task FillAsync(CloudServices cloud, int count)
    {
        var random = new Random(count);
        const int Batch = 500;
        for (var start = 0; start < count; start += Batch)
        {
            var writes = new List<(DbPath, JsonNode?)>();
            for (var i = start; i < Math.Min(count, start + Batch); i++)
            {
                var key = "demo_" + i.ToString("D5", CultureInfo.InvariantCulture);
                var name = Starts[random.Next(Starts.Length)] + Middles[random.Next(Middles.Length)] + Ends[random.Next(Ends.Length)]
                    + (random.Next(3) == 0 ? random.Next(10, 99).ToString(CultureInfo.InvariantCulture) : "");
                // Most players score a little, a few a lot: a long tail, as real weeks look.
                var score = (long)Math.Round(Math.Pow(random.NextDouble(), 3) * 2000) + random.Next(0, 20);
                writes.Add((DbPath.Parse(LeaderboardService.Board).Child(key), new JsonObject
                {
                    ["user_id"] = key, ["username"] = name, ["fbid"] = "", ["score"] = score,
                    ["levels"] = (score / 40 + 1).ToString(CultureInfo.InvariantCulture),
                }));
            }
            await cloud.Database.WriteAsync(Caller.Server, writes);
        }
    }
}
