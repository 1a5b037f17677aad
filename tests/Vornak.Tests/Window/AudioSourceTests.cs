/*
 * Exercises AudioSource, AudioMixer and AudioClip.Load. The clock tests drive a source through
 * TestWorld frames of 0.02 s and read its position back as a whole sample index. The mixer tests
 * run no engine frames: AudioMixer.Mix takes the sources from the engine and moves their positions
 * itself. Sources are put under an engine root before they are played, and each test disposes its
 * TestWorld at the end.
 */
using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Sources without a device keep exact time; the mixer moves their clocks by what it mixes.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// The integer division i / channels gives every channel of a frame the same value: 4 frames of
    /// 2 channels hold 0, 0, 0.25, 0.25, 0.5, 0.5, 0.75, 0.75. The ramp stays below 1.
    /// </summary>
    static AudioClip Ramp(int frames, int rate = 1000, int channels = 1)
    {
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++) data[i] = (i / channels) / (float)frames;
        return new AudioClip("ramp", data, channels, rate);
    }

    /// <summary>
    /// The caller must dispose the returned world. The source is added but not started, and without
    /// a device argument engine.audio is null.
    /// </summary>
    static (TestWorld world, AudioSource source) World(AudioClip clip, bool loop, float pitch = 1f, IAudioDevice device = null)
    {
        var w = new TestWorld();
        w.engine.audio = device;
        var src = new AudioSource { clip = clip, loop = loop, pitch = pitch };
        w.engine.AddRoots(TestWorld.Obj("speaker", src));
        return (w, src);
    }

    /// <summary>
    /// The fourth row lands on 1000 exactly, the clip's length, so reaching the end already counts
    /// as finished.
    /// </summary>
    [Theory]
    // frames of 1/50 s on a 1000 Hz clip of 1000 frames: 20 frames a step × pitch
    [InlineData(false, 1f, 10, 200, true)]
    [InlineData(false, 2f, 10, 400, true)]
    [InlineData(false, 0.5f, 10, 100, true)]
    [InlineData(false, 1f, 50, 0, false)]   // reached the end: stopped and rewound
    [InlineData(true, 1f, 60, 200, true)]   // 1200 wraps to 200
    [InlineData(true, 1.5f, 40, 200, true)] // 1200 again
    public void Null_device_advances_by_real_time_times_rate_times_pitch(bool loop, float pitch, int frames, int expected, bool playing)
    {
        var (w, src) = World(Ramp(1000), loop, pitch, new NullAudioDevice());
        using var _ = w;
        src.Play();
        w.Frames(frames, 0.02f);
        Assert.Equal(playing, src.isPlaying);
        Assert.Equal(expected, src.timeSamples);
    }

    [Fact]
    public void Time_runs_on_the_real_clock_even_when_the_game_is_paused()
    {
        var (w, src) = World(Ramp(1000), false);
        using var _ = w;
        // Game time stands still at scale 0, yet ten frames of 0.02 s must still move the clip by
        // 0.2 s × 1000 Hz = 200 samples.
        w.engine.time.timeScale = 0f;
        src.Play();
        w.Frames(10, 0.02f);
        Assert.Equal(200, src.timeSamples);
    }

    [Fact]
    public void Setting_the_sample_position_is_exact_and_survives_a_stopped_play()
    {
        var (w, src) = World(Ramp(1000), true);
        using var _ = w;
        // Set while stopped, the position is where Play begins; only a Play during playback goes
        // back to 0. Each later frame adds 20: 777 becomes 797, and 5 becomes 25.
        src.timeSamples = 777;
        src.Play();
        Assert.Equal(777, src.timeSamples);
        w.Frames(1, 0.02f);
        Assert.Equal(797, src.timeSamples);
        src.timeSamples = 5;
        w.Frames(1, 0.02f);
        Assert.Equal(25, src.timeSamples);
        // Play on a playing source starts over.
        src.Play();
        Assert.Equal(0, src.timeSamples);
    }

    [Fact]
    public void One_shots_overlap_and_end_by_themselves()
    {
        var (w, src) = World(Ramp(1000), false);
        using var _ = w;
        var shot = Ramp(100);
        src.PlayOneShot(shot);
        w.Frames(2, 0.02f);
        src.PlayOneShot(shot);
        Assert.Equal(2, src.playingOneShots);
        // One-shots are counted apart from the source's own clip, which was never started here.
        Assert.False(src.isPlaying);
        w.Frames(3, 0.02f);   // the first is 100 frames in: done; the second 60
        Assert.Equal(1, src.playingOneShots);
        // One shot is still sounding and no frame runs in between, so nothing can end: the calls
        // beyond the limit must leave the count at maxOneShots.
        for (int i = 0; i < AudioSource.maxOneShots + 3; i++) src.PlayOneShot(shot);
        Assert.Equal(AudioSource.maxOneShots, src.playingOneShots);
    }

    [Fact]
    public void Deactivating_stops_and_reactivating_replays_a_play_on_create_source()
    {
        var w = new TestWorld();
        using var _ = w;
        var src = new AudioSource { clip = Ramp(1000), loop = true, playOnCreate = true };
        var obj = TestWorld.Obj("speaker", src);
        w.engine.AddRoots(obj);
        // No Play call was made: adding the object to the engine started the source.
        Assert.True(src.isPlaying);
        w.Frames(5, 0.02f);
        obj.SetActive(false);
        w.Frames(1, 0.02f);
        Assert.False(src.isPlaying);
        obj.SetActive(true);
        w.Frames(1, 0.02f);
        Assert.True(src.isPlaying);
        // The five frames before deactivation had reached 100. A position of 20 is one frame from
        // zero, so the replay starts over and does not resume.
        Assert.Equal(20, src.timeSamples);
    }

    [Fact]
    public void Mixer_sums_sources_resamples_and_moves_clocks_by_the_frames_it_mixed()
    {
        var w = new TestWorld();
        using var _ = w;
        // A constant clip at 22050 Hz heard at 44100: every source frame lasts two mixed frames.
        var half = new AudioClip("half", Enumerable.Repeat(0.25f, 22050).ToArray(), 1, 22050);
        var a = new AudioSource { clip = half, loop = true, volume = 1f };
        var b = new AudioSource { clip = half, loop = true, volume = 0.5f };
        var muted = new AudioSource { clip = half, loop = true, mute = true };
        w.engine.AddRoots(TestWorld.Obj("a", a), TestWorld.Obj("b", b), TestWorld.Obj("m", muted));
        a.Play(); b.Play(); muted.Play();
        var mixer = new AudioMixer(44100, 1024);
        // 1000 frames at 44100 Hz use up 500 frames of a 22050 Hz clip. The muted source adds
        // nothing to the sum but its clock moves all the same. The output is interleaved stereo,
        // so index 1999 is the last value of the block, and each value is 0.25 × 1 + 0.25 × 0.5 =
        // 0.375.
        mixer.Mix(w.engine, 1000);
        Assert.Equal(500, a.timeSamples);
        Assert.Equal(500, muted.timeSamples);
        Assert.Equal(0.375f, mixer.floatOutput[0], 4);
        Assert.Equal(0.375f, mixer.floatOutput[1999], 4);
        Assert.Equal((short)MathF.Round(0.375f * 32767f), mixer.output[10]);
        // Pitch 2 cancels the halved rate: b moves one source frame per mixed frame, from 500 to
        // 1500, while a goes from 500 to 1000.
        b.pitch = 2f;
        mixer.Mix(w.engine, 1000);
        Assert.Equal(1000, a.timeSamples);
        Assert.Equal(1500, b.timeSamples);
    }

    [Fact]
    public void Mixer_clamps_loud_sums_and_ends_finished_voices_in_the_block()
    {
        var w = new TestWorld();
        using var _ = w;
        // The clip has the mixer's own rate, so its 100 frames fill the first 100 of the 256
        // mixed. There the sum 0.8 + 0.8 = 1.6 is cut to 1; frame 150, at index 2 * 150, is past
        // the end and silent.
        var loud = new AudioClip("loud", Enumerable.Repeat(0.8f, 100).ToArray(), 1, 44100);
        var a = new AudioSource { clip = loud };
        var b = new AudioSource { clip = loud };
        w.engine.AddRoots(TestWorld.Obj("a", a), TestWorld.Obj("b", b));
        a.Play(); b.Play();
        var mixer = new AudioMixer(44100, 256);
        mixer.Mix(w.engine, 256);
        Assert.Equal(1f, mixer.floatOutput[0]);
        Assert.Equal(0f, mixer.floatOutput[2 * 150]);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void Clips_load_by_resource_path_once()
    {
        var w = new TestWorld();
        using var _ = w;
        var dir = Path.Combine(w.dir, "content");
        Directory.CreateDirectory(Path.Combine(dir, "Audio"));
        // Four values in two channels make two frames, and clip.samples counts frames, not single
        // values.
        Vornak.Platform.Audio.WavFile.Write(Path.Combine(dir, "Audio", "blip.wav"), new float[] { 0f, 0.5f, -0.5f, 0.25f }, 8000, 2);
        var store = new ResourceStore(dir);
        var clip = AudioClip.Load(store, "Audio/blip");
        Assert.Equal(2, clip.samples);
        Assert.Equal(2, clip.channels);
        Assert.Equal(8000, clip.frequency);
        Assert.Same(clip, AudioClip.Load(store, "Audio/blip"));
        // The message must name the resource path that was asked for.
        var e = Assert.Throws<FileNotFoundException>(() => AudioClip.Load(store, "Audio/missing"));
        Assert.Contains("Audio/missing", e.Message);
    }
}
