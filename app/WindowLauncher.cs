using Vornak.Platform;

namespace Vornak.App;

/// <summary>Opens the window host.</summary>
static class WindowLauncher
{
    public static int Run(GameSession session) => WindowHost.Run(session);
}
