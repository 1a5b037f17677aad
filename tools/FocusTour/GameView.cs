using System.Collections.Concurrent;
using System.Diagnostics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.FocusTour;

/// <summary>A step of the tour that did not come out as a player would expect.</summary>
sealed class TourFailure : Exception
{
    public TourFailure(string message) : base(message) { }
}

/// <summary>
/// The tour's window on the game running on the main thread: what it asks is answered between two
/// frames, so it reads the game as a frame left it and never while one runs.
/// </summary>
sealed class GameView
{
    sealed class Work
    {
        public Action act;
        public Exception error;
        public readonly ManualResetEventSlim done = new();
    }

    readonly ConcurrentQueue<Work> work = new();
    volatile bool ended;
    public Engine engine { get; private set; }
    public gameController gc { get; private set; }
    public int frame { get; private set; }

    /// <summary>Runs on the main thread after each frame (the window host's hook).</summary>
    public void Pump(GameSession session)
    {
        engine ??= session.engine;
        gc ??= GameFactory.Controller(engine);
        frame = session.frame;
        while (work.TryDequeue(out var w))
        {
            try { w.act(); }
            catch (Exception e) { w.error = e; }
            w.done.Set();
        }
    }

    /// <summary>The window has closed: nothing more will be answered.</summary>
    public void End()
    {
        ended = true;
        while (work.TryDequeue(out var w))
        {
            w.error = new TourFailure("the game had ended");
            w.done.Set();
        }
    }

    public bool gameEnded => ended;

    public T Read<T>(Func<T> f)
    {
        T result = default;
        Do(() => result = f());
        return result;
    }

    public void Do(Action act)
    {
        if (ended) throw new TourFailure("the game has ended");
        var w = new Work { act = act };
        work.Enqueue(w);
        // A frame takes milliseconds; ten seconds without one is a game that hangs.
        if (!w.done.Wait(TimeSpan.FromSeconds(10))) throw new TourFailure("the game gave no frame for 10 s");
        if (w.error is TourFailure t) throw t;
        if (w.error != null) throw new TourFailure($"reading the game failed: {w.error.GetType().Name}: {w.error.Message}");
    }

    /// <summary>Checks the condition after each frame until it holds; false when the time runs out first.</summary>
    public bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (Read(condition)) return true;
        }
        return Read(condition);
    }

    public void Expect(Func<bool> condition, double seconds, string what)
    {
        if (!WaitFor(condition, seconds)) throw new TourFailure($"{what} (not within {seconds:0.#} s; {Where()})");
    }

    /// <summary>Where the game is, for a failure's message.</summary>
    public string Where() => ended ? "the game has ended" : Read(() =>
        $"menu {gc.menu}, popup {gc.popupType}, run {(gc.gameActive ? "on" : "off")}{(gc.gamePause ? " paused" : "")}, focus on {FocusedPath() ?? "nothing"}");

    public string FocusedPath() => engine.ui.focus.current?.gameObject.path;
}
