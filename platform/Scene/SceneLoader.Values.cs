/*
 * Converts parsed scene values to the types of the component fields they are meant for, and sets
 * them. Assign takes one PendingField, lets Convert build the value and stores it by reflection;
 * Convert calls itself for list items and for the fields of nested objects. References go through
 * Resolve, which searches roots, so the object trees must stand before Assign is called; sprites
 * and texts come from resources. Faults travel up as FormatException, some gaining detail such as
 * an item number on the way, and Assign adds them to errors with the field's place.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Vornak.Platform;

public sealed partial class SceneLoader
{
    void Assign(PendingField p)
    {
        // SetValue runs only once the whole value is converted, so a fault in one list item or
        // nested field leaves the component's field as it was.
        try
        {
            var value = Convert(p.value, p.field.FieldType, p);
            p.field.SetValue(p.component, value);
        }
        catch (FormatException e) { errors.Add($"{Where(p)}: {e.Message}"); }
    }

    // Told only with a fault: a scene has tens of thousands of fields, and start-up waits for them.
    static string Where(PendingField p) => $"{p.at}: object '{p.owner.path}': field '{p.component.GetType().Name}.{p.field.Name}'";

    // A field's type is one of the value types above, a type of the component assemblies (roots of a
    // natively compiled program, app/GameRuntime.props: every member kept), or an array or List<T> of those.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Field types are of the rooted component assemblies, or List<T> (DynamicDependency).")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Field types are of the rooted component assemblies.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    object Convert(SceneValue v, Type t, PendingField field)
    {
        var inv = CultureInfo.InvariantCulture;
        // Tested before the types, so any field of a reference type, a string or list included,
        // can be cleared this way. For a value type the word falls through: an enum may have a
        // member of that name, an int reports a fault.
        if (v is WordValue { word: "none" or "null" } && !t.IsValueType) return null;
        // A NumberValue keeps its text, so each numeric type parses it by its own rules: "1.5" or
        // a number beyond 32 bits is a fault for an int, not rounded or cut.
        if (t == typeof(int))
            return v is NumberValue n && int.TryParse(n.text, NumberStyles.Integer, inv, out var i) ? i : throw Want("a whole number", v);
        if (t == typeof(float))
            return v is NumberValue f && float.TryParse(f.text, NumberStyles.Float, inv, out var fl) ? fl : throw Want("a number", v);
        if (t == typeof(double))
            return v is NumberValue d && double.TryParse(d.text, NumberStyles.Float, inv, out var db) ? db : throw Want("a number", v);
        if (t == typeof(bool))
            return v is WordValue { word: "true" or "false" } b ? b.word == "true" : throw Want("true or false", v);
        if (t == typeof(string))
            return v is StringValue s ? s.text : throw Want("a text in quotes", v);
        // Names must match in case. IsDefined is needed because TryParse also accepts numeric text
        // that belongs to no member.
        if (t.IsEnum)
            return v is WordValue e && Enum.TryParse(t, e.word, false, out var ev) && Enum.IsDefined(t, ev)
                ? ev : throw Want($"one of {string.Join(", ", Enum.GetNames(t))}", v);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
        {
            if (v is not VectorValue vec) throw Want("a vector (x, y)", v);
            var p = vec.parts;
            if (t == typeof(Vector2)) return p.Length == 2 ? new Vector2(p[0], p[1]) : throw Want("two numbers", v);
            // As with "at", z may be left out and is then 0; the other two vector types need their
            // exact count.
            if (t == typeof(Vector3)) return p.Length <= 3 ? new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0) : throw Want("three numbers", v);
            return p.Length == 4 ? new Vector4(p[0], p[1], p[2], p[3]) : throw Want("four numbers", v);
        }
        if (t == typeof(Color))
            return v is ColorValue c ? c.color : throw Want("a colour #RRGGBB", v);
        if (t == typeof(SceneObject))
            return v is RefValue r ? Resolve(r.path) : throw Want("an object reference @path", v);
        if (typeof(Component).IsAssignableFrom(t))
        {
            if (v is not RefValue r) throw Want($"a reference @path to an object with a {t.Name}", v);
            // "@path#k" is the k-th component of the field's type on that object, counted from 0.
            int hash = r.path.LastIndexOf('#');
            if (hash < 0)
            {
                var obj = Resolve(r.path);
                return obj.GetComponent(t) ?? throw new FormatException($"'{obj.path}' has no {t.Name}");
            }
            // NumberStyles.None admits digits only, so nth cannot be negative.
            if (!int.TryParse(r.path.AsSpan(hash + 1), NumberStyles.None, inv, out int nth))
                throw new FormatException($"'@{r.path}': the number after '#' counts components from 0");
            var owner = Resolve(r.path.Substring(0, hash));
            // seen goes up only for components of type t or derived from it. For "Door#1" the
            // first match compares 0 with 1 and is passed over, the second compares 1 with 1 and
            // is returned; when none is left, seen is the total for the message.
            int seen = 0;
            foreach (var c in owner.Components)
                if (t.IsInstanceOfType(c) && seen++ == nth) return c;
            throw new FormatException($"'{owner.path}' has {seen} {t.Name} component(s), not a number {nth}");
        }
        if (t == typeof(UIHandler))
        {
            if (v is not HandlerValue h) throw Want("a handler @object:component.method(argument)", v);
            // Only the target object is looked up here. Component and method stay names, and the
            // handler is recorded in handlers with its place in the scene.
            var handler = new UIHandler { target = Resolve(h.path), component = h.component, method = h.method, argument = h.argument };
            handlers.Add((handler, field.at, Where(field)));
            return handler;
        }
        if (t == typeof(Sprite))
            return v is ResourceValue { kind: "sprite" } sp ? LoadSprite(sp.path) : throw Want("a sprite sprite:List#index", v);
        if (t == typeof(TextResource))
        {
            if (v is not ResourceValue { kind: "text" } tx) throw Want("a text resource text:Text/name", v);
            try { return new TextResource(tx.path, resources.LoadText(tx.path)); }
            catch (FileNotFoundException) { throw new FormatException($"text resource '{tx.path}' not found"); }
        }
        // A type can take part by having a public static FromResource method; without one the
        // value falls through to the cases below.
        if (v is ResourceValue res && FromResource(t) is { } loader)
        {
            // Invoke wraps whatever the method throws, so the useful message is that of the inner
            // exception.
            try { return loader.Invoke(null, new object[] { resources, res.path }); }
            catch (TargetInvocationException e) { throw new FormatException($"{res.kind} '{res.path}': {e.InnerException?.Message}"); }
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elem = t.IsArray ? t.GetElementType() : t.GetGenericArguments()[0];
            List<object> items;
            // "sprites" fills the whole list from one sheet list, and only where the elements are
            // exactly Sprite; for another element type it ends in the fault below.
            if (v is ResourceValue { kind: "sprites" } all && elem == typeof(Sprite)) items = LoadSpriteList(all.path).Cast<object>().ToList();
            else if (v is ListValue list)
            {
                items = new List<object>();
                for (int k = 0; k < list.items.Count; k++)
                {
                    // Nested lists stack their prefixes, as in "item 2: item 0: ...", which leads
                    // to the faulty value.
                    try { items.Add(Convert(list.items[k], elem, field)); }
                    catch (FormatException e) { throw new FormatException($"item {k}: {e.Message}"); }
                }
            }
            else throw Want("a list [a, b, ...]", v);
            if (t.IsArray)
            {
                // Takes the array type itself rather than the element type. An empty scene list
                // gives an empty array, not null.
                var arr = Array.CreateInstanceFromArrayType(t, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                return arr;
            }
            // List<T> is filled through the untyped IList; this works because Convert has already
            // made each item fit elem.
            var l = (IList)Activator.CreateInstance(t);
            foreach (var o in items) l.Add(o);
            return l;
        }
        if (v is ObjectValue ov && (t.IsClass || t.IsValueType) && !t.IsAbstract)
        {
            // Fields the scene does not name keep what the constructor gave them. inst stays typed
            // as object on purpose: for a struct, SetValue then changes this one box, which is
            // returned, and not a copy.
            var inst = Activator.CreateInstance(t);
            foreach (var (name, fv) in ov.fields)
            {
                var f = t.GetField(name, BindingFlags.Public | BindingFlags.Instance);
                if (f == null || f.IsInitOnly) throw new FormatException($"{t.Name} has no public field '{name}'");
                // The outer field is passed on, so a handler nested in the object is recorded
                // under the component's field.
                f.SetValue(inst, Convert(fv, f.FieldType, field));
            }
            return inst;
        }
        throw new FormatException($"a field of type {t.Name} cannot be set from the scene");
    }

    /// <summary>
    /// Null when the type has no method with exactly these parameters, which Convert takes as "try
    /// the next case".
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Field types are of the rooted component assemblies.")]
    static MethodInfo FromResource(Type t) =>
        t.GetMethod("FromResource", BindingFlags.Public | BindingFlags.Static, new[] { typeof(ResourceStore), typeof(string) });

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Want(...)"
    /// inside an expression. An int field given 1.5 reads "needs a whole number, not the number
    /// 1.5".
    /// </summary>
    static FormatException Want(string what, SceneValue got) => new($"needs {what}, not {Describe(got)}");

    static string Describe(SceneValue v) => v switch
    {
        NumberValue n => $"the number {n.text}",
        StringValue s => $"the text \"{s.text}\"",
        WordValue w => $"'{w.word}'",
        ListValue => "a list",
        VectorValue => "a vector",
        ColorValue => "a colour",
        RefValue r => $"the reference @{r.path}",
        ResourceValue r => $"the resource {r.kind}:{r.path}",
        HandlerValue => "a handler",
        ObjectValue => "an object { ... }",
        _ => v.ToString(),
    };

    /// <summary>An object by its full path from a root, or else the first object of that name (or path tail).</summary>
    SceneObject Resolve(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path.Substring(0, slash);
        // The exact path goes first, so an object deeper down with the same name cannot hide it.
        var exact = SceneObject.FindFromRoots(roots, path);
        if (exact != null) return exact;
        foreach (var r in roots)
        {
            // Only the first match in each root is tried. "Panel/Close" finds the first Panel
            // under a root, then looks for "Close" from there; if that fails, the next root is
            // searched.
            var hit = Search(r, first);
            if (hit == null) continue;
            hit = slash < 0 ? hit : hit.Find(path.Substring(slash + 1));
            if (hit != null) return hit;
        }
        throw new FormatException($"no object '{path}' in the scene");
    }

    /// <summary>
    /// Depth first, the object itself before its children, so of several objects with one name the
    /// earliest in tree order wins. Null when there is none.
    /// </summary>
    static SceneObject Search(SceneObject o, string name)
    {
        if (o.name == name) return o;
        foreach (var c in o.Children)
        {
            var hit = Search(c, name);
            if (hit != null) return hit;
        }
        return null;
    }

    Sprite[] LoadSpriteList(string path)
    {
        // FileNotFoundException is also an IOException, so its catch has to come first or a
        // missing list would be reported as damaged.
        try { return resources.LoadSprites(path); }
        catch (FileNotFoundException) { throw new FormatException($"sprite list '{path}' not found"); }
        catch (Exception e) when (e is FormatException or IOException) { throw new FormatException($"sprite list '{path}' is damaged: {e.Message}"); }
    }

    /// <summary>"Sprites/ui#3" by index or "Sprites/ui:button" by name.</summary>
    Sprite LoadSprite(string reference)
    {
        // "#" is looked at before ":", and both must stand after at least one character, the
        // list's path. "Sprites/ui#3" has its hash at 10, which gives the list "Sprites/ui" and
        // index 3.
        int hash = reference.LastIndexOf('#');
        int colon = reference.LastIndexOf(':');
        if (hash > 0)
        {
            var list = LoadSpriteList(reference.Substring(0, hash));
            if (!int.TryParse(reference.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var i))
                throw new FormatException($"'{reference}': the index after # is a whole number");
            // Only the upper bound needs a check, as the digits-only parse lets no sign through.
            // The index is the position in the loaded array; Sprite.index is not consulted.
            if (i >= list.Length) throw new FormatException($"sprite list '{reference.Substring(0, hash)}' has {list.Length} sprites, no #{i}");
            return list[i];
        }
        if (colon > 0)
        {
            var list = LoadSpriteList(reference.Substring(0, colon));
            var name = reference.Substring(colon + 1);
            // With duplicate names the first sprite in list order is taken.
            foreach (var s in list) if (s.name == name) return s;
            throw new FormatException($"sprite list '{reference.Substring(0, colon)}' has no sprite named '{name}'");
        }
        // With neither mark the whole reference is a list path, accepted only when the choice is
        // plain: exactly one sprite.
        var single = LoadSpriteList(reference);
        if (single.Length != 1) throw new FormatException($"'{reference}' holds {single.Length} sprites: pick one with #index or :name");
        return single[0];
    }
}
