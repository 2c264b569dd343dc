/*
 * Parses small whole-number formulas into a tree that can be evaluated, printed, split into
 * drawing tokens or regrouped. Parse is the entry: its private parser descends from sums through
 * products to atoms, sharing one position in the text, and turns each name into its index in the
 * caller's list. Eval later reads values by that index, so values must follow the order of the
 * names given to Parse. LeftToRight builds a second tree from the same operands, and comparing the
 * Structure of both shows whether precedence matters.
 */
using System.Globalization;
using System.Text;

namespace Quillix.ContentBuilder.Riddles;

/// <summary>
/// A riddle's arithmetic: whole numbers, names (symbols or pattern variables), groups written
/// <c>name#n</c> (n copies of one symbol drawn as a cluster), <c>+ - *</c> with the usual
/// precedence, and parentheses. The same text is drawn in the picture and proved by the solver,
/// so the two can never disagree.
/// </summary>
public abstract class Expr
{
    public abstract long Eval(IReadOnlyList<long> values);

    /// <summary>Symbol indices in the order they first appear.</summary>
    public abstract void CollectNames(List<int> into);

    /// <summary>
    /// Throws FormatException at the first thing that does not fit. ParseSum stops quietly at a
    /// character it cannot use, so without ExpectEnd the text "a+b)" would pass as a+b.
    /// </summary>
    public static Expr Parse(string text, IReadOnlyList<string> names)
    {
        var parser = new Parser(text, names);
        Expr result = parser.ParseSum();
        parser.ExpectEnd();
        return result;
    }

    public sealed class Num(long value) : Expr
    {
        public long Value { get; } = value;
        public override long Eval(IReadOnlyList<long> values) => Value;
        public override void CollectNames(List<int> into) { }
    }

    public sealed class Name(int index, string text, int group) : Expr
    {
        public int Index { get; } = index;
        public string Text { get; } = text;

        /// <summary>How many copies are drawn; 1 for a plain symbol.</summary>
        public int Group { get; } = group;

        /// <summary>
        /// A group counts as that many copies: a#3 with a = 5 gives 15.
        /// </summary>
        public override long Eval(IReadOnlyList<long> values) => values[Index] * Group;

        public override void CollectNames(List<int> into)
        {
            if (!into.Contains(Index)) into.Add(Index);
        }
    }

    public sealed class Binary(char op, Expr left, Expr right) : Expr
    {
        public char Op { get; } = op;
        public Expr Left { get; } = left;
        public Expr Right { get; } = right;

        public override long Eval(IReadOnlyList<long> values)
        {
            long l = Left.Eval(values);
            long r = Right.Eval(values);
            // The parser creates no operators but +, - and *, so the default arm is
            // multiplication.
            return Op switch
            {
                '+' => l + r,
                '-' => l - r,
                _ => l * r,
            };
        }

        public override void CollectNames(List<int> into)
        {
            Left.CollectNames(into);
            Right.CollectNames(into);
        }
    }

    public sealed class Paren(Expr inner) : Expr
    {
        public Expr Inner { get; } = inner;
        public override long Eval(IReadOnlyList<long> values) => Inner.Eval(values);
        public override void CollectNames(List<int> into) => Inner.CollectNames(into);
    }

    /// <summary>
    /// The same terms read strictly left to right, as a player who ignores precedence would: every
    /// chain of operators between parentheses is folded from the left.
    /// </summary>
    public Expr LeftToRight()
    {
        var operands = new List<Expr>();
        var ops = new List<char>();
        Flatten(this, operands, ops);
        // There is one more operand than operators, so a lone number or name comes back as it is.
        // For 2+3*4 the lists are 2, 3, 4 and +, *, which fold to (2+3)*4 = 20 instead of 14.
        // 2*3+4 keeps its shape, so MixesPrecedence is false for it although it holds both signs.
        Expr result = operands[0];
        for (int i = 0; i < ops.Count; i++) result = new Binary(ops[i], result, operands[i + 1]);
        return result;
    }

    /// <summary>
    /// Walks the tree in written order, adding each operator between its two sides, so that ops[i]
    /// stands between operands[i] and operands[i + 1].
    /// </summary>
    private static void Flatten(Expr e, List<Expr> operands, List<char> ops)
    {
        switch (e)
        {
            case Binary b:
                Flatten(b.Left, operands, ops);
                ops.Add(b.Op);
                Flatten(b.Right, operands, ops);
                break;
            case Paren p:
                // A parenthesis stays one operand, because even a reader who ignores precedence
                // works it out first. Its inside is folded on its own.
                operands.Add(new Paren(p.Inner.LeftToRight()));
                break;
            default:
                operands.Add(e);
                break;
        }
    }

    /// <summary>The tree with every operation bracketed, so two readings compare as text.</summary>
    public string Structure() => this switch
    {
        Num n => n.Value.ToString(CultureInfo.InvariantCulture),
        Name s => s.Group > 1 ? $"{s.Text}#{s.Group}" : s.Text,
        Paren p => p.Inner.Structure(),
        Binary b => $"({b.Left.Structure()}{b.Op}{b.Right.Structure()})",
        _ => "",
    };

    /// <summary>Whether any operator chain mixes × with + or −, so the reading order matters.</summary>
    public bool MixesPrecedence() => Structure() != LeftToRight().Structure();

    /// <summary>
    /// The expression as a person writes it: × and − signs, spaces around operators, each name as
    /// <paramref name="name"/> shows it.
    /// </summary>
    public string Show(Func<Name, string> name) => this switch
    {
        Num n => n.Value.ToString(CultureInfo.InvariantCulture),
        Name s => name(s),
        Paren p => "(" + p.Inner.Show(name) + ")",
        Binary b => b.Left.Show(name) + " " + OperatorSign(b.Op) + " " + b.Right.Show(name),
        _ => "",
    };

    /// <summary>
    /// For text shown to people; the tree and the tokens keep the plain characters + - *.
    /// </summary>
    public static string OperatorSign(char op) => op switch
    {
        '+' => "+",
        '-' => "\u2212",
        _ => "\u00D7",
    };

    /// <summary>The expression as a flat token list for drawing: numbers, names, operators, parentheses.</summary>
    public List<Token> Tokens()
    {
        var list = new List<Token>();
        AddTokens(this, list);
        return list;
    }

    /// <summary>
    /// Emits parentheses for Paren nodes alone, so the tokens match the written text and not the
    /// grouping that precedence implies.
    /// </summary>
    private static void AddTokens(Expr e, List<Token> list)
    {
        switch (e)
        {
            case Num n: list.Add(new Token(TokenKind.Number, n.Value.ToString(CultureInfo.InvariantCulture), 1)); break;
            case Name s: list.Add(new Token(TokenKind.Symbol, s.Text, s.Group)); break;
            case Paren p:
                list.Add(new Token(TokenKind.Open, "(", 1));
                AddTokens(p.Inner, list);
                list.Add(new Token(TokenKind.Close, ")", 1));
                break;
            case Binary b:
                AddTokens(b.Left, list);
                list.Add(new Token(TokenKind.Operator, b.Op.ToString(), 1));
                AddTokens(b.Right, list);
                break;
        }
    }

    private sealed class Parser(string text, IReadOnlyList<string> names)
    {
        private int _pos;

        /// <summary>
        /// Handles the loosest operators: each operand is a whole product, so * binds tighter.
        /// Folding into left inside the loop makes equal operators group from the left, so 9-4-2 is
        /// (9-4)-2 = 3 and not 9-(4-2) = 7.
        /// </summary>
        public Expr ParseSum()
        {
            Expr left = ParseProduct();
            while (true)
            {
                SkipSpace();
                if (_pos < text.Length && (text[_pos] == '+' || text[_pos] == '-'))
                {
                    char op = text[_pos++];
                    left = new Binary(op, left, ParseProduct());
                }
                else
                {
                    return left;
                }
            }
        }

        private Expr ParseProduct()
        {
            Expr left = ParseAtom();
            while (true)
            {
                SkipSpace();
                if (_pos < text.Length && text[_pos] == '*')
                {
                    _pos++;
                    left = new Binary('*', left, ParseAtom());
                }
                else
                {
                    return left;
                }
            }
        }

        /// <summary>
        /// Reads one number, name or parenthesised sum. There is no sign prefix, so "-3" fails with
        /// unexpected '-'; a negative value has to be written as a difference such as 0-3.
        /// </summary>
        private Expr ParseAtom()
        {
            SkipSpace();
            if (_pos >= text.Length) throw Error("an operand is missing");
            char c = text[_pos];
            if (c == '(')
            {
                _pos++;
                Expr inner = ParseSum();
                SkipSpace();
                if (_pos >= text.Length || text[_pos] != ')') throw Error("')' is missing");
                _pos++;
                // The parentheses are kept as a node although they add nothing to the value, since
                // Show, Tokens and Flatten depend on them.
                return new Paren(inner);
            }
            if (char.IsAsciiDigit(c))
            {
                long value = ReadNumber();
                return new Num(value);
            }
            if (char.IsAsciiLetter(c))
            {
                int start = _pos;
                while (_pos < text.Length && (char.IsAsciiLetterOrDigit(text[_pos]) || text[_pos] == '_')) _pos++;
                string name = text[start.._pos];
                int index = IndexOf(name);
                // Names match exactly, including case, and must be in the caller's list, so a
                // misspelt symbol fails here and not during evaluation.
                if (index < 0) throw Error($"unknown name '{name}'");
                int group = 1;
                // The # must follow the name with no space. In "a #2" the name ends as a plain
                // symbol, and the leftover # is then refused by whichever caller expects an
                // operator, a closing parenthesis or the end.
                if (_pos < text.Length && text[_pos] == '#')
                {
                    _pos++;
                    if (_pos >= text.Length || !char.IsAsciiDigit(text[_pos])) throw Error("a group size is missing");
                    // ReadNumber takes at most nine digits, so the result is at most 999999999 and
                    // the cast to int loses nothing.
                    group = (int)ReadNumber();
                    if (group < 1) throw Error("a group holds at least one symbol");
                }
                return new Name(index, name, group);
            }
            throw Error($"unexpected '{c}'");
        }

        private int IndexOf(string name)
        {
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] == name) return i;
            }
            return -1;
        }

        /// <summary>
        /// Callers check that a digit is at the current position, so the slice is not empty.
        /// Leading zeros count towards the nine digits.
        /// </summary>
        private long ReadNumber()
        {
            int start = _pos;
            while (_pos < text.Length && char.IsAsciiDigit(text[_pos])) _pos++;
            if (_pos - start > 9) throw Error("number too long");
            return long.Parse(text.AsSpan(start, _pos - start), CultureInfo.InvariantCulture);
        }

        public void ExpectEnd()
        {
            SkipSpace();
            if (_pos != text.Length) throw Error($"unexpected '{text[_pos]}'");
        }

        /// <summary>
        /// Skips plain spaces only; a tab or line break is reported as an unexpected character.
        /// </summary>
        private void SkipSpace()
        {
            while (_pos < text.Length && text[_pos] == ' ') _pos++;
        }

        private FormatException Error(string what) =>
            new(new StringBuilder().Append("Expression '").Append(text).Append("': ").Append(what).Append(" at ").Append(_pos).ToString());
    }
}

public enum TokenKind { Number, Symbol, Operator, Open, Close }

/// <summary>
/// Group is the number of copies for a symbol and 1 for the other kinds. Text holds the bare name,
/// without the #n suffix.
/// </summary>
public readonly record struct Token(TokenKind Kind, string Text, int Group);
