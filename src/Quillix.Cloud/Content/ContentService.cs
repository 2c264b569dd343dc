// Versioned content sets served from the data folder: content/sets/<n>/ holds one complete set and
// content/current names the set in force. A new set is checked file by file with the game's own format
// rules, written beside the old one, and only then made current (the version moves last).
using System.Globalization;
using System.Text.Json.Nodes;
using JsonUtil;

namespace Quillix.Cloud.Content;

/// <summary>
/// Publishes numbered content sets to disk and serves them over HTTP, with the number in the
/// current file deciding which set clients get. Publish checks an upload, writes it as a new
/// numbered folder and then moves that number forward. Requests go from CurrentSet to FilePath, and
/// MainConfig turns the set number into file addresses. Nothing is cached in memory, so a publish
/// takes effect on the next request without a restart.
/// </summary>
public sealed class ContentService(string dataDir)
{
    public const int MaxUploadBytes = 32 * 1024 * 1024;
    private readonly string _root = Path.Combine(dataDir, "content");
    /// <summary>
    /// Static, so publishes through different instances in the same process still take turns.
    /// Readers do not take it; they rely on the current file changing last.
    /// </summary>
    private static readonly Lock PublishLock = new();

    public int? CurrentSet
    {
        get
        {
            // A missing file and text that is not a whole number both give null, which callers
            // treat as "nothing published".
            var file = Path.Combine(_root, "current");
            return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), CultureInfo.InvariantCulture, out var n) ? n : null;
        }
    }

    /// <summary>
    /// The name must be an accepted one before it is joined into a path, because it can come
    /// straight from a request address. Null covers a refused name, a set number below 1 and a file
    /// that is not there.
    /// </summary>
    public string? FilePath(int set, string name) =>
        ContentFiles.IsAcceptedName(name) && set > 0 && File.Exists(Path.Combine(_root, "sets", set.ToString(CultureInfo.InvariantCulture), name))
            ? Path.Combine(_root, "sets", set.ToString(CultureInfo.InvariantCulture), name) : null;

    /// <summary>The main configuration: the address of each file of the current set, under <paramref name="baseUrl"/>.</summary>
    public JsonObject? MainConfig(string baseUrl)
    {
        if (CurrentSet is not { } set) return null;
        // There is no slash between baseUrl and the rest, so baseUrl must end in one.
        string Url(string name) => $"{baseUrl}content/sets/{set}/{name}";
        return new JsonObject
        {
            ["MissionUrl"] = Url(ContentFiles.Missions),
            ["GameConfigUrl"] = Url(ContentFiles.GameConfig),
            ["GameDataJson"] = Url(ContentFiles.GameData),
            ["DailyChallengeJson"] = Url(ContentFiles.DailyPuzzle),
        };
    }

    /// <summary>Publishes a complete set; the new set's number, or the problems that stopped it.</summary>
    public (int? set, List<string> problems) Publish(IReadOnlyDictionary<string, string> files)
    {
        var problems = new List<string>();
        // Problems are gathered across the whole upload, so one answer lists them all; nothing is
        // written while the list has entries.
        foreach (var name in files.Keys.Where(n => !ContentFiles.IsAcceptedName(n))) problems.Add($"{name}: is not a file of a content set");
        foreach (var name in ContentFiles.All)
        {
            if (!files.TryGetValue(name, out var text)) problems.Add($"{name}: is missing");
            else if (ContentFiles.FormatProblem(name, text) is { } p) problems.Add($"{name}: {p}");
        }
        if (problems.Count > 0) return (null, problems);
        lock (PublishLock)
        {
            // Read inside the lock, so that two uploads cannot compare against the same published
            // version or pick the same next number.
            var current = CurrentSet;
            var newVer = VersionJson.Parse(files[ContentFiles.Version]).ver;
            // The new "ver" must be strictly greater: with 7 published, 7 is refused and 8 passes.
            // With no current set, or no version file in it, there is nothing to compare and the
            // upload goes on.
            if (current is { } c && FilePath(c, ContentFiles.Version) is { } old && VersionJson.Parse(File.ReadAllText(old)).ver >= newVer)
                return (null, [$"{ContentFiles.Version}: \"ver\" must be greater than the published {VersionJson.Parse(File.ReadAllText(old)).ver.ToString(CultureInfo.InvariantCulture)}"]);
            var next = (current ?? 0) + 1;
            var sets = Path.Combine(_root, "sets");
            // FilePath builds folder names from whole numbers only, so a half-written staging
            // folder can never be served. It sits beside the final folder, which makes the later
            // move a plain rename.
            var staging = Path.Combine(sets, $".staging-{next}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(staging);
            foreach (var name in ContentFiles.All) File.WriteAllText(Path.Combine(staging, name), files[name]);
            var final = Path.Combine(sets, next.ToString(CultureInfo.InvariantCulture));
            // A folder with this number can be left over when an earlier publish stopped after the
            // move but before current was updated. Directory.Move fails on an existing target, so
            // it is removed first.
            if (Directory.Exists(final)) Directory.Delete(final, true);
            Directory.Move(staging, final);
            // The number is written to a side file and renamed over current, so a reader finds the
            // old number or the new one, not a partly written file.
            var tmp = Path.Combine(_root, "current.tmp");
            File.WriteAllText(tmp, next.ToString(CultureInfo.InvariantCulture));
            File.Move(tmp, Path.Combine(_root, "current"), overwrite: true);
            return (next, problems);
        }
    }

    public static void Map(WebApplication app, CloudServices cloud, ContentService content)
    {
        app.MapGet("/content/" + ContentFiles.Version, ctx =>
            content.CurrentSet is { } set && content.FilePath(set, ContentFiles.Version) is { } path
                ? SendFile(ctx, path)
                : Http.Error(ctx, 404, "No content set is published"));
        app.MapGet("/content/main_config.json", ctx =>
            content.MainConfig($"{ctx.Request.Scheme}://{ctx.Request.Host}/") is { } main
                ? Http.Json(ctx, 200, main)
                : Http.Error(ctx, 404, "No content set is published"));
        app.MapGet("/content/sets/{set:int}/{name}", ctx =>
        {
            // The int constraint on the route means this parse succeeds; zero and negative numbers
            // get through it and are turned down by FilePath.
            var set = int.Parse((string)ctx.Request.RouteValues["set"]!, CultureInfo.InvariantCulture);
            return content.FilePath(set, (string)ctx.Request.RouteValues["name"]!) is { } path
                ? SendFile(ctx, path)
                : Http.Error(ctx, 404, "Not found");
        });
        app.MapPost("/admin/content", Admin.AdminAuth.Only(cloud, async ctx =>
        {
            // The server's body limit can be changed only until reading starts, so it is set
            // before ReadBodyAsync.
            if (ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
                limit.MaxRequestBodySize = MaxUploadBytes;
            var body = await Http.ReadBodyAsync(ctx, MaxUploadBytes);
            JsonObject? files = null;
            // Malformed JSON, a missing "files" member and one that is not an object leave files
            // null, as does a null body, and all get the same 400.
            try { files = body is null ? null : JsonNode.Parse(body)?["files"] as JsonObject; }
            catch (System.Text.Json.JsonException) { }
            if (files is null)
            {
                await Http.Error(ctx, 400, "the body is {\"files\": {\"<name>\": \"<text>\", ...}}");
                return;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            // A value that is not a JSON string becomes empty text, so its name counts as present
            // and the format check judges it.
            foreach (var (name, text) in files)
                texts[name] = text is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
            var (set, problems) = content.Publish(texts);
            if (set is null)
            {
                await Http.Json(ctx, 400, new JsonObject { ["error"] = "the content set was not published", ["problems"] = new JsonArray(problems.Select(p => (JsonNode?)p).ToArray()) });
                return;
            }
            await Http.Json(ctx, 200, new JsonObject { ["set"] = set });
        }));
    }

    private static async Task SendFile(HttpContext ctx, string path)
    {
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // With no-cache a client may keep a copy but must check with the server before reusing it;
        // the version address stays the same while the set behind it changes.
        ctx.Response.Headers.CacheControl = "no-cache";
        await ctx.Response.SendFileAsync(path);
    }
}
