using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Vornak.Platform;

/// <summary>What a state dump shows of the game; the game says which objects and adds sections of its own.</summary>
public sealed class StateDumpParts
{
    /// <summary>Objects by name whose behaviours' public fields of simple types go out, one JSON object per behaviour.</summary>
    public readonly List<string> objects = new();
    /// <summary>Sections of the game's own, each one JSON value under its name.</summary>
    public readonly List<(string name, Action<Engine, Utf8JsonWriter> write)> sections = new();
}

/// <summary>The driver's picture of the game at exit, as JSON: what tests read back.</summary>
public static class StateDump
{
    public static void Write(Engine engine, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var name in engine.dumped.objects)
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
        foreach (var (name, write) in engine.dumped.sections)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(Section(engine, name, write), skipInputValidation: true);
        }
        var cam = engine.mainCamera;
        w.WritePropertyName("camera");
        w.WriteStartObject();
        if (cam != null)
        {
            WriteNumber(w, "orthographicSize", cam.orthographicSize);
            w.WritePropertyName("position");
            WriteVector(w, cam.gameObject.position);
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

    // Each section is written apart first: one that fails is logged and shows as null, and the rest of the dump stands.
    static byte[] Section(Engine engine, string name, Action<Engine, Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        try
        {
            using var w = new Utf8JsonWriter(buffer);
            write(engine, w);
            w.Flush();
            if (w.CurrentDepth == 0 && w.BytesCommitted > 0) return buffer.ToArray();
            engine.log.Error($"state dump: the section '{name}' did not write one whole value");
        }
        catch (Exception e) { engine.log.Error($"state dump: the section '{name}' failed: {e.GetType().Name}: {e.Message}"); }
        return "null"u8.ToArray();
    }

    static string SafeClipboard(Engine engine)
    {
        try { return engine.clipboard.GetText() ?? ""; }
        catch (Exception e) { engine.log.Warn($"state dump: clipboard unreadable: {e.Message}"); return ""; }
    }

    static void WriteFields(Utf8JsonWriter w, Component o)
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

    /// <summary>A vector as an array of its three numbers.</summary>
    public static void WriteVector(Utf8JsonWriter w, System.Numerics.Vector3 v)
    {
        w.WriteStartArray();
        WriteNumber(w, null, v.X); WriteNumber(w, null, v.Y); WriteNumber(w, null, v.Z);
        w.WriteEndArray();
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
