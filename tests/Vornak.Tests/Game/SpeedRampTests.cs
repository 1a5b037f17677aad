using System.Text.Json;
using Vornak.Game;

namespace Vornak.Tests.Game;

/// <summary>The speed ramp follows the run's real time, so every frame rate gets the same game.</summary>
[Collection("standard error")]
public class SpeedRampTests
{
    static (TestWorld w, gameController gc) EasyRun(float fps)
    {
        var r = SceneFixture.Started(g => { g.playerLevel = 5000; SceneFixture.DefuseObstacles(g); });
        RunFlowTests.Play(r.w, "0 click Canvas/uiArea/mainMenu/play\n2 press setGameMode 0\n4 press startGame 0\n", 5, 1f / fps);
        Assert.True(r.gc.gameActive);
        return r;
    }

    static void Seconds(TestWorld w, float fps, double seconds) => w.Frames((int)Math.Round(seconds * fps), 1f / fps);

    [Theory]
    // Easy starts at 12/200 and its ramp reaches 13/200 after 1000 steps of 1/60 s: 16.67 s at every rate.
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(300f)]
    [InlineData(37f)]
    public void EasyTakesItsFirstSpeedStepAfterTheSameTimeAtEveryFrameRate(float fps)
    {
        var (w, gc) = EasyRun(fps);
        using var _ = w;
        Seconds(w, fps, 16.5);
        Assert.Equal(0.06f, gc.gameSpeed);
        Seconds(w, fps, 0.3);
        Assert.Equal(0.065f, gc.gameSpeed);
    }

    [Fact]
    public void PausedTimeDoesNotRampAndExpertKeepsItsSpeed()
    {
        var (w, gc) = EasyRun(60f);
        using var _ = w;
        Seconds(w, 60f, 10);
        gc.togglePause();
        Seconds(w, 60f, 20);
        gc.togglePause();
        Seconds(w, 60f, gameController.resumeCountSeconds + 6.5);
        Assert.Equal(0.06f, gc.gameSpeed);
        Seconds(w, 60f, 0.3);
        Assert.Equal(0.065f, gc.gameSpeed);

        // A new run starts its ramp afresh: a run's clock does not carry over.
        gc.startGame(3);
        Seconds(w, 60f, 20);
        Assert.Equal(0.1f, gc.gameSpeed);
        gc.startGame(0);
        Seconds(w, 60f, 16.5);
        Assert.Equal(0.06f, gc.gameSpeed);
    }

    [Fact]
    public void TheHeadlessHostReportsOneSpeedAfterFiveSecondsAtEachFrameRate()
    {
        using var w = new TestWorld();
        foreach (int fps in new[] { 60, 144, 300 })
        {
            // Half a second of menus, then the run; the held hop keeps the character alive past 5 s.
            int start = fps / 2 + 60;
            var script = Path.Combine(w.dir, $"run{fps}.txt");
            var dump = Path.Combine(w.dir, $"state{fps}.json");
            File.WriteAllText(script, $"40 click Canvas/uiArea/mainMenu/play\n50 press setGameMode 0\n{start} press startGame 0\n{start + 1} key down space\n");
            int code = Vornak.App.Program.Main(new[] { "--headless", "--fps", fps.ToString(), "--frames", (start + 1 + 5 * fps).ToString(),
                "--data-dir", Path.Combine(w.dir, $"d{fps}"), "--cache-dir", Path.Combine(w.dir, $"c{fps}"), "--script", script, "--dump-state", dump });
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var gc = doc.RootElement.GetProperty("gameController");
            Assert.True(gc.GetProperty("gameActive").GetBoolean(), $"the run at {fps} fps ended before 5 s");
            Assert.Equal("0.0600", gc.GetProperty("gameSpeed").GetSingle().ToString("F4", System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
