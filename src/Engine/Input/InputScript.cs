using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>What a line of an input script does.</summary>
public enum ScriptAction
{
    /// <summary>"down X Y": presses the pointer at a screen point.</summary>
    Down,
    /// <summary>"up X Y": releases the pointer at a screen point.</summary>
    Up,
    /// <summary>"move X Y": moves the pointer to a screen point.</summary>
    Move,
    /// <summary>"tap X Y": presses and releases at a screen point.</summary>
    Tap,
    /// <summary>"tapobj Path": taps the centre of the active object at the path.</summary>
    TapObject,
    /// <summary>"key Name": presses and releases a key.</summary>
    Key,
    /// <summary>"wheel Amount": turns the wheel.</summary>
    Wheel,
    /// <summary>"screenshot File": saves the frame to a picture file.</summary>
    Screenshot,
    /// <summary>"quit": ends the run.</summary>
    Quit
}

/// <summary>One timed event of an input script; points are in screen space (y up).</summary>
public sealed record ScriptEvent(int Frame, ScriptAction Action, Vector2 Point, string Argument, float Amount, int Line);

/// <summary>An input script that cannot be read: names the file and the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A script of timed pointer and key events, one per line: "&lt;frame&gt; &lt;command&gt; [arguments]"
/// with the commands down/up/move/tap X Y, tapobj Path, key Name, wheel Amount, screenshot File and quit;
/// "#" starts a comment.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptEvent> events) => Events = events;

    /// <summary>The events ordered by frame (lines of one frame keep their order).</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>The frame of the first quit, if the script has one.</summary>
    public int? QuitFrame => Events.FirstOrDefault(e => e.Action == ScriptAction.Quit)?.Frame;

    /// <summary>Reads a script file; InputScriptException names the file and line of a bad one.</summary>
    public static InputScript Load(string file) => Parse(File.ReadAllText(file), file);

    /// <summary>Reads script text; InputScriptException names the source and line of a bad one.</summary>
    public static InputScript Parse(string text, string name = "input script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            events.Add(ParseLine(parts, name, i + 1));
        }
        return new InputScript(events.OrderBy(e => e.Frame).ToList());
    }

    private static ScriptEvent ParseLine(string[] p, string name, int line)
    {
        InputScriptException Bad(string why) => new($"{name}({line}): {why}");
        if (!int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
            throw Bad($"'{p[0]}' is not a frame number");
        if (p.Length < 2) throw Bad("a command must follow the frame number");
        var command = p[1].ToLowerInvariant();
        var args = p[2..];

        void Count(int n, string usage)
        {
            if (args.Length != n) throw Bad($"{command} takes {usage}");
        }
        float Number(string s)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"'{s}' is not a number");
            return v;
        }
        ScriptEvent AtPoint(ScriptAction a)
        {
            Count(2, "x and y");
            return new ScriptEvent(frame, a, new Vector2(Number(args[0]), Number(args[1])), "", 0, line);
        }

        switch (command)
        {
            case "down": return AtPoint(ScriptAction.Down);
            case "up": return AtPoint(ScriptAction.Up);
            case "move": return AtPoint(ScriptAction.Move);
            case "tap": return AtPoint(ScriptAction.Tap);
            case "tapobj":
                // Object names may hold spaces.
                if (args.Length == 0) throw Bad("tapobj takes an object name or path");
                return new ScriptEvent(frame, ScriptAction.TapObject, default, string.Join(' ', args), 0, line);
            case "key":
                Count(1, "a key name");
                if (!Enum.TryParse<KeyCode>(args[0], ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == KeyCode.None)
                    throw Bad($"'{args[0]}' is not a key name");
                return new ScriptEvent(frame, ScriptAction.Key, default, key.ToString(), 0, line);
            case "wheel":
                Count(1, "an amount");
                return new ScriptEvent(frame, ScriptAction.Wheel, default, "", Number(args[0]), line);
            case "screenshot":
                if (args.Length == 0) throw Bad("screenshot takes a file name");
                return new ScriptEvent(frame, ScriptAction.Screenshot, default, string.Join(' ', args), 0, line);
            case "quit":
                Count(0, "no arguments");
                return new ScriptEvent(frame, ScriptAction.Quit, default, "", 0, line);
            default:
                throw Bad($"unknown command '{p[1]}'");
        }
    }
}

/// <summary>
/// Plays an input script into a world's next input frame. Call <see cref="BeforeFrame"/> before every
/// step; a tap or key press takes two frames (held on its frame, released on the next).
/// </summary>
public sealed class InputScriptPlayer(InputScript script)
{
    private int next;
    private readonly List<(int frame, Action<InputFrame> release)> releases = new();

    /// <summary>Files the host should save the picture of the frame just prepared to.</summary>
    public List<string> ScreenshotsDue { get; } = new();

    /// <summary>True once a quit event came due: the host stops after this frame.</summary>
    public bool QuitDue { get; private set; }

    /// <summary>True when every event was played and every press released.</summary>
    public bool Finished => next >= script.Events.Count && releases.Count == 0;

    /// <summary>The frame of the last event, plus one for a last press's release.</summary>
    public int LastFrame => script.Events.Count == 0 ? 0 : script.Events.Max(e => e.Action is ScriptAction.Tap or ScriptAction.TapObject or ScriptAction.Key ? e.Frame + 1 : e.Frame);

    /// <summary>Applies what is due at the frame about to be stepped (the world's frame count plus one).</summary>
    public void BeforeFrame(Runtime rt)
    {
        var frame = rt.FrameCount + 1;
        var input = rt.Input.Next;
        ScreenshotsDue.Clear();
        for (var i = releases.Count - 1; i >= 0; i--)
            if (releases[i].frame <= frame)
            {
                releases[i].release(input);
                releases.RemoveAt(i);
            }
        while (next < script.Events.Count && script.Events[next].Frame <= frame)
            Apply(rt, script.Events[next++], frame);
    }

    private void Apply(Runtime rt, ScriptEvent e, int frame)
    {
        var input = rt.Input.Next;
        switch (e.Action)
        {
            case ScriptAction.Move:
                input.MousePosition = e.Point;
                break;
            case ScriptAction.Down:
                input.MousePosition = e.Point;
                input.MouseButtons[0] = true;
                break;
            case ScriptAction.Up:
                input.MousePosition = e.Point;
                input.MouseButtons[0] = false;
                break;
            case ScriptAction.Tap:
                Press(input, e.Point, frame);
                break;
            case ScriptAction.TapObject:
                var go = rt.FindActive(e.Argument);
                if (go is null)
                {
                    rt.Log.Error($"Input script line {e.Line}: no active object '{e.Argument}' to tap at frame {frame}");
                    break;
                }
                Press(input, HeadlessHost.ScreenPoint(go), frame);
                break;
            case ScriptAction.Key:
                var key = Enum.Parse<KeyCode>(e.Argument);
                input.Keys.Add(key);
                releases.Add((frame + 1, f => f.Keys.Remove(key)));
                break;
            case ScriptAction.Wheel:
                input.Wheel += e.Amount;
                break;
            case ScriptAction.Screenshot:
                ScreenshotsDue.Add(e.Argument);
                break;
            case ScriptAction.Quit:
                QuitDue = true;
                break;
        }
    }

    private void Press(InputFrame input, Vector2 point, int frame)
    {
        input.MousePosition = point;
        input.MouseButtons[0] = true;
        releases.Add((frame + 1, f => f.MouseButtons[0] = false));
    }
}
