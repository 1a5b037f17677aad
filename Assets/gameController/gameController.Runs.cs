using System.Globalization;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// How a run begins and pauses: modes, difficulties and their locks, the starting speed, the fog.
public sealed partial class gameController
{
    /// <summary>Picks game mode 0 to 3, or explains its lock; then on to the difficulty menu.</summary>
    public void setGameMode(int mode)
    {
        var chosen = GameModes.of(mode);
        if (!chosen.isOpenAt(playerLevel))
        {
            showPopup(PopupKinds.Info, titleText[0], lockMessage(messageText[20], chosen.unlockLevel), ConfirmActions.None, 0, false);
            return;
        }
        gamemode = mode;
        setMenu(Menus.Difficulty);
    }

    /// <summary>Starts a run in difficulty 0 to 3; -1 keeps the current difficulty and stage.</summary>
    public void startGame(int buttonDiff)
    {
        showTutorialFor(input.lastDevice);
        if (!showKeyControls) tutorialImg.sprite = tutorialSprs[settings[SettingIds.SwapTouchSides] ? 1 : 0];
        switchState = false;

        if (buttonDiff != -1 && !Difficulties.isOpenAt(buttonDiff, playerLevel))
        {
            showPopup(PopupKinds.Info, titleText[0], lockMessage(messageText[19], Difficulties.expertUnlockLevel), ConfirmActions.None, 0, false);
            return;
        }
        recorder.Begin(buttonDiff);
        if (buttonDiff != -1)
        {
            difficulty = buttonDiff;
            stageScr.currentStage = -1;
        }

        clearNewUnlocks();
        var mode = GameModes.of(gamemode);
        darkOverlay.SetActive(mode.darkness);
        if (mode.fog) setFog(true);
        playerScr.resetGameStats();

        revived = 0;
        hideTut = false;
        finishTut = false;
        spikeTimer = 0;
        spikeTimerGoal = 0;

        gameSpeedIncrease = difficulty switch
        {
            Difficulties.Easy => 0.06f,
            Difficulties.Expert => 0.1f,
            _ => difficulty * 0.01f + 0.05f,
        };
        gameSpeed = SpeedStep(gameSpeedIncrease);
        rampClock = 0;
        rampSteps = 0;
        fogSpr.transform.localPosition = new Vector3(0, Math.Clamp(3.75f - 0.5f * difficulty, 2.75f, 3.75f), 0);
        tempGems = 0;

        if (!startPlaytimeState)
        {
            startPlaytimeState = true;
            startPlaytimeTime = time.unscaledTime;
        }

        setMenu(Menus.InRun);
        gameActive = true;
    }

    /// <summary>
    /// One step of the ramp per 1/60 s of the run's own real time (paused time does not count), so a
    /// run speeds up alike at every frame rate; at 60 fps that is one step a frame.
    /// </summary>
    void rampSpeed(float unscaledDelta)
    {
        rampClock += unscaledDelta;
        // The tolerance keeps a clock of exact 1/60 s frames from losing a step to rounding.
        long due = (long)Math.Floor(rampClock * 60.0 + 1e-6);
        float cap = difficulty * 0.02f + 0.07f;
        for (; rampSteps < due; rampSteps++)
            gameSpeedIncrease = Math.Min(gameSpeedIncrease + 0.0000025f, cap);
    }

    /// <summary>The speed everyone else sees moves in steps of 1/200.</summary>
    static float SpeedStep(float increase) => MathF.Round(increase * 200f, MidpointRounding.ToEven) / 200f;

    /// <summary>The content entry's text around its first "%", with the displayed level of <paramref name="points"/> between.</summary>
    static string lockMessage(string entry, int points)
    {
        var pieces = entry.Split('%');
        if (pieces.Length < 2) throw new FormatException($"the lock message '{entry}' has no '%' for the level");
        return pieces[0] + (points / 1000 + 1).ToString(CultureInfo.InvariantCulture) + pieces[1];
    }

    /// <summary>Challenge stage <paramref name="id"/> if it is open; -1 replays the current one, -2 plays the next.</summary>
    public void loadLevel(int id)
    {
        if (id == -2 && stageScr.finalStages.Contains(stageScr.currentStage))
        {
            goBack();
            return;
        }

        bool previousDone = clearedStages.Contains(id - 1) || skippedStages.Contains(id - 1);
        bool open = previousDone && !stageScr.finalStages.Contains(id - 1);
        if (!open && id >= 0 && !stageScr.firstStages.Contains(id))
        {
            showPopup(PopupKinds.Info, titleText[0], messageText[22], ConfirmActions.None, 0, false);
            return;
        }

        stageScr.loadStageByID(id);
    }

    /// <summary>Pauses or goes on at once; a count after a resume ends here either way.</summary>
    public void setPause(bool state)
    {
        if (resuming) stopResumeCount();
        if (state == gamePause)
        {
            if (state) showPauseScreen(true);
            return;
        }
        startStopPlaytimeTrack(!state);
        gamePause = state;
        showPauseScreen(state);
    }

    /// <summary>A run that is ending can be neither paused nor resumed. A resume goes on after a short count, which a pause may break.</summary>
    public void togglePause()
    {
        string state = playerScr.playerState;
        if (state == "dead" || state == "dead2" || playerScr.stageCleared) return;
        if (gamePause && !resuming) startResumeCount();
        else setPause(true);
    }

    public override void OnFocusChanged(bool hasFocus)
    {
        focused = hasFocus;
        if ((!gamePause || resuming) && menu == Menus.InRun) togglePause();
    }

    public void setFog(bool enabled)
    {
        fogSil.enabled = enabled && character != 56;
        StartSequence(fadeSprite(enabled, fogSpr, 1f));
        if (enabled) fogPart.Play();
        else fogPart.Stop();
    }
}
