/*
 * Turns C# source into tokens in one forward scan. Of starts a Reader, whose Code loop looks at
 * the current character and either skips a stretch or adds a token with its line and brace depth.
 * Code and StringBody call each other: a string hands each hole to Code, which returns behind the
 * hole's closing brace, so strings nested in holes work too. These calls share one position, line,
 * depth and token list, and every branch has to move the position on or the loop would not end.
 */
namespace DuskRunner.Bench;

/// <summary>
/// The code of a C# file as tokens, with comments, string and character literals and preprocessor lines left out
/// (the code inside an interpolated string's holes is kept). Enough to read names, not to compile.
/// </summary>
public static class CodeTokens
{
    /// <summary>One token: an identifier (without a leading @), "::" or one punctuation character.</summary>
    /// <param name="Depth">How many braces are open where the token stands.</param>
    public readonly record struct Token(string Text, int Line, int Depth)
    {
        /// <summary>
        /// Keywords count as identifiers too, since the reader doesn't tell them apart.
        /// </summary>
        public bool IsIdentifier => Text.Length > 0 && (char.IsLetter(Text[0]) || Text[0] == '_');
    }

    public static List<Token> Of(string text)
    {
        var reader = new Reader(text);
        reader.Code(untilHoleEnd: false);
        return reader.Tokens;
    }

    private sealed class Reader(string text)
    {
        private int i;
        private int line = 1;
        private int depth;
        /// <summary>
        /// True while only whitespace has been met on the current line, which is what makes a # a
        /// preprocessor line.
        /// </summary>
        private bool lineStart = true;

        public List<Token> Tokens { get; } = new();

        /// <summary>
        /// Gives '\0' past the end, so looking ahead needs no length check.
        /// </summary>
        private char At(int offset) => i + offset < text.Length ? text[i + offset] : '\0';

        /// <summary>
        /// The line number grows only here, so a skip that may cross a newline has to go through
        /// this method. Needs i to be inside the text.
        /// </summary>
        private void Advance()
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = true;
            }
            i++;
        }

        // Reads code until the end of the text, or until the '}' that closes an interpolation hole.
        public void Code(bool untilHoleEnd)
        {
            // Counts braces opened inside the hole, so that their closing braces aren't taken for
            // the hole's end.
            int holeDepth = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n' || char.IsWhiteSpace(c))
                {
                    Advance();
                    continue;
                }
                // The skip stops at the newline and leaves it to Advance, which counts the line;
                // the // branch does the same.
                if (c == '#' && lineStart)
                {
                    while (i < text.Length && text[i] != '\n') i++;
                    continue;
                }
                lineStart = false;
                if (c == '/' && At(1) == '/')
                {
                    while (i < text.Length && text[i] != '\n') i++;
                    continue;
                }
                if (c == '/' && At(1) == '*')
                {
                    i += 2;
                    while (i < text.Length && !(text[i] == '*' && At(1) == '/')) Advance();
                    i = Math.Min(text.Length, i + 2);
                    continue;
                }
                if (StringStart() is var (prefix, dollars, verbatim) && prefix >= 0)
                {
                    i += prefix;
                    StringBody(dollars, verbatim);
                    continue;
                }
                // A backslash takes the next character with it, so the escaped quote in '\''
                // doesn't end the literal.
                if (c == '\'')
                {
                    i++;
                    while (i < text.Length && text[i] != '\'' && text[i] != '\n') i += text[i] == '\\' ? 2 : 1;
                    i = Math.Min(text.Length, i + 1);
                    continue;
                }
                if (char.IsLetter(c) || c == '_' || (c == '@' && (char.IsLetter(At(1)) || At(1) == '_')))
                {
                    if (c == '@') i++;
                    int start = i;
                    while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_')) i++;
                    Tokens.Add(new Token(text[start..i], line, depth));
                    continue;
                }
                // Numbers leave no token. A dot belongs to the number only before a digit, so 1.5f
                // is skipped whole while 1.ToString keeps its dot and name.
                if (char.IsDigit(c))
                {
                    while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_' || (text[i] == '.' && char.IsDigit(At(1))))) i++;
                    continue;
                }
                if (c == ':' && At(1) == ':')
                {
                    Tokens.Add(new Token("::", line, depth));
                    i += 2;
                    continue;
                }
                if (c == '{')
                {
                    if (untilHoleEnd) holeDepth++;
                    // The brace gets the depth outside it, and its closing brace is lowered first
                    // to match: in "class A { int b; }" both braces have depth 0 and b has 1.
                    Tokens.Add(new Token("{", line, depth++));
                    i++;
                    continue;
                }
                if (c == '}')
                {
                    // In a hole holding "new { A = 1 }" the inner closing brace finds a count of 1
                    // and becomes a token; the next finds 0 and ends the hole without one.
                    if (untilHoleEnd && holeDepth-- == 0)
                    {
                        i++;
                        return;
                    }
                    Tokens.Add(new Token("}", line, --depth));
                    i++;
                    continue;
                }
                // Operators come out one character at a time, so => is "=" and then ">".
                Tokens.Add(new Token(c.ToString(), line, depth));
                i++;
            }
        }

        // Whether a string literal starts here: the length of its prefix ($, @, $$…) before the first quote (-1 when
        // none starts), how many $ it has and whether it is verbatim.
        private (int Prefix, int Dollars, bool Verbatim) StringStart()
        {
            // Only looks ahead and leaves i alone. The prefix $@ gives (2, 1, true), and $$ before
            // a raw string gives (2, 2, false).
            int k = 0, dollars = 0;
            bool verbatim = false;
            while (true)
            {
                char c = At(k);
                if (c == '$') dollars++;
                else if (c == '@') verbatim = true;
                else break;
                k++;
            }
            return At(k) == '"' ? (k, dollars, verbatim) : (-1, 0, false);
        }

        /// <summary>
        /// Expects i on the first opening quote and leaves it behind the closing one, or at the end
        /// of an unclosed string.
        /// </summary>
        private void StringBody(int dollars, bool verbatim)
        {
            int quotes = 0;
            while (At(quotes) == '"') quotes++;
            bool raw = quotes >= 3;
            if (!raw) quotes = 1;
            if (!raw && quotes == 1 && At(1) == '"' && !verbatim)
            {
                // An empty string "".
                i += 2;
                return;
            }
            i += quotes;
            // A hole opens with as many braces as the string has $ signs.
            int holeBraces = Math.Max(1, dollars);
            while (i < text.Length)
            {
                char c = text[i];
                if (!raw && !verbatim && c == '\\')
                {
                    i += 2;
                    continue;
                }
                if (c == '"')
                {
                    // A doubled quote in a verbatim string is text, not the end.
                    if (!raw && verbatim && At(1) == '"')
                    {
                        i += 2;
                        continue;
                    }
                    int run = 0;
                    while (At(run) == '"') run++;
                    // A raw string ends only at a run at least as long as its opening, so two
                    // quotes inside """ are text.
                    if (run >= quotes)
                    {
                        i += quotes;
                        return;
                    }
                    i += run;
                    continue;
                }
                if (dollars > 0 && c == '{')
                {
                    int run = 0;
                    while (At(run) == '{') run++;
                    // Outside raw strings a doubled brace is an escaped one: {{ is text, while {{{
                    // is an escaped brace followed by a hole.
                    if (run >= holeBraces && (raw || run % 2 == 1))
                    {
                        i += run;
                        // Code returns after one closing brace; in a $$ string the second is then
                        // passed over as text.
                        Code(untilHoleEnd: true);
                        continue;
                    }
                    i += run;
                    continue;
                }
                Advance();
            }
        }
    }
}
