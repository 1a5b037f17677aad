using System.Reflection;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.App;

public static class Program
{
    /// <summary>The folder this launch made for a recording's data files, if it made one: removed at exit.</summary>
    static string replayFolder;

    public static int Main(string[] args)
    {
        NativeHeap.KeepSmall();
        replayFolder = null;
        try { return Launch(args); }
        finally
        {
            if (replayFolder != null)
            {
                try { Directory.Delete(replayFolder, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"vornak: cannot remove the replay's folder {replayFolder}: {e.Message}");
                }
            }
        }
    }

    static int Launch(string[] args)
    {
        StartupClock.Mark("runtime");
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"vornak: {error}");
            Console.Error.WriteLine("try 'vornak --help'");
            return 2;
        }
        if (options.showHelp) { Console.WriteLine(GameOptions.Usage); return 0; }
        if (options.showVersion) { Console.WriteLine($"Vornak {Version}"); return 0; }
        if (options.developerOptions.Contains(GameOptions.slowDisk)) FileWriter.shared.delay = GameOptions.slowDiskDelay;

        if (WhyOutputRefused(options) is { } refused)
        {
            Console.Error.WriteLine($"vornak: {refused}");
            return 2;
        }
        StartupClock.Mark("options");
        string noDisplay = options.headless ? null : WindowHost.WhyNoDisplay();
        StartupClock.Mark("display");
        if (options.watchPath != null && (options.headless || noDisplay != null))
        {
            try { return WatchCommand.Check(options.watchPath, ResourceStore.FindContentRoot(), Version, Console.Out, Console.Error); }
            catch (DirectoryNotFoundException e) { Console.Error.WriteLine($"vornak: {e.Message}"); return 1; }
        }
        if (noDisplay != null)
        {
            Console.Error.WriteLine($"vornak: cannot open a window: {noDisplay}; run with --headless, or start it under a desktop or xvfb-run");
            return 2;
        }
        if (options.watchPath != null && !options.sizeGiven && replayShelf.Read(options.watchPath, out _) is { } watched)
            (options.width, options.height) = (watched.screenWidth, watched.screenHeight);

        DriverScript script = null;
        if (options.scriptPath != null)
        {
            try { script = DriverScript.Load(options.scriptPath); }
            catch (DriverScriptException e) { Console.Error.WriteLine($"vornak: {e.Message}"); return 2; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vornak: cannot read the script '{options.scriptPath}': {e.Message}");
                return 2;
            }
        }

        var session = options.headless || !WindowHost.HasDisplay()
            ? Prepare(options, script, out var exitCode)
            : PrepareBesideWindow(options, script, out exitCode);
        if (session == null) return exitCode;
        if (options.watchPath != null && GameFactory.Controller(session.engine) is { } gc) gc.watchFileAtStart = options.watchPath;
        var log = session.engine.log;
        using var signals = new QuitSignals(session);
        try { return RunGuarded(log, () => options.headless ? HeadlessHost.Run(session) : RunWindow(session)); }
        finally
        {
            // Also after an error no call point caught: what was asked to be saved lands before the folder is let go.
            if (!FileWriter.shared.WaitFor(null, TimeSpan.FromSeconds(30))) log.Error("a save did not finish within 30 seconds");
            log.file?.Dispose();
            session.dataLock?.Dispose();
        }
    }

    /// <summary>Files the session writes at its end, checked before it starts, so a run is never played for nothing.</summary>
    static string WhyOutputRefused(HostOptions options)
    {
        foreach (var (option, path) in new[] { ("--record", options.recordPath), ("--dump-state", options.dumpStatePath) })
            if (path != null && PlainFile.WhyNotWritable(path) is { } why) return $"{option}: cannot write '{path}': {why}";
        return null;
    }

    /// <summary>What a launch that could not start says in its window before it closes, if it had one.</summary>
    static string windowMessage;

    /// <summary>The exit code of a launch that an error ended, one no call point caught.</summary>
    public const int crashExitCode = 3;

    /// <summary>
    /// Runs the host. An error that escapes every call point is written to the log file and told on
    /// standard error with where that file is. The quit step does not run after it: the game's state
    /// is unknown, and every change of progress was already written whole when it happened.
    /// </summary>
    public static int RunGuarded(DevLog log, Func<int> host)
    {
        try { return host(); }
        catch (Exception e)
        {
            log.Error($"the game stopped: {e.GetType().FullName}: {e.Message}\n{e.StackTrace}");
            Console.Error.WriteLine($"vornak: the game stopped because of an error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(log.file != null
                ? $"vornak: the details are in the log {log.file.path}"
                : "vornak: no log file could be written; the details are above");
            Console.Error.WriteLine("vornak: progress saved before the error is kept; the save file was not written after it");
            return crashExitCode;
        }
    }

    static int RunWindow(GameSession session) => WindowLauncher.Run(session);

    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>
    /// The game loads on a worker while the window opens: each takes about as long as the other and
    /// neither needs the other. The window stays hidden until the first frame; it closes again if the
    /// game cannot start or the window could not be had.
    /// </summary>
    public static GameSession PrepareBesideWindow(HostOptions options, DriverScript script, out int exitCode, string contentRoot = null)
    {
        TakeScriptSize(options, script);
        bool windowOpen = false;
        int code = 0;
        // Nothing before the window opens but the options: it is the longest step.
        var loading = Task.Run(() =>
        {
            StartJitProfile(options);
            try
            {
                contentRoot ??= ResourceStore.FindContentRoot();
                UIFont.RasteriseAhead(contentRoot);
            }
            catch (DirectoryNotFoundException) { }   // Prepare tells the player
            var s = Prepare(options, script, out int c, contentRoot, beside: true);
            // Done before the window is up (as natively compiled), the loading gives back its leftovers
            // while the window's thread is still in the window library: they are not resident beside
            // what the window and its first frame take.
            if (s != null && !Volatile.Read(ref windowOpen)) HeapAfterLoading.Collect();
            code = c;
            return s;
        });
        bool open = WindowHost.Open(options.width, options.height);
        Volatile.Write(ref windowOpen, true);
        // The game often loads for longer than the window takes to open: meanwhile the window's thread
        // puts on the GPU what the workers have made, which the first frame would otherwise do.
        if (open) while (!loading.IsCompleted) if (!WindowHost.UploadAhead()) loading.Wait(1);
        var session = loading.GetAwaiter().GetResult();
        exitCode = code;
        if (session != null && !open)
        {
            session.engine.log.file?.Dispose();
            session = null;
            exitCode = 1;
        }
        if (session == null && open && windowMessage != null) WindowHost.ShowMessage(windowMessage);
        if (session == null) WindowHost.Close();
        return session;
    }

    /// <summary>
    /// What the last launch compiled on its way to the first frame is compiled again on spare cores,
    /// ahead of need, from a profile kept in the cache folder; a missing or damaged one is just not used.
    /// </summary>
    static void StartJitProfile(HostOptions options)
    {
        // A natively compiled program has nothing left to compile.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) { StartupClock.note = "natively compiled"; return; }
        try
        {
            var paths = new DataPaths(options.dataDir, options.cacheDir, options.picturesDir);
            if (paths.WhyUnrooted() != null) return;   // Prepare refuses the launch
            var cache = paths.temporaryCachePath;
            Directory.CreateDirectory(cache);
            var file = Path.Combine(cache, jitProfile);
            // The runtime reads the profile in silence and drops one it cannot use; the log at least says which launch had one.
            StartupClock.note = File.Exists(file) ? $"compile profile {file} of an earlier launch given to the runtime (which drops one it cannot read)" : $"no compile profile yet; {file} is written at exit";
            System.Runtime.ProfileOptimization.SetProfileRoot(cache);
            System.Runtime.ProfileOptimization.StartProfile(jitProfile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { StartupClock.note = $"no compile profile: {e.Message}"; }
    }

    public const string jitProfile = "startup.jitprofile";

    static void TakeScriptSize(HostOptions options, DriverScript script)
    {
        if (script?.startSize is { } size && !options.sizeGiven)
        {
            (options.width, options.height) = size;
            options.sizeGiven = true;
        }
    }

    /// <summary>Engine, folders and the scene, ready for a host; null (with the exit code) when it cannot start.</summary>
    /// <param name="contentRoot">The content folder; by default the one beside the program, else the source tree's.</param>
    /// <param name="beside">For a window opening meanwhile: the scene is read on a worker of its own while the
    /// folders, the log and the engine are made, and each sprite list's sheet is decoded as the scene loads it.</param>
    public static GameSession Prepare(HostOptions options, DriverScript script, out int exitCode, string contentRoot = null, bool beside = false)
    {
        exitCode = 0;
        try { contentRoot ??= ResourceStore.FindContentRoot(); }
        catch (DirectoryNotFoundException e) { Console.Error.WriteLine($"vornak: {e.Message}"); exitCode = 1; return null; }
        var resources = new ResourceStore(contentRoot);
        Task<IReadOnlyList<SceneObject>> sceneRead = null;
        if (beside)
        {
            resources.listLoaded = list => { if (list.Length > 0) TextureCache.DecodeAhead(list[0].sheetFile, list); };
            // The content alone: nothing of the data folder is read before it is locked.
            sceneRead = Task.Run(() => GameFactory.ReadScene(resources));
        }

        if (script != null && script.dataFiles.Count > 0 && !PrepareRecordedData(options, script, out exitCode)) return null;
        TakeScriptSize(options, script);

        var files = new DataPaths(options.dataDir, options.cacheDir, options.picturesDir);
        if (files.WhyUnrooted() is { } unrooted)
        {
            Console.Error.WriteLine($"vornak: {unrooted}");
            exitCode = 2;
            return null;
        }
        try { files.EnsureExist(); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"vornak: {e.Message}");
            exitCode = 1;
            return null;
        }
        string savePath = dataManager.pathIn(files.persistentDataPath);
        // A pipe would hold the start for ever and a device never end; a folder in its place is the game's to tell.
        if (!Directory.Exists(savePath) && PlainFile.WhyNotPlain(savePath) is { } notPlain)
        {
            Console.Error.WriteLine($"vornak: the save file '{savePath}' cannot be used: {notPlain}; move it away and start again");
            exitCode = 2;
            return null;
        }
        // Before anything is read or written in the folder: a second copy must leave it as it is.
        var dataLock = DataFolderLock.Take(files.persistentDataPath, out string lockWhy, out bool held);
        if (held)
        {
            windowMessage = "Vornak is already running with this data folder. Close it first.";
            Console.Error.WriteLine($"vornak: the game is already running with the data folder '{files.persistentDataPath}'; close it first, or give another --data-dir");
            exitCode = 1;
            return null;
        }
        var log = new DevLog { file = LogFile.Open(files.persistentDataPath, DateTime.UtcNow, out _) };
        if (dataLock == null) log.Warn($"the data folder cannot be locked for this session ({lockWhy})");
        else AtomicFile.RemoveLeftovers(savePath, log);
        // The game still starts: playing without keeping progress beats not playing, as long as the player is told.
        if (DataPaths.WhyNotWritable(files.persistentDataPath) is { } dataWhy)
            Console.Error.WriteLine($"vornak: warning: the data folder '{files.persistentDataPath}' cannot be written ({dataWhy}); progress will not be saved");
        if (DataPaths.WhyNotWritable(files.temporaryCachePath) is { } cacheWhy)
            Console.Error.WriteLine($"vornak: warning: the cache folder '{files.temporaryCachePath}' cannot be written ({cacheWhy}); screenshots will not be kept");

        int seed = options.seed ?? script?.seed ?? (options.headless ? 0 : Environment.TickCount);
        var setup = new GameSetup
        {
            resources = resources, files = files, seed = seed, log = log, version = Version,
            width = options.width, height = options.height,
        };
        setup.developerOptions.AddRange(options.developerOptions);
        var engine = GameFactory.NewEngine(setup);
        engine.desktop = DesktopSettings.Load(files.persistentDataPath, log);
        log.file?.WriteLine($"Vornak {Version}, content {contentRoot}, data {files.persistentDataPath}, seed {seed}, {(options.headless ? "headless" : "window")}");
        // What the game will read, taken before it reads it.
        var startData = options.recordPath != null ? SessionRecorder.TakeDataFiles(files.persistentDataPath, engine.log) : null;
        StartupClock.Mark("engine");
        try { GameFactory.Load(engine, read: sceneRead); }
        catch (SceneException e)
        {
            Console.Error.WriteLine($"vornak: the scene cannot be loaded:\n{e.Message}");
            log.file?.WriteLine($"[error] the scene cannot be loaded: {e.Message}");
            log.file?.Dispose();
            dataLock?.Dispose();
            exitCode = 2;
            return null;
        }
        StartupClock.Mark("scene");
        var session = new GameSession(engine, options, script) { dataLock = dataLock };
        if (options.recordPath != null)
        {
            try { session.recorder = SessionRecorder.Start(options.recordPath, session, startData); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vornak: cannot write the recording '{options.recordPath}': {e.Message}");
                log.file?.Dispose();
                dataLock?.Dispose();
                exitCode = 2;
                return null;
            }
        }
        return session;
    }

    /// <summary>
    /// A recording carries the data files its session started from. They go into a fresh folder, or
    /// into the --data-dir given if that is empty: a replay never overwrites someone's progress.
    /// </summary>
    static bool PrepareRecordedData(HostOptions options, DriverScript script, out int exitCode)
    {
        exitCode = 0;
        try
        {
            if (options.dataDir == null)
            {
                options.dataDir = Path.Combine(Path.GetTempPath(), "vornak-replay-" + Guid.NewGuid().ToString("N"));
                replayFolder = options.dataDir;
                Console.Error.WriteLine($"vornak: replaying with the recording's data in {options.dataDir} (removed at exit)");
            }
            else if (Directory.Exists(options.dataDir) && Directory.EnumerateFileSystemEntries(options.dataDir).Any())
            {
                Console.Error.WriteLine($"vornak: the script carries its own data files; give an empty --data-dir (or none), not '{options.dataDir}'");
                exitCode = 2;
                return false;
            }
            Directory.CreateDirectory(options.dataDir);
            foreach (var (name, bytes) in script.dataFiles) File.WriteAllBytes(Path.Combine(options.dataDir, name), bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vornak: cannot write the recording's data files: {e.Message}");
            exitCode = 1;
            return false;
        }
    }
}
