using System.Globalization;
using System.Numerics;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Scripting;

/// <summary>
/// A test script of input and screenshots by frame number, so a run under a virtual display reaches
/// the same moments every time. One step a line: "at FRAME click X Y", "down X Y", "move X Y", "up X Y" (canvas
/// units, 720 × 1280, mapped through the letterbox), "key NAME", "type TEXT", "shot FILE.png",
/// "quit"; blank lines and lines starting with '#' are ignored. Frames count from 1.
/// </summary>
public sealed class InputScript
{
    private InputScript(ScriptStep[] steps) => Steps = steps;

    /// <summary>The steps in frame order; steps of one frame keep the order they were written in.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Reads a script file; a shot's relative path is taken from the script's folder.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"the script '{path}' cannot be read: {e.Message}");
        }

        return Parse(text, Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Reads script text; throws <see cref="ScriptException"/> naming the first bad line.</summary>
    public static InputScript Parse(string text, string baseFolder)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            try
            {
                steps.Add(ParseLine(line, baseFolder));
            }
            catch (ScriptException e)
            {
                throw new ScriptException($"line {i + 1} ('{line}'): {e.Message}");
            }
        }

        // A stable sort: OrderBy keeps the written order within a frame, which List.Sort would not.
        return new InputScript(steps.OrderBy(s => s.Frame).ToArray());
    }

    private static ScriptStep ParseLine(string line, string baseFolder)
    {
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 3 || words[0] != "at")
        {
            throw new ScriptException("a step reads 'at FRAME ACTION ...'");
        }

        if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw new ScriptException($"the frame must be a whole number of at least 1, not '{words[1]}'");
        }

        string action = words[2];
        // Typed text keeps its inner spaces: everything after the action word.
        string[] head = line.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string rest = head.Length == 4 ? head[3] : string.Empty;
        return action switch
        {
            "click" => new ScriptStep(frame, ScriptAction.Click, Point(words)),
            "down" => new ScriptStep(frame, ScriptAction.Down, Point(words)),
            "up" => new ScriptStep(frame, ScriptAction.Up, Point(words)),
            "move" => new ScriptStep(frame, ScriptAction.Move, Point(words)),
            "key" => new ScriptStep(frame, ScriptAction.Key, Key: KeyNamed(words)),
            "type" => rest.Length > 0 ? new ScriptStep(frame, ScriptAction.Type, Text: rest) : throw new ScriptException("type needs some text"),
            "shot" => new ScriptStep(frame, ScriptAction.Shot, Text: ShotPath(words, baseFolder)),
            "quit" => words.Length == 3 ? new ScriptStep(frame, ScriptAction.Quit) : throw new ScriptException("quit takes nothing more"),
            _ => throw new ScriptException($"unknown action '{action}'; the actions are click, down, move, up, key, type, shot, quit"),
        };
    }

    private static Vector2 Point(string[] words)
    {
        if (words.Length != 5
            || !float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(words[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            throw new ScriptException($"{words[2]} needs a canvas point: X Y");
        }

        if (!(x >= 0 && x <= Letterbox.ReferenceWidth && y >= 0 && y <= Letterbox.ReferenceHeight))
        {
            throw new ScriptException($"the point {words[3]} {words[4]} is off the {Letterbox.ReferenceWidth}x{Letterbox.ReferenceHeight} canvas");
        }

        return new Vector2(x, y);
    }

    private static Key KeyNamed(string[] words)
    {
        if (words.Length != 4)
        {
            throw new ScriptException("key needs one key name");
        }

        return words[3].ToLowerInvariant() switch
        {
            "escape" => Key.Escape,
            "enter" => Key.Enter,
            "backspace" => Key.Backspace,
            "delete" => Key.Delete,
            "tab" => Key.Tab,
            "space" => Key.Space,
            "left" => Key.Left,
            "right" => Key.Right,
            "home" => Key.Home,
            "end" => Key.End,
            _ => throw new ScriptException($"unknown key '{words[3]}'"),
        };
    }

    private static string ShotPath(string[] words, string baseFolder)
    {
        if (words.Length != 4 || !words[3].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ScriptException("shot needs one file name ending in .png");
        }

        return Path.GetFullPath(words[3], baseFolder);
    }
}
