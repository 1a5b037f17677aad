/*
 * Plays runs with different controls, turns them into replay bytes and plays those back to see
 * that nothing parts on the way. PlayWith drives a run with random input until the recorder counts
 * a settlement; Encode gives the file, and AssertReachesItsEnd decodes it and steps a replayPlayer
 * through it. AsFormat1 rebuilds such a file without controls. The session test goes through the
 * program's Main instead, and two more tests hold the key numbering and the refusal of unusable
 * controls.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// A run keeps the controls it was played with: its replay plays the same whatever is bound where it is
/// watched, replays from before bindings play with the defaults, and a recorded session carries them.
/// </summary>
[Collection("standard error")]
public class ControlBindingsReplayTests
{
    const string page = ControlBindingsTests.page;
    static (TestWorld w, gameController gc) OnTheControlsPage() => ControlBindingsTests.OnTheControlsPage();

    /// <summary>Plays until the run is settled with the keys given for hop, leap left, leap right and pause.</summary>
    static runRecording PlayWith(TestWorld w, gameController gc, string[] keys, int seed, out int jumps)
    {
        // The seed fixes both the key presses and the frame lengths, from 1/300 to 1/50 s, so a
        // failure comes back the same way. Uneven frames make the replay depend on recorded
        // timing, not only on keys.
        var rng = new Random(seed);
        var input = w.engine.input;
        int settled = gc.recorder.settlementCount;
        jumps = 0;
        string last = gc.playerScr.playerState;
        for (int f = 0; f < 20000; f++)
        {
            // One draw decides the frame: hop below 0.04, a leap to the side playerDirect selects
            // below 0.07, pause below 0.072, all keys released below 0.5, nothing above. While the
            // game is paused and not yet resuming, pause reaches up to 0.1, so the run does not
            // stand still for long.
            double u = rng.NextDouble();
            if (u < 0.04) input.SetKey(keys[0], true);
            else if (u < 0.07) input.SetKey(gc.playerScr.playerDirect == 1 ? keys[2] : keys[1], true);
            else if (u < 0.072 || (gc.gamePause && !gc.resuming && u < 0.1)) input.SetKey(keys[3], true);
            else if (u < 0.5) foreach (var k in keys) input.SetKey(k, false);
            w.engine.Frame((float)(1.0 / 300 + rng.NextDouble() * (1.0 / 50 - 1.0 / 300)));
            var state = gc.playerScr.playerState;
            // Counts entries into a jump, not the frames spent in one.
            if (state != last && state is "small" or "long") jumps++;
            last = state;
            if (gc.recorder.settlementCount > settled) return gc.lastRun;
        }
        throw new Xunit.Sdk.XunitException("no settlement");
    }

    static replayPlayer Replay(byte[] file, out string problem) =>
        replayPlayer.Open(runRecording.Decode(file), new ResourceStore(ResourceStore.FindContentRoot()), "test", out problem);

    static void AssertReachesItsEnd(byte[] file)
    {
        using var p = Replay(file, out var problem);
        Assert.Null(problem);
        // The loop ends whenever Step gives up, so reachedEnd has to tell a full replay from one
        // that parted early.
        while (p.Step()) { }
        Assert.True(p.reachedEnd, $"parted at frame {p.partedAt} of {p.frameCount}: {p.parted}");
    }

    [Fact]
    public void ARunPlayedWithBoundKeysReplaysTheSameWhereTheDefaultsAreInForce()
    {
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n5 click {page}leapLeftKey\n7 key down j\n8 key up j\n"
            + $"10 click {page}leapRightKey\n12 key down l\n13 key up l\n15 click {page}pauseKey\n17 key down o\n18 key up o\n", 20);
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = PlayWith(w, gc, new[] { "k", "j", "l", "o" }, 7, out int jumps);
        // A run in which the bound keys did nothing could replay the same too, so some jumps are
        // required first.
        Assert.True(jumps >= 3, $"the bound keys jumped {jumps} times");
        Assert.Equal(InputState.KeyIndex("k"), r.bindings.keys[Controls.Hop]);
        // The watching game is a fresh one, with the default controls of its own empty data folder.
        AssertReachesItsEnd(r.Encode());
    }

    /// <summary>The file an older game wrote for a run: no controls in it, and format 1.</summary>
    static byte[] AsFormat1(runRecording r)
    {
        // The block cut out below is built from the defaults, so it would not be found in a run
        // with other bindings.
        Assert.True(r.bindings.isDefault);
        var file = r.Encode();
        byte[] payload;
        // The file is 4 leading bytes, 2 bytes of format number, the Brotli payload and a 32-byte
        // SHA-256 hash; only the payload is unpacked here.
        using (var br = new BrotliStream(new MemoryStream(file, 6, file.Length - 6 - 32), CompressionMode.Decompress))
        using (var m = new MemoryStream())
        {
            br.CopyTo(m);
            payload = m.ToArray();
        }
        // Builds the controls block byte for byte: the count, then for each action its name, key
        // and button, each behind one length byte. A three-letter name thus takes four bytes.
        var block = new List<byte> { Controls.count };
        void Str(string s) { block.Add((byte)s.Length); block.AddRange(System.Text.Encoding.UTF8.GetBytes(s)); }
        for (int a = 0; a < Controls.count; a++)
        {
            Str(Controls.names[a]);
            Str(Controls.defaultKeys[a]);
            Str(GamepadMap.NameOf(Controls.defaultButtons[a]));
        }
        int at = payload.AsSpan().IndexOf(block.ToArray());
        Assert.True(at > 0, "no controls block in the payload");
        var older = payload.Take(at).Concat(payload.Skip(at + block.Count)).ToArray();
        using var outStream = new MemoryStream();
        outStream.Write(file, 0, 4);
        outStream.Write(new byte[] { 1, 0 });
        // The Brotli stream is closed before the bytes are taken, because closing it writes out
        // the last of the data; leaveOpen keeps outStream usable.
        using (var bw = new BrotliStream(outStream, CompressionLevel.SmallestSize, leaveOpen: true)) bw.Write(older);
        var body = outStream.ToArray();
        return body.Concat(SHA256.HashData(body)).ToArray();
    }

    [Fact]
    public void AReplayFromBeforeBindingsPlaysWithTheDefaults()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = ReplayTests.PlayToSettlement(w, gc, 3);
        var older = AsFormat1(r);
        Assert.True(runRecording.Decode(older).bindings.isDefault);
        AssertReachesItsEnd(older);
    }

    [Fact]
    public void ARecordedSessionCarriesItsBindingsToItsReplay()
    {
        using var w = new TestWorld();
        string Run(string data, string script, string record = null)
        {
            var dump = Path.Combine(w.dir, Guid.NewGuid().ToString("N") + ".json");
            var args = new List<string> { "--headless", "--script", script, "--data-dir", data, "--cache-dir", data + "-cache", "--dump-state", dump };
            if (record != null) args.AddRange(new[] { "--record", record });
            Assert.Equal(0, Vornak.App.Program.Main(args.ToArray()));
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            return doc.RootElement.GetProperty("playerController").GetRawText();
        }
        var script = Path.Combine(w.dir, "play.script");
        // K goes down every 30 frames from 120 to 690 and is held for 6, so the last press is over
        // well before the quit at 800.
        File.WriteAllText(script, "40 press playButton\n60 press setGameMode 0\n80 press startGame 0\n"
            + string.Concat(Enumerable.Range(0, 20).Select(i => $"{120 + 30 * i} key down k\n{126 + 30 * i} key up k\n")) + "800 quit\n");
        var bound = Path.Combine(w.dir, "bound");
        Directory.CreateDirectory(bound);
        File.WriteAllText(DesktopSettings.PathIn(bound), "{ \"controls\": { \"keys\": { \"hop\": \"k\" } } }");
        var recording = Path.Combine(w.dir, "session.script");
        var played = Run(bound, script, recording);
        // The settings file travels inside the recording, so the replay gets the binding although
        // its own folder starts without one.
        Assert.Contains("0 datafile desktop.json ", File.ReadAllText(recording));
        int Hops(string dump) => JsonDocument.Parse(dump).RootElement.GetProperty("smallJumps").GetInt32();
        Assert.True(Hops(played) > 0);
        // Where k is not bound the same keys make no hop; the replay, in a folder of its own, makes this run again.
        Assert.Equal(0, Hops(Run(Path.Combine(w.dir, "plain"), script)));
        Assert.Equal(played, Run(Path.Combine(w.dir, "replay"), recording));
    }

    [Theory]
    // key: its bit in recordings; older files hold the first 21, so none of these may ever move
    [InlineData("space", 0)]
    [InlineData("p", 3)]
    [InlineData("d", 7)]
    [InlineData("s", 11)]
    [InlineData("rightsuper", 20)]
    [InlineData("pad.facedown", 21)]
    [InlineData("pad.select", 32)]
    public void AKeysBitInARecordingStaysWhereItWas(string key, int bit) => Assert.Equal(bit, InputState.KeyIndex(key));

    [Theory]
    // what a recording's controls are changed to before it is written: read back, it is refused
    [InlineData("hop=leapLeft")]
    [InlineData("hop=escape")]
    [InlineData("pause=dpadup")]
    public void ARecordingWhoseControlsTheGameCannotPlayWithIsRefused(string change)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = ReplayTests.PlayToSettlement(w, gc, 4).Copy();
        // The right-hand word is tried as an action, then as a pad button, then as a key: leapLeft
        // gives hop that action's key, so two actions share one; dpadup is a button; escape is
        // neither and is looked up as a key.
        var (action, to) = (Controls.ActionOf(change.Split('=')[0]), change.Split('=')[1]);
        if (Controls.ActionOf(to) >= 0) r.bindings.keys[action] = r.bindings.keys[Controls.ActionOf(to)];
        else if (GamepadMap.TryButton(to, out var b)) r.bindings.buttons[action] = b;
        else r.bindings.keys[action] = InputState.KeyIndex(to);
        var e = Assert.Throws<FormatException>(() => runRecording.Decode(r.Encode()));
        // The wording matters: a FormatException about some other part of the file must not pass
        // for this refusal.
        Assert.Contains("its controls", e.Message);
    }
}
