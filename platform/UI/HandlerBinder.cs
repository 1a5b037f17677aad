/*
 * Links a UIHandler's component and method names to a real method by reflection and invokes it.
 * Bind finds the component on the target, then the method, and stores method, converted argument
 * and component in the handler; Call reuses these and binds again only when they are missing or
 * belong to another object.
 */
using System.Globalization;
using System.Reflection;

namespace Vornak.Platform;

/// <summary>Finds and calls a handler's method: a public method of the named behaviour, with no argument or one.</summary>
public static class HandlerBinder
{
    /// <summary>Resolves a handler; returns an error text (for the scene loader) or null when it binds.</summary>
    public static string Bind(UIHandler h)
    {
        // Cleared first, so a failed bind leaves no old method behind and the next Call tries
        // again.
        h.cachedMethod = null;
        if (h.target == null) return "its target object is missing";
        Component comp = null;
        // The exact type name is compared, so a base class's name does not match, and the first
        // such component wins.
        foreach (var c in h.target.Components)
            if (c.GetType().Name == h.component) { comp = c; break; }
        return comp == null ? $"'{h.target.path}' has no component '{h.component}'" : Bind(h, comp);
    }

    static string Bind(UIHandler h, Component comp)
    {
        foreach (var m in comp.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != h.method) continue;
            var ps = m.GetParameters();
            // A null argument fits only a method with no parameters; optional parameters are not
            // filled in.
            if (h.argument == null && ps.Length == 0) { h.cachedArgs = Array.Empty<object>(); h.cachedMethod = m; h.cachedTarget = comp; return null; }
            // An overload whose parameter cannot take the text is passed over: '1.5' skips an int
            // and can still bind to a float.
            if (h.argument != null && ps.Length == 1 && TryConvert(h.argument, ps[0].ParameterType, out var v))
            {
                h.cachedArgs = new[] { v };
                h.cachedMethod = m;
                h.cachedTarget = comp;
                return null;
            }
        }
        return h.argument == null
            ? $"'{h.component}' has no public method '{h.method}()'"
            : $"'{h.component}' has no public method '{h.method}' that takes '{h.argument}'";
    }

    public static void Call(UIHandler h)
    {
        // Only the target is compared, so a change of component, method or argument after binding
        // needs a new Bind to take effect.
        if (h.cachedMethod == null || h.cachedTarget == null || h.cachedTarget.gameObject != h.target)
        {
            var err = Bind(h);
            if (err != null) throw new InvalidOperationException($"handler {h}: {err}");
        }
        h.cachedMethod.Invoke(h.cachedTarget, h.cachedArgs);
    }

    static bool TryConvert(string text, Type t, out object value)
    {
        // Invariant culture makes '1.5' read the same on every machine.
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        return false;
    }
}
