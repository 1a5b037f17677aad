using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vornak.Platform;

/// <summary>
/// Deep copy of a template's subtree. Fields are copied one by one; references into the subtree are
/// pointed at the copies, lists and arrays get copies of their own, everything else is shared.
/// </summary>
internal static class ObjectCloner
{
    // Shared by every engine in the process (tests run several at once), so it must take concurrent writers.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    // The map of one clone, kept for the next on the same thread (each is cleared after use).
    [ThreadStatic] static Dictionary<object, object> spareMap;

    public static SceneObject Clone(SceneObject template)
    {
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        spareMap = null;
        var copy = CopyTree(template, null, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        copy.isTemplate = false;
        if (template.isTemplate) copy.activeSelf = true;
        map.Clear();
        spareMap = map;
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject parent, Dictionary<object, object> map)
    {
        var o = new SceneObject(src.name)
        {
            tag = src.tag,
            activeSelf = src.activeSelf,
            localPosition = src.localPosition,
            localEulerAngles = src.localEulerAngles,
            localScale = src.localScale,
        };
        map[src] = o;
        if (parent != null) { o.parentObj = parent; parent.children.Add(o); }
        foreach (var c in src.components)
        {
            var cc = c.CloneShallow();
            cc.gameObject = o;
            o.components.Add(cc);
            map[c] = cc;
        }
        foreach (var ch in src.children)
            if (!ch.destroyed) CopyTree(ch, o, map);
        return o;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            switch (v)
            {
                case SceneObject or Component:
                    if (map.TryGetValue(v, out var m)) f.SetValue(c, m);
                    break;
                case Array arr:
                    var na = (Array)arr.Clone();
                    for (int i = 0; i < na.Length; i++)
                        if (na.GetValue(i) is { } e && (e is SceneObject || e is Component) && map.TryGetValue(e, out var me)) na.SetValue(me, i);
                    f.SetValue(c, na);
                    break;
                case IList list when v.GetType().IsGenericType:
                    var nl = NewListLike(v);
                    foreach (var e in list)
                        nl.Add(e != null && (e is SceneObject || e is Component) && map.TryGetValue(e, out var ml) ? ml : e);
                    f.SetValue(c, nl);
                    break;
            }
        }
        c.OnCloned();
    }

    // A component's list field holds a List<T> of a type the program names; the list's type is compiled
    // with the component, and its constructor kept for every T by the dependency.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> keeps its parameterless constructor (DynamicDependency); T is a type the component declares.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    static IList NewListLike(object list) => (IList)Activator.CreateInstance(list.GetType());

    static FieldInfo[] Fields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t)
    {
        if (fieldCache.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // A number, a vector or a text never points into the subtree: reading one only boxes it.
                if (!f.IsInitOnly && !f.IsLiteral && !f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
        fs = list.ToArray();
        return fieldCache.GetOrAdd(t, fs);
    }
}
