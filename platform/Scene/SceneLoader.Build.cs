/*
 * Turns the indented lines of a scene into object trees and queues their field values. BuildTrees
 * walks the lines once, keeping a stack of Frames for the blocks around the current line; the top
 * frame tells which object or component the line belongs to. Objects and components are made at
 * once, but Field only parses a value and adds it to pending, so a reference may name an object
 * built further down as long as Assign runs after the walk. A line that cannot be read adds a
 * message to errors and the walk goes on, so one pass can report several faults.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Vornak.Platform;

public sealed partial class SceneLoader
{
    /// <summary>
    /// One open block of the scene. obj is set in every kind of frame, since lines nested in a
    /// component still need its object; component stays null for "object" and "extend" blocks, and
    /// the nesting checks test for that null.
    /// </summary>
    sealed class Frame
    {
        public int indent;
        public SceneObject obj;
        public Component component;
        /// <summary>An "extend" block: component lines reach the object's existing components.</summary>
        public bool extending;
    }

    void BuildTrees(Lines lines)
    {
        var stack = new List<Frame>();
        for (int i = 0; i < lines.count; i++)
        {
            // Closes the blocks indented as deep as this line or deeper. With an object at 0 and a
            // component at 2, a field at 4 keeps both open, while another component line at 2
            // drops the first and leaves the object on top.
            var line = lines[i];
            while (stack.Count > 0 && stack[^1].indent >= line.indent) stack.RemoveAt(stack.Count - 1);
            var top = stack.Count > 0 ? stack[^1] : null;
            var owner = OwnerObject(stack);
            var t = line.text;
            try
            {
                if (t.StartsWith("object ") || t.SequenceEqual("object"))
                {
                    if (top?.component != null) throw new FormatException("an object cannot sit inside a component; indent it under its object");
                    var obj = NewObject(t.Length > 7 ? t[7..] : default);
                    if (owner == null) roots.Add(obj); else obj.SetParent(owner);
                    stack.Add(new Frame { indent = line.indent, obj = obj });
                }
                else if (t.StartsWith("extend "))
                {
                    if (top?.component != null) throw new FormatException("'extend' cannot sit inside a component");
                    // Looks only among the objects built so far, so "extend" has to come after the
                    // object it names.
                    var target = ResolveBuilt(t[7..].Trim().ToString());
                    stack.Add(new Frame { indent = line.indent, obj = target, extending = true });
                }
                else if (owner == null) throw new FormatException("everything at the top level starts with 'object NAME'");
                else if (t.StartsWith("at ")) { Direct(top, t); owner.localPosition = Vec3(t[3..], 0f); }
                else if (t.StartsWith("scale ")) { Direct(top, t); owner.localScale = Vec3(t[6..], 1f); }
                else if (t.StartsWith("rotate ")) { Direct(top, t); owner.localEulerAngles = new Vector3(0, 0, Num(t[7..])); }
                else if (t.IndexOf('=') is var eq && eq > 0 && IsIdentifier(t[..eq].Trim()))
                {
                    // eq counts from the start of t; adding line.start makes it a place in
                    // line.source. A line that starts at 40 with its "=" at 6 has its value from
                    // 47 on.
                    var name = Name(t[..eq].Trim());
                    if (top?.component == null) throw new FormatException($"field '{name}' needs a component line above it");
                    // The value is read where it stands in the line: its text is not copied.
                    int from = line.start + eq + 1, to = line.start + line.length;
                    while (from < to && char.IsWhiteSpace(line.source[from])) from++;
                    Field(top.component, name, line.source, from, to, line.at, owner);
                }
                else if (IsIdentifier(t))
                {
                    if (top?.component != null) throw new FormatException($"component '{t}' cannot sit inside another component");
                    if (!componentTypes.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(t, out var made)) throw new FormatException($"unknown component type '{t}'");
                    // Under "extend" a component line reopens the object's component of that type
                    // and makes one only when there is none. Under "object" it makes a new one
                    // each time, so a type written twice gives two components.
                    var c = top is { extending: true } ? owner.GetComponent(made.DeclaringType) : null;
                    if (c == null) owner.AddComponent(c = (Component)made.Invoke(null));
                    stack.Add(new Frame { indent = line.indent, obj = owner, component = c });
                }
                else throw new FormatException($"cannot read '{t}'");
            }
            catch (FormatException e)
            {
                // A failed line has pushed no frame, so deeper lines below it are read as part of
                // the block around it. Exceptions of other types are not caught here and end the
                // walk.
                errors.Add($"{line.at}: object '{owner?.path ?? "-"}': {e.Message}");
            }
        }
    }

    /// <summary>An object already built, for "extend": another file adds fields to it.</summary>
    SceneObject ResolveBuilt(string path)
    {
        if (path.Length == 0) throw new FormatException("'extend' needs an object path");
        return Resolve(path);
    }

    static SceneObject OwnerObject(List<Frame> stack) => stack.Count == 0 ? null : stack[^1].obj;

    /// <summary>
    /// Inside a component block owner is still the object, so without this check an "at" indented
    /// too far would move the object unnoticed.
    /// </summary>
    static void Direct(Frame top, ReadOnlySpan<char> t)
    {
        if (top?.component != null) throw new FormatException($"'{t.ToString().Split(' ')[0]}' belongs to the object: indent it like the component lines");
    }

    /// <summary>A field's name: the scene repeats a few hundred names thousands of times, each kept once.</summary>
    string Name(ReadOnlySpan<char> name)
    {
        // The lookup takes the span itself, so a string is made only when a name is met for the
        // first time.
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(name, out var kept)) names.Add(kept = name.ToString());
        return kept;
    }

    static SceneObject NewObject(ReadOnlySpan<char> rest)
    {
        var words = Words(rest);
        if (words.Count == 0) throw new FormatException("an object needs a name");
        var obj = new SceneObject(words[0]);
        for (int i = 1; i < words.Count; i++)
        {
            var w = words[i];
            if (w == "inactive") obj.activeSelf = false;
            else if (w == "template") obj.isTemplate = true;
            else if (w.StartsWith("tag=", StringComparison.Ordinal)) obj.tag = w.Substring(4).Trim('"');
            else throw new FormatException($"unknown object flag '{w}' (flags: tag=NAME, inactive, template)");
        }
        return obj;
    }

    /// <summary>Space-separated words; a word in quotes may hold spaces.</summary>
    static List<string> Words(ReadOnlySpan<char> s)
    {
        var words = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && s[i] == ' ') i++;
            if (i >= s.Length) break;
            if (s[i] == '"')
            {
                // IndexOf counts from after the opening quote, hence the i + 1 added back. For
                // "Big Door" in quotes at i = 0 it finds 8, end becomes 9, the word is s[1..9] and
                // reading goes on at 10.
                int end = s[(i + 1)..].IndexOf('"');
                if (end < 0) throw new FormatException("a quoted name is not closed");
                end += i + 1;
                words.Add(s[(i + 1)..end].ToString());
                i = end + 1;
            }
            else
            {
                int start = i;
                while (i < s.Length && s[i] != ' ') i++;
                words.Add(s[start..i].ToString());
            }
        }
        return words;
    }

    static bool IsIdentifier(ReadOnlySpan<char> s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s) if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>
    /// Reads in the invariant culture, whatever the machine's settings: "1.5", a sign or an
    /// exponent is accepted, a decimal comma is not.
    /// </summary>
    static float Num(ReadOnlySpan<char> s)
    {
        if (!float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) throw new FormatException($"'{s.Trim()}' is not a number");
        return f;
    }

    /// <summary>
    /// A missing third number becomes defaultZ: "at 3 4" gives z 0, "scale 2 2" gives z 1 and so
    /// leaves depth unscaled.
    /// </summary>
    static Vector3 Vec3(ReadOnlySpan<char> s, float defaultZ)
    {
        // Room for one part more than allowed, so that "1 2 3 4" gives n = 4 and fails the count
        // check. With three ranges the last would hold "3 4" and be reported as a bad number.
        Span<Range> parts = stackalloc Range[4];
        int n = s.Split(parts, ' ', StringSplitOptions.RemoveEmptyEntries);
        if (n is < 2 or > 3) throw new FormatException($"'{s}' needs two or three numbers");
        return new Vector3(Num(s[parts[0]]), Num(s[parts[1]]), n == 3 ? Num(s[parts[2]]) : defaultZ);
    }

    /// <param name="source">The line the value stands in, from <paramref name="from"/> up to <paramref name="to"/>.</param>
    void Field(Component c, string name, string source, int from, int to, SceneLocation at, SceneObject owner)
    {
        var f = c.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f == null || f.IsInitOnly || f.IsLiteral)
            throw new FormatException($"{c.GetType().Name} has no public field '{name}'");
        // Only the syntax is judged here; whether the value suits the field's type is found out in
        // Convert.
        SceneValue v;
        try { v = SceneValueReader.Read(source, from, to); }
        catch (FormatException e) { throw new FormatException($"field '{c.GetType().Name}.{name}': {e.Message}"); }
        pending.Add(new PendingField(c, f, v, at, owner));
    }
}
