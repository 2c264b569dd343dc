// Small answer and request helpers shared by every endpoint.
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;

namespace Quillix.Cloud;

/// <summary>
/// Writes JSON answers and reads size-limited request bodies for the endpoint handlers.
/// ReadObjectAsync and ReadFieldsAsync both draw on ReadBodyAsync, which consumes the request
/// stream, so a handler can call just one of the three per request. An oversized, empty or
/// malformed body comes back as null or as no fields, and the caller picks the error answer. Str
/// and Long then take typed members out of a parsed object, giving null for a missing member or one
/// of another type.
/// </summary>
internal static class Http
{
    public static Task Json(HttpContext ctx, int status, JsonNode? body, bool pretty = false)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        return ctx.Response.WriteAsync(Tree.ToJson(body, pretty));
    }

    /// <summary>The database's error body: {"error": "..."}.</summary>
    public static Task Error(HttpContext ctx, int status, string message) =>
        Json(ctx, status, new JsonObject { ["error"] = message });

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes (nothing more is read then).</summary>
    public static async Task<byte[]?> ReadBodyAsync(HttpContext ctx, int max)
    {
        if (ctx.Request.ContentLength is { } declared && declared > max) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted);
            if (n == 0) return buffer.ToArray();
            // Counted before the chunk is kept, so a body sent without a Content-Length is bounded
            // too; exactly max bytes still pass.
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    public static async Task<JsonObject?> ReadObjectAsync(HttpContext ctx, int max)
    {
        var body = await ReadBodyAsync(ctx, max);
        if (body is null || body.Length == 0) return null;
        // Valid JSON that is not an object, such as an array, also gives null.
        try { return JsonNode.Parse(body) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>Named fields of a JSON object body or of a form body, whatever the content type claims.</summary>
    public static async Task<Dictionary<string, string>> ReadFieldsAsync(HttpContext ctx, int max)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var body = await ReadBodyAsync(ctx, max);
        if (body is null || body.Length == 0) return fields;
        var text = System.Text.Encoding.UTF8.GetString(body).Trim();
        // The first character after trimming decides between JSON and form, and JSON members that
        // are not strings are left out.
        if (text.StartsWith('{'))
        {
            try
            {
                if (JsonNode.Parse(text) is JsonObject o)
                    foreach (var (k, v) in o)
                        if (v is JsonValue jv && jv.TryGetValue<string>(out var sv)) fields[k] = sv;
            }
            catch (System.Text.Json.JsonException) { }
            return fields;
        }
        // A repeated form field is joined with commas: "a=1&a=2" gives a = "1,2".
        foreach (var (k, v) in Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery("?" + text)) fields[k] = v.ToString();
        return fields;
    }

    public static string? Bearer(HttpContext ctx)
    {
        var h = ctx.Request.Headers.Authorization.ToString();
        return h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? h[7..].Trim() : null;
    }

    public static string? Str(JsonObject? o, string name) =>
        o?[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// The 9e15 bound lies below 2^53, where a double still holds whole numbers exactly; 5.0 gives
    /// 5, while 5.5 and the string "5" give null.
    /// </summary>
    public static long? Long(JsonObject? o, string name) =>
        o?[name] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number && Tree.Num(v) is var d
            && double.IsFinite(d) && d == Math.Floor(d) && Math.Abs(d) < 9e15 ? (long)d : null;
}
