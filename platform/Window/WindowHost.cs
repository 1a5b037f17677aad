using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// The native window: real frame time, the window's input, the system clipboard, sound through our
/// own mixer and screenshots from the driver. Closing the window ends the loop and runs the quit step.
/// </summary>
public static partial class WindowHost
{
    public const string title = "Vornak";
    /// <summary>Raylib's own messages at this level and above reach standard error.</summary>
    public const TraceLogLevel traceLevel = TraceLogLevel.Warning;

    static int requestedWidth, requestedHeight;

    /// <summary>Called after each frame has been shown (benchmarks draw their own frames between the game's).</summary>
    public static Action<GameSession> afterFrame;

    /// <summary>Asks the running window for a new size (tools and demos; the game never resizes itself).</summary>
    public static void RequestSize(int width, int height)
    {
        requestedWidth = width;
        requestedHeight = height;
    }

    /// <summary>Whether a window could be opened at all: InitWindow brings the process down without a display.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Why no window can be opened here, naming the variables that were tried; null when one can. The
    /// window needs an X display (XWayland under Wayland); one that is named but cannot be reached
    /// would bring the process down inside InitWindow, so it is opened once here first.
    /// </summary>
    public static string WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string tried = $"DISPLAY={Shown(display)}, WAYLAND_DISPLAY={Shown(wayland)}";
        if (string.IsNullOrEmpty(display))
            return $"no display to open a window on ({tried}; the window needs X11, or XWayland under Wayland)";
        string why = X11Display.WhyNotOpen(display);
        return why == null ? null : $"the display '{display}' cannot be opened ({why}; {tried})";
    }

    static string Shown(string v) => string.IsNullOrEmpty(v) ? "unset" : v;

    static bool opened, warmedUp;
    /// <summary>A window is open that no run has taken over yet.</summary>
    public static bool isOpen => opened;

    /// <summary>
    /// Opens the window, hidden until <see cref="Run"/> shows it with the first frame, so the game
    /// can load while the window system and GL start. False (and told on standard error) when there is none.
    /// </summary>
    public static bool Open(int width, int height, bool vsync = false)
    {
        if (opened) return true;
        if (!HasDisplay())
        {
            Console.Error.WriteLine("vornak: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).");
            Console.Error.WriteLine("        Run with --headless to play without a window, or start it under a desktop or xvfb-run.");
            return false;
        }
        Raylib.SetTraceLogLevel(traceLevel);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        // No smaller than a --size or a driver's resize may ask for, so a recorded session replays.
        Raylib.SetWindowMinSize(HostOptions.minSide, HostOptions.minSide);
        StartupClock.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("vornak: the window could not be opened; try --headless.");
            return false;
        }
        opened = true;
        warmedUp = false;
        ShapesTexture.Use();
        return true;
    }

    /// <summary>
    /// Shows a message in the window that <see cref="Open"/> opened, for a launch that cannot go on:
    /// until the window is closed, a key or button is pressed, or <paramref name="seconds"/> pass.
    /// </summary>
    public static void ShowMessage(string text, float seconds = 15f)
    {
        if (!opened) return;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(30);
        double end = Raylib.GetTime() + seconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end
            && Raylib.GetKeyPressed() == 0 && !Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            int size = Math.Max(16, Raylib.GetScreenWidth() / 24), y = Raylib.GetScreenHeight() / 3;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 44, 255));
            foreach (var line in Wrap(text, size, Raylib.GetScreenWidth() - 2 * size))
            {
                Raylib.DrawText(line, size, y, size, Raylib_cs.Color.RayWhite);
                y += size * 3 / 2;
            }
            Raylib.EndDrawing();
        }
    }

    static List<string> Wrap(string text, int size, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Puts on the GPU of the window <see cref="Open"/> opened what the loading workers have made so far
    /// (the font atlas, decoded sheets), so the first frame only draws; false when nothing was ready.
    /// </summary>
    public static bool UploadAhead()
    {
        if (!opened || !(UIFont.UploadAhead() | TextureCache.UploadDecoded())) return false;
        if (!warmedUp) warmedUp = GpuWarmUp.Run(UIFont.uploadedAhead, TextureCache.uploadedAhead);
        return true;
    }

    /// <summary>Closes a window that <see cref="Open"/> opened and no run took over.</summary>
    public static void Close()
    {
        if (!opened) return;
        TextureCache.DropAhead();
        UIFont.DropAhead();
        opened = false;
        ShapesTexture.Release();
        Raylib.CloseWindow();
    }

    /// <summary>What the frames after the first put on the GPU of the sheets decoded ahead, at most (beyond one sheet).</summary>
    const long aheadPerFrame = 512 * 1024;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Loop(GameSession session, Action frame)
    {
        while (!session.done && !Raylib.WindowShouldClose()) frame();
    }

    public static int Run(GameSession session)
    {
        var engine = session.engine;
        var options = session.options;
        if (!Open(options.width, options.height, engine.time.targetFrameRate == 0)) return 1;
        opened = false;
        var place = options.placeWindow ? PlaceWindow(engine, options) : default;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        engine.screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var recorder = session.recorder;
        recorder?.Resize(engine.screen.width, engine.screen.height);

        StartupClock.Mark("show");
        var backend = new RaylibBackend(engine);
        StartupClock.Mark("font");
        engine.backend = backend;
        var worker = options.overlapFrames ? new FrameWorker() : null;
        backend.overlap = worker;
        IClipboard clipboard = worker != null ? new MainThreadClipboard(new RaylibClipboard(), worker) : new RaylibClipboard();
        engine.clipboard = recorder != null ? new RecordingClipboard(clipboard, recorder) : clipboard;
        engine.webOpener = new SystemWebOpener(engine.log);
        Task<(IAudioDevice device, List<string> warnings)> audioOpening = null;
        var input = new RaylibInput(engine.input);
        var shots = new ScreenshotWriter(backend, engine.log);
        Action<string> screenshot = shots.Request;

        int appliedRate = int.MinValue;
        bool focused = true, seenFocus = false, firstFrame = true, sheetsAhead = true;
        int windowedW = options.width, windowedH = options.height;
        if (place.fullscreen) ToggleFullscreen(ref windowedW, ref windowedH);
        requestedWidth = requestedHeight = 0;
        var overlapped = worker != null ? new OverlappedFrame(session, screenshot, backend) : null;
        long frameStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        // The frame is a method of its own and the loop around it is compiled optimized at once: a loop
        // left to the runtime's tiering was recompiled, with everything in it, on the main thread at
        // the 10,000th frame (10 ms and more, a hitch in the middle of a run).
        void OneFrame()
        {
            int rate = engine.time.targetFrameRate;
            if (rate != appliedRate) { ApplyFrameRate(rate); appliedRate = rate; }

            if (engine.screen.fullScreenWanted is { } wanted)
            {
                engine.screen.fullScreenWanted = null;
                if (wanted != Raylib.IsWindowFullscreen()) ToggleFullscreen(ref windowedW, ref windowedH);
            }
            if (requestedWidth > 0)
            {
                Raylib.SetWindowSize(requestedWidth, requestedHeight);
                requestedWidth = requestedHeight = 0;
            }
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w != engine.screen.width || h != engine.screen.height)
            {
                engine.screen.Resize(w, h);
                recorder?.Resize(w, h);
            }
            engine.screen.fullScreen = Raylib.IsWindowFullscreen();

            // Some window systems report no focus until the window is first shown; a loss counts only after a gain.
            bool f = Raylib.IsWindowFocused();
            if (f) seenFocus = true;
            if (f != focused && seenFocus)
            {
                focused = f;
                engine.SetFocus(f);
            }

            // From the second frame on, before its step, so the first is shown with nothing more behind it.
            if (sheetsAhead && !firstFrame) sheetsAhead = TextureCache.UploadSomeAhead(aheadPerFrame);
            input.Poll(engine.screen.height);
            if (input.fullscreenChord) ToggleFullscreen(ref windowedW, ref windowedH);
            // The first frame's time is the window's start-up; counting it would cut the opening short.
            // With --fixed-step the clock moves 1/fps a frame, as headless, so a script replays frame for frame.
            // Overlapped frames are not one EndDrawing each (a frame that asks for a picture is shown at
            // once, the next then shows none), so their time is the loop's own.
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            float loopTime = (float)System.Diagnostics.Stopwatch.GetElapsedTime(frameStarted, now).TotalSeconds;
            frameStarted = now;
            float dt = options.fixedStep ? 1f / options.fps : firstFrame ? 1f / 60f
                : GameClock.RoundDuration(worker != null ? loopTime : Raylib.GetFrameTime());
            if (overlapped == null) session.Step(dt, screenshot);
            else overlapped.Step(dt, worker, firstFrame);
            if (firstFrame && StartupClock.Report("first frame") is { } told) engine.log.file?.WriteLine($"[info] {told}");
            firstFrame = false;
            if (audioOpening == null)
            {
                // After the first frame, off the way to it.
                SetIcon(engine);
                audioOpening = OpenAudioAside();
                HeapAfterLoading.GiveBack();
            }
            else if (engine.audio == null && audioOpening.IsCompleted) InstallAudio(engine, audioOpening.Result);
            engine.audio?.Update(engine);
            afterFrame?.Invoke(session);
        }
        try { Loop(session, OneFrame); }
        finally
        {
            shots.Flush();
            worker?.Dispose();
        }
        if (options.placeWindow) KeepWindow(engine, windowedW, windowedH);
        int code = session.Finish();
        // A device that opened too late for the run is closed unused.
        if (engine.audio == null && audioOpening != null) audioOpening.Result.device.Dispose();
        engine.audio?.Dispose();
        engine.audio = new NullAudioDevice();
        backend.Dispose();
        engine.backend = null;
        engine.clipboard = new MemoryClipboard();
        engine.webOpener = new NoWebOpener(engine.log);
        ShapesTexture.Release();
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>
    /// One frame with frames overlapped: the engine's frame runs on the worker while the main thread
    /// shows the frame before it. Kept between frames so a frame allocates no closure.
    /// </summary>
    sealed class OverlappedFrame
    {
        readonly RaylibBackend backend;
        readonly Action step, show;
        float dt;

        public OverlappedFrame(GameSession session, Action<string> screenshot, RaylibBackend backend)
        {
            this.backend = backend;
            step = () => session.Step(dt, screenshot);
            show = backend.ShowWalked;
        }

        public void Step(float dt, FrameWorker worker, bool first)
        {
            this.dt = dt;
            worker.Run(step, show);
            // The first frame is shown with it, as the window opens; a frame that asked for a picture is shown before the next begins.
            if (backend.TakeWalked() || first) backend.ShowWalked();
        }
    }

    /// <summary>
    /// The sound device opens on a worker: on some desktops that takes tens of milliseconds, too long
    /// for a frame. Until it is there the sources keep time silently; the music is due half a second in.
    /// </summary>
    static Task<(IAudioDevice, List<string>)> OpenAudioAside() => Task.Run(() =>
    {
        var warnings = new List<string>();
        return (RaylibAudioDevice.Open(warnings.Add), warnings);
    });

    static void InstallAudio(Engine engine, (IAudioDevice device, List<string> warnings) opened)
    {
        foreach (var w in opened.warnings) engine.log.Warn(w);
        engine.audio = opened.device;
        if (engine.audio.mixesSources) AudioClip.PrepareAll(engine.resources);
    }

    /// <summary>The content's icon.png on the window; without it the window keeps the desktop's default.</summary>
    public const string iconFile = "icon.png";

    static void SetIcon(Engine engine)
    {
        var path = Path.Combine(engine.resources.contentRoot, iconFile);
        if (!File.Exists(path)) { engine.log.Warn($"window icon '{path}' not found"); return; }
        var img = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(img)) { engine.log.Warn($"window icon '{path}' could not be read"); return; }
        // The window systems take the icon as 8-bit RGBA.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    static void ApplyFrameRate(int rate)
    {
        // 0 asks for the display's pace (vsync); any other value paces by the timer with vsync off.
        if (rate == 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(rate > 0 ? rate : 0);
        }
    }

    static void ToggleFullscreen(ref int windowedW, ref int windowedH)
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedW = Raylib.GetScreenWidth();
            windowedH = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedW, windowedH);
        }
    }

    /// <summary>The driver's "screenshot FILE": the picture is taken at the end of that frame and written as PNG.</summary>
    sealed class ScreenshotWriter
    {
        readonly RaylibBackend backend;
        readonly DevLog log;
        readonly List<string> pending = new();

        public ScreenshotWriter(RaylibBackend backend, DevLog log)
        {
            this.backend = backend;
            this.log = log;
        }

        public void Request(string path)
        {
            pending.Add(path);
            backend.RequestCapture(img => Write(path, img));
        }

        void Write(string path, RgbImage img)
        {
            pending.Remove(path);
            try
            {
                img.SavePng(path);
                log.Info($"screenshot {path} ({img.width}x{img.height})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"screenshot '{path}' could not be written: {e.Message}");
            }
        }

        /// <summary>Screenshots asked for in a frame that never drew are reported, not silently lost.</summary>
        public void Flush()
        {
            foreach (var p in pending) log.Warn($"screenshot '{p}' was not taken: the run ended before its frame was drawn");
            pending.Clear();
        }
    }
}
