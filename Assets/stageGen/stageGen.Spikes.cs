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
        var s = clone.GetComponent<spike>();
        if (s != null) s.spikeType = type;
        return clone;
    }

    internal int spikeTypeOf(SceneObject o) => o.GetComponent<spike>()?.spikeType ?? 0;
}
