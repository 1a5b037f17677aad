/*
 * Drives the demo scene from the frame counter and reports on the run when it quits.
 * DemoScene.Build fills in the object references and Program.Main the resize list and measuring
 * range, both before the engine is run, since OnStart and OnFrame use them without null checks.
 */
using Vornak.Platform;

namespace Vornak.WindowDemo;

/// <summary>Plays the fade, turns a sprite, asks for the window sizes of the run and measures what steady frames allocate.</summary>
public sealed class DemoController : Behaviour
{
    public Animator fade;
    public SceneObject spinner, mask;
    public ParticleEmitter sparks;
    public UIButton playButton;
    public AudioSource hum;
    public int presses;

    /// <summary>(frame, width, height): window sizes asked for at those frames.</summary>
    public List<(int frame, int w, int h)> resizes = new();
    public int measureFrom = 120, measureTo = 420;
    long bytesAtStart;
    /// <summary>
    /// Stays -1 until frame measureTo is reached, which is how OnQuit knows to leave out the
    /// allocation line after a shorter run.
    /// </summary>
    public long allocatedBytes = -1;
    public int measuredFrames;

    public override void OnStart()
    {
        fade.Play("blackFadeOut");
        sparks.Play();
    }

    public override void OnFrame()
    {
        int f = time.frameCount;
        // Tied to frames, not time: 3 degrees a frame, a full turn in 120 frames, so frame 130
        // shows 30 degrees.
        spinner.localEulerAngles = new System.Numerics.Vector3(0, 0, f * 3f % 360f);
        for (int i = 0; i < resizes.Count; i++)
            if (resizes[i].frame == f) WindowHost.RequestSize(resizes[i].w, resizes[i].h);
        // Both readings are taken at the same point of OnFrame, so the defaults 120 and 420 span
        // exactly 300 frames. The counter covers the calling thread alone.
        if (f == measureFrom) bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        if (f == measureTo)
        {
            allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
            measuredFrames = measureTo - measureFrom;
        }
    }

    /// <summary>
    /// Reached through the UIHandler that DemoScene.Button builds from this method's name; which is
    /// the name of the button object.
    /// </summary>
    public void Pressed(string which)
    {
        presses++;
        log.Info($"pressed {which}");
    }

    public override void OnQuit()
    {
        if (allocatedBytes >= 0)
            Console.WriteLine($"steady frames {measureFrom}..{measureTo}: {allocatedBytes} bytes allocated ({allocatedBytes / (double)measuredFrames:0.#} per frame)");
        var device = engine.audio;
        string mixed = device is RaylibAudioDevice r ? $", {r.framesMixed} frames mixed at {RaylibAudioDevice.sampleRate} Hz" : "";
        Console.WriteLine($"audio: {device?.GetType().Name ?? "none"}{mixed}; tone at sample {hum.timeSamples} after {time.unscaledTime:0.###} s of real time");
        Console.WriteLine($"presses {presses}, frames {time.frameCount}, screen {screen.width}x{screen.height}");
    }
}
