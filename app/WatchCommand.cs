using Vornak.Game;
using Vornak.Platform;

namespace Vornak.App;

/// <summary>
/// <c>--watch FILE --headless</c>: plays a kept replay in a game of its own as fast as it goes and says
/// whether it reaches its recorded end (exit 0), parts from its recording (1, with the frame), or is no
/// replay the game can read (2). Nothing of the player's is read or written.
/// </summary>
public static class WatchCommand
{
    public const int reached = 0, parted = 1, unreadable = 2;

    public static int Check(string file, string contentRoot, string version, TextWriter output, TextWriter errors)
    {
        var r = replayShelf.Read(file, out var problem);
        if (r == null)
        {
            errors.WriteLine($"vornak: the replay '{file}' cannot be watched: {problem}");
            return unreadable;
        }
        using var player = replayPlayer.Open(r, new ResourceStore(contentRoot), version, out problem);
        if (player == null)
        {
            errors.WriteLine($"vornak: the replay '{file}' cannot be watched: {problem}");
            return unreadable;
        }
        while (player.Step()) { }
        if (player.reachedEnd)
        {
            output.WriteLine($"vornak: the replay '{file}' reaches its recorded end: {r}");
            return reached;
        }
        errors.WriteLine($"vornak: the replay '{file}' parts from its recording at frame {player.partedAt} of {r.frameCount}: {player.parted}");
        if (player.versionNote is { } note) errors.WriteLine($"vornak: {note}");
        return parted;
    }
}
