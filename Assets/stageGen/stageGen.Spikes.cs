using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// The spike behaviour reads its kind from spikeType in its own start step, so it is set right after cloning.
public sealed partial class stageGen
{
    SceneObject placeSpike(int type, Vector3 at)
    {
        var clone = Instantiate(spikeObj, at);
        clone.localEulerAngles = Vector3.Zero;
        SpikeField(clone)?.SetValue(SpikeComponent(clone), type);
        return clone;
    }

    internal int spikeTypeOf(SceneObject o) => SpikeField(o)?.GetValue(SpikeComponent(o)) is int t ? t : 0;

    // TEMPORARY until the spike behaviour is on main: then these become GetComponent<spike>().spikeType.
    static Component SpikeComponent(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c.GetType().GetField("spikeType") != null) return c;
        return null;
    }

    static System.Reflection.FieldInfo SpikeField(SceneObject o) => SpikeComponent(o)?.GetType().GetField("spikeType");
}
