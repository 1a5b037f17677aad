using System.Globalization;
using Vornak.Game;

namespace Vornak.Tests.Unlockables;

/// <summary>
/// A game state written as "key=value" words, put on the real scene's controller, player and stage loader.
/// Keys: lvl (shown level), score, diff, mode, orbs, streak, small (small jumps), char (in use), games,
/// state (player state), stage (current stage), active (a run is on), menu, stages (cleared ids),
/// cleared (stages 0 to N-1 cleared). What is not named is a fresh run on Easy in the normal mode.
/// </summary>
static class UnlockState
{
    public static void Apply(gameController gc, string state)
    {
        var p = gc.playerScr;
        gc.playerLevel = 0;
        gc.gamesPlayed = 0;
        gc.difficulty = 0;
        gc.gamemode = 0;
        gc.character = 0;
        gc.gameActive = true;
        gc.menu = 0;
        gc.clearedStages.Clear();
        p.score = p.orbsCollected = p.longStreak = p.smallJumps = 0;
        p.playerState = "wall";
        gc.stageScr.currentStage = -1;

        foreach (var word in state.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = word.Split('=');
            string key = kv[0], value = kv[1];
            int n = value.Contains(',') || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? 0 : v;
            switch (key)
            {
                case "lvl": gc.playerLevel = (n - 1) * 1000; break;
                case "points": gc.playerLevel = n; break;
                case "score": p.score = n; break;
                case "diff": gc.difficulty = n; break;
                case "mode": gc.gamemode = n; break;
                case "orbs": p.orbsCollected = n; break;
                case "streak": p.longStreak = n; break;
                case "small": p.smallJumps = n; break;
                case "char": gc.character = n; break;
                case "games": gc.gamesPlayed = n; break;
                case "state": p.playerState = value; break;
                case "stage": gc.stageScr.currentStage = n; break;
                case "active": gc.gameActive = value == "true"; break;
                case "menu": gc.menu = n; break;
                case "stages":
                    foreach (var id in value.Split(',')) gc.clearedStages.Add(int.Parse(id, CultureInfo.InvariantCulture));
                    break;
                case "cleared":
                    for (int i = 0; i < n; i++) gc.clearedStages.Add(i);
                    break;
                default: throw new ArgumentException($"unknown state key '{key}'");
            }
        }
    }
}
