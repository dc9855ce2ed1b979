namespace Wendhold.Publisher.Tests;

public sealed class ExpressionParserTests
{
    static Dictionary<string, object?> Context() => new(StringComparer.Ordinal)
    {
        ["level"] = 12,
        ["isBuyer"] = false,
        ["buyer"] = true,
        ["a"] = 1,
        ["name"] = "abc",
        ["spaced"] = "a b",
        ["ltv"] = 0.5f,
        ["x"] = "10",
        ["big"] = 5_000_000_000L,
        ["small"] = (byte)3,
        ["money"] = 2.5m,
        ["nothing"] = null,
        ["flagText"] = "True",
        ["word"] = "maybe",
    };

    public static TheoryData<string, bool> Cases => new()
    {
        { "level >= 10 && isBuyer == false", true },
        { "!buyer", false },
        { "!isBuyer", true },
        { "!!buyer", false },                    // "!!" is one operator the table does not know
        { "a == 1 || b", false },                // b is unknown: resolved before any operator runs
        { "a == 1 || buyer", true },
        { "(level > 3", true },                   // unmatched opening parenthesis is skipped
        { "level > 3)", true },                   // unmatched closing parenthesis empties the stack
        { "(level > 3) && (a < 2)", true },
        { "name == \"abc\"", true },
        { "spaced == \"a b\"", true },            // blanks inside quotes stay
        { "name == \"abd\"", false },
        { "ltv >= 0.5", true },                   // float and double compare as doubles
        { "x < 5", true },                        // text against number: ordinal text compare
        { "level == \"12\"", false },             // a number never equals a text
        { "level == 12", true },
        { "level != 12", false },
        { "", false },
        { "level", true },                        // a non-zero number converts to true
        { "level 3", false },                     // two values left
        { "level &", false },                     // "&" is not an operator
        { "level =< 3", false },                  // "=<" is one unknown operator
        { "level > ", false },                    // missing operand
        { "big > 4999999999", true },
        { "small == 3", true },
        { "money > 2", true },
        { "nothing == nothing", true },           // absent equals absent
        { "nothing < level", true },              // absent is below every value
        { "nothing", false },
        { "flagText && buyer", true },            // "True" converts to true
        { "word && buyer", false },               // a text that is not a boolean fails that operator
        { "word || buyer", false },
        { "1e3 == 1000", true },
        { "-5 < 0", true },
        { "1,000 == 1000", true },                // group separators of the invariant culture
        { "b < \"B\"", false },                   // unknown identifier
        { "name > \"ABC\"", true },               // ordinal: lower case sorts after upper case
        { "\"abc", false },                       // an unterminated quote becomes an unknown word
        { "true && !false", true },
        { "a == 1 && level > 10 || isBuyer", true },
        { "isBuyer || a == 2", false },
        { "level > 3 == true", true },            // comparisons bind tighter than equality
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Conditions_evaluate_as_the_rules_say(string expression, bool expected)
        => Assert.Equal(expected, new ExpressionParser().EvaluateExpression(Context(), expression));

    [Fact]
    public void Operator_pairs_are_single_tokens_and_quotes_keep_their_text()
    {
        var tokens = new ExpressionParser().Tokenize("a>=1&&!b==\"x y\"");
        Assert.Equal(new[] { "Identifier:a", "Operator:>=", "Number:1", "Operator:&&", "Operator:!", "Identifier:b", "Operator:==", "String:x y" },
            tokens.Select(t => t.ToString()));
    }
}
