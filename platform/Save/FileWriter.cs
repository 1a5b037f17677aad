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
        public Action<string> warn;
        public Action<Exception> failed;
    }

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
    public void Write(string path, byte[] bytes, Action<string> warn, Action<Exception> failed)
    {
        lock (gate)
        {
            if (!waiting.ContainsKey(path)) order.Add(path);
            waiting[path] = new Request { bytes = bytes, warn = warn, failed = failed };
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
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
                AtomicFile.Write(path, r.bytes, m => Tell(r.warn, m));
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
