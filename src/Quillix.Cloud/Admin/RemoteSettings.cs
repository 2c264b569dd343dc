// Remote settings: one JSON object of keys, set by the admin, fetched by the game.
using System.Text.Json.Nodes;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Admin;

/// <summary>
/// Keeps the settings as one JSON text under a single key of the store, readable by the game
/// without a login and by the admin behind AdminAuth. PUT replaces the whole object and PATCH
/// merges into it. WriteAsync checks the body's keys with SettingsSchema before it touches the
/// store, so one bad key refuses the whole request.
/// </summary>
internal static class RemoteSettings
{
    public const string Key = "remote_settings";
    public const int MaxBytes = 256 * 1024;

    public static void Map(WebApplication app, CloudServices cloud)
    {
        app.MapGet("/settings.json", async ctx =>
        {
            ctx.Response.Headers.CacheControl = "no-cache";
            await Http.Json(ctx, 200, await GetAsync(cloud.Store));
        });
        app.MapGet("/admin/settings", AdminAuth.Only(cloud, async ctx => await Http.Json(ctx, 200, await GetAsync(cloud.Store))));
        app.MapMethods("/admin/settings", ["PUT", "PATCH"], AdminAuth.Only(cloud, async ctx =>
        {
            var body = await Http.ReadObjectAsync(ctx, MaxBytes);
            var (result, error) = body is null ? (null, "the settings are one JSON object of keys") : await WriteAsync(cloud.Store, body, merge: ctx.Request.Method == "PATCH");
            if (error is not null) await Http.Error(ctx, 400, error);
            else await Http.Json(ctx, 200, result);
        }));
    }

    /// <summary>Merges (a null removes the key) or replaces the settings; the settings in force, or why nothing changed.</summary>
    public static async Task<(JsonObject? settings, string? error)> WriteAsync(SqlStore store, JsonObject body, bool merge)
    {
        foreach (var (k, v) in body)
            if (SettingsSchema.Problem(k, v) is { } problem) return (null, problem);
        // The lock covers the read as well as the write; otherwise two PATCH requests could start
        // from the same old text and one would lose its keys.
        var result = await store.WriteAsync([new LockKey(Key)], async s =>
        {
            var settings = merge && await s.GetKvAsync(Key) is { } text ? (JsonObject)JsonNode.Parse(text)! : new JsonObject();
            foreach (var (k, v) in body)
            {
                settings.Remove(k);
                // A JSON node can have only one parent and v still belongs to body, so assigning
                // it without a clone would throw. With a = 1 and b = 2 stored, a PATCH of a = null
                // and b = 3 leaves only b = 3.
                if (v is not null) settings[k] = v.DeepClone();
            }
            await s.SetKvAsync(Key, settings.ToJsonString());
            return settings;
        });
        return (result, null);
    }

    public static async Task<JsonObject> GetAsync(SqlStore store) =>
        await store.ReadAsync(s => s.GetKvAsync(Key)) is { } text ? (JsonObject)JsonNode.Parse(text)! : new JsonObject();
}
