using System.Text;
using System.Text.Json;

namespace Vornak.Platform;

/// <summary>
/// What a desktop player sets that the save record has no place for: the window's size, place and
/// fullscreen state, the volumes and the controls. Kept as a small JSON file in the data folder; every value is checked as it is
/// read, and a file that cannot be read whole is logged, set aside and replaced by the defaults.
/// </summary>
public sealed class DesktopSettings
{
    public const string fileName = "desktop.json";
    /// <summary>The smallest and largest window side the file may hold, in pixels.</summary>
    public const int minSide = 16, maxSide = 16384;
    /// <summary>Window positions beyond this far from the origin are no screen's.</summary>
    public const int maxPosition = 100000;
    /// <summary>A file larger than this is no settings file of ours: it is not read into memory.</summary>
    public const int maxFileBytes = 256 << 10;

    /// <summary>The windowed size and place the last window closed with; null before any window closed.</summary>
    public WindowState? window;

    /// <summary>Music and effects volume, 0 to 100 % (the game's on/off settings still mute each).</summary>
    public int musicVolume = 100, effectsVolume = 100;

    /// <summary>Why the file was not used (it stays null when the file was read or did not exist).</summary>
    public string problem;

    /// <summary>
    /// The game's controls by its own action names: key names and pad button names (null: none kept).
    /// Only their form is checked here; what they mean is the game's to check.
    /// </summary>
    public Dictionary<string, string> controlKeys, controlButtons;
    /// <summary>Why the controls part was not used while the rest of the file was.</summary>
    public string controlsProblem;
    /// <summary>More entries, or longer names, than any set of controls has.</summary>
    public const int maxControls = 16, maxNameLength = 32;

    public readonly record struct WindowState(int width, int height, int x, int y, bool fullscreen);

    public static string PathIn(string dataDir) => Path.Combine(dataDir, fileName);

    /// <summary>The settings in <paramref name="dataDir"/>: the defaults when there is no file or it is damaged.</summary>
    public static DesktopSettings Load(string dataDir, DevLog log)
    {
        var path = PathIn(dataDir);
        string text;
        try
        {
            if (!File.Exists(path)) return new DesktopSettings();
            long length = new FileInfo(path).Length;
            if (length > maxFileBytes) return Damaged(path, $"it is {length} bytes long, far more than any settings", log);
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the desktop settings '{path}' cannot be read ({e.Message}); the defaults are used");
            return new DesktopSettings { problem = e.Message };
        }
        try { return Parse(text); }
        catch (FormatException e) { return Damaged(path, e.Message, log); }
    }

    static DesktopSettings Damaged(string path, string why, DevLog log)
    {
        string kept = null;
        try { kept = AtomicFile.MoveAside(path, DateTime.UtcNow); }
        catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
        log.Warn($"the desktop settings '{path}' are damaged ({why}); the defaults replace them"
            + (kept != null ? $", the damaged file is kept as '{kept}'" : ""));
        return new DesktopSettings { problem = why };
    }

    /// <summary>Reads the file's text; a value of the wrong kind or out of range is a <see cref="FormatException"/>.</summary>
    public static DesktopSettings Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new FormatException($"not JSON: {e.Message}"); }
        using var _ = doc;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file holds no object");
        var s = new DesktopSettings();
        if (root.TryGetProperty("window", out var w))
        {
            if (w.ValueKind != JsonValueKind.Object) throw new FormatException("'window' is not an object");
            s.window = new WindowState(Int(w, "width", minSide, maxSide), Int(w, "height", minSide, maxSide),
                Int(w, "x", -maxPosition, maxPosition), Int(w, "y", -maxPosition, maxPosition), Bool(w, "fullscreen"));
        }
        if (root.TryGetProperty("volume", out var v))
        {
            if (v.ValueKind != JsonValueKind.Object) throw new FormatException("'volume' is not an object");
            s.musicVolume = Int(v, "music", 0, 100);
            s.effectsVolume = Int(v, "effects", 0, 100);
        }
        if (root.TryGetProperty("controls", out var c))
        {
            try
            {
                if (c.ValueKind != JsonValueKind.Object) throw new FormatException("'controls' is not an object");
                s.controlKeys = Names(c, "keys", name => InputState.IsKeyboardKey(InputState.KeyIndex(name)));
                s.controlButtons = Names(c, "pad", name => GamepadMap.TryButton(name, out PadButton _));
            }
            catch (FormatException e)
            {
                s.controlKeys = s.controlButtons = null;
                s.controlsProblem = e.Message;
            }
        }
        return s;
    }

    static Dictionary<string, string> Names(JsonElement o, string name, Func<string, bool> known)
    {
        if (!o.TryGetProperty(name, out var m)) return null;
        if (m.ValueKind != JsonValueKind.Object) throw new FormatException($"'controls.{name}' is not an object");
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in m.EnumerateObject())
        {
            if (d.Count >= maxControls) throw new FormatException($"'controls.{name}' has more than {maxControls} entries");
            if (p.Name.Length > maxNameLength) throw new FormatException($"'controls.{name}' names an action longer than {maxNameLength} letters");
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'controls.{name}.{p.Name}' is not a name");
            var v = p.Value.GetString();
            if (v.Length > maxNameLength || !known(v)) throw new FormatException($"'controls.{name}.{p.Name}' is no {(name == "pad" ? "pad button" : "key")} the game knows");
            if (!d.TryAdd(p.Name, v)) throw new FormatException($"'controls.{name}' has '{p.Name}' twice");
        }
        return d;
    }

    static int Int(JsonElement o, string name, int min, int max)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new FormatException($"'{name}' is not a whole number");
        if (n < min || n > max) throw new FormatException($"'{name}' is {n}, outside {min} to {max}");
        return n;
    }

    static bool Bool(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new FormatException($"'{name}' is not true or false");
        return v.GetBoolean();
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            if (window is { } w)
            {
                j.WriteStartObject("window");
                j.WriteNumber("width", w.width);
                j.WriteNumber("height", w.height);
                j.WriteNumber("x", w.x);
                j.WriteNumber("y", w.y);
                j.WriteBoolean("fullscreen", w.fullscreen);
                j.WriteEndObject();
            }
            j.WriteStartObject("volume");
            j.WriteNumber("music", musicVolume);
            j.WriteNumber("effects", effectsVolume);
            j.WriteEndObject();
            if (controlKeys != null || controlButtons != null)
            {
                j.WriteStartObject("controls");
                WriteNames(j, "keys", controlKeys);
                WriteNames(j, "pad", controlButtons);
                j.WriteEndObject();
            }
            j.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    static void WriteNames(Utf8JsonWriter j, string name, Dictionary<string, string> names)
    {
        if (names == null) return;
        j.WriteStartObject(name);
        foreach (var (k, v) in names.OrderBy(e => e.Key, StringComparer.Ordinal)) j.WriteString(k, v);
        j.WriteEndObject();
    }

    /// <summary>Writes the file whole; a failure is logged and the game goes on.</summary>
    public bool Save(string dataDir, DevLog log)
    {
        var path = PathIn(dataDir);
        try
        {
            // On a first launch nothing else may have made the folder yet.
            Directory.CreateDirectory(dataDir);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToJson()), log);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the desktop settings '{path}' could not be written: {e.Message}");
            return false;
        }
    }
}
