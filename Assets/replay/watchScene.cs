using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The scene a replay's game is made from, read on a worker before "Watch" is pressed: reading it is
/// most of making that game, and every replay's game reads the same files, so a copy read ahead
/// serves whichever replay is watched next. At most one is held; a taken one is read again only
/// when a Watch control shows again.
/// </summary>
public sealed class watchScene
{
    readonly ResourceStore resources;
    Task<IReadOnlyList<SceneObject>> ahead;

    public watchScene(ResourceStore resources) => this.resources = resources;

    /// <summary>True once a copy is being read or held.</summary>
    public bool prepared => ahead != null;

    public void Prepare() => ahead ??= Task.Run(() => GameFactory.ReadScene(resources));

    /// <summary>The copy read ahead (a fault in reading it comes out of the task), or null when none was; it is the caller's from now on.</summary>
    public Task<IReadOnlyList<SceneObject>> Take()
    {
        var t = ahead;
        ahead = null;
        return t;
    }
}
