// The sign-in provider's accounts: a player name and a password kept as a slow salted hash, and the
// provider access tokens the login answers (stored as hashes). Repeated failures make the account wait.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Identity;

/// <summary>
/// Keeps player accounts and the provider access tokens issued at login in the SQL store.
/// NameProblem and PasswordProblem are static checks the caller runs before CreateAsync, which does
/// not repeat them. LoginAsync looks the account up by its folded name, applies the wait for
/// earlier failures, verifies the password and hands out a token. FromTokenAsync later turns that
/// token back into the account. Times are stored as whole Unix seconds read from the clock in the
/// options.
/// </summary>
public sealed class Accounts(SqlStore store, CloudOptions options)
{
    public const long TokenLifetimeSeconds = 60L * 24 * 3600;
    public const int MaxNameLength = 32;
    public static readonly TimeSpan MaxWait = TimeSpan.FromMinutes(1);

    private long Now => options.Time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// The lower limit is measured on the trimmed name and the upper one on the name as given: "ab
    /// " is too short, and 32 letters followed by a space are too long. Null means the name is
    /// accepted.
    /// </summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Trim().Length < 3 || name.Length > MaxNameLength)
            return $"a player name has 3 to {MaxNameLength} characters";
        if (!name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.')) return "a player name has letters, digits, spaces, '_', '-' and '.'";
        return null;
    }

    public static string? PasswordProblem(string? password) =>
        password is null || password.Length < 8 ? "a password has at least 8 characters"
        : password.Length > 256 ? "a password has at most 256 characters" : null;

    /// <summary>Creates an account; its id, or null when the name is taken.</summary>
    public async Task<string?> CreateAsync(string name, string password)
    {
        var id = Secrets.NewToken(12);
        var hash = HashPassword(password, options.PasswordIterations);
        // The conflict clause makes a taken name show up as zero inserted rows, which becomes null
        // below, so no separate lookup is needed beforehand.
        var inserted = await store.WriteAsync([new LockKey("account:" + Key(name))], s => s.ExecAsync(
            "INSERT INTO accounts (id, name, name_key, pw_hash, created) VALUES (@i, @n, @k, @h, @c) ON CONFLICT (name_key) DO NOTHING",
            ("i", id), ("n", name.Trim()), ("k", Key(name)), ("h", hash), ("c", Now)));
        return inserted == 1 ? id : null;
    }

    /// <summary>
    /// The form in which names are compared: " Ann " and "ANN" both become "ann". Creation and
    /// login must fold alike, and changing this would leave stored name_key values unmatched.
    /// </summary>
    private static string Key(string name) => name.Trim().ToLowerInvariant();

    public enum LoginOutcome { Ok, Wrong, Wait }

    public sealed record Login(LoginOutcome Outcome, string? AccessToken = null, string? AccountId = null, TimeSpan RetryAfter = default);

    /// <summary>
    /// The wait is checked before the password, so during a wait even the right password is
    /// answered with Wait, and such attempts do not add to the failure count.
    /// </summary>
    public async Task<Login> LoginAsync(string name, string password)
    {
        var rows = await store.ReadAsync(s => s.QueryAsync("SELECT id, pw_hash, failures, last_failure FROM accounts WHERE name_key = @k", ("k", Key(name))));
        if (rows.Count == 0)
        {
            // The same work as a real check, so a missing name cannot be told from a wrong password by time.
            _ = VerifyPassword(password, HashPassword("-", options.PasswordIterations));
            return new Login(LoginOutcome.Wrong);
        }
        var id = (string)rows[0][0]!;
        var failures = Convert.ToInt32(rows[0][2], CultureInfo.InvariantCulture);
        var last = Convert.ToInt64(rows[0][3], CultureInfo.InvariantCulture);
        // What is left of the wait: a wait of 8 seconds with the last failure 3 seconds ago leaves
        // 5. Zero or less lets the attempt go on.
        var wait = WaitAfter(failures) - TimeSpan.FromSeconds(Now - last);
        if (wait > TimeSpan.Zero) return new Login(LoginOutcome.Wait, RetryAfter: wait);
        if (!VerifyPassword(password, (string)rows[0][1]!))
        {
            await store.WriteAsync([new LockKey("account:" + id)], s => s.ExecAsync(
                "UPDATE accounts SET failures = failures + 1, last_failure = @t WHERE id = @i", ("t", Now), ("i", id)));
            return new Login(LoginOutcome.Wrong);
        }
        var token = Secrets.NewToken();
        // A successful login clears the failure count and also sweeps out expired tokens of every
        // account. Just the hash of the new token is stored, so its plain text can be had from
        // this answer alone.
        await store.WriteAsync([new LockKey("account:" + id)], async s =>
        {
            await s.ExecAsync("UPDATE accounts SET failures = 0 WHERE id = @i", ("i", id));
            await s.ExecAsync("DELETE FROM provider_tokens WHERE expires < @t", ("t", Now));
            return await s.ExecAsync("INSERT INTO provider_tokens (hash, account_id, expires) VALUES (@h, @a, @e)",
                ("h", Secrets.Hash(token)), ("a", id), ("e", Now + TokenLifetimeSeconds));
        });
        return new Login(LoginOutcome.Ok, token, id);
    }

    /// <summary>After the free failures, each further one doubles the wait, up to a minute.</summary>
    public TimeSpan WaitAfter(int failures)
    {
        // With 5 free failures, 4 give no wait, 5 give 1 second, 6 give 2, 8 give 8, and 11 give
        // 64, cut to 60. Capping the exponent at 10 keeps the power small however high the count
        // climbs.
        if (failures < options.FreeLoginFailures) return TimeSpan.Zero;
        var seconds = Math.Pow(2, Math.Min(failures - options.FreeLoginFailures, 10));
        return TimeSpan.FromSeconds(Math.Min(seconds, MaxWait.TotalSeconds));
    }

    public sealed record Account(string Id, string Name, long Expires);

    /// <summary>The account a provider access token belongs to, while the token is valid.</summary>
    public async Task<Account?> FromTokenAsync(string? token)
    {
        // Bounds the text before it is hashed for the lookup.
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        var rows = await store.ReadAsync(s => s.QueryAsync(
            "SELECT a.id, a.name, t.expires FROM provider_tokens t JOIN accounts a ON a.id = t.account_id WHERE t.hash = @h",
            ("h", Secrets.Hash(token))));
        if (rows.Count == 0) return null;
        var expires = Convert.ToInt64(rows[0][2], CultureInfo.InvariantCulture);
        // A token is refused from the very second it expires. Its row may still be there, since
        // expired rows are removed at the next successful login.
        return expires <= Now ? null : new Account((string)rows[0][0]!, (string)rows[0][1]!, expires);
    }

    public async Task<string?> NameOfAsync(string id) =>
        (string?)await store.ReadAsync(s => s.ScalarAsync("SELECT name FROM accounts WHERE id = @i", ("i", id)));

    /// <summary>
    /// The result has four parts split by '$', a character Base64 does not use. Salt and iteration
    /// count travel with the hash, so a changed PasswordIterations applies to new accounts while
    /// older hashes still verify.
    /// </summary>
    public static string HashPassword(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);
        return $"pbkdf2-sha256${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>
    /// Repeats the derivation with the stored salt, iteration count and hash length, then compares
    /// in fixed time. Text without the expected four-part shape gives false, but broken Base64 in
    /// the last two parts throws.
    /// </summary>
    public static bool VerifyPassword(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var iterations)) return false;
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
