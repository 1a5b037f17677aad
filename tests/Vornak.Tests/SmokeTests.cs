/*
 * Runs the program's entry point without arguments and expects exit code 0.
 */
namespace Vornak.Tests;

public class SmokeTests
{
    [Fact]
    public void EntryPointRuns() => Assert.Equal(0, Vornak.App.Program.Main(Array.Empty<string>()));
}
