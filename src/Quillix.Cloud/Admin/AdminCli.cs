// "admin …" commands: thin clients of the admin endpoints of a running server, with the admin token
// read from its data folder (owner-only) or from --token-file.
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Admin;

/// <summary>
/// Turns one admin command line into one HTTP request and prints the server's reply. RunAsync takes
/// out the options, finds the token file, hands the remaining words to Build, then sends what Build
/// returns. Build only constructs the request, reading local files where a command names them, and
/// reports a bad command by throwing ArgumentException. The exit code tells a script what happened:
/// 0 for success, 64 for a usage error, 77 for no token file, 69 for no connection, 1 for a reply
/// with a failure status.
/// </summary>
public static class AdminCli
{
    /// <summary>
    /// The switch in Build decides which commands exist, so a command added, renamed or dropped
    /// there has to be changed in this text by hand.
    /// </summary>
    public const string Usage = """
        Usage: Quillix.Cloud admin COMMAND [--url URL] [--data DIR | --token-file FILE]
          users [LIMIT]                 list players
          users search TEXT             the players whose name holds TEXT
          users show UID                one player's record
          users reset-password UID      give the player's account a new random password (printed once)
          users delete UID              delete a player's sign-in, progress and score
          leaderboard [LIMIT]           the top of the board, the period end and the prize table
          leaderboard close             end the current period now
          leaderboard periods           the closed periods' prizes and who claimed them
          leaderboard prizes FILE       set the prize table ({"Ranks": [{"Min", "Max", "Amount"}, ...]})
          publish-content DIR           publish the five content files in DIR as a new set
          settings                      show the remote settings
          settings set KEY JSON         set one remote setting (the value as JSON; null removes it)
          settings replace FILE         replace every remote setting with the object in FILE
          push [--topic T | --tag KEY=VALUE ...] [--title T] [--body B] [--gift TEXT]
                                        send a message to everyone, a topic or the devices whose tags match
          analytics                     events per day and the first level's funnel
          reports                       the riddles players reported, by puzzle
          ads FILE                      set the ad units (fill rate and load delay per unit)
          seed-demo N                   fill the leaderboard with N demo players
        """;

    /// <summary>Runs one command; the exit code (0 on success). Output is JSON on <paramref name="output"/>.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Both defaults suit a server on the same machine; the data folder is relative, so it is
        // looked up from the current directory.
        string url = "http://127.0.0.1:8787/", data = "cloud-data";
        string? tokenFile = null;
        var rest = new List<string>();
        // Options may stand before, between or after the command's words, and a repeated option
        // keeps its last value. An option that comes last without its value fails its guard and
        // stays among the command's words.
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--url" when i + 1 < args.Count: url = args[++i].TrimEnd('/') + "/"; break;
                case "--data" when i + 1 < args.Count: data = args[++i]; break;
                case "--token-file" when i + 1 < args.Count: tokenFile = args[++i]; break;
                default: rest.Add(args[i]); break;
            }
        }
        // Handled before the token is looked for, so help works without a server or its data
        // folder.
        if (rest.Count == 0 || rest[0] is "help" or "--help")
        {
            await output.WriteLineAsync(Usage);
            return rest.Count == 0 ? 64 : 0;
        }
        // The data folder serves only to find the token, so --data has no effect once --token-file
        // is given.
        tokenFile ??= Path.Combine(data, CloudServices.AdminTokenFile);
        if (!File.Exists(tokenFile))
        {
            await error.WriteLineAsync($"no admin token at {tokenFile} (the server makes it at its first start)");
            return 77;
        }
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromMinutes(2) };
        // Trim drops a line break at the end of the file, which a header value may not hold.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", (await File.ReadAllTextAsync(tokenFile)).Trim());
        HttpRequestMessage request;
        // Building comes before sending, so a command that Build refuses never reaches the server.
        try { request = Build(rest); }
        catch (ArgumentException e)
        {
            await error.WriteLineAsync(e.Message);
            await error.WriteLineAsync(Usage);
            return 64;
        }
        HttpResponseMessage response;
        try { response = await http.SendAsync(request); }
        catch (HttpRequestException e)
        {
            await error.WriteLineAsync($"the server at {url} does not answer: {e.Message}");
            return 69;
        }
        var text = await response.Content.ReadAsStringAsync();
        // A refusal's text goes to the error stream, so redirected output does not mix the
        // server's error replies with results.
        await (response.IsSuccessStatusCode ? output : error).WriteLineAsync(text);
        return response.IsSuccessStatusCode ? 0 : 1;
    }

    /// <summary>
    /// Paths here have no leading slash; with one they would resolve from the host's root and lose
    /// a path given in --url.
    /// </summary>
    private static HttpRequestMessage Build(List<string> a)
    {
        // Index 0 is the command itself, so its first operand is 1. For "users show" without an
        // id, index 2 is missing and the message reads "users needs a user id".
        string Arg(int i, string what) => i < a.Count ? a[i] : throw new ArgumentException($"{a[0]} needs {what}");
        static StringContent Json(JsonNode node) => new(node.ToJsonString(), Encoding.UTF8, "application/json");
        // Parse returns null for a file holding just the JSON word null, and that becomes a usage
        // error here.
        static JsonNode FromFile(string file) => JsonNode.Parse(File.ReadAllText(file)) ?? throw new ArgumentException($"{file} holds no JSON");
        // Order matters: the guarded subcommands must precede the bare case of the same command,
        // which would otherwise take "delete" or "close" as its limit.
        switch (a[0])
        {
            case "users" when a.Count > 1 && a[1] == "delete":
                // Escaping keeps the id one path segment: a/b is sent as a%2Fb and cannot reach
                // another route.
                return new HttpRequestMessage(HttpMethod.Delete, "admin/users/" + Uri.EscapeDataString(Arg(2, "a user id")));
            case "users" when a.Count > 1 && a[1] == "search":
                return new HttpRequestMessage(HttpMethod.Get, "admin/users?search=" + Uri.EscapeDataString(Arg(2, "a text")));
            case "users" when a.Count > 1 && a[1] == "show":
                return new HttpRequestMessage(HttpMethod.Get, "admin/users/" + Uri.EscapeDataString(Arg(2, "a user id")));
            case "users" when a.Count > 1 && a[1] == "reset-password":
                return new HttpRequestMessage(HttpMethod.Post, "admin/users/" + Uri.EscapeDataString(Arg(2, "a user id")) + "/password");
            case "users":
                // The second word is sent unchecked; the server uses its own default when it is
                // not a number in range.
                return new HttpRequestMessage(HttpMethod.Get, "admin/users" + (a.Count > 1 ? "?limit=" + Uri.EscapeDataString(a[1]) : ""));
            case "leaderboard" when a.Count > 1 && a[1] == "close":
                return new HttpRequestMessage(HttpMethod.Post, "admin/leaderboard/close");
            case "leaderboard" when a.Count > 1 && a[1] == "periods":
                return new HttpRequestMessage(HttpMethod.Get, "admin/leaderboard/periods");
            case "leaderboard" when a.Count > 1 && a[1] == "prizes":
                return new HttpRequestMessage(HttpMethod.Put, "admin/leaderboard/prizes") { Content = Json(FromFile(Arg(2, "a prize table file"))) };
            case "leaderboard":
                return new HttpRequestMessage(HttpMethod.Get, "admin/leaderboard" + (a.Count > 1 ? "?limit=" + Uri.EscapeDataString(a[1]) : ""));
            case "publish-content":
            {
                var dir = Arg(1, "a folder");
                var files = new JsonObject();
                // Takes the .json files directly in the folder, not in subfolders. Each file's
                // content travels as one JSON string under its file name, so it is not parsed
                // here.
                foreach (var f in Directory.GetFiles(dir, "*.json")) files[Path.GetFileName(f)] = File.ReadAllText(f);
                return new HttpRequestMessage(HttpMethod.Post, "admin/content") { Content = Json(new JsonObject { ["files"] = files }) };
            }
            case "settings" when a.Count > 1 && a[1] == "set":
                // Sends an object with a single key. A value of null stays in the object as a JSON
                // null, which is how a removal is expressed.
                return new HttpRequestMessage(HttpMethod.Patch, "admin/settings")
                {
                    Content = Json(new JsonObject { [Arg(2, "a key")] = ParseValue(Arg(3, "a value")) }),
                };
            case "settings" when a.Count > 1 && a[1] == "replace":
                return new HttpRequestMessage(HttpMethod.Put, "admin/settings") { Content = Json(FromFile(Arg(2, "a settings file"))) };
            case "settings":
                return new HttpRequestMessage(HttpMethod.Get, "admin/settings");
            case "push":
            {
                var message = new JsonObject();
                var tags = new JsonArray();
                // Starts after the word "push"; each option moves i on to its value, so the loop's
                // own step lands on the next option.
                for (var i = 1; i < a.Count; i++)
                {
                    switch (a[i])
                    {
                        // Each --topic replaces the one before, whereas --tag values add up.
                        case "--topic": message["audience"] = new JsonObject { ["topic"] = Arg(++i, "a topic") }; break;
                        case "--tag":
                        {
                            // Splits at the first equals sign only, so a=b=c gives key a and value
                            // b=c; a word without one yields a single part and is refused.
                            var kv = Arg(++i, "KEY=VALUE").Split('=', 2);
                            if (kv.Length != 2) throw new ArgumentException("--tag takes KEY=VALUE");
                            // The cast selects the Add overload taking a JsonNode instead of the
                            // generic one.
                            tags.Add((JsonNode)new JsonObject { ["key"] = kv[0], ["relation"] = "=", ["value"] = kv[1] });
                            break;
                        }
                        case "--title": message["title"] = Arg(++i, "a title"); break;
                        case "--body": message["body"] = Arg(++i, "a text"); break;
                        case "--gift": message["special_gifts"] = Arg(++i, "a gift text"); break;
                        default: throw new ArgumentException($"push does not know '{a[i]}'");
                    }
                }
                // Runs after all options are read, so tags win over a topic whatever their order.
                // With neither, the message has no audience member.
                if (tags.Count > 0) message["audience"] = new JsonObject { ["tags"] = tags };
                return new HttpRequestMessage(HttpMethod.Post, "admin/push") { Content = Json(message) };
            }
            case "analytics":
                return new HttpRequestMessage(HttpMethod.Get, "admin/analytics/summary");
            case "reports":
                return new HttpRequestMessage(HttpMethod.Get, "admin/reports");
            case "ads":
                return new HttpRequestMessage(HttpMethod.Put, "admin/ads") { Content = Json(FromFile(Arg(1, "an ad units file"))) };
            case "seed-demo":
                // Only checks that the count is a number; the endpoint enforces the range of 1 to
                // 100000.
                return new HttpRequestMessage(HttpMethod.Post, "admin/seed-demo")
                {
                    Content = Json(new JsonObject { ["count"] = long.TryParse(Arg(1, "a count"), out var n) ? n : throw new ArgumentException("seed-demo takes a number") }),
                };
            default:
                throw new ArgumentException($"unknown admin command '{a[0]}'");
        }
    }

    /// <summary>
    /// Valid JSON keeps its type: 5 becomes a number, true a boolean, "5" in quotes a text. The
    /// word null returns a C# null, which the settings object writes as JSON null. Anything that
    /// does not parse, such as hello, is sent as a text.
    /// </summary>
    private static JsonNode? ParseValue(string text)
    {
        try { return JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { return JsonValue.Create(text); } // a bare word is a text
    }
}
