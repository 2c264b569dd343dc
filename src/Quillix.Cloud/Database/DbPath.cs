// A database location: the segments of a "/a/b/c.json" address, checked against the key rules.
using System.Text;

namespace Quillix.Cloud.Database;

/// <summary>
/// Holds an immutable location in the JSON tree as a list of keys, compared ordinally segment by
/// segment. Text from outside comes in through TryParse or Parse, which enforce the depth and key
/// rules. The methods that derive one path from another do not check again, so their callers must
/// pass valid keys and watch the total depth.
/// </summary>
public sealed class DbPath : IEquatable<DbPath>
{
    public const int MaxDepth = 32;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters: 300 characters of three bytes each make 900 and are
    /// refused.
    /// </summary>
    public const int MaxKeyBytes = 768;

    public static readonly DbPath Root = new([]);

    public IReadOnlyList<string> Segments { get; }

    private DbPath(IReadOnlyList<string> segments) => Segments = segments;

    public int Depth => Segments.Count;
    public bool IsRoot => Segments.Count == 0;
    /// <summary>
    /// Throws on the root, which has no segments.
    /// </summary>
    public string Last => Segments[^1];
    public string Text => string.Join('/', Segments);

    public DbPath Parent => IsRoot ? this : new DbPath(Segments.Take(Segments.Count - 1).ToArray());
    /// <summary>
    /// The key is not checked, so it must already satisfy KeyProblem.
    /// </summary>
    public DbPath Child(string key) => new([.. Segments, key]);
    public DbPath Append(DbPath rel) => new([.. Segments, .. rel.Segments]);
    public DbPath Take(int depth) => depth >= Depth ? this : new DbPath(Segments.Take(depth).ToArray());
    /// <summary>
    /// The rest of the path below the given depth: /a/b/c skipped by 2 is /c. Skipping the full
    /// depth or more gives the root.
    /// </summary>
    public DbPath Skip(int depth) => new(Segments.Skip(depth).ToArray());

    /// <summary>
    /// Whole segments are compared, so /a/b covers /a/b/c and itself but not /a/bc. The root covers
    /// every path, as its loop has nothing to compare.
    /// </summary>
    public bool IsAncestorOrSelfOf(DbPath other)
    {
        if (other.Depth < Depth) return false;
        for (var i = 0; i < Depth; i++)
            if (!string.Equals(Segments[i], other.Segments[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Splits "a/b/c" (empty segments ignored, as the protocol does) and checks every key; null with a reason when it is not a valid location.</summary>
    public static DbPath? TryParse(string? text, out string? error)
    {
        error = null;
        // Null, "" and "/" all give no parts and so the root; "a//b" is the same as "a/b".
        var parts = (text ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > MaxDepth)
        {
            error = $"Path is too deep: more than {MaxDepth} levels";
            return null;
        }
        foreach (var p in parts)
        {
            if (KeyProblem(p) is { } problem)
            {
                error = $"Invalid path: {problem}";
                return null;
            }
        }
        return new DbPath(parts);
    }

    /// <summary>
    /// For text expected to be valid, such as an orderBy path checked earlier; a bad one throws
    /// instead of returning a reason.
    /// </summary>
    public static DbPath Parse(string text) =>
        TryParse(text, out var error) ?? throw new ArgumentException(error, nameof(text));

    /// <summary>Why <paramref name="key"/> cannot be a key, or null when it can.</summary>
    public static string? KeyProblem(string key)
    {
        // TryParse drops empty segments and splits at '/', so this test and the '/' below matter
        // only when a key is checked directly.
        if (key.Length == 0) return "a key is empty";
        if (Encoding.UTF8.GetByteCount(key) > MaxKeyBytes) return $"a key is longer than {MaxKeyBytes} bytes";
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || c < 0x20 || c == 0x7f)
                return "keys may not contain '.', '$', '#', '[', ']', '/' or control characters";
        }
        return null;
    }

    public bool Equals(DbPath? other) => other is not null && Segments.SequenceEqual(other.Segments, StringComparer.Ordinal);
    public override bool Equals(object? obj) => Equals(obj as DbPath);
    /// <summary>
    /// Equal segments join to equal text, so equal paths get equal hashes.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);
    public override string ToString() => "/" + Text;
}
