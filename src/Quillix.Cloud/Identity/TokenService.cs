// ID tokens: RS256-signed JWTs for one hour, with the key id in the header. The key pair is made once
// and kept in the store (owner-only in the data folder for SQLite; shared by every instance on PostgreSQL).
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Identity;

public sealed class TokenService
{
    public const int LifetimeSeconds = 3600;
    private readonly Task<(RSA rsa, string kid)> _key;
    private readonly TimeProvider _time;

    public string ProjectId { get; }
    public string Issuer => "quillix-cloud/" + ProjectId;

    private TokenService(Task<(RSA, string)> key, string projectId, TimeProvider time)
    {
        _key = key;
        _time = time;
        ProjectId = projectId;
    }

    /// <summary>
    /// Loads the signing key; on a first start the key is made in the background (a 2048-bit key takes a
    /// noticeable while), so the server answers at once and only the first sign-in waits for it.
    /// </summary>
    public static async Task<TokenService> LoadAsync(SqlStore store, string projectId, TimeProvider time)
    {
        var pem = await store.ReadAsync(s => s.GetKvAsync("signing_key"));
        var key = pem is not null
            ? Task.FromResult(Import(pem))
            : Task.Run(async () => Import(await store.WriteAsync([new LockKey("signing-key")], async s =>
            {
                if (await s.GetKvAsync("signing_key") is { } made) return made; // another instance was first
                using var fresh = RSA.Create(2048);
                return await s.GetOrAddKvAsync("signing_key", fresh.ExportPkcs8PrivateKeyPem());
            })));
        return new TokenService(key, projectId, time);
    }

    private static (RSA, string) Import(string pem)
    {
        var rsa = RSA.Create();
        rsa.ImportFromPem(pem);
        return (rsa, Convert.ToHexString(SHA256.HashData(rsa.ExportSubjectPublicKeyInfo()))[..16].ToLowerInvariant());
    }

    /// <summary>Completes once the signing key is there.</summary>
    public Task Ready => _key;

    public long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    public async Task<string> IssueAsync(string uid, string email, string provider, long authTime)
    {
        var (rsa, kid) = await _key;
        var now = Now;
        var header = Encode(w =>
        {
            w.WriteString("alg", "RS256");
            w.WriteString("kid", kid);
            w.WriteString("typ", "JWT");
        });
        var payload = Encode(w =>
        {
            w.WriteString("iss", Issuer);
            w.WriteString("aud", ProjectId);
            w.WriteNumber("auth_time", authTime);
            w.WriteString("user_id", uid);
            w.WriteString("sub", uid);
            w.WriteNumber("iat", now);
            w.WriteNumber("exp", now + LifetimeSeconds);
            w.WriteString("email", email);
            w.WriteStartObject("firebase");
            w.WriteString("sign_in_provider", provider);
            w.WriteEndObject();
        });
        var signed = header + "." + payload;
        var signature = rsa.SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signed + "." + Secrets.Base64Url(signature);
    }

    private static string Encode(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Secrets.Base64Url(ms.ToArray());
    }

    public enum Check { Valid, Invalid, Expired }

    /// <summary>Checks signature, key id, audience, issuer and times; the user id when valid.</summary>
    public Check Verify(string? token, out string uid)
    {
        uid = "";
        // Callers wait for the key first (bounded); one still missing after that checks nothing.
        if (string.IsNullOrEmpty(token) || token.Length > 8192 || !_key.IsCompletedSuccessfully) return Check.Invalid;
        var (rsa, kid) = _key.Result;
        var parts = token.Split('.');
        if (parts.Length != 3) return Check.Invalid;
        var headerBytes = Secrets.FromBase64Url(parts[0]);
        var payloadBytes = Secrets.FromBase64Url(parts[1]);
        var signature = Secrets.FromBase64Url(parts[2]);
        if (headerBytes is null || payloadBytes is null || signature is null) return Check.Invalid;
        if (!rsa.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            return Check.Invalid;
        try
        {
            using var header = JsonDocument.Parse(headerBytes);
            if (header.RootElement.GetProperty("alg").GetString() != "RS256" || header.RootElement.GetProperty("kid").GetString() != kid)
                return Check.Invalid;
            using var payload = JsonDocument.Parse(payloadBytes);
            var p = payload.RootElement;
            if (p.GetProperty("aud").GetString() != ProjectId || p.GetProperty("iss").GetString() != Issuer) return Check.Invalid;
            var now = Now;
            if (p.GetProperty("iat").GetInt64() > now + 60 || p.GetProperty("auth_time").GetInt64() > now + 60) return Check.Invalid;
            var sub = p.GetProperty("sub").GetString();
            if (string.IsNullOrEmpty(sub)) return Check.Invalid;
            if (p.GetProperty("exp").GetInt64() <= now) return Check.Expired;
            uid = sub;
            return Check.Valid;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return Check.Invalid;
        }
    }

    /// <summary>The public key as a JSON Web Key set, for anyone who checks tokens themselves.</summary>
    public async Task<System.Text.Json.Nodes.JsonObject> JwksAsync()
    {
        var (rsa, kid) = await _key;
        var p = rsa.ExportParameters(false);
        return new System.Text.Json.Nodes.JsonObject
        {
            ["keys"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject
            {
                ["kty"] = "RSA", ["alg"] = "RS256", ["use"] = "sig", ["kid"] = kid,
                ["n"] = Secrets.Base64Url(p.Modulus), ["e"] = Secrets.Base64Url(p.Exponent),
            }),
        };
    }
}
