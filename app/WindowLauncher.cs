using Vornak.Platform;

namespace Vornak.App;

/// <summary>Opens the window host.</summary>
static class WindowLauncher
{
    public static int Run(GameSession session)
    {
        Console.Error.WriteLine("vornak: the window host is not built yet; run with --headless");
        return 1;
    }
}
