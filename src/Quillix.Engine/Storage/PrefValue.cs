// One typed preference value: an int, a float or a string, never a mix.
namespace Quillix.Engine.Storage;

/// <summary>
/// Tags a value with its kind so that an int, a float and a string stay distinct even when they
/// look alike. The Of overloads build a value with only the field of its kind filled, and the
/// TryGet methods hand it back only to a caller asking for that same kind, with no conversion.
/// Equality and hashing both start from the kind, so int 1 and float 1 are different values. Int is
/// the enum's zero member, which makes a default PrefValue equal to Of(0).
/// </summary>
public enum PrefKind { Int, Float, String }

public readonly struct PrefValue : IEquatable<PrefValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private PrefValue(PrefKind kind, int i, float f, string? s)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _string = s;
    }

    public PrefKind Kind { get; }

    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue Of(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(PrefKind.String, 0, 0f, value);
    }

    /// <summary>
    /// On a kind mismatch the out value is the unused field's 0, so the result has to be checked to
    /// tell that from a stored 0.
    /// </summary>
    public bool TryGetInt(out int value)
    {
        value = _int;
        return Kind == PrefKind.Int;
    }

    public bool TryGetFloat(out float value)
    {
        value = _float;
        return Kind == PrefKind.Float;
    }

    public bool TryGetString(out string value)
    {
        value = _string ?? "";
        return Kind == PrefKind.String;
    }

    // Floats compare by bits so NaN equals itself and -0 differs from 0, as a file round trip keeps them.
    public bool Equals(PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Int => _int == other._int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float),
        _ => string.Equals(_string, other._string, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PrefValue v && Equals(v);

    /// <summary>
    /// Must hash what Equals compares: hashing the float's bits keeps equal values on equal hashes.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        PrefKind.Int => HashCode.Combine(Kind, _int),
        PrefKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(_float)),
        _ => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(_string ?? "")),
    };

    public static bool operator ==(PrefValue a, PrefValue b) => a.Equals(b);

    public static bool operator !=(PrefValue a, PrefValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        PrefKind.Int => $"int {_int}",
        PrefKind.Float => $"float {_float.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"string \"{_string}\"",
    };
}
