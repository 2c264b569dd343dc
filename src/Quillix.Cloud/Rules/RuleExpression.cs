// The expressions of the rules document: parsed once at start-up into a small tree, checked against the
// subset this server understands (anything else refuses to start), evaluated per request. An error while
// evaluating (a length of a number, say) makes the rule deny.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;

namespace Quillix.Cloud.Rules;

/// <summary>
/// Turns rule text into a tree of closures and runs it against one request's context. Parse drives
/// a recursive-descent Parser that goes from || through &amp;&amp;, ! and comparison down to member
/// access and single terms. Each level returns a node with its Kind, so a condition known not to be
/// a boolean fails at parse time with RuleSyntaxException. Allows then evaluates the tree with a
/// RuleContext and turns a RuleEvaluationException into a denial. Nodes keep no state of a request,
/// so one parsed rule can serve many.
/// </summary>
public sealed class RuleContext
{
    public string? Uid { get; init; }
    public bool Admin { get; init; }
    /// <summary>
    /// A double because rule numbers are doubles, and Order compares a double only with another
    /// double.
    /// </summary>
    public double Now { get; init; }
    /// <summary>
    /// Keys keep their leading "$", since the parser looks a name up exactly as the rule writes it.
    /// </summary>
    public IReadOnlyDictionary<string, string> Variables { get; init; } = new Dictionary<string, string>();
    /// <summary>
    /// Null here means no snapshot was supplied, and a rule that evaluates data then denies. An
    /// empty location is a Snapshot whose Value is null, which a rule can test with exists().
    /// </summary>
    public Snapshot? Data { get; init; }
    public Snapshot? NewData { get; init; }
}

/// <summary>A read-only view of one location's value, as the rules see it.</summary>
public sealed class Snapshot(JsonNode? value)
{
    public JsonNode? Value { get; } = value;
}

public abstract class RuleExpression
{
    /// <summary>
    /// Truth, Same and Order match on exact runtime types, so a node must answer numbers as double:
    /// an int would equal nothing and fail in Order.
    /// </summary>
    public abstract object? Evaluate(RuleContext ctx);

    /// <summary>True only when the expression answers the boolean true; an evaluation error denies.</summary>
    public bool Allows(RuleContext ctx)
    {
        // A rule ending in val() may yield a text or null without any error; "is true" denies
        // those as well. Other exception types pass through to the caller.
        try { return Evaluate(ctx) is true; }
        catch (RuleEvaluationException) { return false; }
    }

    /// <summary>
    /// Set by Parse on the root node alone, when data or newData is named anywhere in the rule; it
    /// stays false on inner nodes.
    /// </summary>
    public bool UsesData { get; internal set; }

    public static RuleExpression Constant(bool value) => new Literal(value);

    /// <summary>Parses <paramref name="text"/>; the variables in scope are the "$" keys above the rule.</summary>
    public static RuleExpression Parse(string text, IReadOnlySet<string> variables)
    {
        var p = new Parser(text, variables);
        var (e, type) = p.ParseExpression();
        p.ExpectEnd();
        // Kind.Any is let through because the type of a val() result is known only when the rule
        // is evaluated.
        if (type is not (Kind.Bool or Kind.Any)) throw new RuleSyntaxException($"rule \"{text}\" does not answer true or false");
        e.UsesData = p.UsesData;
        return e;
    }

    /// <summary>
    /// What the parser knows of a node's result before evaluation. Any is the answer of val();
    /// Auth, Snap and List decide which members and arguments are accepted.
    /// </summary>
    internal enum Kind { Bool, Num, Str, Any, Auth, Snap, List, Null }

    private sealed class Literal(object? value) : RuleExpression
    {
        public override object? Evaluate(RuleContext ctx) => value;
    }

    private sealed class Fn(Func<RuleContext, object?> f) : RuleExpression
    {
        public override object? Evaluate(RuleContext ctx) => f(ctx);
    }

    private sealed class Parser(string text, IReadOnlySet<string> variables)
    {
        /// <summary>
        /// Index of the next unread character, shared by all the parsing methods.
        /// </summary>
        private int _i;
        public bool UsesData;

        public void ExpectEnd()
        {
            Skip();
            if (_i < text.Length) Fail($"unexpected '{text[_i]}'");
        }

        /// <summary>
        /// The attribute informs null analysis only, so methods ending in Fail still need a return
        /// after it to compile.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private void Fail(string why) => throw new RuleSyntaxException($"rule \"{text}\": {why} at {_i}");

        private void Skip()
        {
            while (_i < text.Length && char.IsWhiteSpace(text[_i])) _i++;
        }

        /// <summary>
        /// Skips spaces, then consumes the token if it comes next. On a miss only the spaces are
        /// gone, so callers can try one token after another.
        /// </summary>
        private bool Eat(string token)
        {
            Skip();
            if (string.CompareOrdinal(text, _i, token, 0, token.Length) != 0) return false;
            _i += token.Length;
            return true;
        }

        public (RuleExpression, Kind) ParseExpression()
        {
            var (left, lk) = ParseAnd();
            while (Eat("||"))
            {
                var (right, rk) = ParseAnd();
                // Kinds are checked only once an operator is found, because this level also passes
                // plain texts and numbers through, as in the argument of child('a').
                RequireBool(lk);
                RequireBool(rk);
                // The closure needs its own copy: left is reassigned on the next line, and a
                // closure capturing left itself would call itself without end.
                var l = left;
                left = new Fn(c => Truth(l.Evaluate(c)) || Truth(right.Evaluate(c)));
                lk = Kind.Bool;
            }
            return (left, lk);
        }

        private (RuleExpression, Kind) ParseAnd()
        {
            var (left, lk) = ParseUnary();
            while (Eat("&&"))
            {
                var (right, rk) = ParseUnary();
                RequireBool(lk);
                RequireBool(rk);
                var l = left;
                // The right side is skipped when the left is false. In auth != null && auth.uid ==
                // 'a', a request without a caller answers false instead of raising the error of
                // auth.uid, which matters inside a || or a !.
                left = new Fn(c => Truth(l.Evaluate(c)) && Truth(right.Evaluate(c)));
                lk = Kind.Bool;
            }
            return (left, lk);
        }

        private void RequireBool(Kind k)
        {
            if (k is not (Kind.Bool or Kind.Any)) Fail("a condition must be true or false");
        }

        private (RuleExpression, Kind) ParseUnary()
        {
            // Recursing into ParseUnary makes ! cover the whole comparison after it, so !a == b
            // reads as !(a == b).
            if (Eat("!") && !Peek("="))
            {
                var (e, k) = ParseUnary();
                RequireBool(k);
                return (new Fn(c => !Truth(e.Evaluate(c))), Kind.Bool);
            }
            return ParseComparison();
        }

        private bool Peek(string s) => string.CompareOrdinal(text, _i, s, 0, s.Length) == 0;

        private (RuleExpression, Kind) ParseComparison()
        {
            // The operand kinds are dropped, so any two may be compared; a mismatch shows at
            // evaluation, where Same answers false and Order raises an error.
            var (left, _) = ParsePostfix();
            // Longer operators come before their own prefixes; with "==" first, "===" would leave
            // a stray "=". One comparison is taken per call, so a == b == c is refused at the
            // second operator.
            foreach (var op in new[] { "===", "!==", "==", "!=", "<=", ">=", "<", ">" })
            {
                if (!Eat(op)) continue;
                var (right, _) = ParsePostfix();
                var l = left;
                Func<RuleContext, object?> f = op switch
                {
                    "===" or "==" => c => Same(l.Evaluate(c), right.Evaluate(c)),
                    "!==" or "!=" => c => !Same(l.Evaluate(c), right.Evaluate(c)),
                    _ => c => Order(op, l.Evaluate(c), right.Evaluate(c)),
                };
                return (new Fn(f), Kind.Bool);
            }
            return (left, _kindOfLast);
        }

        /// <summary>
        /// The kind found by the latest ParsePostfix. Nested calls write it too, but the outer one
        /// writes last, just before returning, so ParseComparison reads the kind of its own left
        /// side.
        /// </summary>
        private Kind _kindOfLast;

        private (RuleExpression, Kind) ParsePostfix()
        {
            // Each turn feeds the previous result into Member: data.child('a').val() goes from
            // Snap to Snap to Any.
            var (e, k) = ParsePrimary();
            while (true)
            {
                Skip();
                if (_i >= text.Length || text[_i] != '.') break;
                _i++;
                var name = Identifier();
                var call = Eat("(");
                var args = new List<(RuleExpression e, Kind k)>();
                if (call && !Eat(")"))
                {
                    do args.Add(ParseExpression()); while (Eat(","));
                    if (!Eat(")")) Fail("missing ')'");
                }
                (e, k) = Member(e, k, name, call, args);
            }
            _kindOfLast = k;
            return (e, k);
        }

        /// <summary>
        /// Picks a member by the target's kind, its name, whether it is called and its arguments.
        /// What matches no case reaches Fail, so an unsupported member is refused when parsed and
        /// not when a request arrives.
        /// </summary>
        private (RuleExpression, Kind) Member(RuleExpression target, Kind kind, string name, bool call, List<(RuleExpression e, Kind k)> args)
        {
            // An admin without a uid gets null here, while a request with neither raises an error
            // and so denies.
            if (kind == Kind.Auth && !call && name == "uid")
                return (new Fn(c => c.Uid is null && !c.Admin ? throw new RuleEvaluationException() : c.Uid), Kind.Str);
            if (kind == Kind.Snap && call)
            {
                Snapshot S(RuleContext c) => target.Evaluate(c) as Snapshot ?? throw new RuleEvaluationException();
                switch (name)
                {
                    case "val" when args.Count == 0:
                        return (new Fn(c => Plain(S(c).Value)), Kind.Any);
                    case "exists" when args.Count == 0:
                        return (new Fn(c => S(c).Value is not null), Kind.Bool);
                    case "isNumber" when args.Count == 0:
                        return (new Fn(c => Tree.SortClass(S(c).Value) == Tree.ClassNumber), Kind.Bool);
                    case "isString" when args.Count == 0:
                        return (new Fn(c => Tree.SortClass(S(c).Value) == Tree.ClassString), Kind.Bool);
                    case "isBoolean" when args.Count == 0:
                        return (new Fn(c => Tree.SortClass(S(c).Value) is Tree.ClassTrue or Tree.ClassFalse), Kind.Bool);
                    case "child" when args.Count == 1 && args[0].k is Kind.Str or Kind.Any:
                    {
                        var a = args[0].e;
                        // The result is wrapped even when nothing is found, so child('x').exists()
                        // answers false and further calls can follow.
                        return (new Fn(c => new Snapshot(Tree.Get(S(c).Value, ChildPath(a.Evaluate(c))))), Kind.Snap);
                    }
                    case "hasChild" when args.Count == 1 && args[0].k is Kind.Str or Kind.Any:
                    {
                        var a = args[0].e;
                        return (new Fn(c => Tree.Get(S(c).Value, ChildPath(a.Evaluate(c))) is not null), Kind.Bool);
                    }
                    case "hasChildren" when args.Count == 0:
                        return (new Fn(c => S(c).Value is JsonObject), Kind.Bool);
                    case "hasChildren" when args.Count == 1 && args[0].k == Kind.List:
                    {
                        var a = args[0].e;
                        // Every listed name must be present; an empty list passes for any object,
                        // because All is true on no items.
                        return (new Fn(c => S(c).Value is JsonObject o
                            && ((string[])a.Evaluate(c)!).All(n => Tree.Get(o, ChildPath(n)) is not null)), Kind.Bool);
                    }
                }
            }
            // On a val() result the type is unknown until evaluation, where anything but a text
            // raises an error. The cast to double lets the length be compared with rule numbers.
            if (kind is Kind.Str or Kind.Any && !call && name == "length")
                return (new Fn(c => target.Evaluate(c) is string s ? (double)s.Length : throw new RuleEvaluationException()), Kind.Num);
            Fail($"'{name}' is not understood here");
            return default;
        }

        /// <summary>
        /// A key that is not a text or does not parse as a path raises an evaluation error, so the
        /// rule denies.
        /// </summary>
        private static DbPath ChildPath(object? v) =>
            v is string s && DbPath.TryParse(s, out _) is { } p ? p : throw new RuleEvaluationException();

        private string Identifier()
        {
            Skip();
            var start = _i;
            while (_i < text.Length && (char.IsAsciiLetterOrDigit(text[_i]) || text[_i] is '_' or '$')) _i++;
            if (_i == start) Fail("a name is expected");
            return text[start.._i];
        }

        private (RuleExpression, Kind) ParsePrimary()
        {
            Skip();
            if (_i >= text.Length) Fail("the rule ends early");
            var ch = text[_i];
            // Parentheses start again at the lowest precedence and pass on the inner kind, so a
            // member may follow them.
            if (ch == '(')
            {
                _i++;
                var r = ParseExpression();
                if (!Eat(")")) Fail("missing ')'");
                return r;
            }
            if (ch is '\'' or '"') return (new Literal(StringLiteral()), Kind.Str);
            if (ch == '[')
            {
                _i++;
                var items = new List<string>();
                if (!Eat("]"))
                {
                    do
                    {
                        Skip();
                        if (_i >= text.Length || text[_i] is not ('\'' or '"')) Fail("a list holds names in quotes");
                        items.Add(StringLiteral());
                    } while (Eat(","));
                    if (!Eat("]")) Fail("missing ']'");
                }
                var arr = items.ToArray();
                return (new Literal(arr), Kind.List);
            }
            if (char.IsAsciiDigit(ch) || ch == '-')
            {
                // The first character is taken whether digit or minus, and the rest is judged by
                // TryParse: -5 is read, while a lone "-" or 1.2.3 is refused.
                var start = _i++;
                while (_i < text.Length && (char.IsAsciiDigit(text[_i]) || text[_i] == '.')) _i++;
                if (!double.TryParse(text[start.._i], NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) Fail("a bad number");
                return (new Literal(d), Kind.Num);
            }
            var name = Identifier();
            switch (name)
            {
                case "true": return (new Literal(true), Kind.Bool);
                case "false": return (new Literal(false), Kind.Bool);
                case "null": return (new Literal(null), Kind.Null);
                // Answers the context itself as a non-null object, so auth != null holds for a
                // user or an admin and auth == null for everyone else.
                case "auth": return (new Fn(c => c.Uid is null && !c.Admin ? null : c), Kind.Auth);
                case "now": return (new Fn(c => c.Now), Kind.Num);
                case "data":
                    UsesData = true;
                    return (new Fn(c => c.Data ?? throw new RuleEvaluationException()), Kind.Snap);
                case "newData":
                    UsesData = true;
                    return (new Fn(c => c.NewData ?? throw new RuleEvaluationException()), Kind.Snap);
            }
            // A name out of scope is refused while parsing; a name in scope but without a value in
            // this request raises an error and denies.
            if (name.StartsWith('$') && variables.Contains(name))
                return (new Fn(c => c.Variables.TryGetValue(name, out var v) ? v : throw new RuleEvaluationException()), Kind.Str);
            Fail($"'{name}' is not known");
            return default;
        }

        private string StringLiteral()
        {
            var quote = text[_i++];
            var start = _i;
            while (_i < text.Length && text[_i] != quote)
            {
                if (text[_i] == '\\') Fail("escapes are not understood");
                _i++;
            }
            if (_i >= text.Length) Fail("an unclosed text");
            // The slice ends before the closing quote, then _i moves past it. For 'ab' at position
            // 0, start is 1, the quote is at 3, the result is ab and _i becomes 4.
            return text[start.._i++];
        }
    }

    /// <summary>
    /// Takes real booleans only: null, a text or a number is an error here, not false.
    /// </summary>
    private static bool Truth(object? v) => v is bool b ? b : throw new RuleEvaluationException();

    private static object? Plain(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => (object)v.GetValue<string>(),
            JsonValueKind.Number => Tree.Num(v),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        },
        _ => (object)node, // an object is only ever compared with null; the cast keeps JsonNode's conversions out
    };

    /// <summary>
    /// Different types are unequal without an error, so '1' == 1 is false. Objects and the auth
    /// value are equal only to the same instance.
    /// </summary>
    private static bool Same(object? a, object? b) => a switch
    {
        null => b is null,
        string s => b is string t && string.Equals(s, t, StringComparison.Ordinal),
        double d => b is double e && d == e,
        bool x => b is bool y && x == y,
        RuleContext => b is not null && ReferenceEquals(a, b),
        _ => b is not null && ReferenceEquals(a, b),
    };

    /// <summary>
    /// Both sides must be numbers or both texts; a mix or a null raises an error and denies. Texts
    /// compare by character code, so '10' &lt; '9' is true while 10 &lt; 9 is false.
    /// </summary>
    private static bool Order(string op, object? a, object? b)
    {
        int cmp;
        if (a is double x && b is double y) cmp = x.CompareTo(y);
        else if (a is string s && b is string t) cmp = string.CompareOrdinal(s, t);
        else throw new RuleEvaluationException();
        return op switch { "<" => cmp < 0, ">" => cmp > 0, "<=" => cmp <= 0, _ => cmp >= 0 };
    }
}

public sealed class RuleSyntaxException(string message) : Exception(message);

/// <summary>
/// Carries no message, because Allows catches it and keeps nothing but the denial.
/// </summary>
internal sealed class RuleEvaluationException : Exception;
