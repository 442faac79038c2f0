using System.Globalization;
using System.Text;

namespace Gatehold.Shell;

/// <summary>What a line of a script does.</summary>
public enum ScriptVerb
{
    /// <summary>Press and release a shown control, a board slot or the supply drop in the air.</summary>
    Tap,

    /// <summary>Press and release a control if it is shown then; nothing otherwise.</summary>
    TapIfShown,

    /// <summary>Press on a slot, glide to another and let go there.</summary>
    Drag,

    /// <summary>Press and release at a screen point.</summary>
    Press,
    Down,
    Move,
    Up,

    /// <summary>Press a key of the game's (<see cref="GameKey"/>).</summary>
    Key,

    /// <summary>Write the report as it stands.</summary>
    Report,

    /// <summary>Save a picture of the window.</summary>
    Screenshot,

    /// <summary>The run stops here.</summary>
    End,
}

/// <summary>The two rows of the board as a script names them.</summary>
public enum SlotRow
{
    Storage,
    Front,
}

/// <summary>One slot of the board: storage 0-11 or front 0-3.</summary>
public readonly record struct SlotRef(SlotRow Row, int Index)
{
    public override string ToString() => $"{(Row == SlotRow.Storage ? "storage" : "front")} {Index.ToString(CultureInfo.InvariantCulture)}";
}

/// <summary>
/// One line of a script. <see cref="Frame"/> is the host frame it is due at (its time × 60, rounded).
/// A control is named by <see cref="Control"/> (a label text when <see cref="ByLabel"/>); <see cref="Match"/>
/// picks among the shown controls that answer to it, 1 for the first in reading order. Points are
/// pixels of the view from its top-left corner.
/// </summary>
public sealed record ScriptAction(int Line, double Seconds, long Frame, ScriptVerb Verb)
{
    public string? Control { get; init; }

    public bool ByLabel { get; init; }

    public int Match { get; init; } = 1;

    public SlotRef? Slot { get; init; }

    public SlotRef? To { get; init; }

    /// <summary>The tap is on the supply drop, where it is on screen.</summary>
    public bool Drop { get; init; }

    public double X { get; init; }

    public double Y { get; init; }

    public string? Path { get; init; }

    public GameKey Key { get; init; }
}

/// <summary>A script line that cannot be played; the message names the file and the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// A script of timed pointer actions, read whole before the run: one action a line
/// (<c>at SECONDS ACTION ...</c>), <c>#</c> starts a comment. The comment lines before the first action
/// may carry a header (<c># version V</c>, <c># seed N</c>, <c># view WxH</c>) as recordings write it.
/// </summary>
public sealed class InputScript
{
    public const int MaxLines = 1_000_000;
    public const int MaxLineLength = 10_000;
    public const int FramesPerSecond = 60;
    public const int StorageSlots = 12;
    public const int FrontSlots = 4;

    /// <summary>Frames a scripted drag takes from its press to its release.</summary>
    public const int DragFrames = 6;

    /// <summary>The latest time a script may name (about 115 days).</summary>
    public const double MaxSeconds = 1e7;

    private const string Actions = "tap, tap?, drag, press, down, move, up, key, pad, report, screenshot, end";

    /// <summary>The names a <c>key</c> line takes: the keyboard's keys.</summary>
    public static readonly string[] KeyNames = Enum.GetNames<GameKey>().Where(n => !n.StartsWith("Pad", StringComparison.Ordinal)).ToArray();

    /// <summary>The names a <c>pad</c> line takes: the gamepad's buttons (A, B, X, Y, Up, ..., Start).</summary>
    public static readonly string[] PadNames = Enum.GetNames<GameKey>().Where(n => n.StartsWith("Pad", StringComparison.Ordinal)).Select(n => n[3..]).ToArray();

    /// <summary>A key's script line after its time: <c>key NAME</c> or <c>pad NAME</c>.</summary>
    public static string LineOf(GameKey key)
    {
        var name = key.ToString();
        return name.StartsWith("Pad", StringComparison.Ordinal) ? "pad " + name[3..] : "key " + name;
    }

    private InputScript(string source, List<ScriptAction> actions)
    {
        Source = source;
        this.actions = actions;
    }

    private readonly List<ScriptAction> actions;
    private readonly Dictionary<string, int> headerLines = new(StringComparer.Ordinal);

    // The file's last line that is not blank.
    private int lastLine;

    /// <summary>The file's name, as messages name it.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptAction> Steps => actions;

    /// <summary>The header's version, when the file has one.</summary>
    public string? Version { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>The size of the view the points were taken in, when the header names it.</summary>
    public (int Width, int Height)? View { get; private set; }

    /// <summary>Whether the file begins with the recorder's header line.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>Reads a script file whole. A missing, unreadable, over-long or binary file is refused.</summary>
    public static InputScript Load(string path)
    {
        var name = path;
        List<string> lines;
        try
        {
            if (Directory.Exists(path))
            {
                throw new ScriptException($"{name} is a folder, not a script file");
            }

            if (!File.Exists(path))
            {
                throw new ScriptException($"{name}: no such file");
            }

            lines = ReadLines(path, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ScriptException($"{name} cannot be read: {e.Message}");
        }

        return Parse(name, lines);
    }

    /// <summary>Reads the text of a script (for tests and tools).</summary>
    public static InputScript Parse(string source, string text) =>
        Parse(source, text.Split('\n').Select(static l => l.TrimEnd('\r')).ToList());

    private static List<string> ReadLines(string path, string name)
    {
        var lines = new List<string>();
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        using var reader = new StreamReader(path, strict, detectEncodingFromByteOrderMarks: true);
        var line = new StringBuilder();
        var buffer = new char[8192];
        try
        {
            int read;
            while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    var c = buffer[i];
                    if (c == '\n')
                    {
                        End();
                        continue;
                    }

                    if (c == '\0' || (char.IsControl(c) && c is not '\t' and not '\r'))
                    {
                        throw new ScriptException($"{name} is not a text file (a control character in line {lines.Count + 1})");
                    }

                    if (line.Length >= MaxLineLength)
                    {
                        throw new ScriptException($"{name} line {lines.Count + 1}: longer than {MaxLineLength} characters");
                    }

                    line.Append(c);
                }
            }
        }
        catch (DecoderFallbackException)
        {
            throw new ScriptException($"{name} is not a text file (it is not UTF-8, near line {lines.Count + 1})");
        }

        if (line.Length > 0)
        {
            End();
        }

        return lines;

        void End()
        {
            if (lines.Count >= MaxLines)
            {
                throw new ScriptException($"{name} is longer than {MaxLines.ToString("N0", CultureInfo.InvariantCulture)} lines");
            }

            var s = line.ToString();
            lines.Add(s.EndsWith('\r') ? s[..^1] : s);
            line.Clear();
        }
    }

    private static InputScript Parse(string source, List<string> lines)
    {
        if (lines.Count > MaxLines)
        {
            throw new ScriptException($"{source} is longer than {MaxLines.ToString("N0", CultureInfo.InvariantCulture)} lines");
        }

        var script = new InputScript(source, new List<ScriptAction>());
        ScriptAction? last = null;
        for (var i = 0; i < lines.Count; i++)
        {
            var number = i + 1;
            if (!string.IsNullOrWhiteSpace(lines[i]))
            {
                script.lastLine = number;
            }

            var tokens = Tokenize(lines[i], out var comment);
            if (tokens.Count == 0)
            {
                if (script.actions.Count == 0 && comment != null)
                {
                    script.ReadHeader(comment, number);
                }

                continue;
            }

            var action = ParseLine(tokens, number, out var problem);
            if (action == null)
            {
                throw new ScriptException($"{source} line {number}: {problem}");
            }

            if (last != null)
            {
                if (action.Seconds < last.Seconds)
                {
                    throw new ScriptException($"{source} line {number}: at {Num(action.Seconds)} comes before the {Num(last.Seconds)} of line {last.Line} (times must not go backwards)");
                }

                if (last.Verb == ScriptVerb.Drag && action.Frame < last.Frame + DragFrames)
                {
                    throw new ScriptException($"{source} line {number}: at {Num(action.Seconds)} falls in the drag of line {last.Line}, which lets go at {Num((last.Frame + DragFrames) / (double)FramesPerSecond)}");
                }

                if (last.Verb == ScriptVerb.End)
                {
                    throw new ScriptException($"{source} line {number}: comes after the end of line {last.Line}");
                }
            }

            script.actions.Add(action);
            last = action;
        }

        return script;
    }

    /// <summary>The header lines of a recording: <c># gatehold recording</c>, <c># version V</c>, <c># seed N</c>, <c># view WxH</c>.</summary>
    private void ReadHeader(string comment, int line)
    {
        var words = comment.TrimStart('#').Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 2 && words[0] == "gatehold" && words[1] == "recording")
        {
            IsRecording = true;
            return;
        }

        if (words.Length != 2)
        {
            return;
        }

        if (words[0] is not ("version" or "seed" or "view"))
        {
            return;
        }

        // One value each: a header that says two things cannot be played as either.
        if (headerLines.TryGetValue(words[0], out var first))
        {
            throw new ScriptException($"{Source} line {line}: the header gives its {words[0]} twice (first in line {first})");
        }

        headerLines[words[0]] = line;
        switch (words[0])
        {
            case "version":
                Version = words[1];
                break;
            case "seed":
                Seed = int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
                    ? seed
                    : throw new ScriptException($"{Source} line {line}: the header's seed must be an integer from 0 to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}, not '{words[1]}'");
                break;
            case "view":
                View = ParseView(words[1]) ?? throw new ScriptException($"{Source} line {line}: the header's view is not a size like 540x960: '{words[1]}'");
                break;
        }
    }

    /// <summary>
    /// Holds the file to what a recording is: its header, the pointer's <c>down</c>, <c>move</c> and
    /// <c>up</c>, <c>key</c> presses, and an <c>end</c> as its last line. Anything else is refused, naming
    /// the line, and so is a file that stops before its <c>end</c> (it was cut short).
    /// </summary>
    public void CheckRecording()
    {
        foreach (var a in actions)
        {
            if (a.Verb is not (ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Up or ScriptVerb.Key or ScriptVerb.End))
            {
                throw new ScriptException($"{Source} line {a.Line}: a recording holds only down, move, up, key and end lines, not '{VerbName(a.Verb)}' (play scripts with --input)");
            }
        }

        if (actions.Count == 0 || actions[^1].Verb != ScriptVerb.End)
        {
            var where = lastLine > 0 ? $" line {lastLine}" : string.Empty;
            throw new ScriptException($"{Source}{where}: the recording stops without its 'end' line (it was cut short)");
        }
    }

    private static string VerbName(ScriptVerb verb) => verb switch
    {
        ScriptVerb.Tap => "tap",
        ScriptVerb.TapIfShown => "tap?",
        ScriptVerb.Drag => "drag",
        ScriptVerb.Press => "press",
        ScriptVerb.Report => "report",
        ScriptVerb.Screenshot => "screenshot",
        _ => verb.ToString().ToLowerInvariant(),
    };

    private static (int, int)? ParseView(string v)
    {
        var x = v.IndexOf('x', StringComparison.Ordinal);
        return x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384
            ? (w, h)
            : null;
    }

    /// <summary>A token of a line: a word, a quoted text, or a match number (<c>#2</c>).</summary>
    private readonly record struct Token(string Text, bool Quoted, bool IsMatch);

    /// <summary>Splits a line into tokens; <c>#</c> outside quotes starts a comment unless it is a match
    /// number (<c>#</c> and digits, ending the word). A quoted text may hold <c>\"</c> and <c>\\</c>.</summary>
    private static List<Token> Tokenize(string line, out string? comment)
    {
        var tokens = new List<Token>();
        comment = null;
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var q = line[i++];
                    if (q == '\\' && i < line.Length && line[i] is '"' or '\\')
                    {
                        sb.Append(line[i++]);
                    }
                    else if (q == '"')
                    {
                        closed = true;
                        break;
                    }
                    else
                    {
                        sb.Append(q);
                    }
                }

                tokens.Add(new Token(closed ? sb.ToString() : "\"" + sb, closed, false));
                if (!closed)
                {
                    // An open quote: the parser names it.
                    tokens.Add(new Token("\u0000unclosed", false, false));
                }

                continue;
            }

            if (c == '#')
            {
                var j = i + 1;
                while (j < line.Length && char.IsAsciiDigit(line[j]))
                {
                    j++;
                }

                if (j > i + 1 && (j == line.Length || char.IsWhiteSpace(line[j])))
                {
                    tokens.Add(new Token(line[(i + 1)..j], false, true));
                    i = j;
                    continue;
                }

                comment = line[i..];
                break;
            }

            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '"' && line[i] != '#')
            {
                i++;
            }

            tokens.Add(new Token(line[start..i], false, false));
        }

        // A match number is one only right after a control's name; anywhere else it begins a comment.
        for (var t = 0; t < tokens.Count; t++)
        {
            var afterName = t == 4 || (t == 5 && tokens[3] is { Text: "name", Quoted: false } && tokens[4].Quoted);
            if (tokens[t].IsMatch && !(afterName && !tokens[3].IsMatch && tokens[2].Text is "tap" or "tap?"))
            {
                tokens.RemoveRange(t, tokens.Count - t);
                comment ??= "#";
                break;
            }
        }

        return tokens;
    }

    private static ScriptAction? ParseLine(List<Token> t, int line, out string problem)
    {
        problem = string.Empty;
        foreach (var tok in t)
        {
            if (tok.Text == "\u0000unclosed")
            {
                problem = "a quoted text is not closed";
                return null;
            }
        }

        if (t[0].Text != "at" || t[0].Quoted)
        {
            problem = $"a line starts with 'at SECONDS', not '{t[0].Text}'";
            return null;
        }

        if (t.Count < 2 || !TryNumber(t[1], out var seconds) || seconds > MaxSeconds)
        {
            problem = t.Count < 2 ? "'at' needs a time in seconds" : $"bad time '{t[1].Text}' (seconds from 0 to {Num(MaxSeconds)})";
            return null;
        }

        if (t.Count < 3)
        {
            problem = $"no action after the time (one of {Actions})";
            return null;
        }

        var frame = (long)Math.Round(seconds * FramesPerSecond, MidpointRounding.AwayFromZero);
        var verb = t[2].Text;
        var args = t.Count - 3;
        var a = new ScriptAction(line, seconds, frame, ScriptVerb.End);
        switch (verb)
        {
            case "tap" or "tap?" when !t[2].Quoted:
                if (args == 0)
                {
                    problem = $"{verb} needs a control (a name, name \"a name with spaces\" or a \"label\"){(verb == "tap" ? ", a slot (storage N, front N)" : string.Empty)} or the supply drop (drop)";
                    return null;
                }

                if (!t[3].Quoted && t[3].Text == "drop")
                {
                    return Exactly(args, 1, verb, ref problem) ? a with { Verb = verb == "tap" ? ScriptVerb.Tap : ScriptVerb.TapIfShown, Drop = true } : null;
                }

                // A name holding spaces is written quoted after the word name: tap name "Buy clothes 3".
                var byName = args >= 2 && !t[3].Quoted && t[3].Text == "name" && t[4].Quoted;
                if (byName)
                {
                    t.RemoveAt(3);
                    t[3] = t[3] with { Quoted = false };
                    args--;
                }

                if (verb == "tap" && !t[3].Quoted && t[3].Text is "storage" or "front")
                {
                    var slot = ParseSlot(t, 3, out problem);
                    return slot == null ? null : Exactly(args, 2, verb, ref problem) ? a with { Verb = ScriptVerb.Tap, Slot = slot } : null;
                }

                var match = 1;
                if (args >= 2 && t[4].IsMatch)
                {
                    if (!int.TryParse(t[4].Text, NumberStyles.None, CultureInfo.InvariantCulture, out match) || match < 1)
                    {
                        problem = $"bad match number '#{t[4].Text}' (#1 is the first)";
                        return null;
                    }

                    args--;
                }

                if (!Exactly(args, 1, verb, ref problem))
                {
                    return null;
                }

                return a with { Verb = verb == "tap" ? ScriptVerb.Tap : ScriptVerb.TapIfShown, Control = t[3].Text, ByLabel = t[3].Quoted, Match = match };
            case "drag" when !t[2].Quoted:
                var from = ParseSlot(t, 3, out problem);
                if (from == null)
                {
                    return null;
                }

                if (t.Count < 6 || t[5].Text != "to")
                {
                    problem = "drag needs 'drag SLOT to SLOT', as in 'drag storage 4 to front 1'";
                    return null;
                }

                var to = ParseSlot(t, 6, out problem);
                return to == null ? null : Exactly(args, 5, verb, ref problem) ? a with { Verb = ScriptVerb.Drag, Slot = from, To = to } : null;
            case "press" or "down" or "move" or "up" when !t[2].Quoted:
                // A press starts inside the view; a move or a release may stray out of it (a mouse does).
                var inside = verb is "press" or "down";
                if (args != 2 || !TryCoordinate(t[3], inside, out var x) || !TryCoordinate(t[4], inside, out var y))
                {
                    problem = args != 2
                        ? $"{verb} needs a point: {verb} X Y (pixels from the top left)"
                        : $"bad point '{t[3].Text} {t[4].Text}' (pixels from the top left{(inside ? ", 0 or more" : string.Empty)})";
                    return null;
                }

                var kind = verb switch
                {
                    "press" => ScriptVerb.Press,
                    "down" => ScriptVerb.Down,
                    "move" => ScriptVerb.Move,
                    _ => ScriptVerb.Up,
                };
                return a with { Verb = kind, X = x, Y = y };
            case "key" when !t[2].Quoted:
                // One name exactly: the enum's own reading would take "P,B" for the key of the two values' bits.
                if (args != 1 || t[3].Quoted || !KeyNames.Contains(t[3].Text, StringComparer.Ordinal) || !Enum.TryParse<GameKey>(t[3].Text, out var key))
                {
                    problem = $"key needs one of {string.Join(", ", KeyNames)}";
                    return null;
                }

                return a with { Verb = ScriptVerb.Key, Key = key };
            case "pad" when !t[2].Quoted:
                if (args != 1 || t[3].Quoted || !PadNames.Contains(t[3].Text, StringComparer.Ordinal) || !Enum.TryParse<GameKey>("Pad" + t[3].Text, out var button))
                {
                    problem = $"pad needs one of {string.Join(", ", PadNames)}";
                    return null;
                }

                return a with { Verb = ScriptVerb.Key, Key = button };
            case "report" or "screenshot" when !t[2].Quoted:
                if (args != 1 || string.IsNullOrWhiteSpace(t[3].Text))
                {
                    problem = $"{verb} needs one file name (quoted if it holds spaces)";
                    return null;
                }

                if (verb == "screenshot" && !t[3].Text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    problem = $"screenshot needs a file name ending in .png, not '{t[3].Text}'";
                    return null;
                }

                return a with { Verb = verb == "report" ? ScriptVerb.Report : ScriptVerb.Screenshot, Path = t[3].Text };
            case "end" when !t[2].Quoted:
                return Exactly(args, 0, verb, ref problem) ? a : null;
            default:
                problem = $"unknown action '{verb}' (one of {Actions})";
                return null;
        }
    }

    private static bool Exactly(int args, int expected, string verb, ref string problem)
    {
        if (args == expected)
        {
            return true;
        }

        problem = args > expected ? $"too much after '{verb}'" : $"{verb} needs more";
        return false;
    }

    private static SlotRef? ParseSlot(List<Token> t, int at, out string problem)
    {
        problem = string.Empty;
        if (at + 1 >= t.Count || t[at].Text is not ("storage" or "front"))
        {
            problem = $"a slot is 'storage N' (0-{StorageSlots - 1}) or 'front N' (0-{FrontSlots - 1})";
            return null;
        }

        var row = t[at].Text == "storage" ? SlotRow.Storage : SlotRow.Front;
        var count = row == SlotRow.Storage ? StorageSlots : FrontSlots;
        if (!int.TryParse(t[at + 1].Text, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= count)
        {
            problem = $"bad slot '{t[at].Text} {t[at + 1].Text}' ({t[at].Text} 0-{count - 1})";
            return null;
        }

        return new SlotRef(row, index);
    }

    private static bool TryNumber(Token t, out double value) =>
        double.TryParse(t.Text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && !t.Quoted && double.IsFinite(value) && value >= 0;

    private static bool TryCoordinate(Token t, bool inside, out double value) =>
        double.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && !t.Quoted && double.IsFinite(value) && (inside ? value >= 0 : Math.Abs(value) <= 1e6);

    internal static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Checks the script against the run before anything starts: every point inside the view, screenshots
    /// only where a window draws. Returns the warnings (a screenshot of a headless run is skipped; an
    /// action after the run's end is never reached).
    /// </summary>
    public List<string> Check(int viewWidth, int viewHeight, bool windowed, double? runSeconds)
    {
        var warnings = new List<string>();
        var (w, h) = View ?? (viewWidth, viewHeight);
        foreach (var a in actions)
        {
            if (a.Verb is ScriptVerb.Press or ScriptVerb.Down && (a.X > w || a.Y > h))
            {
                throw new ScriptException($"{Source} line {a.Line}: the point {Num(a.X)} {Num(a.Y)} is outside the {w}x{h} view");
            }

            if (a.Verb == ScriptVerb.Screenshot && !windowed)
            {
                warnings.Add($"{Source} line {a.Line}: screenshot skipped, a headless run draws nothing");
            }
        }

        if (runSeconds is double limit && actions.Count > 0 && actions[^1].Seconds > limit + 1e-9)
        {
            var first = actions.First(a => a.Seconds > limit + 1e-9);
            warnings.Add($"{Source} line {first.Line}: due at {Num(first.Seconds)} s, after the run ends at {Num(limit)} s; it and what follows are not played");
        }

        return warnings;
    }
}
