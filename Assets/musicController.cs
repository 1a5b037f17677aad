/*
 * Two mechanisms shape the sound and meet in OnFrame. Layer volumes and pitch drift there toward
 * goals read from the game state, while setMusicType starts fadeToMusic, which swaps the playing
 * sources and moves fadeVolModifier. OnFrame multiplies that modifier into the volumes, so a fade
 * is heard only through the frame step. The drifts run on game time and the fades on unscaled
 * time, so a swap carries on while a run is paused.
 */
using System.Collections;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The music on three sources: a base layer and a run layer that play in step, and the stage music
/// that plays instead of both. Volumes and pitch drift toward what the game state asks for.
/// </summary>
public sealed class musicController : Behaviour
{
    public AudioSource layer1;
    public AudioSource layer2;
    public AudioSource farLayer;
    public float l1Volume = 1f;
    public float l2Volume;
    public float pitch = 1f;
    /// <summary>
    /// Holds the start time of the newest fade, as a token: an older fade sees it change and gives
    /// way.
    /// </summary>
    public float fadeEndTime = -1f;
    public float fadeVolModifier = 1f;
    public gameController gameCon;
    public float fps = 1f;
    public bool playingStageMusic;

    /// <summary>The normal music jumps back from this sample to <see cref="loopTo"/>; the samples after both match.</summary>
    public const int loopFrom = 3300000, loopTo = 302000;
    public const float hardPitch = 1.122456f, expertPitch = 1.189197f;

    public override void OnStart()
    {
        StartSequence(openingSequence());
        gameCon = Find("GameController").GetComponent<gameController>();
    }

    IEnumerator openingSequence()
    {
        yield return new WaitSeconds(0.5f, realTime: true);
        layer1.Play();
        layer2.Play();
    }

    /// <summary><paramref name="var"/> moved toward <paramref name="goal"/> by 0.1 per <paramref name="time"/> sixtieths of a second of game time.</summary>
    public float moveTowards(float goal, float var, float time)
    {
        if (var == goal) return goal;
        // With a time of 2 at 60 fps the step is 0.05, so 0 to 1 takes 20 frames; at 30 fps it is
        // 0.1 and takes 10, the same third of a second.
        float step = 0.1f / time * (60f / fps);
        return var < goal ? Math.Min(var + step, goal) : Math.Max(var - step, goal);
    }

    static float hundredths(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) / 100f;

    public override void OnFrame()
    {
        // A paused run has no game time: fps is infinite and every ramp stands still.
        fps = 1f / time.deltaTime;

        if (layer1.timeSamples >= loopFrom)
        {
            // Only layer1 is watched, but both layers get the same sample, which keeps them in
            // step.
            layer1.timeSamples = loopTo;
            layer2.timeSamples = loopTo;
        }

        l2Volume = gameCon.gameActive ? moveTowards(1f, l2Volume, 2f) : moveTowards(0f, l2Volume, 4f);
        // The stage music is scaled by this volume too, so the title game silences it as well.
        l1Volume = gameCon.menu == Menus.TitleGame ? moveTowards(0f, l1Volume, 4f) : moveTowards(1f, l1Volume, 2f);

        if (gameCon.gameActive && gameCon.difficulty == Difficulties.Hard) pitch = moveTowards(hardPitch, pitch, 8f);
        else if (gameCon.gameActive && gameCon.difficulty == Difficulties.Expert) pitch = moveTowards(expertPitch, pitch, 8f);
        else pitch = moveTowards(1f, pitch, 4f);

        // Only the value sent out drops to 0. The pitch field keeps drifting, so the sources
        // return at the pitch the state asks for. Rounding sends hardPitch as 1.12 and expertPitch
        // as 1.19.
        float sourcePitch = !gameCon.focused || gameCon.tempMute ? 0f : hundredths(pitch);
        layer1.pitch = sourcePitch;
        layer2.pitch = sourcePitch;
        farLayer.pitch = sourcePitch;

        l1Volume = Math.Min(l1Volume, 1f);
        l2Volume = Math.Min(l2Volume, 1f);

        if (gameCon.settings[SettingIds.Music])
        {
            fadeVolModifier = Math.Clamp(fadeVolModifier, 0f, 1f);
            layer1.volume = hundredths(l1Volume) * fadeVolModifier;
            layer2.volume = hundredths(l2Volume) * fadeVolModifier;
            farLayer.volume = hundredths(l1Volume) * fadeVolModifier;
        }
        else
        {
            // The sources are muted, not stopped, so switching the setting back on needs no
            // restart.
            layer1.volume = 0f;
            layer2.volume = 0f;
            farLayer.volume = 0f;
        }
    }

    public void setMusicType(bool stageMusic)
    {
        if (stageMusic != playingStageMusic) StartSequence(fadeToMusic(stageMusic));
    }

    public IEnumerator fadeToMusic(bool goIntoFar)
    {
        // Set before the fade is done, so setMusicType ignores repeated requests for the same
        // music.
        playingStageMusic = goIntoFar;
        float startTime = time.unscaledTime;
        fadeEndTime = startTime;
        bool superseded = false;

        // OnFrame sets layer1's volume even while the stage music plays, so it gives the starting
        // level in both directions. A swap begun at half volume fades down from 0.5.
        float fadeStart = startTime, from = layer1.volume;
        while (time.unscaledTime < fadeStart + 1f && !superseded)
        {
            if (fadeEndTime != startTime) superseded = true;
            else fadeVolModifier = from - from * Math.Clamp(time.unscaledTime - fadeStart, 0f, 1f);
            yield return null;
        }

        // A replaced fade gets here too: it cuts its fade-out short and still swaps the sources,
        // and the newer fade makes its own swap later.
        fadeVolModifier = 0f;
        if (goIntoFar)
        {
            layer1.Stop();
            layer2.Stop();
            farLayer.Play();
        }
        else
        {
            farLayer.Stop();
            layer1.Play();
            layer2.Play();
        }
        if (superseded)
        {
            fadeVolModifier = 1f;
            yield break;
        }

        fadeStart = time.unscaledTime;
        while (time.unscaledTime < fadeStart + 1f && !superseded)
        {
            if (fadeEndTime != startTime) superseded = true;
            else fadeVolModifier = Math.Clamp(time.unscaledTime - fadeStart, 0f, 1f);
            yield return null;
        }
        // A fade replaced while rising leaves the modifier to its successor.
        if (!superseded) fadeVolModifier = 1f;
    }
}
