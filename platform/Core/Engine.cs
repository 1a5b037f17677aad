namespace Vornak.Platform;

/// <summary>What a host draws with and shows; the headless host has none.</summary>
public interface IHostBackend
{
    /// <summary>Draws the world and the UI of this frame (before the end-of-frame sequences).</summary>
    void Draw(Engine engine);
    /// <summary>Shows the drawn frame (after the end-of-frame sequences, so a capture there sees it).</summary>
    void Present(Engine engine);
}

/// <summary>
/// The engine: the scene's objects, their call points in the order of the frame contract, and the
/// services behaviours reach through their base class.
/// </summary>
public sealed partial class Engine
{
    public readonly GameClock time = new();
    /// <summary>Developer options of the command line that the game may look at ("stage-editor").</summary>
    public readonly HashSet<string> developerOptions = new();
    public readonly InputState input = new();
    public readonly RandomSource random;
    public readonly ResourceStore resources;
    public readonly DevLog log;
    public readonly ScreenInfo screen = new();
    public readonly DataPaths files;
    public IClipboard clipboard = new MemoryClipboard();
    /// <summary>What the driver's state dump shows (the game registers it).</summary>
    public readonly StateDumpParts dumped = new();
    /// <summary>Where web links go; the window host puts the desktop's opener here.</summary>
    public IWebOpener webOpener;
    /// <summary>The desktop player's own settings, read from the data folder before the scene loads.</summary>
    public DesktopSettings desktop = new();
    public readonly PhysicsWorld physics = new();
    public readonly Sequencer sequencer;
    public IHostBackend backend;
    /// <summary>Another engine whose world and UI the window shows in place of this one's world, under this one's UI (a replay being watched).</summary>
    public Engine inset;
    public IAudioDevice audio;
    public UISystem ui { get; private set; }

    /// <summary>Gives the engine its UI: each frame the UI takes the pointer before the frame steps, and behaviours and the driver reach it here.</summary>
    public void AttachUI(UISystem system)
    {
        ui = system;
        pointerPhase = system == null ? null : system.ProcessPointer;
    }

    /// <summary>The version string the game shows.</summary>
    public string version = "0.1.0";
    public bool quitRequested { get; private set; }
    public bool hasFocus { get; private set; } = true;

    readonly List<SceneObject> roots = new();
    readonly List<SceneObject> allObjects = new();
    public readonly List<Behaviour> behaviours = new();
    public readonly List<SpriteRenderer> spriteRenderers = new();
    public readonly List<SpriteMask> spriteMasks = new();
    public readonly List<ParticleEmitter> particleEmitters = new();
    public readonly List<Animator> animators = new();
    public readonly List<Camera> cameras = new();
    public readonly List<Canvas> canvases = new();
    /// <summary>Components that advance by themselves once a frame (audio and the like).</summary>
    public readonly List<IFrameTicked> ticked = new();

    public ReadOnlyItems<SceneObject> rootObjects => new(roots);
    public ReadOnlyItems<SceneObject> objects => new(allObjects);

    public Engine(ResourceStore resources, DataPaths files, int seed = 0, DevLog log = null)
    {
        this.resources = resources;
        this.files = files;
        this.log = log ?? new DevLog();
        random = new RandomSource(seed);
        sequencer = new Sequencer(this);
        webOpener = new NoWebOpener(this.log);
    }

    /// <summary>The first camera, as the game's "main camera".</summary>
    public Camera mainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.isActiveAndEnabled) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public void Quit() => quitRequested = true;

    void Register(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                b.calls = CallPointTable.Of(b);
                behaviours.Add(b);
                break;
            case SpriteRenderer r: spriteRenderers.Add(r); break;
            case SpriteMask m: spriteMasks.Add(m); break;
            case ParticleEmitter p: particleEmitters.Add(p); break;
            case Animator a: animators.Add(a); break;
            case Camera cam: cam.screenInfo = screen; cameras.Add(cam); break;
            case Canvas cv: canvases.Add(cv); break;
        }
        if (c is IFrameTicked t) ticked.Add(t);
        physics.Register(c);
        c.OnAttached();
    }
}

/// <summary>A component the engine advances once a frame, after the late frame steps.</summary>
public interface IFrameTicked
{
    void Tick(Engine engine);
}
