using System.Text;
using Vornak.Platform;

namespace Vornak.Game;

// The layout on screen as a stage code and back, for the stage editor: the clipboard is the way in and out.
public sealed partial class stageGen
{
    readonly List<SceneObject> found = new();

    /// <summary>Active objects with a stage tag right of x = -4 (the templates wait at x = -4 or less), in the engine's order.</summary>
    internal List<SceneObject> stageObjects()
    {
        found.Clear();
        foreach (var o in engine.objects)
            if (o.activeInHierarchy && !o.isTemplate && !o.isDestroyed && o.position.X > -4f && tags.Contains(o.tag))
                found.Add(o);
        return found;
    }

    public int objCount() => stageObjects().Count;

    /// <summary>
    /// While the editor shows a layout, every object stands where its code puts it: the conveyor's
    /// belts move objects only for a run, so that what is copied is what was pasted.
    /// </summary>
    public static bool asAuthored(gameController gc) => gc.menu == Menus.StageEditor && !gc.gameActive;

    public void clearLevelObjs()
    {
        foreach (var o in stageObjects()) Destroy(o);
    }

    /// <summary>The stage objects in the scene as a stage code, for the clipboard.</summary>
    public string layoutCode()
    {
        var objs = stageObjects();
        var text = new StringBuilder();
        text.Append(gameCon.gamemode).Append('/').Append(gameCon.difficulty);
        if (objs.Count > 0) text.Append(',');
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            int kind = tags.IndexOf(o.tag);
            int subtype = kind == 0 ? spikeTypeOf(o) : kind == 3 ? (o.GetComponent<stageObj>()?.objType ?? 0) : -1;
            if (i > 0) text.Append(',');
            text.Append(kind).Append('/').Append(subtype).Append('/')
                .Append(NumberText(o.position.X)).Append('/').Append(NumberText(o.position.Y));
        }
        return text.ToString();
    }

    public void saveStage()
    {
        clipboard.SetText(layoutCode());
        log.Info("Copied code to clipboard!");
    }

    /// <summary>Play-tests the editor's layout, or, with nothing on screen, the stage code on the clipboard, as stage 0.</summary>
    public void debugLoadStage()
    {
        if (objCount() > 0) saveStage();
        clearLevelObjs();
        string code = clipboard.GetText();
        log.Info("Pasting in code from clipboard...");
        if (!loadStage(code)) return;
        playTestCode = code;
        currentStage = 0;
        gameCon.startGame(-1);
    }
}
