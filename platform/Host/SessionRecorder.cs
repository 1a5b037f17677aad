using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vornak.Platform;

/// <summary>
/// Writes what a person does in a session as a driver script that replays it headless, frame for
/// frame: the seed, the starting data files, the screen size, every frame's real duration, and each
/// key, pointer, pad, typed character, focus change, resize and clipboard read at its frame.
/// </summary>
public sealed class SessionRecorder : IInputObserver, IDisposable
{
    /// <summary>Data files larger than this are not carried in a recording.</summary>
    public const int maxDataFileBytes = 1 << 20;

    readonly StreamWriter writer;
    readonly GameSession session;
    bool pointerDown;
    bool closed;

    int frame => session.frame;
    int height => session.engine.screen.height;

    SessionRecorder(StreamWriter writer, GameSession session)
    {
        this.writer = writer;
        this.session = session;
    }

    /// <summary>
    /// Starts a recording into <paramref name="path"/>: the header, the seed and the data files as they
    /// were before the game read them (<paramref name="dataFiles"/>, taken with <see cref="TakeDataFiles"/>).
    /// </summary>
    public static SessionRecorder Start(string path, GameSession session, IReadOnlyList<(string name, byte[] bytes)> dataFiles)
    {
        var writer = new StreamWriter(path, false, new UTF8Encoding(false)) { NewLine = "\n" };
        var r = new SessionRecorder(writer, session);
        writer.WriteLine("# A recorded session. Replay it with: vornak --headless --script " + Path.GetFileName(path));
        writer.WriteLine("# (its data files are written into a fresh data folder, or into an empty --data-dir).");
        writer.WriteLine("0 seed " + session.engine.random.seed.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, bytes) in dataFiles)
            writer.WriteLine("0 datafile " + name + " " + Convert.ToBase64String(bytes));
        r.Resize(session.engine.screen.width, session.engine.screen.height);
        session.engine.input.observer = r;
        return r;
    }

    /// <summary>The top-level files of the data folder that a replay needs; unreadable or oversized ones are skipped with a warning.</summary>
    public static List<(string name, byte[] bytes)> TakeDataFiles(string dataDir, DevLog log)
    {
        var list = new List<(string, byte[])>();
        if (!Directory.Exists(dataDir)) return list;
        foreach (var file in Directory.GetFiles(dataDir).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            try
            {
                if (new FileInfo(file).Length > maxDataFileBytes || name.Contains(' '))
                {
                    log.Warn($"recording: the data file '{name}' is not carried (too large or a space in its name)");
                    continue;
                }
                list.Add((name, File.ReadAllBytes(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"recording: the data file '{name}' cannot be read: {e.Message}");
            }
        }
        return list;
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    void Line(string text)
    {
        if (closed) return;
        try
        {
            writer.Write(frame.ToString(CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.WriteLine(text);
        }
        catch (IOException e)
        {
            // The game goes on; the recording ends here and says why.
            closed = true;
            session.engine.log.Error($"the recording stopped at frame {frame}: {e.Message}");
        }
    }

    /// <summary>The real duration the host is about to give the frame.</summary>
    public void FrameDelta(float seconds) => Line("delta " + F(seconds));

    public void Key(string name, bool down) => Line((down ? "key down " : "key up ") + name);

    public void Pointer(bool down, Vector2 p)
    {
        if (down)
        {
            Line((pointerDown ? "touch move " : "touch down ") + F(p.X) + " " + F(height - p.Y));
            pointerDown = true;
        }
        else if (pointerDown)
        {
            Line("touch up");
            pointerDown = false;
        }
    }

    public void PointerMove(Vector2 p) => Line("touch move " + F(p.X) + " " + F(height - p.Y));
    public void Typed(char c) => Line("char " + ((int)c).ToString(CultureInfo.InvariantCulture));

    public void PadButton(int pad, PadButton button, bool down) =>
        Line($"pad {pad} {(down ? "down" : "up")} {GamepadMap.NameOf(button)}");

    public void PadAxis(int pad, PadAxis axis, float value) => Line($"pad {pad} axis {GamepadMap.NameOf(axis)} {F(value)}");

    public void Secondary(Vector2 p) => Line("rightclick " + F(p.X) + " " + F(height - p.Y));
    public void Scroll(float notches) => Line("scroll " + F(notches));

    public void Focus(bool focused) => Line(focused ? "focus gained" : "focus lost");

    public void Resize(int width, int height) => Line($"resize {width} {height}");

    /// <summary>What the game read from the clipboard; a replay hands it the same text.</summary>
    public void ClipboardRead(string text)
    {
        int nl = text.IndexOfAny(new[] { '\r', '\n' });
        if (nl >= 0)
        {
            session.engine.log.Warn("recording: a clipboard text of several lines is kept to its first line");
            text = text.Substring(0, nl);
        }
        Line(text.Length == 0 ? "clipboard" : "clipboard " + text);
    }

    /// <summary>
    /// A driver event played during the session. Input events arrive through the input like a
    /// person's; the ones that act on the game directly are written as they stand.
    /// </summary>
    public void ScriptEvent(DriverScript.Event e)
    {
        switch (e.kind)
        {
            case DriverScript.Kind.Click: Line("click " + e.text); break;
            case DriverScript.Kind.Press: Line(e.argument == null ? "press " + e.text : $"press {e.text} {e.argument}"); break;
            case DriverScript.Kind.Clipboard: Line(e.text.Length == 0 ? "clipboard" : "clipboard " + e.text); break;
            case DriverScript.Kind.Resize: Resize((int)e.point.X, (int)e.point.Y); break;
        }
    }

    /// <summary>Ends the recording where the session ended: the replay quits at the same frame.</summary>
    public void Dispose()
    {
        if (closed) return;
        Line("quit");
        closed = true;
        if (session.engine.input.observer == this) session.engine.input.observer = null;
        writer.Dispose();
    }
}

/// <summary>The system clipboard, with every read written into the recording.</summary>
public sealed class RecordingClipboard : IClipboard
{
    readonly IClipboard inner;
    readonly SessionRecorder recorder;

    public RecordingClipboard(IClipboard inner, SessionRecorder recorder)
    {
        this.inner = inner;
        this.recorder = recorder;
    }

    public string GetText()
    {
        var text = inner.GetText() ?? "";
        recorder.ClipboardRead(text);
        return text;
    }

    public void SetText(string text) => inner.SetText(text);
}
