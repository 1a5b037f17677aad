using System.Diagnostics.CodeAnalysis;

namespace Vornak.Platform;

/// <summary>Which per-frame call points each game class fills in, learnt once per class.</summary>
static class CallPointTable
{
    static readonly Dictionary<Type, Behaviour.CallPoints> callPointsOf = new();

    /// <summary>
    /// Which of the per-frame call points the class of <paramref name="b"/> overrides. Learnt once per
    /// class; a method the runtime cannot tell about counts as overridden, so it is still called.
    /// </summary>
    public static Behaviour.CallPoints Of(Behaviour b)
    {
        var type = b.GetType();
        lock (callPointsOf)
        {
            if (callPointsOf.TryGetValue(type, out var known)) return known;
            var calls = Behaviour.CallPoints.None;
            if (Overrides(type, nameof(Behaviour.OnFrame))) calls |= Behaviour.CallPoints.Frame;
            if (Overrides(type, nameof(Behaviour.OnLateFrame))) calls |= Behaviour.CallPoints.LateFrame;
            if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) calls |= Behaviour.CallPoints.PhysicsStep;
            callPointsOf[type] = calls;
            return calls;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
        return m == null || m.DeclaringType != typeof(Behaviour);
    }
}
