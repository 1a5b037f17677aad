using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// The real scene. Controller fields set by <c>before</c> reach the game the way progress does: they
/// are written to the save file that the creation step then loads (on the first load only, so a
/// reload reads whatever the game itself saved). Without <c>before</c> the game starts with no file.
/// </summary>
static class SceneFixture
{
    public static (TestWorld w, gameController gc) Start(Action<gameController> before = null, string existingDir = null,
        int width = 540, int height = 960)
    {
        var w = new TestWorld(existingDir: existingDir);
        w.engine.screen.Resize(width, height);
        bool first = true;
        var gc = w.LoadGame(roots =>
        {
            var hub = GameFactory.Controller(roots);
            if (before != null && first)
            {
                before(hub);
                WriteSave(w, hub);
            }
            first = false;
        });
        return (w, gc);
    }

    /// <summary>
    /// Another launch on the data folder <paramref name="dir"/>: whatever save is there is loaded.
    /// <paramref name="scene"/> changes the scene's own values (not the save) before the creation step.
    /// </summary>
    public static (TestWorld w, gameController gc) Launch(string dir, Action<gameController> scene = null)
    {
        var w = new TestWorld(existingDir: dir);
        var gc = w.LoadGame(roots => scene?.Invoke(GameFactory.Controller(roots)));
        return (w, gc);
    }

    /// <summary>Saves the controller's progress as the game would, into the world's data folder.</summary>
    public static void WriteSave(TestWorld w, gameController from)
    {
        Directory.CreateDirectory(w.engine.files.persistentDataPath);
        AtomicFile.Write(dataManager.pathIn(w.engine.files.persistentDataPath), dataManager.encode(new saveData(from)));
    }

    /// <summary>
    /// For runs about the character alone: the spawner still places its sets, but nothing it places
    /// touches the character (the templates lose the tags it reacts to, the gem its trigger).
    /// </summary>
    public static void DefuseObstacles(gameController gc)
    {
        gc.spike.tag = "Untagged";
        gc.orb.tag = "Untagged";
        gc.gem.GetComponent<BoxCollider>().enabled = false;
    }

    /// <summary>Frames at 60 fps that a resumed run waits before it goes on, and one more.</summary>
    public static readonly int resumeCountFrames = (int)MathF.Ceiling(gameController.resumeCountSeconds * 60f) + 1;

    /// <summary>The real scene after its first two frames: every start step has run.</summary>
    public static (TestWorld w, gameController gc) Started(Action<gameController> before = null, int width = 540, int height = 960)
    {
        var r = Start(before, width: width, height: height);
        r.w.Frames(2);
        return r;
    }
}
