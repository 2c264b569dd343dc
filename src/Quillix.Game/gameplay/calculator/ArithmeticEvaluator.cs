// The calculator's evaluator: one operation at most ("a op b", "op b" or "a"), whole numbers kept whole,
// division in double precision. Anything it cannot evaluate is an error the caller shows as "INVALID".
using System.Globalization;

namespace Quillix.GamePlay.Calculator;

public static class ArithmeticEvaluator
{
    public const string Invalid = "INVALID";

    /// <summary>Evaluates <paramref name="expression"/>; false for text it cannot evaluate, a division by
    /// zero, or a result outside the 64-bit range.</summary>
    public static bool TryEvaluate(string? expression, out string result)
    {
        result = Invalid;
        if (string.IsNullOrEmpty(expression) || expression.Length > 64) return false;
        var s = expression.AsSpan();

        // A leading sign belongs to the first operand; '*' and '/' cannot lead.
        var pos = 0;
        if (!TryReadOperand(s, ref pos, allowSign: true, out var left)) return false;
        if (pos == s.Length)
            return Format(left, out result);
        var op = s[pos++];
        if (!CalcUtility.IsValueExpression(op)) return false;
        if (!TryReadOperand(s, ref pos, allowSign: false, out var right) || pos != s.Length) return false;
        return Apply(left, op, right, out result);
    }

    /// <summary>The text form of the result, or "INVALID" when it cannot be evaluated.</summary>
    public static string Evaluate(string? expression) => TryEvaluate(expression, out var r) ? r : Invalid;

    /// <summary>Strictly left to right, one operation at a time: "2+3*4" is 20.</summary>
    public static string LinearCalculate(string value)
    {
        var tokens = Tokenize(value);
        if (tokens.Count < 4) return Evaluate(value);
        var r = tokens[0];
        for (var i = 0; i < tokens.Count - 2; i += 2) r = Evaluate(r + tokens[i + 1] + tokens[i + 2]);
        return r;
    }

    /// <summary>Numbers and operators in typing order; the character after an operator always starts the next number.</summary>
    public static List<string> Tokenize(string value)
    {
        var tokens = new List<string>();
        var start = 0;
        var i = 0;
        while (i < value.Length)
        {
            if (CalcUtility.IsValueExpression(value[i]))
            {
                tokens.Add(value[start..i]);
                tokens.Add(value[i].ToString());
                start = i + 1;
                i += 2;
            }
            else i++;
        }
        tokens.Add(start <= value.Length ? value[start..] : "");
        return tokens;
    }

    private readonly record struct Number(long Whole, double Real, bool IsWhole);

    private static bool TryReadOperand(ReadOnlySpan<char> s, ref int pos, bool allowSign, out Number n)
    {
        n = default;
        var start = pos;
        if (allowSign && pos < s.Length && s[pos] is '+' or '-') pos++;
        var digitsStart = pos;
        var dot = false;
        while (pos < s.Length && (char.IsAsciiDigit(s[pos]) || (s[pos] == '.' && !dot)))
        {
            if (s[pos] == '.') dot = true;
            pos++;
        }
        var digits = s[digitsStart..pos];
        if (digits.Length == 0 || digits is ".") return false;
        var text = s[start..pos];
        if (!dot && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            n = new Number(whole, whole, true);
            return true;
        }
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var real)
            || !double.IsFinite(real)) return false;
        n = new Number(0, real, false);
        return true;
    }

    private static bool Apply(Number a, char op, Number b, out string result)
    {
        result = Invalid;
        if (op == '/')
        {
            if (b.Real == 0) return false;
            return Format(new Number(0, a.Real / b.Real, false), out result);
        }
        if (a.IsWhole && b.IsWhole)
        {
            try
            {
                var v = op switch
                {
                    '+' => checked(a.Whole + b.Whole),
                    '-' => checked(a.Whole - b.Whole),
                    _ => checked(a.Whole * b.Whole),
                };
                result = v.ToString(CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException)
            {
                return false;
            }
        }
        var r = op switch { '+' => a.Real + b.Real, '-' => a.Real - b.Real, _ => a.Real * b.Real };
        return Format(new Number(0, r, false), out result);
    }

    // Whole results print as whole numbers; others with up to ten decimals, never with an exponent,
    // so a result can be typed on as the next left operand.
    private static bool Format(Number n, out string result)
    {
        result = Invalid;
        if (n.IsWhole)
        {
            result = n.Whole.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        var v = n.Real;
        if (!double.IsFinite(v) || Math.Abs(v) >= 9.2e18) return false;
        var rounded = Math.Round(v, 10);
        if (rounded == Math.Floor(rounded) && Math.Abs(rounded) < 9.2e18)
        {
            result = ((long)rounded).ToString(CultureInfo.InvariantCulture);
            return true;
        }
        result = rounded.ToString("0.##########", CultureInfo.InvariantCulture);
        if (result == "-0") result = "0";
        return true;
    }
}
