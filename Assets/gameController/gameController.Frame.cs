using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// The controller's heartbeat. The steps run in a fixed order: later ones read what earlier ones wrote.
public sealed partial class gameController
{
    public override void OnFrame()
    {
        float delta = time.unscaledDeltaTime;
        if (delta > 0f) fps = 1f / delta;
        replayFrame();

        // The player may run before or after us in a frame; a one-frame lag is fine.
        playerState = playerScr.playerState;
        score = playerScr.score;
        powerTimer = playerScr.powerTimer;

        if (screen.width != lastScreenWidth || screen.height != lastScreenHeight)
        {
            lastScreenWidth = screen.width;
            lastScreenHeight = screen.height;
            setCamZoom(false, true);
        }

        if (playerState == "dead2") settleRun();

        tickResumeCount();
        if (gameActive) rampSpeedAndTutorial();
        else if (!takePendingRunStart() && !watchFrame() && !bindingFrame()) keyboardShortcuts();

        animateNoticeBox();
        showStorageNotice();
        animatePopupBox();

        var dark = GameModes.of(gamemode).darkness ? new Color(1f, 1f, 1f, menuGroups[Menus.InRun].alpha) : Color.clear;
        darkTop.color = dark;
        darkBottom.color = dark;
    }

    float frameFactor => fps / 60f;

    void rampSpeedAndTutorial()
    {
        if (difficulty != Difficulties.Expert && !gamePause) rampSpeed(time.unscaledDeltaTime);

        // Latched: a score that drops back to 0 must not bring the tutorial back; startGame clears it.
        if (score > 0 || playerState is "long" or "dead" or "dead2") hideTut = true;

        if (!finishTut)
        {
            var group = tutorial.GetComponent<UIGroup>();
            if (settings[SettingIds.HideTutorial])
            {
                group.alpha = 0f;
                finishTut = true;
            }
            else if (hideTut)
            {
                group.alpha -= 0.05f / frameFactor;
                if (group.alpha <= 0f) finishTut = true;
            }
            else group.alpha = 1f;
        }

        gameSpeed = SpeedStep(gameSpeedIncrease);
    }

    menuFocus focusKeys;

    // The arrows, return and space go to the focused control; escape goes back from here.
    void keyboardShortcuts()
    {
        focusKeys ??= Find("Canvas/focusFrame")?.GetComponent<menuFocus>();
        focusKeys?.readKeys();
        if (!menuKeys.pressed(input, menuKeys.back)) return;
        if (popupType == PopupKinds.Info) confirmPopup();
        else if (popupType != PopupKinds.None) closePopup();
        else goBack();
    }

    void animateNoticeBox()
    {
        var box = achievementBox.GetComponent<UIRect>();
        if (achievement != 0)
        {
            achievementQueue.Remove(achievement);
            achievement = 0;
            achievementBox.GetComponentInChildren<UIText>().text = achieveMessage;
            achievementTimer = 240f;
        }
        else if (achievementTimer > 0f)
        {
            achievementTimer -= 1f / frameFactor;
            var p = box.anchoredPosition;
            achievementPos = p;
            // Real time is not clamped, so after a long hitch the step would overshoot far past its target.
            box.anchoredPosition = new Vector2(p.X, p.Y + (-100f - p.Y) * Math.Min(1f, 1f / (frameFactor * 10f)));
        }
        else if (MathF.Round(achievementPos.Y, MidpointRounding.ToEven) < 200f)
        {
            var p = box.anchoredPosition;
            achievementPos = p;
            box.anchoredPosition = new Vector2(p.X, p.Y + 15f / frameFactor);
        }
        else if (achievementQueue.Count > 0) showAchievement(achievementQueue[0]);
    }

    // The dialog's window and its shade each have a group: both take input only while the dialog is up,
    // so what still covers the menus while it shrinks away reads as leaving.
    void setPopupInteractable(bool on)
    {
        bool any = false;
        var children = popupBox.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<UIGroup>() is { } group) { group.interactable = on; any = true; }
        if (!any) throw new InvalidOperationException($"'{popupBox.path}' has no child with a UI group");
    }

    void animatePopupBox()
    {
        var scale = popupBox.localScale;
        if (popupType != PopupKinds.None)
        {
            setPopupInteractable(true);
            popupTitleLabel.text = popupTitle;
            popupMessageLabel.text = popupMessage;
            popupSize = Math.Clamp((1f - scale.X) / (frameFactor * 5f), 0f, 1f);
            popupBox.localScale = new Vector3(scale.X + popupSize, scale.Y + popupSize, 0f);
        }
        else if (scale.X > 0f)
        {
            float v = Math.Clamp(scale.X - 0.2f / frameFactor, 0f, 1f);
            popupBox.localScale = new Vector3(v, v, 0f);
            setPopupInteractable(false);
            popupSize = 0f;
        }
        else
        {
            setPopupInteractable(false);
            popupBox.localScale = Vector3.Zero;
            popupSize = 0f;
            okBut.SetActive(false);
            yesBut.SetActive(false);
            noBut.SetActive(false);
        }
    }
}
