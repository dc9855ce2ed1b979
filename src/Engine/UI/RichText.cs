using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

/// <summary>One piece of parsed text: a run of characters in one colour, or a line break.</summary>
public readonly record struct RichTextRun(string text, bool hasColor, Color color, bool lineBreak)
{
    public static RichTextRun Break => new("", false, Color.White, true);
}

/// <summary>
/// The text markup of UI texts: &lt;color=#RRGGBB&gt; (or #RRGGBBAA) ... &lt;/color&gt; colours a part (tags nest),
/// &lt;br&gt; and a newline break the line. A tag that is not one of these, a colour tag that is never
/// closed and a closing tag that opens nothing are drawn as plain text.
/// </summary>
public static class RichText
{
    enum TokenKind : byte { Text, Open, Close, Break }

    struct Token
    {
        public TokenKind kind;
        public int start, end; // the source span
        public Color color;
        public bool matched;
    }

    // One per thread, named t_ as thread statics are.
#pragma warning disable IDE1006
    [ThreadStatic] static List<Token>? t_Tokens;
    [ThreadStatic] static List<int>? t_Stack;
    // The runs of the marked-up texts parsed, by text and whether markup was on: a text set again (a card's
    // description shown in another pick, a label set back to what it was) takes its runs from here and makes none.
    // Emptied when it grows large, so texts that change all the time cost it nothing lasting.
    [ThreadStatic] static Dictionary<(string, bool), RichTextRun[]>? t_Parsed;
    [ThreadStatic] static System.Text.StringBuilder? t_Builder;
#pragma warning restore IDE1006
    const int c_ParsedKept = 2048;

    /// <summary>Parses a text into runs (appended to the list). With markup off only newlines are special.</summary>
    public static void Parse(string? text, List<RichTextRun> runs, bool markup = true)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Plain text (the usual case for counters and names that change often) is one run of the text itself.
        if (IsPlain(text, markup))
        {
            runs.Add(new RichTextRun(text, false, Color.White, false));
            return;
        }
        var parsed = t_Parsed ??= new Dictionary<(string, bool), RichTextRun[]>();
        if (parsed.TryGetValue((text, markup), out var known))
        {
            for (int i = 0; i < known.Length; i++) runs.Add(known[i]);
            return;
        }
        int first = runs.Count;
        ParseMarked(text, runs, markup);
        if (parsed.Count >= c_ParsedKept) parsed.Clear();
        var made = new RichTextRun[runs.Count - first];
        runs.CopyTo(first, made, 0, made.Length);
        parsed[(text, markup)] = made;
    }

    /// <summary>Whether a non-empty text parses to one run of itself (no line break, and no tag with markup on); an empty one to none.</summary>
    public static bool IsPlain(string? text, bool markup = true)
        => string.IsNullOrEmpty(text) || (markup ? text.AsSpan().IndexOfAny('<', '\n', '\r') < 0 : text.AsSpan().IndexOfAny('\n', '\r') < 0);

    static void ParseMarked(string text, List<RichTextRun> runs, bool markup)
    {
        var tokens = t_Tokens ??= new List<Token>();
        var stack = t_Stack ??= new List<int>();
        tokens.Clear();
        stack.Clear();
        Tokenize(text, tokens, markup);

        // Pair the colour tags; anything left unpaired turns back into text.
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.kind == TokenKind.Open) stack.Add(i);
            else if (t.kind == TokenKind.Close && stack.Count > 0)
            {
                int open = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                var o = tokens[open]; o.matched = true; tokens[open] = o;
                t.matched = true; tokens[i] = t;
            }
        }

        var sb = t_Builder ??= new System.Text.StringBuilder();
        sb.Clear();
        stack.Clear(); // now: the indices of the open colour tags in force
        bool hasColor = false;
        Color color = Color.White;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new RichTextRun(sb.ToString(), hasColor, color, false));
            sb.Clear();
        }
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            switch (t.kind)
            {
                case TokenKind.Break:
                    Flush();
                    runs.Add(RichTextRun.Break);
                    break;
                case TokenKind.Open when t.matched:
                    Flush();
                    stack.Add(i);
                    hasColor = true; color = t.color;
                    break;
                case TokenKind.Close when t.matched:
                    Flush();
                    if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                    hasColor = stack.Count > 0;
                    color = hasColor ? tokens[stack[^1]].color : Color.White;
                    break;
                default:
                    sb.Append(text, t.start, t.end - t.start);
                    break;
            }
        }
        Flush();
    }

    /// <summary>The text without its markup (line breaks as newlines).</summary>
    public static string Strip(string? text)
    {
        var runs = new List<RichTextRun>();
        Parse(text, runs);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) sb.Append(r.lineBreak ? "\n" : r.text);
        return sb.ToString();
    }

    static void Tokenize(string s, List<Token> tokens, bool markup)
    {
        int textStart = 0;
        int i = 0;
        void EndText(int at)
        {
            if (at > textStart) tokens.Add(new Token { kind = TokenKind.Text, start = textStart, end = at });
        }
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '\n')
            {
                EndText(i);
                tokens.Add(new Token { kind = TokenKind.Break, start = i, end = i + 1 });
                i++;
                textStart = i;
                continue;
            }
            if (ch == '\r') { EndText(i); i++; textStart = i; continue; }
            if (markup && ch == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = s.AsSpan(i + 1, close - i - 1);
                    if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase)
                        || tag.Equals("br /", StringComparison.OrdinalIgnoreCase))
                    {
                        EndText(i);
                        tokens.Add(new Token { kind = TokenKind.Break, start = i, end = close + 1 });
                        i = close + 1; textStart = i;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        EndText(i);
                        tokens.Add(new Token { kind = TokenKind.Close, start = i, end = close + 1 });
                        i = close + 1; textStart = i;
                        continue;
                    }
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag[6..].Trim().Trim('"');
                        if (value.Length > 0 && value[0] == '#' && Color.TryParseHex(value, out var c))
                        {
                            EndText(i);
                            tokens.Add(new Token { kind = TokenKind.Open, start = i, end = close + 1, color = c });
                            i = close + 1; textStart = i;
                            continue;
                        }
                    }
                }
            }
            i++;
        }
        EndText(s.Length);
    }
}
