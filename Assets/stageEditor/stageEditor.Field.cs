using System.Globalization;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// Placing, picking and moving objects on the play field, and the line of text that says what is going on.
public sealed partial class stageEditor
{
    static float Snap(float v) => MathF.Round(v / grid, MidpointRounding.ToEven) * grid;

    /// <summary>Where a kind may stand for a pointer at this point: its wall on the pointer's side, the centre line, or anywhere.</summary>
    public static Vector3 standing(Kind k, Vector3 world)
    {
        float y = Math.Min(Snap(world.Y), highestPlace);
        float x = k.wallX > 0 ? (world.X > 0 ? k.wallX : -k.wallX) : k.wallX == 0 ? 0f : Math.Clamp(Snap(world.X), -1.9f, 1.9f);
        return new Vector3(x, y, 0);
    }

    SceneObject place(Kind k, Vector3 world) => stageScr.placeObject(k.type, k.subtype, standing(k, world));

    SceneObject pick(Vector3 world)
    {
        SceneObject best = null;
        float bestD = pickRadius * pickRadius;
        foreach (var o in stageScr.stageObjects())
        {
            var d = new Vector2(o.position.X - world.X, o.position.Y - world.Y).LengthSquared();
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }

    /// <summary>Follows the pointer; a wall kind dragged to the other wall is placed anew, as it faces the other way.</summary>
    SceneObject move(SceneObject o, Vector3 world)
    {
        var k = kindOf(o);
        var to = standing(k, world);
        if (k.wallX > 0 && MathF.Sign(to.X) != MathF.Sign(o.position.X))
        {
            Destroy(o);
            return stageScr.placeObject(k.type, k.subtype, to);
        }
        o.position = to;
        return o;
    }

    Kind kindOf(SceneObject o)
    {
        int type = stageScr.tags.IndexOf(o.tag);
        int subtype = type == 0 ? stageScr.spikeTypeOf(o) : type == 3 ? (o.GetComponent<stageObj>()?.objType ?? 0) : -1;
        foreach (var k in kinds)
            if (k.type == type && (type == 1 || type == 2 || k.subtype == subtype)) return k;
        return new Kind("object", type, subtype, -1f);
    }

    // Rewritten only when something shown changes, so an idle editor frame allocates nothing.
    void showInfo()
    {
        int count = stageScr.objCount();
        if (count == shownCount && selected == shownSelected && viewY == shownView && gameCon.gamemode == shownMode && gameCon.difficulty == shownDiff)
            return;
        shownCount = count; shownSelected = selected; shownView = viewY; shownMode = gameCon.gamemode; shownDiff = gameCon.difficulty;
        for (int i = 0; i < paletteImages.Count; i++)
            paletteImages[i].color = i == selected ? new Color(1f, 0.86f, 0.35f, 1f) : Color.white;
        if (infoText == null) return;
        string mode = gameCon.gamemodeNames != null && shownMode < gameCon.gamemodeNames.Length ? gameCon.gamemodeNames[shownMode] : shownMode.ToString(CultureInfo.InvariantCulture);
        string diff = gameCon.difficultyNames != null && shownDiff < gameCon.difficultyNames.Length ? gameCon.difficultyNames[shownDiff] : shownDiff.ToString(CultureInfo.InvariantCulture);
        infoText.text = $"{kinds[selected].name}   ·   {mode}, {diff}\n{count} objects   ·   view at y {viewY.ToString("0.##", CultureInfo.InvariantCulture)}";
    }
}
