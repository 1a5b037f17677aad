using Vornak.Game;
using Vornak.Platform;
using Vornak.Platform.Audio;

namespace Vornak.Tests.Window;

/// <summary>
/// The music is streamed from its file in blocks: through the mixer it must sound exactly as the
/// whole file decoded at once, hold a small part of it, and go silent with one error line when the
/// file stops reading as it did.
/// </summary>
public class StreamedMusicTests
{
    const int block = 1024;

    /// <summary>One engine playing one clip through a mixer of its own.</summary>
    sealed class Player : IDisposable
    {
        public readonly TestWorld world = new();
        public readonly AudioSource source;
        public readonly AudioMixer mixer = new(44100, block);

        public Player(Func<Engine, AudioClip> clip, float pitch, bool loop)
        {
            source = new AudioSource { clip = clip(world.engine), pitch = pitch, loop = loop };
            world.engine.AddRoots(TestWorld.Obj("speaker", source));
        }

        public float[] Mix()
        {
            mixer.Mix(world.engine, block);
            return mixer.floatOutput.AsSpan(0, block * 2).ToArray();
        }

        public void Dispose() => world.Dispose();
    }

    static AudioClip Streamed(Engine e, string path)
    {
        var clip = AudioClip.Load(e.resources, path);
        Assert.NotNull(clip.stream);
        return clip;
    }

    static AudioClip Whole(Engine e, string path) =>
        new(path, WavFile.Read(e.resources.FilePath(path, ".wav")).Samples, 1, 44100);

    [Theory]
    // clip, pitch, where it starts, looping, what happens at mix `at`
    [InlineData("Audio/musicBase", 1f, 0, false, "nothing", 0)]
    [InlineData("Audio/musicRun", 1.12f, 0, false, "nothing", 0)]          // a Hard run's pitch
    [InlineData("Audio/musicBase", 1.19f, 3_250_000, false, "the music's loop", 0)]
    [InlineData("Audio/musicBase", 1f, 100_000, false, "restart", 40)]
    [InlineData("Audio/musicBase", 1f, 0, false, "seek 2000000", 30)]
    [InlineData("Audio/musicStage", 1f, 1_740_000, true, "nothing", 0)]   // loops end to start
    [InlineData("Audio/musicStage", 0.5f, 1_760_000, false, "nothing", 0)] // runs out and stops
    public void The_real_music_streamed_sounds_as_the_whole_file_decoded(string path, float pitch, int start, bool loop, string action, int at)
    {
        using var streamed = new Player(e => Streamed(e, path), pitch, loop);
        using var whole = new Player(e => Whole(e, path), pitch, loop);
        foreach (var p in new[] { streamed, whole })
        {
            p.source.Play();
            p.source.timeSamples = start;
        }
        for (int mix = 0; mix < 160; mix++)
        {
            foreach (var p in new[] { streamed, whole })
            {
                var s = p.source;
                if (action == "the music's loop" && s.timeSamples >= musicController.loopFrom) s.timeSamples = musicController.loopTo;
                if (mix == at && action == "restart") s.Play();
                if (mix == at && action.StartsWith("seek ", StringComparison.Ordinal)) s.timeSamples = int.Parse(action[5..]);
            }
            var heard = streamed.Mix();
            var expected = whole.Mix();
            Assert.True(expected.AsSpan().SequenceEqual(heard), $"mix {mix} differs (position {whole.source.timeSamples})");
            Assert.Equal(whole.source.timeSamples, streamed.source.timeSamples);
            Assert.Equal(whole.source.isPlaying, streamed.source.isPlaying);
        }
        Assert.Null(streamed.source.clip.failure);
        if (action == "the music's loop") Assert.True(whole.source.timeSamples < musicController.loopFrom - 1_000_000, "the loop was never taken");
    }

    static void WaitForReader(ClipStream s)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!s.readerIdle) { Assert.True(DateTime.UtcNow < until, "the reader never brought the block"); Thread.Sleep(1); }
    }

    [Fact]
    public void The_reader_brings_each_block_ahead_and_a_loops_landing_is_read_on_the_mixer_only_once()
    {
        using var p = new Player(e => Streamed(e, "Audio/musicBase"), 1.19f, false);
        var stream = p.source.clip.stream;
        Assert.Equal(0, stream.bytesHeld);

        p.source.clip.Prepare();
        WaitForReader(stream);
        p.source.Play();
        for (int mix = 0; mix < 100; mix++) { p.Mix(); WaitForReader(stream); }
        Assert.Equal(0, stream.blocksReadByMixer);
        Assert.True(stream.bytesHeld * 10 < (long)stream.frames * sizeof(float), $"{stream.bytesHeld} bytes held for {stream.frames} frames");

        int loops = 0;
        p.source.timeSamples = musicController.loopFrom - 5000;
        for (int mix = 0; mix < 3000 && loops < 2; mix++)
        {
            if (p.source.timeSamples >= musicController.loopFrom) { p.source.timeSamples = musicController.loopTo; loops++; }
            p.Mix();
            WaitForReader(stream);
            // The first landing is not held yet; every later one is.
            Assert.Equal(loops == 0 ? 0 : 1, stream.blocksReadByMixer - 1);
        }
        Assert.Equal(2, loops);
        Assert.Null(p.source.clip.failure);
    }

    /// <summary>A copy of the real music in a content folder of its own, loaded (its header read) as the game loads it.</summary>
    static (AudioClip clip, string file) CopiedMusic(TestWorld w)
    {
        var content = Path.Combine(w.dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Audio"));
        var file = Path.Combine(content, "Audio", "song.wav");
        File.Copy(w.engine.resources.FilePath("Audio/musicStage", ".wav"), file);
        return (AudioClip.Load(new ResourceStore(content), "Audio/song"), file);
    }

    [Theory]
    // what happens to the file after its header was read, and after how many mixes
    [InlineData("not a wave file at all", 0)]
    [InlineData("", 0)]
    [InlineData("truncated", 0)]
    [InlineData("truncated", 60)]   // while it plays: what was heard stays, the rest is silent
    public void A_music_file_that_stops_reading_as_it_did_goes_silent_with_one_error_line(string damage, int after)
    {
        using var w = new TestWorld();
        var (clip, file) = CopiedMusic(w);
        var src = new AudioSource { clip = clip, loop = true };
        w.engine.AddRoots(TestWorld.Obj("speaker", src));
        src.Play();
        var mixer = new AudioMixer(44100, block);
        bool sounded = false;
        for (int mix = 0; mix < after; mix++) { mixer.Mix(w.engine, block); sounded |= mixer.floatOutput.Any(v => v != 0f); }
        Assert.Equal(after > 0, sounded);
        // Cut 200,000 frames in: after the part played, well before the loop.
        if (damage == "truncated") using (var f = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) f.SetLength(44 + 2 * 200_000);
        else File.WriteAllText(file, damage);

        for (int mix = 0; mix < 600 && clip.failure == null; mix++) mixer.Mix(w.engine, block);
        for (int mix = 0; mix < 5; mix++) mixer.Mix(w.engine, block);
        Assert.All(mixer.floatOutput, v => Assert.Equal(0f, v));
        var told = Assert.Single(w.engine.log.lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("sound 'Audio/song' could not be read", told);
        Assert.True(src.isPlaying);
        int before = src.timeSamples;
        mixer.Mix(w.engine, block);
        Assert.Equal((before + block) % clip.samples, src.timeSamples);
    }
}
