namespace Vornak.Tests.Stages;

/// <summary>
/// A kept solution must not hang on the physics tick its stage started on: on the menus 50 ticks a second
/// meet 60 frames, so the phase repeats every 6 frames, and a player opens a stage in any of them (after
/// another stage, or a frame later). In a run whose time scale does not divide evenly it moves a jump's
/// safe frames by one. Phase 0 is the one StageSolutionTests plays.
/// </summary>
public class StageStartPhaseTests
{
    [Theory]
    [MemberData(nameof(StageSolutionTests.Stages), MemberType = typeof(StageSolutionTests))]
    public void TheKeptSolutionClearsTheStageFromEveryStartPhase(int id)
    {
        string script = StageSolutionTests.Solution(id);
        var failing = Enumerable.Range(1, 5).Where(idle => StageSolutionTests.Play(id, script, idle).status != "CLEARED!").ToList();
        Assert.True(failing.Count == 0, $"stage {id}: the kept solution fails when the stage opens {string.Join(", ", failing)} frames later");
    }
}
