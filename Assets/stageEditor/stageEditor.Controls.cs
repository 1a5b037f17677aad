using Vornak.Platform;

namespace Vornak.Game;

// The editor's buttons.
public sealed partial class stageEditor
{
    /// <summary>The developer control on the main screen: into the editor.</summary>
    public void open() => gameCon.setMenu(Menus.StageEditor);

    public void selectKind(int index)
    {
        if (index >= 0 && index < kinds.Length) selected = index;
    }

    public void copyCode() => stageScr.saveStage();

    /// <summary>Replaces the layout with the stage code on the clipboard, without starting a run.</summary>
    public void pasteCode()
    {
        stageScr.clearLevelObjs();
        stageScr.loadStage(clipboard.GetText());
    }

    public void clearField()
    {
        stageScr.clearLevelObjs();
        lastLayout = null;
    }

    /// <summary>Play-tests the layout on screen; the camera goes back to the run's view first.</summary>
    public void playTest()
    {
        if (stageScr.objCount() > 0) lastLayout = stageScr.layoutCode();
        setView(0);
        stageScr.debugLoadStage();
    }

    public void nextMode() => gameCon.gamemode = (gameCon.gamemode + 1) % GameModes.count;
    public void nextDifficulty() => gameCon.difficulty = (gameCon.difficulty + 1) % Difficulties.count;
}
