/*
 * Tests sound clips whose samples are decoded only after loading. LongWav writes a real wave file
 * above the size limit for two of the tests, while the mixer test builds its clip around a decoder
 * it can hold back. Where decoding runs in the background, WaitFor polls for its end before the
 * results are checked.
 */
using Vornak.Platform;
using Vornak.Platform.Audio;

namespace Vornak.Tests.Window;

/// <summary>The music is read from its header at load and decoded later; until then it plays silence on a running clock.</summary>
public class LongClipTests
{
    /// <summary>A stereo 16-bit file just over the size that is decoded later.</summary>
    static (string file, float[] samples) LongWav(string dir)
    {
        // A stereo 16-bit frame takes 4 bytes, so dividing the limit by 4 gives the frames that
        // fill it; 1000 more put the file about 4000 bytes over.
        int frames = (int)(AudioClip.decodeLaterAbove / 4) + 1000;
        var s = new float[frames * 2];
        for (int i = 0; i < s.Length; i++) s[i] = ((i * 37) % 2001 - 1000) / 2048f;
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Audio"));
        var file = Path.Combine(content, "Audio", "song.wav");
        WavFile.Write(file, s, 22050, 2);
        // Read back from the file, because 16-bit storage may round the values and the tests
        // compare for exact equality.
        return (file, WavFile.Read(file).Samples);
    }

    /// <summary>
    /// The condition runs again on every poll, so a caller may do work in it; after 20 seconds the
    /// test fails instead of hanging.
    /// </summary>
    static void WaitFor(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done()) { Assert.True(DateTime.UtcNow < until, "the decoding never finished"); Thread.Sleep(5); }
    }

    [Fact]
    public void A_long_clip_is_known_from_its_header_and_decodes_to_the_files_samples_on_either_path()
    {
        using var w = new TestWorld();
        var (_, expected) = LongWav(w.dir);
        var content = Path.Combine(w.dir, "content");

        var asked = AudioClip.Load(new ResourceStore(content), "Audio/song");
        Assert.False(asked.isDecoded);
        Assert.Equal(expected.Length / 2, asked.samples);
        Assert.Equal((2, 22050), (asked.channels, asked.frequency));
        // Nothing has started the decoding here, so reading data has to bring the samples itself.
        Assert.Equal(expected, asked.data);

        var store = new ResourceStore(content);
        var background = AudioClip.Load(store, "Audio/song");
        AudioClip.StartDecodingAll(store);
        WaitFor(() => background.isDecoded);
        Assert.True(background.TryGetData(out var d));
        Assert.Equal(expected, d);
    }

    [Fact]
    public void The_mixer_runs_an_undecoded_clips_clock_in_silence_and_plays_it_once_decoded()
    {
        using var w = new TestWorld();
        var gate = new ManualResetEventSlim();
        // The gate opens only after the first mix, so a mix that waited for these samples would
        // hang.
        var song = new AudioClip("song", 44100, 1, 44100, () => { gate.Wait(); return Enumerable.Repeat(0.5f, 44100).ToArray(); });
        var beat = new AudioClip("beat", new float[44100], 1, 44100);
        var layer1 = new AudioSource { clip = song };
        var layer2 = new AudioSource { clip = beat };
        w.engine.AddRoots(TestWorld.Obj("l1", layer1), TestWorld.Obj("l2", layer2));
        layer1.Play(); layer2.Play();
        var mixer = new AudioMixer(44100, 1024);

        mixer.Mix(w.engine, 1000);
        Assert.Equal(0f, mixer.floatOutput[0]);
        Assert.Equal(1000, layer1.timeSamples);
        Assert.Equal(layer2.timeSamples, layer1.timeSamples);

        gate.Set();
        WaitFor(() => song.isDecoded);
        // This block starts at sample 1000, not at 0; the beat is all zeros, so the 0.5 can only
        // come from the song.
        mixer.Mix(w.engine, 1000);
        Assert.Equal(0.5f, mixer.floatOutput[0]);
        Assert.Equal(2000, layer1.timeSamples);
        Assert.Equal(layer2.timeSamples, layer1.timeSamples);
    }

    [Theory]
    [InlineData("not a wave file at all")]
    [InlineData("")]
    public void A_long_file_damaged_after_its_header_was_read_stays_silent_with_one_error_line(string damage)
    {
        using var w = new TestWorld();
        var (file, _) = LongWav(w.dir);
        var clip = AudioClip.Load(new ResourceStore(Path.Combine(w.dir, "content")), "Audio/song");
        File.WriteAllText(file, damage);
        // Looping keeps the source playing however many blocks the wait below mixes.
        var src = new AudioSource { clip = clip, loop = true };
        w.engine.AddRoots(TestWorld.Obj("speaker", src));
        src.Play();
        var mixer = new AudioMixer(44100, 1024);
        WaitFor(() => { mixer.Mix(w.engine, 1024); return clip.failure != null; });
        // Further blocks after the failure would add error lines if each block reported it.
        for (int i = 0; i < 5; i++) mixer.Mix(w.engine, 1024);

        Assert.All(mixer.floatOutput, v => Assert.Equal(0f, v));
        var told = Assert.Single(w.engine.log.lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("sound 'Audio/song' could not be decoded", told);
        Assert.True(src.isPlaying);
        Assert.Throws<InvalidDataException>(() => clip.data);
    }
}
