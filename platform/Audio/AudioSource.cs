namespace Vornak.Platform;

/// <summary>One voice of a source: a clip and where in it the source is (in the clip's sample frames).</summary>
public struct AudioVoice
{
    public AudioClip clip;
    public double position;
    public float volume;
    public bool active;
}

/// <summary>
/// Plays a clip (looping or not) and overlapping one-shots. Its sample position is our own clock:
/// advanced by the samples the device mixed, or by real frame time when no device mixes.
/// </summary>
public sealed class AudioSource : Component, IFrameTicked
{
    public const int maxOneShots = 8;

    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnCreate;
    public bool mute;
    /// <summary>Music takes the player's music volume, every other source the effects volume.</summary>
    public bool music;

    internal AudioVoice main;
    internal AudioVoice[] oneShots = new AudioVoice[maxOneShots];
    bool wasActive;

    public bool isPlaying => main.active;

    /// <summary>The play position in sample frames of the clip.</summary>
    public int timeSamples
    {
        get => (int)Math.Floor(main.position);
        set
        {
            main.clip ??= clip;
            int n = main.clip?.samples ?? 0;
            main.position = n == 0 ? 0 : Math.Clamp(value, 0, n - 1);
        }
    }

    public float time
    {
        get => clip == null ? 0f : (float)(main.position / clip.frequency);
        set { if (clip != null) timeSamples = (int)(value * clip.frequency); }
    }

    /// <summary>
    /// Starts the clip: a playing source restarts from the beginning; a stopped one starts where its
    /// sample position was set (0 unless set since it stopped).
    /// </summary>
    public void Play()
    {
        if (main.active || main.clip != clip) main.position = 0;
        main.clip = clip;
        main.active = clip != null && clip.samples > 0;
        if (main.active && main.position >= clip.samples) main.position = 0;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        main.active = false;
        main.position = 0;
        for (int i = 0; i < oneShots.Length; i++) oneShots[i].active = false;
    }

    /// <summary>Plays a clip over whatever this source plays; the oldest one-shot gives way when all are busy.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (shot == null || shot.samples == 0) return;
        int slot = -1;
        double oldest = -1;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].active) { slot = i; break; }
            double age = oneShots[i].position / oneShots[i].clip.frequency;
            if (age > oldest) { oldest = age; slot = i; }
        }
        oneShots[slot] = new AudioVoice { clip = shot, position = 0, volume = volumeScale, active = true };
    }

    /// <summary>Whether this clip is among the one-shots still sounding.</summary>
    public bool IsPlayingOneShot(AudioClip shot)
    {
        for (int i = 0; i < oneShots.Length; i++)
            if (oneShots[i].active && oneShots[i].clip == shot) return true;
        return false;
    }

    public int playingOneShots
    {
        get
        {
            int n = 0;
            for (int i = 0; i < oneShots.Length; i++) if (oneShots[i].active) n++;
            return n;
        }
    }

    internal protected override void OnAttached()
    {
        wasActive = isActiveAndEnabled;
        if (wasActive && playOnCreate) Play();
    }

    internal protected override void OnCloned()
    {
        main = default;
        oneShots = new AudioVoice[maxOneShots];
        wasActive = false;
    }

    public void Tick(Engine engine)
    {
        bool active = isActiveAndEnabled;
        if (active != wasActive)
        {
            wasActive = active;
            // Turning a source off silences it; turning it on again replays a play-on-create clip.
            if (!active) Stop();
            else if (playOnCreate) Play();
        }
        if (!active || (engine.audio != null && engine.audio.mixesSources)) return;
        float dt = engine.time.unscaledDeltaTime;
        float p = MathF.Max(0f, pitch);
        if (main.active) AdvanceSilently(ref main, dt, p, loop);
        for (int i = 0; i < oneShots.Length; i++)
            if (oneShots[i].active) AdvanceSilently(ref oneShots[i], dt, p, false);
    }

    static void AdvanceSilently(ref AudioVoice v, float dt, float pitch, bool looping)
    {
        if (v.clip == null) { v.active = false; return; }
        v.position += dt * (double)v.clip.frequency * pitch;
        Settle(ref v, looping);
    }

    /// <summary>Wraps a looping voice and ends a finished one.</summary>
    internal static void Settle(ref AudioVoice v, bool looping)
    {
        // Frame times are floats (0.02 is a hair under 0.02): a position a hair under a whole sample counts as that sample.
        double whole = Math.Round(v.position);
        if (Math.Abs(v.position - whole) < 1e-4) v.position = whole;
        int n = v.clip.samples;
        if (v.position < n) return;
        if (looping && n > 0) v.position %= n;
        else { v.active = false; v.position = 0; }
    }
}
