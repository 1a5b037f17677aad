namespace Vornak.Platform;

/// <summary>
/// Writes files whole (<see cref="AtomicFile"/>) on a thread of its own, so no frame waits for the
/// disk's flushes. Writes happen in the order they were asked for; a newer content for a file whose
/// write has not started yet replaces the older one, so the newest state wins and no stale one is
/// ever written after it. A crash at any moment leaves each file old or new, never half written.
/// </summary>
public sealed class FileWriter
{
    /// <summary>The process's writer: every game in the process shares the one thread.</summary>
    public static readonly FileWriter shared = new();

    sealed class Request
    {
        public byte[] bytes;
        public Func<byte[]> make;
        public Action<string> warn;
        public Action<Exception> failed;
    }

    /// <summary>Added before each write, to rehearse a slow disk (a developer's switch).</summary>
    public TimeSpan delay;

    readonly object gate = new();
    readonly List<string> order = new();
    readonly Dictionary<string, Request> waiting = new();
    string inFlight;
    Thread thread;

    /// <summary>
    /// Asks for <paramref name="bytes"/> to become the content of <paramref name="path"/> (its folder is
    /// made if need be). <paramref name="warn"/> and <paramref name="failed"/> are called on the writer's
    /// thread; a caller that is not thread safe hands what they say over to its own thread.
    /// </summary>
    public void Write(string path, byte[] bytes, Action<string> warn, Action<Exception> failed) =>
        Queue(path, new Request { bytes = bytes, warn = warn, failed = failed });

    /// <summary>
    /// As <see cref="Write(string, byte[], Action{string}, Action{Exception})"/>, the content made by
    /// <paramref name="make"/> on the writer's thread (so it must read nothing the game goes on changing);
    /// one replaced by a newer write is never made. An error in it is handed to <paramref name="failed"/>.
    /// </summary>
    public void Write(string path, Func<byte[]> make, Action<string> warn, Action<Exception> failed) =>
        Queue(path, new Request { make = make, warn = warn, failed = failed });

    void Queue(string path, Request request)
    {
        lock (gate)
        {
            if (!waiting.ContainsKey(path)) order.Add(path);
            waiting[path] = request;
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "file writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every write asked for <paramref name="path"/> (every file, when null) is done; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitFor(string path, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (path == null ? order.Count > 0 || inFlight != null : waiting.ContainsKey(path) || inFlight == path)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Hands a report to its caller; one that throws must not end the thread every later save needs.</summary>
    static void Tell<T>(Action<T> to, T what)
    {
        try { to?.Invoke(what); }
        catch (Exception) { }
    }

    void Loop()
    {
        while (true)
        {
            string path;
            Request r;
            lock (gate)
            {
                while (order.Count == 0) Monitor.Wait(gate);
                path = order[0];
                order.RemoveAt(0);
                r = waiting[path];
                waiting.Remove(path);
                inFlight = path;
            }
            try
            {
                byte[] bytes = r.bytes;
                if (bytes == null)
                {
                    // A fault in the content is the caller's, and must not end the thread every later save needs.
                    try { bytes = r.make(); }
                    catch (Exception e)
                    {
                        Tell(r.failed, e);
                        continue;
                    }
                }
                if (delay > TimeSpan.Zero) Thread.Sleep(delay);
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
                AtomicFile.Write(path, bytes, m => Tell(r.warn, m));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Tell(r.failed, e);
            }
            finally
            {
                lock (gate)
                {
                    inFlight = null;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
