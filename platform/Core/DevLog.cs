namespace Vornak.Platform;

/// <summary>The developer log: standard error, the launch's log file, and the last lines kept for tests and the driver.</summary>
public sealed class DevLog
{
    readonly List<string> recent = new();
    public bool echo = true;
    /// <summary>The launch's log file (see <see cref="LogFile"/>); null when the log lives only in memory.</summary>
    public LogFile file;
    public int errorCount { get; private set; }

    public IReadOnlyList<string> lines => recent;

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) { errorCount++; Write("error", message); }

    public void CallPointFailed(Component where, string callPoint, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        string path = where?.gameObject?.path ?? "?";
        string type = where?.GetType().Name ?? "?";
        Error($"{path} [{type}] {callPoint}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
    }

    void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        if (recent.Count >= 500) recent.RemoveAt(0);
        recent.Add(line);
        if (echo) Console.Error.WriteLine(line);
        file?.WriteLine(line);
    }
}
