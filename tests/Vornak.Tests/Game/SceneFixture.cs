using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The real scene, with some controller fields set first, as a save or the scene would set them.</summary>
static class SceneFixture
{
    public static (TestWorld w, gameController gc) Start(Action<gameController> before = null, int width = 540, int height = 960)
    {
        var w = new TestWorld();
        w.engine.screen.Resize(width, height);
        new UISystem(w.engine);
        var loader = new SceneLoader(w.engine.resources, typeof(gameController).Assembly);
        w.engine.LoadScene(_ =>
        {
            var roots = loader.Load("Scene/main");
            var hub = roots.First(r => r.name == "GameController").GetComponent<gameController>();
            before?.Invoke(hub);
            return roots;
        });
        return (w, w.engine.Find("GameController").GetComponent<gameController>());
    }

    /// <summary>The real scene after its first two frames: every start step has run.</summary>
    public static (TestWorld w, gameController gc) Started(Action<gameController> before = null, int width = 540, int height = 960)
    {
        var r = Start(before, width, height);
        r.w.Frames(2);
        return r;
    }
}
