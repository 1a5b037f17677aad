/*
 * Compares two ways of mixing the same sound in two worlds set up alike. In one, Mix makes each
 * block on the main thread; in the other, Plan notes the block and a MixingThread makes it and
 * hands it to a callback. Play applies the same scripted changes to both, and Clocks is compared
 * after each frame, the samples only once the thread is disposed. Each frame calls Wait, Plan and
 * Start in that order.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>
/// With a sound device, a block's samples are made on a thread of their own while the next frame
/// runs: the main thread only notes the voices and moves the clocks. What the device gets, and where
/// the clocks stand, must be exactly what mixing the block on the main thread gave.
/// </summary>
public class MixingAsideTests
{
    const int block = 1024;

    /// <summary>The real music and two effects, played the way a run plays them.</summary>
    sealed class Speakers : IDisposable
    {
        public readonly TestWorld world = new();
        public readonly AudioSource music, effects;
        public readonly AudioMixer mixer = new(44100, block);
        public readonly AudioClip jump, gem;

        public Speakers(string musicPath)
        {
            var e = world.engine;
            music = new AudioSource { clip = AudioClip.Load(e.resources, musicPath), music = true, volume = 0.8f };
            effects = new AudioSource { clip = AudioClip.Load(e.resources, "Audio/sawBuzz"), loop = true, volume = 0.6f };
            jump = AudioClip.Load(e.resources, "Audio/jump");
            gem = AudioClip.Load(e.resources, "Audio/gem");
            e.AddRoots(TestWorld.Obj("music", music), TestWorld.Obj("effects", effects));
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>What the game does to its sources in one frame, before that frame's block.</summary>
    static void Play(Speakers s, string scenario, int frame)
    {
        if (frame == 0)
        {
            s.music.Play();
            // For music at 44100 Hz a block moves the clock 1024 * 1.19, about 1219 samples, so
            // the 40,000 before loopFrom run out in the 33rd of the 80 blocks.
            if (scenario == "the music's loop jump") { s.music.pitch = 1.19f; s.music.timeSamples = musicController.loopFrom - 40_000; }
            if (scenario == "a looping clip over its end") { s.music.loop = true; s.music.timeSamples = s.music.clip.samples - 30_000; }
        }
        // The clock is read here before the last block is waited for, so both worlds jump in the
        // same frame only if Plan has already moved it.
        if (scenario == "the music's loop jump" && s.music.timeSamples >= musicController.loopFrom) s.music.timeSamples = musicController.loopTo;
        if (scenario == "effects over the music")
        {
            if (frame == 2) s.effects.Play();
            // Frame 38 meets this condition and the next (5 * 7 + 3 and 3 * 11 + 5), so two
            // one-shots start before one block; frame 45 starts one and then stops the source.
            if (frame % 7 == 3) s.effects.PlayOneShot(s.jump, 0.7f);
            if (frame % 11 == 5) s.effects.PlayOneShot(s.gem);
            if (frame == 20) s.music.pitch = 1.12f;
            if (frame == 30) s.world.engine.desktop.effectsVolume = 40;
            if (frame == 45) s.effects.Stop();
        }
        if (scenario == "seek, mute, stop and play again")
        {
            if (frame == 10) s.music.timeSamples = 2_000_000;
            if (frame == 20) s.music.mute = true;
            if (frame == 25) s.music.mute = false;
            if (frame == 30) s.music.Stop();
            if (frame == 34) s.music.Play();
        }
        if (scenario == "a one-shot running out at half pitch")
        {
            s.effects.pitch = 0.5f;
            if (frame == 1) s.effects.PlayOneShot(s.jump);
        }
    }

    /// <summary>
    /// The one-shots are folded into one sum; adding 1 makes an active voice at position 0 count as
    /// 1, while an inactive one counts as 0.
    /// </summary>
    static (double, bool, double, bool, double) Clocks(Speakers s) =>
        (s.music.main.position, s.music.isPlaying, s.effects.main.position, s.effects.isPlaying, s.effects.oneShots.Sum(v => v.active ? v.position + 1 : 0));

    [Theory]
    [InlineData("effects over the music", "Audio/musicRun")]
    [InlineData("the music's loop jump", "Audio/musicBase")]
    [InlineData("seek, mute, stop and play again", "Audio/musicBase")]
    [InlineData("a looping clip over its end", "Audio/musicStage")]
    [InlineData("a one-shot running out at half pitch", "Audio/musicStage")]
    public void A_block_mixed_aside_sounds_as_one_mixed_on_the_main_thread_and_moves_the_clocks_alike(string scenario, string musicPath)
    {
        using var here = new Speakers(musicPath);
        using var aside = new Speakers(musicPath);
        var expected = new List<short[]>();
        var heard = new List<short[]>();
        using (var thread = new MixingThread(aside.mixer, pcm => heard.Add(pcm.AsSpan(0, block * 2).ToArray())))
        {
            for (int frame = 0; frame < 80; frame++)
            {
                Play(here, scenario, frame);
                here.mixer.Mix(here.world.engine, block);
                expected.Add(here.mixer.output.AsSpan(0, block * 2).ToArray());

                // The game changes its sources while the last block is still being mixed.
                Play(aside, scenario, frame);
                // Plan and the thread share one mixer, so the last block must be finished first;
                // on frame 0 nothing has been started and Wait has to return at once.
                thread.Wait();
                aside.mixer.Plan(aside.world.engine, block);
                thread.Start();
                // The new block may still be mixing, so the clocks must already stand right after
                // Plan.
                Assert.Equal(Clocks(here), Clocks(aside));
            }
        }
        // No Wait follows the last Start, so the counts match only if disposing the thread lets
        // the 80th block finish.
        Assert.Equal(expected.Count, heard.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i].AsSpan().SequenceEqual(heard[i]), $"block {i} differs");
        Assert.Contains(expected, b => b.Any(v => v != 0));
        // Without the jump the music could only stand beyond its start at loopFrom - 40,000, so a
        // position this much lower proves the jump.
        if (scenario == "the music's loop jump") Assert.True(here.music.timeSamples < musicController.loopFrom - 1_000_000, "the loop was never taken");
    }

    [Fact]
    public void A_failure_while_mixing_aside_reaches_the_main_thread_and_the_next_block_still_mixes()
    {
        using var s = new Speakers("Audio/musicStage");
        int delivered = 0;
        using var thread = new MixingThread(s.mixer, _ => { if (++delivered == 1) throw new InvalidOperationException("device gone"); });
        s.music.Play();
        s.mixer.Plan(s.world.engine, block);
        thread.Start();
        var e = Assert.Throws<InvalidOperationException>(thread.Wait);
        Assert.Equal("device gone", e.Message);
        s.mixer.Plan(s.world.engine, block);
        thread.Start();
        // This Wait must return normally: the exception from the first block is thrown once, and
        // the thread still delivers the second.
        thread.Wait();
        Assert.Equal(2, delivered);
    }
}
