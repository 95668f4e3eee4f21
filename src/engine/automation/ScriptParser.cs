/*
 * Turns script text into the list of steps that ScriptRunner plays, stopping at the first line it
 * cannot read. Parse walks the lines and hands each one to ParseLine, which takes the first word
 * as the command and lets small helpers check the rest. Numbers that follow a name are split off
 * the end of the line, so names may contain spaces without quotes. No state is kept between calls;
 * problems come back as text, not as exceptions.
 */
using System.Globalization;
using System.Numerics;

namespace Tern;

/// <summary>Reads automation scripts: one step a line, '#' comments and blank lines skipped.</summary>
internal static class ScriptParser
{
    private static readonly char[] blanks = { ' ', '\t' };

    /// <summary>The steps, or null with the first bad line described in <paramref name="error"/>.</summary>
    public static List<ScriptStep>? Parse(string script, out string? error)
    {
        var steps = new List<ScriptStep>();
        var lines = script.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming allows indented lines. Skipped lines still count in i, so the number
            // reported matches the one in an editor.
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var step = ParseLine(i + 1, text, out var problem);
            if (step == null)
            {
                error = $"line {i + 1}: \"{text}\": {problem}";
                return null;
            }
            steps.Add(step);
        }
        error = null;
        // A script with no steps gives an empty list, not null, and the runner then finishes with
        // exit code 0.
        return steps;
    }

    /// <summary>
    /// Returns null exactly when problem is set; Parse relies on this to tell a bad line from a
    /// step.
    /// </summary>
    private static ScriptStep? ParseLine(int number, string text, out string? problem)
    {
        problem = null;
        var space = text.IndexOfAny(blanks);
        // Only the command word is lower-cased: "TAP Play" works, but the name keeps its case.
        var word = (space < 0 ? text : text[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : text[(space + 1)..].Trim();
        var step = new ScriptStep(number, text, default);

        switch (word)
        {
            case "wait":
                return Seconds(rest, out var wait, ref problem) ? step with { Command = ScriptCommand.Wait, Seconds = wait } : null;
            case "frames":
                // NumberStyles.None takes digits alone, so "-1", "+5" and "1.5" are refused, while
                // 0 passes and ends in the frame it starts.
                if (!long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    return Fail("expected a whole number of frames", out problem);
                return step with { Command = ScriptCommand.Frames, Frames = frames };
            case "tap":
                return Named(rest, ref problem) is { } tapped ? step with { Command = ScriptCommand.Tap, Argument = tapped } : null;
            case "hold":
            {
                // If the split fails, Seconds never runs and problem is still null, so the usage
                // text is given; otherwise the message from Seconds is kept.
                if (!SplitLast(rest, 1, out var name, out var nums) || !Seconds(nums[0], out var s, ref problem))
                    return problem == null ? Fail("expected: hold NAME SECONDS", out problem) : null;
                return Named(name, ref problem) is { } held ? step with { Command = ScriptCommand.Hold, Argument = held, Seconds = s } : null;
            }
            case "drag":
            {
                if (!SplitLast(rest, 3, out var name, out var nums))
                    return Fail("expected: drag NAME DX DY SECONDS", out problem);
                if (!Number(nums[0], out var dx) || !Number(nums[1], out var dy))
                    return Fail("DX and DY must be numbers of pixels", out problem);
                if (!Seconds(nums[2], out var s, ref problem)) return null;
                return Named(name, ref problem) is { } dragged
                    ? step with { Command = ScriptCommand.Drag, Argument = dragged, Offset = new Vector2((float)dx, (float)dy), Seconds = s }
                    : null;
            }
            case "key":
            case "keydown":
            case "keyup":
            {
                if (!TryKey(rest, out var key)) return Fail($"unknown key \"{rest}\"", out problem);
                var command = word == "key" ? ScriptCommand.Key : word == "keydown" ? ScriptCommand.KeyDown : ScriptCommand.KeyUp;
                return step with { Command = command, Key = key };
            }
            case "screenshot":
                return Named(rest, ref problem) is { } path ? step with { Command = ScriptCommand.Screenshot, Argument = path } : null;
            case "until-log":
            {
                if (!SplitLast(rest, 1, out var wanted, out var nums) || !Seconds(nums[0], out var s, ref problem))
                    return problem == null ? Fail("expected: until-log TEXT SECONDS", out problem) : null;
                return Named(wanted, ref problem) is { } t ? step with { Command = ScriptCommand.UntilLog, Argument = t, Seconds = s } : null;
            }
            case "quit":
                return rest.Length == 0 ? step with { Command = ScriptCommand.Quit } : Fail("quit takes nothing after it", out problem);
            default:
                return Fail($"unknown step \"{word}\"", out problem);
        }
    }

    /// <summary>
    /// Returns null so that a case can set the problem and leave in one expression.
    /// </summary>
    private static ScriptStep? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    /// <summary>Splits <paramref name="count"/> words off the end; what is left, spaces and all, is the name.</summary>
    private static bool SplitLast(string rest, int count, out string head, out string[] tail)
    {
        head = rest.TrimEnd();
        tail = new string[count];
        // Works from the right: "Big Knob 10 -5 0.5" with count 3 gives tail "10", "-5", "0.5" and
        // head "Big Knob". On false, tail may hold nulls and must not be read.
        for (var k = count - 1; k >= 0; k--)
        {
            var at = head.LastIndexOfAny(blanks);
            if (at < 0) return false;
            tail[k] = head[(at + 1)..];
            head = head[..at].TrimEnd();
        }
        return head.Length > 0;
    }

    /// <summary>A name, path or text: the words as written, or one quoted string.</summary>
    private static string? Named(string s, ref string? problem)
    {
        // Quotes keep spaces at the ends of a name. The length check leaves a lone quote as it is,
        // and "" becomes empty and is refused below.
        if (s.Length >= 2 && s[0] == '"' && s[^1] == '"') s = s[1..^1];
        if (s.Length > 0) return s;
        problem = "a name is missing";
        return null;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine; the finite check refuses
    /// "NaN" and "Infinity", which TryParse accepts.
    /// </summary>
    private static bool Number(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>
    /// Zero is allowed, negatives are not. The problem is left untouched on success, which callers
    /// depend on.
    /// </summary>
    private static bool Seconds(string s, out double seconds, ref string? problem)
    {
        if (Number(s, out seconds) && seconds >= 0) return true;
        problem = $"\"{s}\" is not a number of seconds";
        return false;
    }

    private static bool TryKey(string s, out Key key)
    {
        key = Key.None;
        // Enum parsing also takes numbers and lists; only names count here.
        if (s.Length == 0 || !char.IsLetter(s[0]) || s.Contains(',')) return false;
        // Case is ignored, and None is refused although it is a name in the enum.
        return Enum.TryParse(s, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None;
    }
}
