using System.Text.Json;

namespace Vornak.Tests.Stages;

/// <summary>
/// The README's windowed stage run is a driver script with a stage's kept presses written into it; when the
/// stages are made again it goes stale without a word, so it is played here, headless, to its result.
/// </summary>
[Collection("standard error")]
public class StageRunScriptTests
{
    [Fact]
    public void TheStageRunScriptClearsItsStage()
    {
        using var w = new TestWorld();
        var repo = Vornak.Tools.RepoRoot.Find();
        // The screenshots are left out: headless they would be drawn into the working folder.
        var lines = File.ReadAllLines(Path.Combine(repo, "tools", "scripts", "stage-run.script")).Where(l => !l.Contains(" screenshot "));
        string script = Path.Combine(w.dir, "stage-run.script"), dump = Path.Combine(w.dir, "state.json");
        File.WriteAllLines(script, lines);

        int code = Vornak.App.Program.Main(new[] { "--headless", "--data-dir", Path.Combine(w.dir, "data"), "--cache-dir", Path.Combine(w.dir, "cache"),
            "--script", script, "--dump-state", dump });

        Assert.Equal(0, code);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var cleared = state.RootElement.GetProperty("gameController").GetProperty("clearedStages").EnumerateArray().Select(e => e.GetInt32());
        Assert.Equal(new[] { 16 }, cleared);
    }
}
