/*
 * Reads the text of an input script and turns it into a list of typed commands, or fails with
 * every bad line listed. Script.Load reads the file and hands its text to Script.Parse, which
 * splits it into lines, tokenizes each, and lets ParseLine pick the reader for its first word. The
 * helpers report trouble by throwing LineException, which Parse catches line by line, so one bad
 * line does not hide the next. The only state carried between lines is the set of things already
 * counted, which decides whether a change such as +1 may be asked for. A Script is created only
 * when the error list is empty.
 */
using System.Globalization;
using System.Text;
using Huntlands.Engine.Input;

namespace Huntlands.Engine.Scripting;

/// <summary>One problem found while reading a script.</summary>
public readonly record struct ScriptError(int Line, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}

/// <summary>A script could not be read; every problem is listed, each with its line number.</summary>
public sealed class ScriptParseException(string source, IReadOnlyList<ScriptError> errors)
    : FormatException(string.Join(Environment.NewLine, errors.Select(e => $"{source}:{e.Line}: {e.Message}")))
{
    public string SourceName { get; } = source;

    /// <summary>
    /// Line reads the first entry, so the list must not be empty; both places that throw this pass
    /// at least one error. Parse adds errors in line order, so the first entry is also the topmost
    /// bad line.
    /// </summary>
    public IReadOnlyList<ScriptError> Errors { get; } = errors;

    /// <summary>The line of the first problem.</summary>
    public int Line => Errors[0].Line;
}

/// <summary>A parsed input script: every line checked before anything runs.</summary>
public sealed class Script
{
    /// <summary>
    /// Used by a waitfor line that gives no timeout of its own.
    /// </summary>
    public const double DefaultTimeoutSeconds = 30;

    /// <summary>
    /// Private so that Parse, which calls it only after finding no errors, is the one way to get a
    /// Script.
    /// </summary>
    private Script(string sourceName, IReadOnlyList<ScriptCommand> commands)
    {
        SourceName = sourceName;
        Commands = commands;
    }

    /// <summary>The file name (or a label) used in messages.</summary>
    public string SourceName { get; }

    /// <summary>
    /// Blank and comment lines add no entry, so an index here is not a line number; use the
    /// command's Line for that.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Reads a script file; a missing or unreadable file is reported as a problem on line 0.</summary>
    public static Script Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Wrapping the failure lets callers handle an unreadable file and a badly written
            // script with one catch. Exceptions outside the filter above pass through unchanged.
            throw new ScriptParseException(path, [new ScriptError(0, $"cannot read the script: {e.Message}")]);
        }
        return Parse(text, path);
    }

    /// <summary>Parses a whole script; throws <see cref="ScriptParseException"/> listing every bad line.</summary>
    public static Script Parse(string text, string sourceName = "script")
    {
        var commands = new List<ScriptCommand>();
        var errors = new List<ScriptError>();
        // What earlier lines count, so a change can only be asked of something counted before.
        var counted = new HashSet<string>(StringComparer.Ordinal);
        // Splitting on the line feed alone and trimming a trailing carriage return below handles
        // both Windows and Unix line endings. A final line break yields one more empty line, which
        // has no tokens and is skipped.
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            try
            {
                var tokens = Tokenize(lines[i].TrimEnd('\r'), out string source);
                if (tokens.Count == 0)
                    continue;
                // The readers leave Source empty; the with expression copies the command, keeping
                // its concrete record type, and fills in the line's text.
                var command = ParseLine(lineNumber, tokens) with { Source = source };
                if (CountIn(command) is { } count)
                {
                    // A change needs an earlier count of exactly the same subject: "count Enemy
                    // +1" passes after "count Enemy 3", but not after "count Enemy 3 within 5 of
                    // Player". A line that failed to parse never reaches the set, so a later
                    // change that relies on it is reported too.
                    if (count.Rule.Comparison == CountComparison.Change && !counted.Contains(count.Subject))
                        throw new LineException($"{count.Rule.Expected} is a change, but no earlier line checks {count.Subject}");
                    counted.Add(count.Subject);
                }
                commands.Add(command);
            }
            catch (LineException e)
            {
                // Only LineException is caught, so a helper that rejects script text must throw
                // that type; any other exception would end the whole parse without a line number.
                errors.Add(new ScriptError(lineNumber, e.Message));
            }
        }
        // Checked after the loop so that the exception carries all the problems, and no partly
        // read script is returned.
        if (errors.Count > 0)
            throw new ScriptParseException(sourceName, errors);
        return new Script(sourceName, commands);
    }

    /// <summary>
    /// Finds the count or number check in a command, whichever kind of line it sits in, and returns
    /// the subject it measures with its rule; null when there is none. A new command type that
    /// holds a condition must be added to the first switch, or its counts will not be remembered
    /// for later changes.
    /// </summary>
    private static (string Subject, CountRule Rule)? CountIn(ScriptCommand command)
    {
        var condition = command switch
        {
            ExpectCommand e => e.Condition,
            WaitForCommand w => w.Condition,
            SteerCommand s => s.Until,
            AimCommand a => a.Until,
            _ => null,
        };
        // A null condition, as from a steer line without until, matches neither property pattern
        // and falls through to null.
        return condition switch
        {
            { Kind: ConditionKind.Count, Count: { } rule } => (rule.Subject(condition.Argument), rule),
            { Kind: ConditionKind.Number, Count: { } rule } => (CountRule.NumberSubject(condition.Argument), rule),
            _ => null,
        };
    }

    /// <summary>
    /// Token 0 is the verb, and the argument counts given to Arity include it. A quoted first token
    /// is refused, so "wait" in quotes is not a command.
    /// </summary>
    private static ScriptCommand ParseLine(int line, List<Token> t)
    {
        string verb = t[0].Quoted ? throw new LineException($"expected a command, got the text \"{t[0].Text}\"") : t[0].Text;
        switch (verb)
        {
            case "wait":
                Arity(t, 2, 2, "wait SECONDS");
                return new WaitCommand(line, Seconds(t[1], "seconds"));
            case "waitfor":
                return ParseWaitFor(line, t);
            case "expect":
                if (t.Count < 2)
                    throw new LineException("expect needs a check: scene, active, inactive, text, pref, log, nolog, count or number");
                var (condition, used) = ParseCondition(t, 1, "expect");
                // ParseCondition stops at the first token it has no use for, so any leftover must
                // be rejected here or it would be silently ignored.
                if (used != t.Count)
                    throw new LineException($"unexpected '{t[used].Text}' after expect {t[1].Text}");
                return new ExpectCommand(line, condition);
            case "click":
                Arity(t, 1, 2, "click, click NAME or click NAME#K");
                // The bare word clicks wherever the pointer is; with an argument it clicks a named
                // element.
                return t.Count == 1 ? new ClickHereCommand(line) : ParseClick(line, t[1]);
            case "type":
                Arity(t, 2, 2, "type \"TEXT\"");
                if (!t[1].Quoted)
                    throw new LineException($"type needs the text in double quotes, got '{t[1].Text}'");
                return new TypeCommand(line, t[1].Text);
            case "aim":
                return ParseAim(line, t);
            case "press":
                Arity(t, 2, 3, "press KEY [SECONDS]");
                // Without SECONDS the duration is 0, which KeyCommand treats as a single frame.
                // With SECONDS, press and hold build the same command.
                return new KeyCommand(line, KeysOf(t[1]), t.Count == 3 ? Seconds(t[2], "seconds") : 0);
            case "hold":
                Arity(t, 3, 3, "hold KEY SECONDS");
                return new KeyCommand(line, KeysOf(t[1]), Seconds(t[2], "seconds"));
            case "steer":
                return ParseSteer(line, t);
            case "mouse":
                Arity(t, 3, 3, "mouse X Y");
                return new MouseCommand(line, Coordinate(t[1]), Coordinate(t[2]));
            case "drag":
                Arity(t, 6, 6, "drag X1 Y1 X2 Y2 SECONDS");
                return new DragCommand(line, Coordinate(t[1]), Coordinate(t[2]), Coordinate(t[3]), Coordinate(t[4]), Seconds(t[5], "seconds"));
            case "screenshot":
                Arity(t, 2, 2, "screenshot PATH");
                if (t[1].Text.Length == 0)
                    throw new LineException("screenshot needs a file path");
                return new ScreenshotCommand(line, t[1].Text);
            case "quit":
                Arity(t, 1, 1, "quit");
                return new QuitCommand(line);
            default:
                throw new LineException($"unknown command '{verb}' (known: wait, waitfor, click, type, press, hold, steer, aim, mouse, drag, screenshot, expect, quit)");
        }
    }

    private static WaitForCommand ParseWaitFor(int line, List<Token> t)
    {
        if (t.Count < 2)
            throw new LineException("waitfor needs a condition: scene N, active NAME, log \"TEXT\" or count NAME N");
        string what = t[1].Text;
        // ParseCondition accepts more checks than waitfor allows, such as pref or nolog, so the
        // narrower list has to be applied before calling it.
        if (what is not ("scene" or "active" or "log" or "count" or "number"))
            throw new LineException($"waitfor cannot wait for '{what}' (it waits for: scene, active, log, count, number)");
        var (condition, used) = ParseCondition(t, 1, "waitfor");
        double timeout = DefaultTimeoutSeconds;
        // The condition's length varies, so the timeout is whatever token follows it. In "waitfor
        // count Enemy 3 within 5 of Player 10" the condition uses tokens 1 to 7, and token 8 gives
        // a timeout of 10 seconds.
        if (used < t.Count)
        {
            timeout = Seconds(t[used], "timeout seconds");
            used++;
        }
        if (used != t.Count)
            throw new LineException($"unexpected '{t[used].Text}' after the timeout");
        return new WaitForCommand(line, condition, timeout);
    }

    private const string SteerUsage = "steer NAME SECONDS [KEYS] [until CHECK]";
    private const string AimUsage = "aim NAME SECONDS [KEYS] [until CHECK]";

    private static SteerCommand ParseSteer(int line, List<Token> t)
    {
        var (name, seconds, keys, until) = ParseHeld(t, "steer", SteerUsage);
        // The command works out the movement keys itself, so listing them here would clash with
        // it. If any key was read, it came from token 3, which makes t[3] valid in the message.
        if (keys.Any(IsSteeringKey))
            throw new LineException($"steer holds W, A, S and D itself; KEYS are the others to hold with them, got '{t[3].Text}'");
        return new SteerCommand(line, name, seconds, keys, until);
    }

    private static AimCommand ParseAim(int line, List<Token> t)
    {
        var (name, seconds, keys, until) = ParseHeld(t, "aim", AimUsage);
        return new AimCommand(line, name, seconds, keys, until);
    }

    /// <summary>Reads NAME SECONDS [KEYS] [until CHECK], the shape of the lines that hold keys while they follow an object.</summary>
    private static (string Name, double Seconds, IReadOnlyList<Key> Keys, Condition? Until) ParseHeld(List<Token> t, string verb, string usage)
    {
        if (t.Count < 3)
            throw new LineException($"usage: {usage}");
        string name = Name(t[1]);
        double seconds = Seconds(t[2], "seconds");
        int at = 3;
        IReadOnlyList<Key> keys = [];
        // KEYS is optional, so an unquoted "until" in this place means that no keys were given. A
        // quoted one goes to KeysOf, which rejects it as a key name.
        if (at < t.Count && (t[at].Quoted || t[at].Text != "until"))
            keys = KeysOf(t[at++]);
        Condition? until = null;
        if (at < t.Count)
        {
            // After the optional keys only an until clause may follow; this catches a stray word
            // or a second key token.
            if (t[at].Quoted || t[at].Text != "until")
                throw new LineException($"unexpected '{t[at].Text}'; usage: {usage}");
            if (at + 1 >= t.Count)
                throw new LineException("until needs a check: scene, active, inactive, text, pref, log, nolog, count or number");
            (until, int used) = ParseCondition(t, at + 1, "until");
            if (used != t.Count)
                throw new LineException($"unexpected '{t[used].Text}' after until {t[at + 1].Text}");
        }
        return (name, seconds, keys, until);
    }

    private static bool IsSteeringKey(Key key) => key is Key.W or Key.A or Key.S or Key.D;

    /// <summary>Reads a check starting at <paramref name="at"/>; returns it and the index of the first token it did not use.</summary>
    private static (Condition, int) ParseCondition(List<Token> t, int at, string verb)
    {
        // The caller must make sure that a token exists at this index; expect, waitfor and until
        // each check that first.
        string what = t[at].Text;
        // Fetches a token by its distance from the check's own word, so offset 1 is the first
        // argument. Reading arguments through it turns a short line into a usage error instead of
        // an index failure.
        Token Need(int offset, string usage)
        {
            if (at + offset >= t.Count)
                throw new LineException($"{verb} {what} needs {usage}");
            return t[at + offset];
        }

        switch (what)
        {
            case "scene":
            {
                var n = Need(1, "a build index");
                // NumberStyles.None takes digits only, so "-1" and "+1" are refused, as is a
                // number too large for an int.
                if (n.Quoted || !int.TryParse(n.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                    throw new LineException($"{verb} scene needs a build index (0 or more), got '{n.Text}'");
                return (new Condition(ConditionKind.Scene, n.Text, Number: index), at + 2);
            }
            case "active":
            case "inactive":
                return (new Condition(what == "active" ? ConditionKind.Active : ConditionKind.Inactive, Name(Need(1, "an object name"))), at + 2);
            case "text":
            {
                string name = Name(Need(1, "an object name and \"TEXT\""));
                var text = Need(2, "the expected text in double quotes");
                if (!text.Quoted)
                    throw new LineException($"{verb} text needs the expected text in double quotes, got '{text.Text}'");
                return (new Condition(ConditionKind.Text, name, Value: text.Text), at + 3);
            }
            case "pref":
            {
                var key = Need(1, "a key and a value");
                var value = Need(2, "a numeric value");
                // The value is checked here but kept as written, because
                // PreferenceComparison.Matches compares "3" with an integer entry exactly, and
                // "3.0" within a tolerance.
                if (value.Quoted || !PreferenceComparison.TryParse(value.Text, out _))
                    throw new LineException($"{verb} pref needs a numeric value, got '{value.Text}'");
                return (new Condition(ConditionKind.Pref, key.Text, Value: value.Text), at + 3);
            }
            case "log":
            case "nolog":
            {
                var text = Need(1, "the text in double quotes");
                if (!text.Quoted)
                    throw new LineException($"{verb} {what} needs the text in double quotes, got '{text.Text}'");
                return (new Condition(what == "log" ? ConditionKind.Log : ConditionKind.NoLog, text.Text), at + 2);
            }
            case "count":
            {
                string name = Name(Need(1, "an object name and a number"));
                var number = Need(2, "a number: N, >N, <N, or +N / -N for a change since the last count");
                var rule = CountOf(number, verb, what);
                int next = at + 3;
                if (next < t.Count && !t[next].Quoted && t[next].Text == "within")
                {
                    // The length test comes first, so the tokens behind it are read only when
                    // DISTANCE, of and NAME are all present.
                    if (next + 3 >= t.Count || t[next + 2].Quoted || t[next + 2].Text != "of")
                        throw new LineException($"{verb} count needs 'within DISTANCE of NAME' after the number");
                    var distance = t[next + 1];
                    // Parsing as a float also accepts "NaN", "Infinity" and values that overflow
                    // to infinity, hence the finite test. A distance of 0 is allowed.
                    if (distance.Quoted || !float.TryParse(distance.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float within)
                        || !float.IsFinite(within) || within < 0f)
                        throw new LineException($"within needs a distance (0 or more), got '{distance.Text}'");
                    rule = rule with { Within = within, Of = Name(t[next + 3]) };
                    // Steps over the four tokens within, DISTANCE, of and NAME, so the caller
                    // resumes at the timeout or the end of the line.
                    next += 4;
                }
                return (new Condition(ConditionKind.Count, name, Value: rule.Expected, Count: rule), next);
            }
            case "number":
            {
                string name = Name(Need(1, "a label's name and a number"));
                var rule = CountOf(Need(2, "a number: N, >N, <N, or +N / -N for a change since the last check"), verb, what);
                return (new Condition(ConditionKind.Number, name, Value: rule.Expected, Count: rule), at + 3);
            }
            default:
                throw new LineException($"{verb} cannot check '{what}' (checks: scene, active, inactive, text, pref, log, nolog, count, number)");
        }
    }

    /// <summary>A count's number: N exactly, more than N (&gt;N), fewer than N (&lt;N), or a change since the last count (+N, -N).</summary>
    private static CountRule CountOf(Token token, string verb, string what)
    {
        string text = token.Text;
        var comparison = CountComparison.Equal;
        int digits = 0;
        // A lone sign such as ">" is left in place, so the digit parse below fails and reports it.
        // Quoted text is never read as a number.
        if (!token.Quoted && text.Length > 1)
        {
            switch (text[0])
            {
                case '>':
                    comparison = CountComparison.More;
                    digits = 1;
                    break;
                case '<':
                    comparison = CountComparison.Fewer;
                    digits = 1;
                    break;
                case '+':
                case '-':
                    comparison = CountComparison.Change;
                    digits = 1;
                    break;
            }
        }
        // Only digits may follow the sign: "-2" skips one character, parses 2 and is negated below
        // into a change of -2, while ">-2" is an error. A plain "2" has nothing to skip and stays
        // an exact count.
        if (token.Quoted || !int.TryParse(text.AsSpan(digits), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new LineException($"{verb} {what} needs a number: N, >N, <N, or +N / -N for a change since the last check, got '{text}'");
        return new CountRule(comparison, text[0] == '-' ? -n : n);
    }

    private static ClickCommand ParseClick(int line, Token token)
    {
        // Quoting keeps a '#' as part of the name: "Slot#2" in quotes means the element of that
        // name, while the bare word means occurrence 2 of Slot.
        if (token.Quoted)
            return new ClickCommand(line, Name(token), 0);
        // The last '#' separates the occurrence, so Slot#2#1 is occurrence 1 of "Slot#2". Without
        // a '#' the occurrence is 0.
        int hash = token.Text.LastIndexOf('#');
        if (hash < 0)
            return new ClickCommand(line, Name(token), 0);
        string name = token.Text[..hash];
        string index = token.Text[(hash + 1)..];
        if (name.Length == 0 || !int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int k))
            throw new LineException($"click needs NAME or NAME#K with K a count from 0, got '{token.Text}'");
        return new ClickCommand(line, name, k);
    }

    private static string Name(Token token)
    {
        if (token.Text.Length == 0)
            throw new LineException("an object name cannot be empty");
        return token.Text;
    }

    /// <summary>
    /// Both limits are inclusive and count the verb itself, so "press KEY [SECONDS]" is 2 to 3.
    /// </summary>
    private static void Arity(List<Token> t, int min, int max, string usage)
    {
        if (t.Count < min || t.Count > max)
            throw new LineException($"usage: {usage}");
    }

    private static double Seconds(Token token, string what)
    {
        // The finite test is needed beside the sign test, because NaN is not less than 0 and would
        // pass it. Exponent forms are accepted, so "1e1" is ten seconds.
        if (token.Quoted || !double.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s)
            || !double.IsFinite(s) || s < 0)
            throw new LineException($"{what} must be a number of seconds (0 or more), got '{token.Text}'");
        return s;
    }

    private static float Coordinate(Token token)
    {
        // Negative values and positions beyond the window are accepted; only text that is not a
        // finite number is refused.
        if (token.Quoted || !float.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new LineException($"a coordinate must be a number of window pixels, got '{token.Text}'");
        return v;
    }

    /// <summary>A key, or keys held together written KEY+KEY (<c>LeftShift+W</c>); each key at most once.</summary>
    private static Key[] KeysOf(Token token)
    {
        if (token.Quoted || !token.Text.Contains('+'))
            return [KeyOf(token.Text, token.Quoted)];
        var names = token.Text.Split('+');
        // Split leaves an empty name for a leading, trailing or doubled '+', as in "LeftShift+",
        // and the error for the whole combination is clearer than one for an unnamed key.
        if (names.Any(n => n.Length == 0))
            throw new LineException($"a key combination is keys joined by '+' (like LeftShift+W), got '{token.Text}'");
        var keys = names.Select(n => KeyOf(n, quoted: false)).ToArray();
        // Compared after parsing, so two spellings of one key are caught: "w+W" and "1+D1" both
        // name a key twice.
        if (keys.Distinct().Count() != keys.Length)
            throw new LineException($"a key combination names each key once, got '{token.Text}'");
        return keys;
    }

    private static Key KeyOf(string name, bool quoted)
    {
        // Lets a script write 1 for the key D1. The sum relies on D0 to D9 having consecutive
        // values in the Key enum.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            return Key.D0 + (name[0] - '0');
        // Enum parsing would also take "27" or "A,B"; only a key's own name is a key.
        if (!quoted && name.Length > 0 && char.IsAsciiLetter(name[0]) && !name.Contains(',')
            && Enum.TryParse(name, ignoreCase: true, out Key key) && key != Key.None)
            return key;
        throw new LineException($"unknown key '{name}' (keys are named like A, D1, Space, Enter, Escape, Up, LeftShift, F1)");
    }

    /// <summary>
    /// Quoted is kept because the same characters can mean different things: bare until starts a
    /// clause, while quoted text is never taken for that keyword.
    /// </summary>
    private readonly record struct Token(string Text, bool Quoted);

    /// <summary>
    /// Carries only the message; Parse adds the line number when it catches it.
    /// </summary>
    private sealed class LineException(string message) : Exception(message);

    /// <summary>Splits a line into words and double-quoted texts; a '#' that starts a word starts a comment.</summary>
    private static List<Token> Tokenize(string line, out string source)
    {
        var tokens = new List<Token>();
        int i = 0;
        // Marks where the source text stops: the whole line, unless a comment is found.
        int end = line.Length;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            // Reached only between tokens, so a '#' inside a word, as in Button#2, or inside
            // quotes does not start a comment.
            if (c == '#')
            {
                end = i;
                break;
            }
            if (c == '"')
            {
                var text = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char q = line[i++];
                    // A backslash escapes only a double quote or another backslash; before
                    // anything else it stays as written, so "a\"b" gives a"b and "a\n" keeps both
                    // the backslash and the n. A text that ends in \" has its closing quote
                    // escaped and is reported as not closed.
                    if (q == '\\' && i < line.Length && line[i] is '"' or '\\')
                    {
                        text.Append(line[i++]);
                        continue;
                    }
                    if (q == '"')
                    {
                        closed = true;
                        break;
                    }
                    text.Append(q);
                }
                if (!closed)
                    throw new LineException("a double-quoted text is not closed");
                // Stops a text from running into the next word, which would otherwise quietly
                // become a separate token.
                if (i < line.Length && !char.IsWhiteSpace(line[i]))
                    throw new LineException("a closing double quote must be followed by a space or the end of the line");
                // An empty text "" still makes a token, so a check can expect an empty label;
                // readers that need content test the length themselves.
                tokens.Add(new Token(text.ToString(), true));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                // Without this, Label"Hello" would become one word with the quotes in it, and a
                // text with spaces would be torn apart.
                if (line[i] == '"')
                    throw new LineException($"a double quote inside the word '{line[start..(i + 1)]}'; put a space before the text");
                i++;
            }
            tokens.Add(new Token(line[start..i], false));
        }
        source = line[..end].Trim();
        return tokens;
    }
}
