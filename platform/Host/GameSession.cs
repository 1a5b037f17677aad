namespace Vornak.Platform;

/// <summary>
/// One run of the program: the engine made from the options, the scene loaded, the driver script,
/// and what happens at the end (quit step, state dump). Both hosts drive it frame by frame.
/// </summary>
public sealed class GameSession
{
    public readonly Engine engine;
    public readonly HostOptions options;
    public readonly DriverScript script;
    public int frame { get; private set; }
    /// <summary>Writes the session as a replayable script (--record).</summary>
    public SessionRecorder recorder;
    /// <summary>Holds the data folder for this session (see <see cref="DataFolderLock"/>); the program releases it at the end.</summary>
    public IDisposable dataLock;
    /// <summary>A driver event that could not be carried out; ends the session with a failure.</summary>
    public string driverError { get; private set; }

    public GameSession(Engine engine, HostOptions options, DriverScript script)
    {
        this.engine = engine;
        this.options = options;
        this.script = script;
    }

    /// <summary>The signal by which the system asked the program to end (see <see cref="QuitSignals"/>), from its own thread.</summary>
    public volatile string quitSignal;

    public bool done => engine.quitRequested || quitSignal != null || driverError != null || (options.frames >= 0 && frame >= options.frames);

    /// <summary>Applies this frame's driver events and runs the frame.</summary>
    public void Step(float realDelta, Action<string> screenshot)
    {
        try { script?.Apply(frame, engine, screenshot, recorder == null ? null : recorder.ScriptEvent); }
        catch (DriverScriptException e)
        {
            driverError = e.Message;
            engine.log.Error(e.Message);
            return;
        }
        if (engine.quitRequested) return;
        // A recorded session gives each frame the duration it had when it was played.
        if (script != null && script.TryFrameDelta(frame, out var recorded)) realDelta = recorded;
        recorder?.FrameDelta(realDelta);
        engine.Frame(realDelta);
        frame++;
    }

    /// <summary>The quit step, then the state dump. Returns the process exit code.</summary>
    public int Finish()
    {
        bool recorded = true;
        // A disk that filled up under the recording costs the recording, not the quit step.
        try { recorder?.Dispose(); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"vornak: cannot write the recording '{options.recordPath}': {e.Message}");
            recorded = false;
        }
        if (quitSignal != null) engine.log.Info($"the system asked the game to end ({quitSignal}): quitting as from the menu");
        engine.RunQuit();
        if (options.dumpStatePath != null)
        {
            try { StateDump.Write(engine, options.dumpStatePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vornak: cannot write the state dump '{options.dumpStatePath}': {e.Message}");
                return 1;
            }
        }
        return driverError != null || !recorded ? 1 : 0;
    }
}

/// <summary>No window: a simulated clock at the chosen frame rate, as fast as the machine goes.</summary>
public static class HeadlessHost
{
    public static int Run(GameSession session)
    {
        var engine = session.engine;
        engine.screen.Resize(session.options.width, session.options.height);
        float dt = 1f / session.options.fps;
        // The driver's screenshots are drawn in software once their frame has run.
        var shots = new List<string>();
        Action<string> screenshot = shots.Add;
        while (!session.done)
        {
            session.Step(dt, screenshot);
            foreach (var path in shots) WriteShot(engine, path);
            shots.Clear();
        }
        return session.Finish();
    }

    static void WriteShot(Engine engine, string path)
    {
        try
        {
            RgbImage picture = null;
            ScreenCapture.Request(engine, img => picture = img);
            picture.SavePng(path);
            engine.log.Info($"screenshot {path} ({picture.width}x{picture.height}, drawn in software, without texts)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.log.Error($"screenshot '{path}' could not be written: {e.Message}");
        }
    }
}
