using System.Text.Json;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>What a game is made from; the program, the tests and the tools each fill one in.</summary>
public sealed class GameSetup
{
    /// <summary>The content; null: the folder beside the program, else the source tree's.</summary>
    public ResourceStore resources;
    /// <summary>The data and cache folders; tests and tools always give temporary ones.</summary>
    public DataPaths files;
    public int seed = 1;
    /// <summary>Null: a log that keeps its lines and echoes nothing.</summary>
    public DevLog log;
    public int width = 540, height = 960;
    /// <summary>The version the game shows; null keeps the engine's.</summary>
    public string version;
    /// <summary>Developer switches the game looks at ("stage-editor").</summary>
    public readonly List<string> developerOptions = new();
    /// <summary>
    /// Sees the scene's objects after they are read and before their creation steps, at every load
    /// (a reload too): tests and benches change the scene's values or write progress here.
    /// </summary>
    public Action<IReadOnlyList<SceneObject>> beforeCreation;

    /// <summary>Temporary data and cache folders under <paramref name="dir"/>, as tests and tools use.</summary>
    public static GameSetup InFolder(string dir, string picturesDir = null) =>
        new() { files = new DataPaths(Path.Combine(dir, "data"), Path.Combine(dir, "cache"), picturesDir) };
}

/// <summary>
/// The one way a game is made: the engine from the setup, what the game tells the engine about
/// itself (the pad's keys, what a state dump shows), the UI attached, the scene loaded. Loading
/// runs every creation step, so the controller has read the progress in the data folder.
/// </summary>
public static class GameFactory
{
    public const string scene = "Scene/main";
    /// <summary>The objects whose behaviours a state dump writes out.</summary>
    public static readonly string[] dumpedObjects = { "GameController", "player", "StageController" };

    /// <summary>Where the character is and how it moves (units, units a second), so that a trajectory can be checked from outside.</summary>
    static void WriteCharacter(Engine engine, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        var player = engine.Find("player");
        if (player != null)
        {
            w.WritePropertyName("position");
            StateDump.WriteVector(w, player.position);
            var v = player.GetComponent<PhysicsBody>()?.velocity ?? System.Numerics.Vector2.Zero;
            w.WritePropertyName("velocity");
            w.WriteStartArray();
            w.WriteNumberValue(v.X);
            w.WriteNumberValue(v.Y);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>A ready game; throws <see cref="SceneException"/> when the scene cannot be loaded.</summary>
    public static Engine Make(GameSetup setup)
    {
        var engine = NewEngine(setup);
        Load(engine, setup.beforeCreation);
        return engine;
    }

    /// <summary>The engine with its UI and the game's registrations, nothing loaded yet.</summary>
    public static Engine NewEngine(GameSetup setup)
    {
        var resources = setup.resources ?? new ResourceStore(ResourceStore.FindContentRoot());
        var engine = new Engine(resources, setup.files, setup.seed, setup.log ?? new DevLog { echo = false });
        if (setup.version != null) engine.version = setup.version;
        engine.screen.Resize(setup.width, setup.height);
        foreach (var o in setup.developerOptions) engine.developerOptions.Add(o);
        padMap.ApplyTo(engine.input);
        engine.dumped.objects.AddRange(dumpedObjects);
        engine.dumped.sections.Add(("character", WriteCharacter));
        engine.AttachUI(new UISystem(engine));
        return engine;
    }

    /// <summary>
    /// The game's scene read into detached trees, their creation steps not run: it needs no engine, so a
    /// window launch reads it on a worker while the folders, the log and the engine are made. Throws
    /// <see cref="SceneException"/>.
    /// </summary>
    public static IReadOnlyList<SceneObject> ReadScene(ResourceStore resources) =>
        new SceneLoader(resources, typeof(gameController).Assembly).Load(scene);

    /// <summary>Loads the game's scene into an engine made by <see cref="NewEngine"/>; returns its controller.</summary>
    /// <param name="read">The scene read ahead by <see cref="ReadScene"/> from the engine's resources; a reload reads it again.</param>
    public static gameController Load(Engine engine, Action<IReadOnlyList<SceneObject>> beforeCreation = null, Task<IReadOnlyList<SceneObject>> read = null)
    {
        var loader = new SceneLoader(engine.resources, typeof(gameController).Assembly);
        engine.LoadScene(_ =>
        {
            var roots = read != null ? read.GetAwaiter().GetResult() : loader.Load(scene);
            read = null;
            beforeCreation?.Invoke(roots);
            return roots;
        });
        return Controller(engine);
    }

    public static gameController Controller(Engine engine) => engine.Find("GameController")?.GetComponent<gameController>();

    /// <summary>The controller among freshly read roots, before its creation step.</summary>
    public static gameController Controller(IReadOnlyList<SceneObject> roots) =>
        roots.First(r => r.name == "GameController").GetComponent<gameController>();
}
