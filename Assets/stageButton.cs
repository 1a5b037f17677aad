/*
 * While the challenge menu is open, OnFrame works out the button's look afresh from
 * gameController's cleared and skipped lists and stageGen's pack bounds, so a change in them shows
 * on the next frame. It relies on OnStart having found both controllers. The static focusStage
 * uses only its arguments, so buttons of one pack agree on the focused stage without sharing
 * state.
 */
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>A button of the challenge menu: shows its stage as cleared, playable or locked, and dims the reward until cleared.</summary>
public sealed class stageButton : Behaviour
{
    public int stageID;
    gameController gameCon;
    stageGen stageScr;
    UIImage buttonImg;
    UIButton control;
    public List<UIImage> rewardImages = new();

    static readonly Color earned = new(1, 1, 1, 1), dimmed = new(1, 1, 1, 0.3f);

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        stageScr = Find("StageController").GetComponent<stageGen>();
        buttonImg = GetComponent<UIImage>();
        control = GetComponent<UIButton>();
    }

    public override void OnFrame()
    {
        if (gameCon.menu != Menus.Challenges) return;
        int look;
        Color reward;
        if (gameCon.clearedStages.Contains(stageID))
        {
            look = 0;
            reward = earned;
        }
        else
        {
            int previous = stageID - 1;
            // A cleared or skipped predecessor opens this stage unless it ends a pack: in a pack 0
            // to 9, clearing 4 opens 5, but clearing 9 does not open 10, which must be a first
            // stage or itself skipped.
            bool playable = ((gameCon.clearedStages.Contains(previous) || gameCon.skippedStages.Contains(previous))
                             && !stageScr.finalStages.Contains(previous))
                            || stageScr.firstStages.Contains(stageID)
                            || gameCon.skippedStages.Contains(stageID);
            look = playable ? 1 : 2;
            reward = dimmed;
        }
        buttonImg.sprite = gameCon.stageButtonSprites[look];
        setRewardImagesColour(reward);
        if (control != null) control.mainControl = stageID == focusStage(gameCon, stageScr, stageID);
    }

    /// <summary>
    /// Where keys and pads start on the pack that holds <paramref name="stage"/>: the stage last played
    /// there, else the first one not cleared yet, else the pack's first.
    /// </summary>
    public static int focusStage(gameController gc, stageGen stages, int stage)
    {
        // Entries at the same index bound one pack, both ends included; a surplus entry in the
        // longer list is ignored.
        for (int pack = 0; pack < stages.firstStages.Count && pack < stages.finalStages.Count; pack++)
        {
            int first = stages.firstStages[pack], last = stages.finalStages[pack];
            if (stage < first || stage > last) continue;
            int played = stages.currentStage;
            if (played >= first && played <= last) return played;
            // Skipped stages count as not cleared: in a pack 5 to 9 with 5 cleared and 6 skipped,
            // this returns 6.
            for (int s = first; s <= last; s++)
                if (!gc.clearedStages.Contains(s)) return s;
            return first;
        }
        return -1;
    }

    public void setRewardImagesColour(Color c)
    {
        var at = transform.position;
        for (int i = 0; i < rewardImages.Count; i++)
        {
            var img = rewardImages[i];
            img.color = c;
            var holder = img.transform.parent;
            var there = holder != null ? holder.position : img.transform.position;
            // Squared distance, so the limit is 0.00001 units; the colour is already set, and a
            // misplaced image only logs.
            if ((at - there).LengthSquared() >= 1e-10f) log.Error("CODE RED CODE RED");
        }
    }
}
