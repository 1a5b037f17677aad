using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// A resumed run waits a short count before it goes on, so the player's hands are back in place
// first. The run stays paused throughout (nothing moves, nothing ramps); only the pause screen is gone.
public sealed partial class gameController
{
    /// <summary>The whole count, shown as 3, 2, 1 in equal parts.</summary>
    public const float resumeCountSeconds = 1.5f;
    const int resumeCountFrom = 3;
    static readonly string[] countTexts = { "1", "2", "3" };

    public UIText resumeCountText;
    float resumeLeft;

    /// <summary>True while the count after a resume runs; the run is still paused.</summary>
    public bool resuming => resumeLeft > 0f;

    void startResumeCount()
    {
        resumeLeft = resumeCountSeconds;
        showPauseScreen(false);
        showResumeCount();
    }

    /// <summary>A pause during the count brings the pause screen back and ends the count.</summary>
    void stopResumeCount()
    {
        resumeLeft = 0f;
        resumeCountText.gameObject.SetActive(false);
    }

    void tickResumeCount()
    {
        if (!resuming) return;
        resumeLeft -= time.unscaledDeltaTime;
        if (resumeLeft > 0f && gamePause && gameActive)
        {
            showResumeCount();
            return;
        }
        stopResumeCount();
        if (gameActive) setPause(false);
    }

    void showResumeCount()
    {
        float part = resumeCountSeconds / resumeCountFrom;
        int shown = Math.Clamp((int)MathF.Ceiling(resumeLeft / part), 1, resumeCountFrom);
        var o = resumeCountText.gameObject;
        o.SetActive(true);
        resumeCountText.text = countTexts[shown - 1];
        // Each number lands big and settles, so the change is seen from the corner of an eye.
        float into = 1f - (resumeLeft - (shown - 1) * part) / part;
        float s = 1f + 0.35f * MathF.Max(0f, 1f - into * 4f);
        o.localScale = new Vector3(s, s, 1f);
    }

    void showPauseScreen(bool shown)
    {
        pauseGroup.alpha = shown ? 1f : 0f;
        pauseGroup.interactable = shown;
        pauseGroup.blocksRaycasts = shown;
    }
}
