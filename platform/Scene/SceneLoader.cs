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
        var lines = new List<SceneLine>();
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

    readonly record struct SceneLine(int indent, string text, SceneLocation at);

    void ReadLines(string resourcePath, int baseIndent, List<SceneLine> into, HashSet<string> including)
    {
        var file = resources.FilePath(resourcePath, ".scene");
        string shown = resourcePath + ".scene";
        if (!File.Exists(file)) { errors.Add($"scene file '{shown}' not found"); return; }
        if (!including.Add(file)) { errors.Add($"scene file '{shown}' includes itself"); return; }
        var raw = File.ReadAllLines(file);
        for (int i = 0; i < raw.Length; i++)
        {
            var at = new SceneLocation(shown, i + 1);
            var line = raw[i].TrimEnd();
            var body = line.TrimStart();
            if (body.Length == 0 || body.StartsWith("//", StringComparison.Ordinal) || body[0] == '#') continue;
            if (line.Contains('\t')) { errors.Add($"{at}: indent with spaces, not tabs"); continue; }
            int indent = baseIndent + (line.Length - body.Length);
            // A value whose brackets are still open goes on over the next lines.
            while (Open(body) && i + 1 < raw.Length) body += " " + raw[++i].Trim();
            if (body.StartsWith("include ", StringComparison.Ordinal))
            {
                var inc = body.Substring(8).Trim();
                if (inc.EndsWith(".scene", StringComparison.Ordinal)) inc = inc[..^6];
                if (!File.Exists(resources.FilePath(inc, ".scene"))) { errors.Add($"{at}: scene file '{inc}.scene' not found"); continue; }
                ReadLines(inc, indent, into, including);
                continue;
            }
            into.Add(new SceneLine(indent, body, at));
        }
        including.Remove(file);
    }

    static bool Open(string s)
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
