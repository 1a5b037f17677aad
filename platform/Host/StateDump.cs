using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Vornak.Platform;

/// <summary>The driver's picture of the game at exit, as JSON: what tests read back.</summary>
public static class StateDump
{
    public static readonly string[] DumpedObjects = { "GameController", "player", "StageController" };

    public static void Write(Engine engine, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var name in DumpedObjects)
        {
            var obj = engine.Find(name);
            if (obj == null) continue;
            foreach (var c in obj.Components)
            {
                if (c is not Behaviour) continue;
                w.WritePropertyName(c.GetType().Name);
                WriteFields(w, c);
            }
        }
        var cam = engine.mainCamera;
        w.WritePropertyName("camera");
        w.WriteStartObject();
        if (cam != null)
        {
            WriteNumber(w, "orthographicSize", cam.orthographicSize);
            var p = cam.gameObject.position;
            w.WritePropertyName("position");
            w.WriteStartArray();
            WriteNumber(w, null, p.X); WriteNumber(w, null, p.Y); WriteNumber(w, null, p.Z);
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteString("clipboard", SafeClipboard(engine));
        w.WritePropertyName("clones");
        w.WriteStartObject();
        foreach (var (template, n) in engine.CountActiveClones()) w.WriteNumber(template, n);
        w.WriteEndObject();
        w.WriteNumber("frames", engine.time.frameCount);
        w.WriteNumber("errors", engine.log.errorCount);
        w.WriteEndObject();
    }

    static string SafeClipboard(Engine engine)
    {
        try { return engine.clipboard.GetText() ?? ""; }
        catch (Exception e) { engine.log.Warn($"state dump: clipboard unreadable: {e.Message}"); return ""; }
    }

    static void WriteFields(Utf8JsonWriter w, object o)
    {
        w.WriteStartObject();
        foreach (var f in o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(o);
            if (IsSimple(f.FieldType))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, v);
            }
            else if (v is IEnumerable seq && v is not string && ElementIsSimple(f.FieldType))
            {
                w.WritePropertyName(f.Name);
                w.WriteStartArray();
                foreach (var e in seq) WriteValue(w, e);
                w.WriteEndArray();
            }
        }
        w.WriteEndObject();
    }

    static bool IsSimple(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string) || t == typeof(long);

    static bool ElementIsSimple(Type t)
    {
        if (t.IsArray) return IsSimple(t.GetElementType());
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsSimple(t.GetGenericArguments()[0]);
    }

    static void WriteValue(Utf8JsonWriter w, object v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteNumber(w, null, f); break;
            case double d: WriteNumber(w, null, d); break;
        }
    }

    static void WriteNumber(Utf8JsonWriter w, string name, double d)
    {
        if (name != null) w.WritePropertyName(name);
        // JSON has no infinities or NaN; they go out as text so that nothing is lost.
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static void WriteNumber(Utf8JsonWriter w, string name, float f)
    {
        if (name != null) w.WritePropertyName(name);
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
