/*
 * Decides whether a condition text holds for a set of named values. EvaluateExpression runs three
 * steps in order: Tokenize cuts the text into tokens, ShuntingYard puts them into postfix order,
 * and EvaluateRPN works through that queue with a value stack, calling ApplyOperator for each
 * operator. The parser keeps no state between calls; everything passes through arguments and
 * results. The steps are public and can throw when called directly, while EvaluateExpression turns
 * any such exception into false.
 */
using System.Globalization;
using System.Text;

namespace Wendhold.Publisher;

public enum TokenType { Number = 0, String = 1, Boolean = 2, Identifier = 3, Operator = 4, LeftParen = 5, RightParen = 6 }

public sealed class Token
{
    public Token(TokenType type, string value)
    {
        Type = type;
        Value = value;
    }

    public TokenType Type { get; }
    public string Value { get; }

    public override string ToString() => Type + ":" + Value;
}

/// <summary>
/// Evaluates a boolean condition text (a segment's condition, a dynamic attribution rule) over a context
/// of named values. Never throws: any problem makes the answer false. Numbers are read with the invariant
/// culture and texts compare ordinally, so the answer is the same on every computer.
/// </summary>
public sealed class ExpressionParser
{
    /// <summary>
    /// A higher number binds tighter. This is also the list of known operators: a new one needs an
    /// entry here, a case in ApplyOperator and its characters in IsOperatorChar.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> OperatorPrecedence = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["||"] = 1, ["&&"] = 2, ["=="] = 3, ["!="] = 3, ["<"] = 4, [">"] = 4, ["<="] = 4, [">="] = 4, ["!"] = 5,
    };

    /// <summary>
    /// Shared by AddToken and EvaluateRPN, so a text accepted as a number also parses later. It
    /// allows signs, exponents and group commas: "1,000" is 1000.
    /// </summary>
    const NumberStyles NumberStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    public bool EvaluateExpression(IReadOnlyDictionary<string, object?> context, string? expression)
    {
        try
        {
            if (expression is null) return false;
            return EvaluateRPN(context, ShuntingYard(Tokenize(expression)));
        }
        catch (Exception)
        {
            // Bad syntax and failed conversions end here, so a caller can't tell a broken
            // condition from one that is not met.
            return false;
        }
    }

    public List<Token> Tokenize(string expression)
    {
        var tokens = new List<Token>();
        var buffer = new StringBuilder();
        bool inQuotes = false;
        for (int i = 0; i < expression.Length; i++)
        {
            char c = expression[i];
            if (c == '"')
            {
                // The quote goes into the buffer too, which keeps an empty literal from looking
                // like no text at all. The closing quote adds a String token directly, past
                // AddToken, so "12" or "true" in quotes stays text. There is no escape for a quote
                // inside a literal.
                buffer.Append(c);
                if (inQuotes)
                {
                    tokens.Add(new Token(TokenType.String, buffer.ToString().Trim('"')));
                    buffer.Clear();
                    inQuotes = false;
                }
                else inQuotes = true;
                continue;
            }
            if (inQuotes) { buffer.Append(c); continue; }
            if (char.IsWhiteSpace(c)) { Flush(tokens, buffer); continue; }
            if (IsOperatorChar(c))
            {
                Flush(tokens, buffer);
                // Two neighbouring operator characters become one token without a check against
                // the table, so >= is read whole. A token the table lacks, such as a single =,
                // makes ShuntingYard throw.
                if (i + 1 < expression.Length && IsOperatorChar(expression[i + 1]))
                {
                    tokens.Add(new Token(TokenType.Operator, new string(new[] { c, expression[i + 1] })));
                    i++;
                }
                else tokens.Add(new Token(TokenType.Operator, c.ToString()));
                continue;
            }
            if (c == '(') { Flush(tokens, buffer); tokens.Add(new Token(TokenType.LeftParen, "(")); continue; }
            if (c == ')') { Flush(tokens, buffer); tokens.Add(new Token(TokenType.RightParen, ")")); continue; }
            // Everything else joins the current word, including minus and dot, so -5 and a.b are
            // single tokens and there is no arithmetic.
            buffer.Append(c);
        }
        // Emits the last word. A literal left open also arrives here, and becomes an identifier
        // that still starts with its quote.
        Flush(tokens, buffer);
        return tokens;
    }

    void Flush(List<Token> tokens, StringBuilder buffer)
    {
        if (buffer.Length == 0) return;
        AddToken(tokens, buffer.ToString());
        buffer.Clear();
    }

    public static bool IsOperatorChar(char c) => c is '!' or '&' or '<' or '=' or '>' or '|';

    public void AddToken(List<Token> tokens, string text)
    {
        TokenType type;
        // The order matters: identifier is the fallback for what nothing else accepts. Only
        // lower-case true and false are booleans; "True" is looked up as a name.
        if (OperatorPrecedence.ContainsKey(text)) type = TokenType.Operator;
        else if (text == "true" || text == "false") type = TokenType.Boolean;
        else if (double.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out _)) type = TokenType.Number;
        else type = TokenType.Identifier;
        tokens.Add(new Token(type, text));
    }

    public Queue<Token> ShuntingYard(List<Token> tokens)
    {
        var output = new Queue<Token>();
        var stack = new Stack<Token>();
        foreach (var token in tokens)
        {
            switch (token.Type)
            {
                case TokenType.Number:
                case TokenType.String:
                case TokenType.Boolean:
                case TokenType.Identifier:
                    output.Enqueue(token);
                    break;
                case TokenType.Operator:
                    int precedence = OperatorPrecedence[token.Value];
                    // Operators that bind at least as tightly go out first, so equal ones group
                    // from the left; a parenthesis stops the loop. For a || b && c, the && does
                    // not push out ||, and the output is a b c && ||.
                    while (stack.Count > 0 && stack.Peek().Type == TokenType.Operator && OperatorPrecedence[stack.Peek().Value] >= precedence)
                        output.Enqueue(stack.Pop());
                    stack.Push(token);
                    break;
                case TokenType.LeftParen:
                    stack.Push(token);
                    break;
                case TokenType.RightParen:
                    while (stack.Count > 0 && stack.Peek().Type != TokenType.LeftParen) output.Enqueue(stack.Pop());
                    // Drops the matching left parenthesis; with an unmatched right one the stack
                    // is empty and there is nothing to drop.
                    if (stack.Count > 0) stack.Pop();
                    break;
            }
        }
        while (stack.Count > 0) output.Enqueue(stack.Pop());
        return output;
    }

    public bool EvaluateRPN(IReadOnlyDictionary<string, object?> context, Queue<Token> rpn)
    {
        var stack = new Stack<object?>();
        foreach (var token in rpn)
        {
            switch (token.Type)
            {
                case TokenType.Number:
                    stack.Push(double.Parse(token.Value, NumberStyle, CultureInfo.InvariantCulture));
                    break;
                case TokenType.String:
                    stack.Push(token.Value);
                    break;
                case TokenType.Boolean:
                    stack.Push(token.Value == "true");
                    break;
                case TokenType.Identifier:
                    // An unknown name makes the whole answer false at once, even in "!x" or "x ||
                    // true". A name that is present with a null value goes on as null.
                    if (!context.TryGetValue(token.Value, out var value)) return false;
                    stack.Push(value);
                    break;
                case TokenType.Operator when token.Value == "!":
                    if (stack.Count < 1) return false;
                    stack.Push(ApplyOperator("!", null, stack.Pop()));
                    break;
                case TokenType.Operator:
                    if (stack.Count < 2) return false;
                    // The right operand was pushed last, so it comes off first; swapping these
                    // lines would turn 5 > 3 into 3 > 5.
                    var right = stack.Pop();
                    var left = stack.Pop();
                    stack.Push(ApplyOperator(token.Value, left, right));
                    break;
            }
        }
        // Exactly one value must remain: an empty text leaves none and "a b" leaves two, and both
        // give false. A lone number counts as true unless it is 0.
        return stack.Count == 1 && Convert.ToBoolean(stack.Pop(), CultureInfo.InvariantCulture);
    }

    public bool ApplyOperator(string op, object? left, object? right)
    {
        try
        {
            return op switch
            {
                "!" => !ToBool(right),
                "||" => ToBool(left) || ToBool(right),
                "&&" => ToBool(left) && ToBool(right),
                "==" => EqualsWithTypeConversion(left, right),
                "!=" => !EqualsWithTypeConversion(left, right),
                ">" => Compare(left, right) > 0,
                ">=" => Compare(left, right) >= 0,
                "<" => Compare(left, right) < 0,
                "<=" => Compare(left, right) <= 0,
                _ => false,
            };
        }
        catch (Exception)
        {
            // A failed conversion makes this one operator false, and evaluation goes on. So "abc"
            // || true is false, while true || "abc" is true because the right side is never
            // converted.
            return false;
        }
    }

    /// <summary>
    /// Null is false, numbers are true unless 0, and texts must read true or false in any letter
    /// case; other texts throw.
    /// </summary>
    static bool ToBool(object? value) => Convert.ToBoolean(value, CultureInfo.InvariantCulture);

    public bool EqualsWithTypeConversion(object? left, object? right)
    {
        if (IsNumeric(left) && IsNumeric(right))
        {
            double a = Convert.ToDouble(left, CultureInfo.InvariantCulture), b = Convert.ToDouble(right, CultureInfo.InvariantCulture);
            // double.Epsilon is the smallest positive double, so this is exact equality without
            // tolerance. Going through double lets an int 3 equal the literal 3, but integers
            // beyond 2^53 may lose their last digits.
            return Math.Abs(a - b) < double.Epsilon;
        }
        // No conversion happens here: the text "3" does not equal the number 3, and true does not
        // equal 1.
        return Equals(left, right);
    }

    public int Compare(object? left, object? right)
    {
        if (left is null || right is null)
        {
            // Null sorts below every value and level with null, so both <= and >= hold for two
            // nulls.
            if (left is null && right is null) return 0;
            return left is null ? -1 : 1;
        }
        if (IsNumeric(left) && IsNumeric(right))
            return Convert.ToDouble(left, CultureInfo.InvariantCulture).CompareTo(Convert.ToDouble(right, CultureInfo.InvariantCulture));
        // Values without an order count as level, which makes <= and >= true and < and > false.
        if (left is not IComparable comparable || right is not IComparable) return 0;
        if (left.GetType() == right.GetType())
            return left is string ls ? string.CompareOrdinal(ls, (string)right) : comparable.CompareTo(right);
        // Mixed types compare as text, character by character: the text "10" against the number 9
        // is "10" against "9", so it counts as smaller.
        return string.CompareOrdinal(Convert.ToString(left, CultureInfo.InvariantCulture), Convert.ToString(right, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Bool, char and string are left out, so they miss the numeric path in both Compare and
    /// EqualsWithTypeConversion.
    /// </summary>
    public static bool IsNumeric(object? value)
        => value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;
}
