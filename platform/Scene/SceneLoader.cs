using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vornak.Platform;

/// <summary>
/// Builds the scene's object trees from its description in content/. Strict: every fault (an unknown
/// type, field, object, method or sprite, a value of the wrong kind) is collected with its file, line,
/// object and field, and all of them are reported together before anything runs.
/// </summary>
public sealed partial class SceneLoader
{
    readonly ResourceStore resources;
    /// <summary>Each component type by its name, as its constructor (its type is the constructor's).</summary>
    readonly Dictionary<string, ConstructorInfo> componentTypes = new(StringComparer.Ordinal);
    readonly List<string> errors = new();
    readonly List<PendingField> pending = new();
    readonly List<(UIHandler handler, SceneLocation at, string where)> handlers = new();
    readonly List<SceneObject> roots = new();
    readonly HashSet<string> names = new(StringComparer.Ordinal);

    sealed record PendingField(Component component, FieldInfo field, SceneValue value, SceneLocation at, SceneObject owner);

    // A natively compiled program roots the assemblies that hold components (app/GameRuntime.props), so
    // every type in them is listed, and the annotation on Component keeps each one's constructor.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The component assemblies are roots of a trimmed program.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component keeps its derived types' constructors.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Component keeps its derived types' constructors.")]
    public SceneLoader(ResourceStore resources, params Assembly[] componentAssemblies)
    {
        this.resources = resources;
        var assemblies = componentAssemblies.Append(typeof(Component).Assembly).Distinct();
        foreach (var asm in assemblies)
            foreach (var t in asm.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is not { } made) continue;
                if (componentTypes.TryGetValue(t.Name, out var other) && other.DeclaringType != t)
                    errors.Add($"two component types are named '{t.Name}': {other.DeclaringType.FullName} and {t.FullName}");
                componentTypes[t.Name] = made;
            }
    }

    /// <summary>Reads "Scene/main" (or another scene resource) and returns its root objects; throws SceneException.</summary>
    public IReadOnlyList<SceneObject> Load(string resourcePath = "Scene/main")
    {
        errors.Clear(); pending.Clear(); handlers.Clear(); roots.Clear();
        var lines = new Lines();
        ReadLines(resourcePath, 0, lines, new HashSet<string>());
        BuildTrees(lines);
        foreach (var p in pending) Assign(p);
        foreach (var (h, at, where) in handlers)
        {
            var err = HandlerBinder.Bind(h);
            if (err != null) errors.Add($"{where}: handler {h}: {err}");
        }
        if (errors.Count > 0) throw new SceneException(errors.ToArray());
        return roots.ToArray();
    }

    /// <summary>A line's text without its indent and trailing spaces, as a piece of the line read (no copy of its own).</summary>
    readonly record struct SceneLine(int indent, string source, int start, int length, SceneLocation at)
    {
        public ReadOnlySpan<char> text => source.AsSpan(start, length);
    }

    /// <summary>
    /// The scene's lines in order, kept in blocks of a fixed size: a list grown by doubling would copy
    /// them over and over, its last arrays among the large objects that only a full collection frees.
    /// </summary>
    sealed class Lines
    {
        const int blockSize = 1024;
        readonly List<SceneLine[]> blocks = new();
        public int count { get; private set; }

        public void Add(SceneLine line)
        {
            if (count % blockSize == 0) blocks.Add(new SceneLine[blockSize]);
            blocks[^1][count++ % blockSize] = line;
        }

        public SceneLine this[int i] => blocks[i / blockSize][i % blockSize];
    }

    void ReadLines(string resourcePath, int baseIndent, Lines into, HashSet<string> including)
    {
        var file = resources.FilePath(resourcePath, ".scene");
        string shown = resourcePath + ".scene";
        if (!File.Exists(file)) { errors.Add($"scene file '{shown}' not found"); return; }
        if (!including.Add(file)) { errors.Add($"scene file '{shown}' includes itself"); return; }
        var raw = File.ReadAllLines(file);
        for (int i = 0; i < raw.Length; i++)
        {
            var at = new SceneLocation(shown, i + 1);
            string line = raw[i];
            int end = line.Length, start = 0;
            while (end > 0 && char.IsWhiteSpace(line[end - 1])) end--;
            while (start < end && char.IsWhiteSpace(line[start])) start++;
            var body = line.AsSpan(start, end - start);
            if (body.Length == 0 || body.StartsWith("//") || body[0] == '#') continue;
            if (line.AsSpan(0, end).Contains('\t')) { errors.Add($"{at}: indent with spaces, not tabs"); continue; }
            int indent = baseIndent + start;
            if (Open(body) && i + 1 < raw.Length)
            {
                // A value whose brackets are still open goes on over the next lines.
                var joined = body.ToString();
                while (Open(joined) && i + 1 < raw.Length) joined += " " + raw[++i].Trim();
                (line, start, end) = (joined, 0, joined.Length);
                body = joined;
            }
            if (body.StartsWith("include "))
            {
                var inc = body[8..].Trim().ToString();
                if (inc.EndsWith(".scene", StringComparison.Ordinal)) inc = inc[..^6];
                if (!File.Exists(resources.FilePath(inc, ".scene"))) { errors.Add($"{at}: scene file '{inc}.scene' not found"); continue; }
                ReadLines(inc, indent, into, including);
                continue;
            }
            into.Add(new SceneLine(indent, line, start, end - start, at));
        }
        including.Remove(file);
    }

    static bool Open(ReadOnlySpan<char> s)
    {
        int depth = 0;
        bool quoted = false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quoted) { if (c == '\\') i++; else if (c == '"') quoted = false; continue; }
            if (c == '"') quoted = true;
            else if (c is '[' or '{' or '(') depth++;
            else if (c is ']' or '}' or ')') depth--;
        }
        return depth > 0;
    }
}
