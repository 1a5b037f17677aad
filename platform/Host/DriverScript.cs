using System.Globalization;
using System.Numerics;

namespace Vornak.Platform;

/// <summary>A malformed driver script line, or an event that could not be carried out.</summary>
public sealed class DriverScriptException : Exception
{
    public DriverScriptException(string message) : base(message) { }
}

/// <summary>Input events by frame number, read from a script; how tests and bug reports play the game.</summary>
public sealed class DriverScript
{
    public enum Kind { KeyDown, KeyUp, TouchDown, TouchUp, Click, Press, FocusLost, FocusGained, Clipboard, Screenshot, Quit, RightClick, Scroll }

    public sealed class Event
    {
        public int frame, line;
        public Kind kind;
        public string text, argument;
        public Vector2 point;
        public string source;
        public override string ToString() => $"{source}:{line}: {kind} {text} {argument}".TrimEnd();
    }

    readonly List<Event> events = new();
    int cursor;
    Vector2 lastTouch;

    public IReadOnlyList<Event> Events => events;

    public static DriverScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a whole script; the first bad line throws with its file and line number.</summary>
    public static DriverScript Parse(string text, string source = "script")
    {
        var s = new DriverScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].TrimEnd('\r');
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            var e = ParseLine(trimmed, out var err);
            if (e == null) throw new DriverScriptException($"{source}:{i + 1}: {err}: '{trimmed}'");
            e.line = i + 1;
            e.source = source;
            s.events.Add(e);
        }
        // Events of one frame keep their order in the file.
        var ordered = s.events.OrderBy(e => e.frame).ToList();
        s.events.Clear();
        s.events.AddRange(ordered);
        return s;
    }

    static Event ParseLine(string line, out string err)
    {
        err = null;
        var words = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        { err = "a line starts with a frame number"; return null; }
        if (words.Length < 2) { err = "an event follows the frame number"; return null; }
        var e = new Event { frame = frame };
        string Rest(int from)
        {
            // The text after the n-th word, with its own spacing kept.
            int pos = 0;
            for (int w = 0; w < from; w++)
            {
                pos = line.IndexOf(words[w], pos, StringComparison.Ordinal) + words[w].Length;
            }
            return line.Substring(pos).Trim();
        }
        switch (words[1])
        {
            case "key" when words.Length == 4 && (words[2] == "down" || words[2] == "up"):
                if (InputState.KeyIndex(words[3]) < 0) { err = $"unknown key '{words[3]}' (keys: {string.Join(", ", InputState.KeyNames)})"; return null; }
                e.kind = words[2] == "down" ? Kind.KeyDown : Kind.KeyUp;
                e.text = words[3];
                return e;
            case "touch" when words.Length == 5 && words[2] == "down":
                if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(words[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                { err = "touch down needs X Y in pixels"; return null; }
                e.kind = Kind.TouchDown;
                e.point = new Vector2(x, y);
                return e;
            case "touch" when words.Length >= 3 && words[2] == "down":
                err = "touch down needs X Y in pixels";
                return null;
            case "touch" when words.Length == 3 && words[2] == "up":
                e.kind = Kind.TouchUp;
                return e;
            case "rightclick" when words.Length == 4:
                if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var rx)
                    || !float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var ry))
                { err = "rightclick needs X Y in pixels"; return null; }
                e.kind = Kind.RightClick;
                e.point = new Vector2(rx, ry);
                return e;
            case "scroll" when words.Length == 3:
                if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches) || !float.IsFinite(notches))
                { err = "scroll needs a number of notches"; return null; }
                e.kind = Kind.Scroll;
                e.point = new Vector2(0, notches);
                return e;
            case "click" when words.Length == 3:
                e.kind = Kind.Click;
                e.text = words[2];
                return e;
            case "press" when words.Length is 3 or 4:
                e.kind = Kind.Press;
                e.text = words[2];
                e.argument = words.Length == 4 ? words[3] : null;
                return e;
            case "focus" when words.Length == 3 && (words[2] == "lost" || words[2] == "gained"):
                e.kind = words[2] == "lost" ? Kind.FocusLost : Kind.FocusGained;
                return e;
            case "clipboard" when words.Length >= 2:
                e.kind = Kind.Clipboard;
                e.text = words.Length == 2 ? "" : Rest(2);
                return e;
            case "screenshot" when words.Length >= 3:
                e.kind = Kind.Screenshot;
                e.text = Rest(2);
                return e;
            case "quit" when words.Length == 2:
                e.kind = Kind.Quit;
                return e;
        }
        err = "unknown or malformed event";
        return null;
    }

    /// <summary>
    /// Applies the events of this frame, before the frame runs. Screenshots are handed to the host,
    /// which takes them at the end of the frame. An event that cannot be carried out throws.
    /// </summary>
    public void Apply(int frame, Engine engine, Action<string> screenshot)
    {
        while (cursor < events.Count && events[cursor].frame <= frame)
        {
            var e = events[cursor++];
            Run(e, engine, screenshot);
        }
    }

    public bool finished => cursor >= events.Count;

    void Run(Event e, Engine engine, Action<string> screenshot)
    {
        switch (e.kind)
        {
            case Kind.KeyDown: engine.input.SetKey(e.text, true); break;
            case Kind.KeyUp: engine.input.SetKey(e.text, false); break;
            case Kind.TouchDown:
                // Scripts count from the top left, as a screenshot is read; input counts from the bottom left.
                lastTouch = new Vector2(e.point.X, engine.screen.height - e.point.Y);
                engine.input.SetPointer(true, lastTouch);
                break;
            case Kind.TouchUp: engine.input.SetPointer(false, lastTouch); break;
            case Kind.RightClick: engine.input.PressSecondary(new Vector2(e.point.X, engine.screen.height - e.point.Y)); break;
            case Kind.Scroll: engine.input.AddScroll(e.point.Y); break;
            case Kind.Click:
            {
                var target = engine.FindByFullPath(e.text) ?? engine.Find(e.text);
                if (target == null) throw Fail(e, "no object has that path");
                var why = Ui(engine, e).Click(target);
                if (why != null) throw Fail(e, $"cannot press '{target.path}': {why}");
                break;
            }
            case Kind.Press: Press(e, engine); break;
            case Kind.FocusLost: engine.SetFocus(false); break;
            case Kind.FocusGained: engine.SetFocus(true); break;
            case Kind.Clipboard: engine.clipboard.SetText(e.text); break;
            case Kind.Screenshot:
                if (screenshot == null) engine.log.Warn($"{e.source}:{e.line}: screenshots need the window host; skipped");
                else screenshot(e.text);
                break;
            case Kind.Quit: engine.Quit(); break;
        }
    }

    static UISystem Ui(Engine engine, Event e) =>
        engine.ui ?? throw Fail(e, "the scene has no UI");

    static void Press(Event e, Engine engine)
    {
        var ui = Ui(engine, e);
        string lastWhy = null;
        foreach (var o in engine.objects)
        {
            var b = o.GetComponent<UIButton>();
            if (b == null || !o.activeInHierarchy) continue;
            bool matches = false;
            foreach (var h in b.onClick)
                if (h.method == e.text && h.argument == e.argument) { matches = true; break; }
            if (!matches) continue;
            var why = ui.Click(o);
            if (why == null) return;
            lastWhy = $"'{o.path}' {why}";
        }
        throw Fail(e, lastWhy == null ? "no active control has that handler" : $"no control with that handler can be pressed (last: {lastWhy})");
    }

    static DriverScriptException Fail(Event e, string why) =>
        new($"{e.source}:{e.line}: {e.kind.ToString().ToLowerInvariant()} {e.text} {e.argument}".TrimEnd() + $": {why}");
}
