/*
 * Turns one piece of scene text into a tree of SceneValue records by recursive descent. Read sets
 * up a reader over a range, and Value picks a parser from the first character; lists and objects
 * call Value again for what they hold. The parsers share one position, pos, and each leaves it
 * just past what it consumed, so the order of reads matters. Text that no parser accepts throws
 * FormatException, and whether a value suits a field is not checked here.
 */
using System.Globalization;
using System.Text;

namespace Vornak.Platform;

/// <summary>A value as written in the scene, before it is turned into a field's type.</summary>
internal abstract record SceneValue;
/// <summary>
/// Value chooses this from the first character alone and leaves the text unparsed, so '-abc' also
/// arrives as a number and its conversion can still fail.
/// </summary>
internal sealed record NumberValue(string text) : SceneValue;
internal sealed record StringValue(string text) : SceneValue;
internal sealed record WordValue(string word) : SceneValue;
internal sealed record ListValue(List<SceneValue> items) : SceneValue;
internal sealed record VectorValue(float[] parts) : SceneValue;
internal sealed record ColorValue(Color color) : SceneValue;
/// <summary>@path — an object, or a component of the field's type on it.</summary>
internal sealed record RefValue(string path) : SceneValue;
/// <summary>kind:path — a resource: sprite:Sprites/ui#3, sprites:Sprites/char, text:Text/charNames, clip:Audio/jump.</summary>
internal sealed record ResourceValue(string kind, string path) : SceneValue;
/// <summary>@path:component.method(argument) — a control's handler.</summary>
internal sealed record HandlerValue(string path, string component, string method, string argument) : SceneValue;
/// <summary>{ field = value, ... } — a plain object such as an animation clip.</summary>
internal sealed record ObjectValue(List<(string field, SceneValue value)> fields) : SceneValue;

/// <summary>Reads one value from its text: a piece of a longer text, from a start up to an end.</summary>
internal struct SceneValueReader
{
    readonly string s;
    /// <summary>
    /// Exclusive bound, an index into s rather than a length; each scan tests it so that text after
    /// the piece is not read.
    /// </summary>
    readonly int end;
    int pos;

    SceneValueReader(string text, int start, int end) { s = text; pos = start; this.end = end; }

    /// <summary>
    /// The range must hold exactly one value, with whitespace allowed around it: '1 2' reads the 1
    /// and then throws for the '2' left over.
    /// </summary>
    public static SceneValue Read(string text, int start, int end)
    {
        var r = new SceneValueReader(text, start, end);
        var v = r.Value();
        r.Space();
        if (r.pos < r.end) throw new FormatException($"unexpected '{r.s.Substring(r.pos, r.end - r.pos)}' after the value");
        return v;
    }

    void Space() { while (pos < end && char.IsWhiteSpace(s[pos])) pos++; }
    /// <summary>
    /// Gives '\0' at the end, which equals no bracket, so the loops that wait for a closing bracket
    /// test pos against end themselves.
    /// </summary>
    char Peek => pos < end ? s[pos] : '\0';

    SceneValue Value()
    {
        Space();
        if (pos >= end) throw new FormatException("a value is missing");
        char c = s[pos];
        if (c == '"') return new StringValue(QuotedString());
        if (c == '[') return List();
        if (c == '{') return Object();
        if (c == '(') return Vector();
        if (c == '#') return Colour();
        if (c == '@') return Reference();
        if (c == '-' || c == '+' || c == '.' || char.IsDigit(c)) return new NumberValue(Token());
        var word = TokenSpan();
        // TokenSpan stops at once on a stray ',' or closing bracket and moves nothing. Without
        // this throw, '[)' would keep adding empty words to the list without end.
        if (word.Length == 0) throw new FormatException($"unexpected '{c}'");
        int colon = word.IndexOf(':');
        // Splits at the first colon: 'sprite:Sprites/ui#3' gives kind 'sprite' and path
        // 'Sprites/ui#3', its '#' being a colour mark only at the start of a value. A leading
        // colon leaves the token a plain word.
        if (colon > 0) return new ResourceValue(Known(word[..colon]), word[(colon + 1)..].ToString());
        return new WordValue(Known(word));
    }

    /// <summary>The words and resource kinds the scene writes thousands of times, as one text each.</summary>
    static string Known(ReadOnlySpan<char> word) => word switch
    {
        "true" => "true",
        "false" => "false",
        "none" => "none",
        "null" => "null",
        "sprite" => "sprite",
        "sprites" => "sprites",
        "text" => "text",
        "clip" => "clip",
        _ => word.ToString(),
    };

    string Token() => TokenSpan().ToString();

    /// <summary>
    /// Stops before whitespace, a comma or a closing bracket and leaves that character for the
    /// caller, which is how '3)' in a vector yields '3' and still finds its bracket.
    /// </summary>
    ReadOnlySpan<char> TokenSpan()
    {
        int start = pos;
        while (pos < end && !char.IsWhiteSpace(s[pos]) && s[pos] != ',' && s[pos] != ']' && s[pos] != '}' && s[pos] != ')')
            pos++;
        return s.AsSpan(start, pos - start);
    }

    string QuotedString()
    {
        // Called with pos on the opening quote, which is skipped here.
        int start = ++pos;
        while (pos < end && s[pos] != '"' && s[pos] != '\\') pos++;
        // Most texts hold no escape: they are taken as they stand.
        if (pos < end && s[pos] == '"') return s.Substring(start, pos++ - start);
        var sb = new StringBuilder().Append(s, start, pos - start);
        while (pos < end && s[pos] != '"')
        {
            char c = s[pos++];
            if (c == '\\' && pos < end)
            {
                char e = s[pos++];
                // An escape without a meaning of its own stands for its character, which is what
                // makes \" and \\ work.
                sb.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', _ => e });
            }
            else sb.Append(c);
        }
        if (pos >= end) throw new FormatException("a text is not closed with \"");
        pos++;
        return sb.ToString();
    }

    SceneValue List()
    {
        pos++;
        var items = new List<SceneValue>();
        Space();
        while (Peek != ']')
        {
            if (pos >= end) throw new FormatException("a list is not closed with ]");
            items.Add(Value());
            Space();
            // The comma is optional and may trail: '[1 2]' and '[1, 2,]' both give two items.
            if (Peek == ',') { pos++; Space(); }
        }
        pos++;
        return new ListValue(items);
    }

    SceneValue Object()
    {
        pos++;
        // Pairs keep their written order, and a repeated field name is kept twice rather than
        // rejected.
        var fields = new List<(string, SceneValue)>();
        Space();
        while (Peek != '}')
        {
            if (pos >= end) throw new FormatException("an object is not closed with }");
            int start = pos;
            while (pos < end && (char.IsLetterOrDigit(s[pos]) || s[pos] == '_')) pos++;
            var name = s.Substring(start, pos - start);
            Space();
            if (name.Length == 0 || Peek != '=') throw new FormatException("an object holds 'field = value' pairs");
            pos++;
            fields.Add((name, Value()));
            Space();
            if (Peek == ',') { pos++; Space(); }
        }
        pos++;
        return new ObjectValue(fields);
    }

    SceneValue Vector()
    {
        pos++;
        Span<float> parts = stackalloc float[4];
        int n = 0;
        while (true)
        {
            Space();
            var t = TokenSpan();
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) throw new FormatException($"'{t}' is not a number in a vector");
            // Parts past the fourth are counted but not stored, so a fifth cannot overrun the
            // buffer and the count check after the loop rejects it.
            if (n < parts.Length) parts[n] = f;
            n++;
            Space();
            if (Peek == ',') { pos++; continue; }
            if (Peek == ')') { pos++; break; }
            throw new FormatException("a vector is written (x, y) or (x, y, z)");
        }
        if (n < 2 || n > 4) throw new FormatException("a vector has 2 to 4 parts");
        return new VectorValue(parts[..n].ToArray());
    }

    SceneValue Colour()
    {
        pos++;
        int start = pos;
        while (pos < end && Uri.IsHexDigit(s[pos])) pos++;
        var hex = s.Substring(start, pos - start);
        if (!Color.TryParseHex("#" + hex, out var c)) throw new FormatException($"'#{hex}' is not a colour #RRGGBB or #RRGGBBAA");
        return new ColorValue(c);
    }

    SceneValue Reference()
    {
        pos++;
        int start = pos;
        while (pos < end && !char.IsWhiteSpace(s[pos]) && s[pos] != ',' && s[pos] != ']' && s[pos] != '}' && s[pos] != ':') pos++;
        var path = s.Substring(start, pos - start);
        if (path.Length == 0) throw new FormatException("'@' needs an object path");
        if (Peek != ':') return new RefValue(path);
        pos++;
        start = pos;
        while (pos < end && s[pos] != '(' && !char.IsWhiteSpace(s[pos]) && s[pos] != ',' && s[pos] != ']') pos++;
        var call = s.Substring(start, pos - start);
        int dot = call.IndexOf('.');
        // Refuses a missing dot (-1), an empty component and an empty method. The first dot
        // divides them, so any later dot stays in the method's name.
        if (dot <= 0 || dot == call.Length - 1) throw new FormatException($"a handler is written @object:component.method(argument), not '@{path}:{call}'");
        string arg = null;
        if (Peek == '(')
        {
            pos++;
            Space();
            if (Peek == '"') arg = QuotedString();
            else
            {
                start = pos;
                while (pos < end && s[pos] != ')') pos++;
                arg = s.Substring(start, pos - start).Trim();
                // Empty brackets mean the same as no brackets: a null argument, which
                // HandlerBinder matches to a method without parameters. A quoted argument is never
                // null.
                if (arg.Length == 0) arg = null;
            }
            Space();
            if (Peek != ')') throw new FormatException("a handler's argument is closed with )");
            pos++;
        }
        return new HandlerValue(path, call.Substring(0, dot), call.Substring(dot + 1), arg);
    }
}
