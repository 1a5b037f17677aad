using Vornak.Game;
using Vornak.Platform;

namespace Vornak.StageSolver;

/// <summary>A kept solution played back from its script file, exactly as the stage tests play it.</summary>
public static class Replay
{
    /// <summary>Whether the script clears the stage opened after <paramref name="idle"/> frames on the menu (its start phase).</summary>
    public static bool Clears(int stage, string script, int idle = 0, int maxFrames = 4000)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vornak-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = GameFactory.Make(GameSetup.InFolder(dir));
            engine.Frame(StagePlayer.Dt);
            engine.Frame(StagePlayer.Dt);
            var gc = GameFactory.Controller(engine);
            for (int i = 0; i < idle; i++) engine.Frame(StagePlayer.Dt);
            StagePlayer.Open(gc, stage);
            var s = DriverScript.Parse(script, $"stage{stage}");
            for (int f = 0; f < maxFrames && gc.menu != Menus.StageResult; f++)
            {
                s.Apply(f, engine, null);
                engine.Frame(StagePlayer.Dt);
            }
            return gc.menu == Menus.StageResult && engine.Find("challengeMidLvlMenu/clearStatusText").GetComponent<UIText>().text == "CLEARED!";
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
