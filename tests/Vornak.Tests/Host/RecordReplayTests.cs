/*
 * Records play sessions to a script file, replays them headless and demands the same outcome.
 * PlayRecordedSession drives a session frame by frame with uneven frame times and made-up input,
 * closes it, then writes a state dump; the tests replay the recording into a different data folder
 * and compare dumps, and in some cases saves or obstacle positions. Other tests cover recording a
 * session that is itself scripted, where a replay may put its data, and how malformed script lines
 * are reported.
 */
using System.Numerics;
using System.Text.Json;
using Vornak.Platform;

namespace Vornak.Tests.Host;

/// <summary>A session recorded with --record replays headless to the same end, frame for frame.</summary>
[Collection("standard error")]
public class RecordReplayTests
{
    /// <summary>The centre of the active control whose handler is <paramref name="method"/>(<paramref name="argument"/>), in whole pixels from the bottom left.</summary>
    static Vector2 ControlCentre(Engine engine, string method, string argument)
    {
        // Goes through the objects in engine order and takes the first match. Inactive buttons are
        // passed over, so the point belongs to a control that is showing.
        foreach (var o in engine.objects)
        {
            var b = o.GetComponent<UIButton>();
            if (b == null || !o.activeInHierarchy) continue;
            if (b.onClick.Any(h => h.method == method && h.argument == argument))
            {
                var c = UILayout.RectOf(o, engine.screen).center;
                return new Vector2(MathF.Round(c.X), MathF.Round(c.Y));
            }
        }
        throw new Xunit.Sdk.XunitException($"no active control calls {method}({argument})");
    }

    /// <summary>
    /// Plays like a person at a window: uneven frame times, mouse presses on the menus' controls, keys
    /// and a pad in the run, a focus loss, until the run has been settled and a while after.
    /// </summary>
    static List<string> Clones(Engine engine) =>
        engine.objects.Where(o => o.name.EndsWith("(Clone)") && !o.isDestroyed)
            .Select(o => $"{o.name} {o.position.X:R} {o.position.Y:R} {o.activeInHierarchy}").ToList();

    /// <summary>
    /// Frame numbers start at 0, so the default of -1 never matches and the session plays until the
    /// run is settled.
    /// </summary>
    static string PlayRecordedSession(string dataDir, string recording, string dump, int closeAt = -1) =>
        PlayRecordedSession(dataDir, recording, dump, closeAt, out _);

    /// <summary>
    /// Plays one recorded session with fixed random seeds and returns its state dump as text, with
    /// the spawned objects in clones. With closeAt at 0 or above, it stops before stepping that
    /// frame; otherwise it plays on about 60 frames past the end of the run. It asserts that the
    /// session got as far as intended, so a test cannot pass on a recording of nothing but menus.
    /// </summary>
    static string PlayRecordedSession(string dataDir, string recording, string dump, int closeAt, out List<string> clones)
    {
        var options = HostOptions.Parse(new[] { "--data-dir", dataDir, "--cache-dir", dataDir + "-cache", "--record", recording, "--seed", "77" }, out var err);
        Assert.Null(err);
        options.headless = true;
        var session = Vornak.App.Program.Prepare(options, null, out var code);
        Assert.NotNull(session);
        var engine = session.engine;
        var input = engine.input;
        var pc = engine.Find("player").GetComponent<Vornak.Game.playerController>();
        var gc = engine.Find("GameController").GetComponent<Vornak.Game.gameController>();
        var rng = new Random(5);
        int settledAt = -1;
        // The limit ends a run that never settles; the check after the loop then fails with the
        // state it was in.
        for (int f = 0; f < 3000 && !session.done; f++)
        {
            // Input is set before the same frame's step. Three presses walk the menus into a run,
            // the focus is lost from 120 to 140, and p at 150 resumes play; the last of these
            // fixed events falls at 302.
            switch (f)
            {
                case 40: input.SetPointer(true, ControlCentre(engine, "playButton", null)); break;
                case 60: input.SetPointer(true, ControlCentre(engine, "setGameMode", "0")); break;
                case 80: input.SetPointer(true, ControlCentre(engine, "startGame", "1")); break;
                case 120: engine.SetFocus(false); break;
                case 140: engine.SetFocus(true); break;
                case 150: input.SetKey("p", true); break;
                case 152: input.SetKey("p", false); break;
                case 200: input.SetKey("space", true); break;
                case 202: input.SetKey("space", false); break;
                case 230: input.SetPadButton(0, PadButton.DpadRight, true); break;
                case 234: input.SetPadButton(0, PadButton.DpadRight, false); break;
                case 300: input.SetPadAxis(0, PadAxis.LeftX, -0.9f); break;
                case 302: input.SetPadAxis(0, PadAxis.LeftX, 0f); break;
            }
            if (f is 41 or 61 or 81) input.SetPointer(false, input.pointerPosition);
            // Then hop whenever the character can, with a finger held on its own side now and then.
            if (f > 320 && f % 90 == 0) input.SetPointer(true, new Vector2(f % 180 == 0 ? 100 : 440, 500));
            // Each press is held for 30 frames: down at 360 on x = 100, up at 390, down at 450 on
            // x = 440, up at 480.
            if (f > 320 && f % 90 == 30) input.SetPointer(false, input.pointerPosition);
            if (settledAt < 0 && gc.menu == 5) settledAt = f;
            if (settledAt >= 0 && f > settledAt + 60) break;
            // Leaves before the step, so a closeAt of 330 means 330 steps, frames 0 to 329.
            if (f == closeAt) break;
            // Frame times vary from about 13.3 to 22.2 ms, so the recording has to carry them for
            // a replay to match.
            session.Step(1f / 75f + (float)rng.NextDouble() * (1f / 45f - 1f / 75f), null);
        }
        if (closeAt < 0) Assert.True(settledAt > 320, $"the run was settled at {settledAt}, or not: {pc.playerState}, score {pc.score}");
        else Assert.True(gc.gameActive && settledAt < 0, "the window closes in the middle of the run");
        // The session is finished before the dump and the clones are taken, so both show the state
        // after closing.
        Assert.Equal(0, session.Finish());
        StateDump.Write(engine, dump);
        clones = Clones(engine);
        return File.ReadAllText(dump);
    }

    [Fact]
    public void ARecordedSessionReplaysHeadlessToTheSameRunAndTheSameProgress()
    {
        using var w = new TestWorld();
        var data = Path.Combine(w.dir, "data");
        // A save from an earlier session, so the recording has progress to carry.
        Directory.CreateDirectory(data);
        Assert.Equal(0, Vornak.App.Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", data, "--cache-dir", Path.Combine(w.dir, "c0") }));
        var first = Path.Combine(w.dir, "first.script");
        var firstDump = Path.Combine(w.dir, "first.json");
        // This session adds a played run to the save, and the next one, in the same data folder,
        // starts from it.
        PlayRecordedSession(data, first, firstDump);
        Assert.True(File.Exists(Path.Combine(data, "gameProgress.dat")));

        var recording = Path.Combine(w.dir, "session.script");
        var recordedDump = PlayRecordedSession(data, recording, Path.Combine(w.dir, "recorded.json"));
        var text = File.ReadAllText(recording);
        Assert.Contains("0 seed 77", text);
        Assert.Contains("0 datafile gameProgress.dat ", text);
        Assert.Contains(" pad 0 down dpadright", text);
        Assert.Contains(" focus lost", text);

        var replayDump = Path.Combine(w.dir, "replay.json");
        var replayData = Path.Combine(w.dir, "replay-data");
        // The data folder is new, so earlier progress can reach the replay only through the
        // recording's datafile line.
        Assert.Equal(0, Vornak.App.Program.Main(new[] { "--headless", "--script", recording, "--data-dir", replayData,
            "--cache-dir", Path.Combine(w.dir, "c2"), "--dump-state", replayDump }));

        using var a = JsonDocument.Parse(recordedDump);
        using var b = JsonDocument.Parse(File.ReadAllText(replayDump));
        foreach (var section in new[] { "playerController", "gameController" })
            Assert.Equal(a.RootElement.GetProperty(section).GetRawText(), b.RootElement.GetProperty(section).GetRawText());
        var gc = b.RootElement.GetProperty("gameController");
        // One run from the first session plus the replayed one; 1 would mean the save was not
        // carried over.
        Assert.Equal(2, gc.GetProperty("gamesPlayed").GetInt32());
        // The four counters are added because the runs may end on any of these obstacles.
        Assert.True(gc.GetProperty("spikeDeaths").GetInt32() + gc.GetProperty("switchSpikeDeaths").GetInt32()
            + gc.GetProperty("sawbladeDeaths").GetInt32() + gc.GetProperty("missileDeaths").GetInt32() >= 2);
        // The replay's own save matches the recorded session's.
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "gameProgress.dat")), File.ReadAllBytes(Path.Combine(replayData, "gameProgress.dat")));
    }

    [Fact]
    public void ASessionClosedInTheMiddleOfARunReplaysWithTheSameObstacles()
    {
        using var w = new TestWorld();
        var recording = Path.Combine(w.dir, "mid.script");
        // Closed well past the count that follows the resume at frame 150, so obstacles are out.
        var recordedDump = PlayRecordedSession(Path.Combine(w.dir, "data"), recording, Path.Combine(w.dir, "recorded.json"), 330, out var recordedClones);

        var replayDump = Path.Combine(w.dir, "replay.json");
        var options = HostOptions.Parse(new[] { "--headless", "--script", recording, "--data-dir", Path.Combine(w.dir, "d2"),
            "--cache-dir", Path.Combine(w.dir, "c2"), "--dump-state", replayDump }, out var err);
        Assert.Null(err);
        // Prepared here instead of through Main, which returns only an exit code, so the engine's
        // objects can be looked at afterwards.
        var session = Vornak.App.Program.Prepare(options, DriverScript.Load(recording), out _);
        Assert.Equal(0, HeadlessHost.Run(session));

        // The spawner's random choices show in where the obstacles, orbs and gems are.
        Assert.True(recordedClones.Count > 3, string.Join(", ", recordedClones));
        // Compares names, exact positions and activity, in the engine's object order.
        Assert.Equal(recordedClones, Clones(session.engine));
        Assert.Equal(recordedDump, File.ReadAllText(replayDump));
    }

    [Fact]
    public void AScriptedSessionRecordsTheScriptsOwnEventsToo()
    {
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "tour.script");
        File.WriteAllText(script, "20 press playButton\n30 press setGameMode 0\n40 press startGame 2\n"
            + "100 key down space\n103 key up space\n110 clipboard hello\n130 press togglePause\n160 quit\n");
        var recording = Path.Combine(w.dir, "rec.script");
        var dump1 = Path.Combine(w.dir, "1.json");
        var dump2 = Path.Combine(w.dir, "2.json");
        Assert.Equal(0, Vornak.App.Program.Main(new[] { "--headless", "--fps", "50", "--script", script, "--record", recording,
            "--data-dir", Path.Combine(w.dir, "d1"), "--cache-dir", Path.Combine(w.dir, "c1"), "--dump-state", dump1 }));
        // No --fps 50 here: the replay must reach the same state from the recording alone.
        Assert.Equal(0, Vornak.App.Program.Main(new[] { "--headless", "--script", recording,
            "--data-dir", Path.Combine(w.dir, "d2"), "--cache-dir", Path.Combine(w.dir, "c2"), "--dump-state", dump2 }));
        using var a = JsonDocument.Parse(File.ReadAllText(dump1));
        // Paused at frame 130 and quit at 160, so the pause is still on in the dump.
        Assert.True(a.RootElement.GetProperty("gameController").GetProperty("gamePause").GetBoolean());
        Assert.Equal("hello", a.RootElement.GetProperty("clipboard").GetString());
        Assert.Equal(File.ReadAllText(dump1), File.ReadAllText(dump2));
    }

    [Fact]
    public void AReplayWithoutADataFolderUsesATemporaryOneAndRemovesIt()
    {
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "s.script");
        var dump = Path.Combine(w.dir, "dump.json");
        File.WriteAllText(script, "0 datafile notes.txt AAEC\n5 quit\n");
        var err = new StringWriter();
        var was = Console.Error;
        // Console.Error belongs to the whole process, so it is put back even if the run throws;
        // the collection named on this class keeps it from running beside other tests in that
        // collection.
        Console.SetError(err);
        int code;
        try { code = Vornak.App.Program.Main(new[] { "--headless", "--script", script, "--cache-dir", Path.Combine(w.dir, "cache"), "--dump-state", dump }); }
        finally { Console.SetError(was); }
        Assert.Equal(0, code);
        // The folder's name is known only from the message, so the test reads it from there, up to
        // the next blank.
        var said = System.Text.RegularExpressions.Regex.Match(err.ToString(), @"recording's data in (\S+)");
        Assert.True(said.Success, err.ToString());
        Assert.Contains("vornak-replay-", said.Groups[1].Value);
        Assert.True(File.Exists(dump), "the replay ran");
        Assert.False(Directory.Exists(said.Groups[1].Value));
    }

    [Fact]
    public void AReplayNeverWritesIntoAFolderThatHoldsProgress()
    {
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "s.script");
        File.WriteAllText(script, "0 datafile gameProgress.dat AAEC\n1 quit\n");
        var data = Path.Combine(w.dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "gameProgress.dat"), "someone's progress");
        Assert.Equal(2, Vornak.App.Program.Main(new[] { "--headless", "--script", script, "--data-dir", data }));
        Assert.Equal("someone's progress", File.ReadAllText(Path.Combine(data, "gameProgress.dat")));
    }

    /// <summary>
    /// Each line breaks one rule: 4 is past the last pad number, for example, and 2 is outside the
    /// axis range. The expected text is only part of the message.
    /// </summary>
    [Theory]
    [InlineData("0 datafile ../x AAEC", "datafile needs a plain file name")]
    [InlineData("0 datafile x.dat !!!", "datafile needs its bytes in base64")]
    [InlineData("0 pad 4 down facedown", "pad needs a pad number")]
    [InlineData("0 pad 0 down jump", "unknown pad button 'jump'")]
    [InlineData("0 pad 0 axis leftx 2", "a pad axis goes from -1 to 1")]
    [InlineData("0 delta -1", "delta needs")]
    [InlineData("0 char 7", "char needs")]
    [InlineData("0 resize 0 10", "resize needs")]
    public void MalformedRecordedLinesAreNamed(string line, string expected)
    {
        var e = Assert.Throws<DriverScriptException>(() => DriverScript.Parse(line, "r.script"));
        Assert.Contains(expected, e.Message);
    }
}
