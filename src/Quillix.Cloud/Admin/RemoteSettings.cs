// Remote settings: one JSON object of keys, set by the admin, fetched by the game.
using System.Text.Json.Nodes;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Admin;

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
            if (await Http.ReadObjectAsync(ctx, MaxBytes) is not { } body)
            {
                await Http.Error(ctx, 400, "the settings are one JSON object of keys");
                return;
            }
            var merge = ctx.Request.Method == "PATCH";
            var result = await cloud.Store.WriteAsync([new LockKey(Key)], async s =>
            {
                var settings = merge && await s.GetKvAsync(Key) is { } text ? (JsonObject)JsonNode.Parse(text)! : new JsonObject();
                foreach (var (k, v) in body)
                {
                    if (k.Length is 0 or > 128) return null;
                    settings.Remove(k);
                    if (v is not null) settings[k] = v.DeepClone();
                }
                await s.SetKvAsync(Key, settings.ToJsonString());
                return settings;
            });
            if (result is null) await Http.Error(ctx, 400, "keys have 1 to 128 characters");
            else await Http.Json(ctx, 200, result);
        }));
    }

    public static async Task<JsonObject> GetAsync(SqlStore store) =>
        await store.ReadAsync(s => s.GetKvAsync(Key)) is { } text ? (JsonObject)JsonNode.Parse(text)! : new JsonObject();
}
