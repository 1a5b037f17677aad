/*
 * Turns a line-based text into a frame-ordered queue of input events and plays that queue into an
 * engine. Parse sends each line through ParseLine, and pad lines on to ParsePad, then sorts the
 * events by frame; durations, the seed and data files go to stores of their own for the host to
 * ask for. Apply must be called before each frame with frame numbers that do not go down: it moves
 * the cursor through the queue and Run carries out each event. The cursor and the last pointer
 * position persist between calls, so one instance plays its script once. Bad lines and events that
 * fail both end in a DriverScriptException naming source and line.
 */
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
    /// <summary>
    /// Delta, Seed, DataFile and ClickAt are consumed or rewritten by Parse and do not reach the
    /// queue, so Run has no case for them. A new kind needs a case in ParseLine and one in Run,
    /// which silently ignores a kind it does not list.
    /// </summary>
    public enum Kind { KeyDown, KeyUp, TouchDown, TouchUp, Click, Press, FocusLost, FocusGained, Clipboard, Screenshot, Quit, RightClick, Scroll,
        TouchMove, PadDown, PadUp, PadAxis, Char, Resize, Delta, Seed, DataFile, ClickAt, RightClickOn }

    /// <summary>
    /// One flat record for all kinds: the kind decides which fields mean something, and the rest
    /// keep their defaults.
    /// </summary>
    public sealed class Event
    {
        /// <summary>
        /// The line counts from 1 and includes blank and comment lines, so it matches what an
        /// editor shows.
        /// </summary>
        public int frame, line;
        public Kind kind;
        public string text, argument;
        /// <summary>
        /// Pointer events hold pixels from the top left here, and Run flips them. Scroll keeps its
        /// notches in Y, and Resize its width and height in X and Y.
        /// </summary>
        public Vector2 point;
        public int pad;
        public PadButton button;
        public PadAxis axis;
        /// <summary>
        /// Holds a pad axis position, a frame's duration in seconds, or a character code, depending
        /// on the kind.
        /// </summary>
        public float value;
        public byte[] data;
        public int integer;
        public string source;
        public override string ToString() => $"{source}:{line}: {kind} {text} {argument}".TrimEnd();
    }

    /// <summary>
    /// Sorted by frame once Parse returns; Apply relies on that order, since it stops at the first
    /// event of a later frame.
    /// </summary>
    readonly List<Event> events = new();
    /// <summary>
    /// Keyed by frame number; when two lines name the same frame, the later one wins.
    /// </summary>
    readonly Dictionary<int, float> deltas = new();
    /// <summary>
    /// Index of the next event to apply. It moves forward only, so an applied event is not
    /// repeated.
    /// </summary>
    int cursor;
    /// <summary>
    /// In input pixels, from the bottom left. A touch up carries no position of its own, so it is
    /// released here; until a touch down or move has run, this is (0, 0).
    /// </summary>
    Vector2 lastTouch;

    public IReadOnlyList<Event> Events => events;

    /// <summary>The seed a recorded session ran with, if the script names one.</summary>
    public int? seed { get; private set; }
    /// <summary>The screen size a recorded session began with, if the script names one at frame 0.</summary>
    public (int w, int h)? startSize { get; private set; }

    /// <summary>The data folder's files a recorded session started from (name, bytes).</summary>
    public readonly List<(string name, byte[] bytes)> dataFiles = new();

    /// <summary>The real duration a recorded session gave this frame, if the script holds one.</summary>
    public bool TryFrameDelta(int frame, out float seconds) => deltas.TryGetValue(frame, out seconds);

    /// <summary>Far above any script or recording (a recording carries data files of up to 1 MB each).</summary>
    public const long maxBytes = 64L << 20;

    /// <summary>Reads a script file; one that is not an ordinary file, or is larger than <see cref="maxBytes"/>, throws an <see cref="IOException"/>.</summary>
    public static DriverScript Load(string path) => Parse(PlainFile.ReadText(path, maxBytes), path);

    /// <summary>Reads a whole script; the first bad line throws with its file and line number.</summary>
    public static DriverScript Parse(string text, string source = "script")
    {
        var s = new DriverScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting at the line feed and dropping a trailing carriage return lets files with
            // either line ending read the same.
            var raw = lines[i].TrimEnd('\r');
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            var e = ParseLine(trimmed, out var err);
            if (e == null) throw new DriverScriptException($"{source}:{i + 1}: {err}: '{trimmed}'");
            e.line = i + 1;
            e.source = source;
            // Within this switch, "continue" goes to the next line and so keeps the event out of
            // the queue, while "break" leaves just the switch and lets the event be added below.
            switch (e.kind)
            {
                case Kind.Delta:
                    s.deltas[e.frame] = e.value;
                    continue;
                case Kind.Seed:
                    s.seed = e.integer;
                    continue;
                case Kind.DataFile:
                    s.dataFiles.Add((e.text, e.data));
                    continue;
                case Kind.ClickAt:
                    // A press and, a frame later, its release at the same point, as a mouse gives them.
                    s.events.Add(new Event { frame = e.frame, line = e.line, source = source, kind = Kind.TouchDown, point = e.point });
                    // The release holds no point because Run uses the position the press stored.
                    // For example, '10 click 200 50' queues a touch down at frame 10 and a touch
                    // up at frame 11.
                    s.events.Add(new Event { frame = e.frame + 1, line = e.line, source = source, kind = Kind.TouchUp });
                    continue;
                // The first resize at frame 0 is noted as the start size and still queued, so it
                // is also applied when frame 0 is played. A second one at frame 0 fails the
                // condition and is just queued.
                case Kind.Resize when e.frame == 0 && s.startSize == null:
                    s.startSize = ((int)e.point.X, (int)e.point.Y);
                    break;
            }
            s.events.Add(e);
        }
        // Events of one frame keep their order in the file.
        var ordered = s.events.OrderBy(e => e.frame).ToList();
        // The sorted copy must be complete before this clears the list it was read from; OrderBy
        // alone is lazy and would then find nothing. OrderBy is also stable, which List.Sort is
        // not, so the file's order within a frame depends on it.
        s.events.Clear();
        s.events.AddRange(ordered);
        return s;
    }

    /// <summary>
    /// Gives an event with a null err, or null with the reason in err; Parse adds the place. The
    /// line must be trimmed and not empty, since the first word is read unchecked. Cases are chosen
    /// by word and word count, and a line that fits none falls through to the general error at the
    /// end.
    /// </summary>
    static Event ParseLine(string line, out string err)
    {
        err = null;
        // A null separator splits at any run of white space, tabs included.
        var words = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        // NumberStyles.None takes digits alone, so a signed frame number such as -1 is refused.
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        { err = "a line starts with a frame number"; return null; }
        if (words.Length < 2) { err = "an event follows the frame number"; return null; }
        var e = new Event { frame = frame };
        // Gives free text that may hold spaces. For '5 clipboard a  b', Rest(2) steps past '5' to
        // position 1 and past 'clipboard' to position 11, and the remainder trims to 'a  b' with
        // both inner spaces.
        string Rest(int from)
        {
            // The text after the n-th word, with its own spacing kept.
            int pos = 0;
            for (int w = 0; w < from; w++)
            {
                // Searching on from the last position keeps a word from being found inside an
                // earlier one.
                pos = line.IndexOf(words[w], pos, StringComparison.Ordinal) + words[w].Length;
            }
            return line.Substring(pos).Trim();
        }
        switch (words[1])
        {
            case "key" when words.Length == 4 && (words[2] == "down" || words[2] == "up"):
                // Names are checked while reading, so a misspelt key stops the script before any
                // frame has run.
                if (!InputState.IsKeyboardKey(InputState.KeyIndex(words[3])))
                { err = $"unknown key '{words[3]}' (keys: {string.Join(", ", InputState.KeyNames.Where((_, i) => InputState.IsKeyboardKey(i)))}; a pad's buttons are 'pad N down BUTTON')"; return null; }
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
            // Catches a touch down with the wrong number of words to give it a precise message. It
            // must stay below the case for five words, which it would otherwise swallow.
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
            // One word after 'rightclick' is an object's path and two are coordinates; 'click' is
            // told apart the same way. A path with a space in it therefore cannot be written in
            // either.
            case "rightclick" when words.Length == 3:
                e.kind = Kind.RightClickOn;
                e.text = words[2];
                return e;
            case "scroll" when words.Length == 3:
                if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches) || !float.IsFinite(notches))
                { err = "scroll needs a number of notches"; return null; }
                e.kind = Kind.Scroll;
                // Run passes Y on as it is, without the flip that positions get.
                e.point = new Vector2(0, notches);
                return e;
            case "click" when words.Length == 3:
                e.kind = Kind.Click;
                e.text = words[2];
                return e;
            case "click" when words.Length == 4:
                if (!TryFloat(words[2], out var cx) || !TryFloat(words[3], out var cy))
                { err = "click needs a path, or X Y in pixels"; return null; }
                e.kind = Kind.ClickAt;
                e.point = new Vector2(cx, cy);
                return e;
            case "press" when words.Length is 3 or 4:
                e.kind = Kind.Press;
                e.text = words[2];
                // A missing argument stays null, not empty, and Press compares it as such: it
                // matches handlers whose argument is null.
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
            case "touch" when words.Length == 5 && words[2] == "move":
                if (!TryFloat(words[3], out var mx) || !TryFloat(words[4], out var my))
                { err = "touch move needs X Y in pixels"; return null; }
                e.kind = Kind.TouchMove;
                e.point = new Vector2(mx, my);
                return e;
            case "pad" when words.Length >= 5:
                return ParsePad(e, words, out err);
            case "char" when words.Length == 3:
                // Stopping below 0xD800 leaves out the surrogates, so the code is one whole char.
                // The largest, 55295, is also held exactly by the float it is stored in.
                if (!int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var code) || code < 32 || code >= 0xD800)
                { err = "char needs a character code from 32"; return null; }
                e.kind = Kind.Char;
                e.value = code;
                return e;
            case "resize" when words.Length == 4:
                if (!int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var rw)
                    || !int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out var rh)
                    || rw < HostOptions.minSide || rh < HostOptions.minSide || rw > HostOptions.maxSide || rh > HostOptions.maxSide)
                { err = $"resize needs a width and a height in pixels, from {HostOptions.minSide} to {HostOptions.maxSide}"; return null; }
                e.kind = Kind.Resize;
                e.point = new Vector2(rw, rh);
                return e;
            case "delta" when words.Length == 3:
                if (!TryFloat(words[2], out var d) || !(d >= 0f) || d > 10f)
                { err = "delta needs the frame's duration in seconds, 0 to 10"; return null; }
                e.kind = Kind.Delta;
                e.value = d;
                return e;
            case "datafile" when words.Length == 4:
                // A plain file name only: a recording must not write outside the data folder.
                if (words[2] != Path.GetFileName(words[2]) || words[2] is "." or ".." || words[2].IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                { err = "datafile needs a plain file name"; return null; }
                try { e.data = Convert.FromBase64String(words[3]); }
                catch (FormatException) { err = "datafile needs its bytes in base64"; return null; }
                e.kind = Kind.DataFile;
                e.text = words[2];
                return e;
            case "seed" when words.Length == 3:
                // Unlike the frame number, the seed may carry a sign, so negative seeds are read.
                if (!int.TryParse(words[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seedValue))
                { err = "seed needs an integer"; return null; }
                e.kind = Kind.Seed;
                e.integer = seedValue;
                return e;
        }
        err = "unknown or malformed event";
        return null;
    }

    /// <summary>
    /// The invariant culture makes '0.5' read the same on any machine's locale. NaN and the
    /// infinities parse as floats, so they are refused separately.
    /// </summary>
    static bool TryFloat(string text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    // pad P down|up BUTTON, pad P axis AXIS VALUE
    static Event ParsePad(Event e, string[] words, out string err)
    {
        err = null;
        if (!int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var pad) || pad >= GamepadMap.maxPads)
        { err = $"pad needs a pad number from 0 to {GamepadMap.maxPads - 1}"; return null; }
        e.pad = pad;
        // The word count is part of the condition, so 'down' with a word too many reaches the
        // message on the right form at the end.
        if ((words[3] == "down" || words[3] == "up") && words.Length == 5)
        {
            if (!GamepadMap.TryButton(words[4], out e.button))
            { err = $"unknown pad button '{words[4]}' (buttons: {string.Join(", ", GamepadMap.Buttons.Select(GamepadMap.NameOf))})"; return null; }
            e.kind = words[3] == "down" ? Kind.PadDown : Kind.PadUp;
            return e;
        }
        if (words[3] == "axis" && words.Length == 6)
        {
            if (!GamepadMap.TryAxis(words[4], out e.axis))
            { err = $"unknown pad axis '{words[4]}' (axes: {string.Join(", ", GamepadMap.Axes.Select(GamepadMap.NameOf))})"; return null; }
            // A value out of range is refused, not clamped: 1.5 is an error, while -1 and 1
            // themselves pass.
            if (!TryFloat(words[5], out e.value) || e.value < -1f || e.value > 1f)
            { err = "a pad axis goes from -1 to 1"; return null; }
            e.kind = Kind.PadAxis;
            return e;
        }
        err = "pad events are 'pad P down|up BUTTON' or 'pad P axis AXIS VALUE'";
        return null;
    }

    /// <summary>
    /// Applies the events of this frame, before the frame runs. Screenshots are handed to the host,
    /// which takes them at the end of the frame. An event that cannot be carried out throws.
    /// </summary>
    public void Apply(int frame, Engine engine, Action<string> screenshot, Action<Event> applied = null)
    {
        // Comparing with "up to" this frame, not "equal to", catches up on frames that were passed
        // over: a first call with frame 5 applies the events of frames 0 to 5.
        while (cursor < events.Count && events[cursor].frame <= frame)
        {
            // The cursor moves on before the event runs, so one that throws is not tried again by
            // a later call.
            var e = events[cursor++];
            // Told before the event runs, so the listener also hears of an event that then fails.
            applied?.Invoke(e);
            Run(e, engine, screenshot);
        }
    }

    /// <summary>
    /// True as soon as the last event has been applied, which is before its frame has run, and from
    /// the start for a script that queues none.
    /// </summary>
    public bool finished => cursor >= events.Count;

    /// <summary>Where an object shows, in input pixels (from the bottom left): a UI rectangle's centre, or a world object's position.</summary>
    static Vector2 CentreOnScreen(Engine engine, SceneObject target)
    {
        // Both ways give a position from the bottom left, so the caller passes it to the input
        // without flipping Y.
        if (target.GetComponent<UIRect>() != null) return UILayout.RectOf(target, engine.screen).center;
        var p = engine.mainCamera.WorldToScreenPoint(target.position);
        return new Vector2(p.X, p.Y);
    }

    void Run(Event e, Engine engine, Action<string> screenshot)
    {
        switch (e.kind)
        {
            case Kind.KeyDown: engine.input.SetKey(e.text, true); break;
            case Kind.KeyUp: engine.input.SetKey(e.text, false); break;
            // The flip uses the screen's height at this moment, so an earlier resize counts: on a
            // screen 600 high, a script Y of 50 becomes 550.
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
                // The text is tried as a full path first, and then by the engine's looser search.
                var target = engine.FindByFullPath(e.text) ?? engine.Find(e.text);
                if (target == null) throw Fail(e, "no object has that path");
                // Click answers null when the press went through, otherwise the reason it did not,
                // which becomes the script's error.
                var why = Ui(engine, e).Click(target);
                if (why != null) throw Fail(e, $"cannot press '{target.path}': {why}");
                break;
            }
            case Kind.RightClickOn:
            {
                var target = engine.FindByFullPath(e.text) ?? engine.Find(e.text);
                if (target == null) throw Fail(e, "no object has that path");
                engine.input.PressSecondary(CentreOnScreen(engine, target));
                break;
            }
            case Kind.Press: Press(e, engine); break;
            case Kind.FocusLost: engine.SetFocus(false); break;
            case Kind.FocusGained: engine.SetFocus(true); break;
            case Kind.Clipboard: engine.clipboard.SetText(e.text); break;
            case Kind.Screenshot:
                // A host that passes no screenshot callback gets a warning instead of an error, so
                // the same script still plays to its end there.
                if (screenshot == null) engine.log.Warn($"{e.source}:{e.line}: screenshots need the window host; skipped");
                else screenshot(e.text);
                break;
            case Kind.Quit: engine.Quit(); break;
            case Kind.TouchMove:
                // Remembered so that a following touch up releases where the pointer was dragged
                // to, not where it went down.
                lastTouch = new Vector2(e.point.X, engine.screen.height - e.point.Y);
                engine.input.MovePointerKeepingPress(lastTouch);
                break;
            case Kind.PadDown: engine.input.SetPadButton(e.pad, e.button, true); break;
            case Kind.PadUp: engine.input.SetPadButton(e.pad, e.button, false); break;
            case Kind.PadAxis: engine.input.SetPadAxis(e.pad, e.axis, e.value); break;
            case Kind.Char: engine.input.Type((char)(int)e.value); break;
            case Kind.Resize: engine.screen.Resize((int)e.point.X, (int)e.point.Y); break;
        }
    }

    static UISystem Ui(Engine engine, Event e) =>
        engine.ui ?? throw Fail(e, "the scene has no UI");

    /// <summary>
    /// Finds a control by what it does instead of where it is: it walks the engine's objects in
    /// order and clicks the first active button that has the handler and accepts the click.
    /// </summary>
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
            // Method and argument must both match within a single handler; one matching handler
            // among several is enough.
            if (!matches) continue;
            var why = ui.Click(o);
            // Stopping at the first success makes one press event one click, even if several
            // buttons share the handler. A refusal is remembered and the search goes on.
            if (why == null) return;
            lastWhy = $"'{o.path}' {why}";
        }
        // The message tells apart a handler that no active button has from one whose buttons all
        // refused, with the last refusal as the reason.
        throw Fail(e, lastWhy == null ? "no active control has that handler" : $"no control with that handler can be pressed (last: {lastWhy})");
    }

    /// <summary>
    /// Trimming before the reason is added removes the gaps left by an empty text or argument, as
    /// in 'script:3: click Menu/Play: no object has that path'.
    /// </summary>
    static DriverScriptException Fail(Event e, string why) =>
        new($"{e.source}:{e.line}: {e.kind.ToString().ToLowerInvariant()} {e.text} {e.argument}".TrimEnd() + $": {why}");
}
