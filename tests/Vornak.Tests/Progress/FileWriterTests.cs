using Vornak.Platform;

namespace Vornak.Tests.Progress;

/// <summary>The thread that writes the save: in order, the newest content winning, whole files, its faults handed back.</summary>
public class FileWriterTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornak-writer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ManyWritesOfTwoFilesEndWithTheNewestOfEachAndNoTemporaryFile()
    {
        var writer = new FileWriter();
        var faults = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        string a = Path.Combine(dir, "a.dat"), b = Path.Combine(dir, "sub", "b.dat");
        for (int i = 0; i < 300; i++)
        {
            writer.Write(a, BitConverter.GetBytes(i), null, faults.Enqueue);
            if (i % 7 == 0) writer.Write(b, BitConverter.GetBytes(-i), null, faults.Enqueue);
        }
        Assert.True(writer.WaitFor(null, TimeSpan.FromSeconds(30)));
        Assert.Empty(faults);
        Assert.Equal(299, BitConverter.ToInt32(File.ReadAllBytes(a)));
        Assert.Equal(-294, BitConverter.ToInt32(File.ReadAllBytes(b)));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void AWriteThatFailsIsReportedFromTheWritersThreadAndTheNextOneLands()
    {
        var writer = new FileWriter();
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "in-the-way"), path = Path.Combine(blocker, "a.dat");
        File.WriteAllText(blocker, "a file where the folder belongs");
        string failedOn = null;
        Exception failure = null;
        writer.Write(path, new byte[] { 1 }, null, e => { failure = e; failedOn = Thread.CurrentThread.Name; });
        Assert.True(writer.WaitFor(path, TimeSpan.FromSeconds(30)));
        Assert.IsAssignableFrom<IOException>(failure);
        // The disk's work is never the caller's: a frame that saves does not wait for it.
        Assert.Equal("file writer", failedOn);

        File.Delete(blocker);
        failure = null;
        writer.Write(path, new byte[] { 2 }, null, e => failure = e);
        Assert.True(writer.WaitFor(path, TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path));
    }

    /// <summary>Content made on the writer's thread: one replaced before its turn is never made, and one that throws is reported without ending the thread.</summary>
    [Fact]
    public void ContentIsMadeOnTheWritersThreadOnlyWhenItsTurnComesAndAFaultInItIsReported()
    {
        var writer = new FileWriter { delay = TimeSpan.FromMilliseconds(200) };
        string a = Path.Combine(dir, "a.dat"), b = Path.Combine(dir, "b.dat");
        var madeOn = new System.Collections.Concurrent.ConcurrentQueue<(int, string)>();
        Func<byte[]> content(int i) => () => { madeOn.Enqueue((i, Thread.CurrentThread.Name)); return BitConverter.GetBytes(i); };
        // b's write holds the thread while a is asked for three times: only the newest of a is made.
        writer.Write(b, content(0), null, null);
        for (int i = 1; i <= 3; i++) writer.Write(a, content(i), null, null);
        Assert.True(writer.WaitFor(null, TimeSpan.FromSeconds(30)));
        Assert.Equal(new[] { (0, "file writer"), (3, "file writer") }, madeOn.ToArray());
        Assert.Equal(3, BitConverter.ToInt32(File.ReadAllBytes(a)));

        Exception failure = null;
        writer.Write(a, () => throw new InvalidOperationException("a broken record"), null, e => failure = e);
        Assert.True(writer.WaitFor(a, TimeSpan.FromSeconds(30)));
        Assert.Equal("a broken record", failure?.Message);
        Assert.Equal(3, BitConverter.ToInt32(File.ReadAllBytes(a)));
        writer.Write(a, content(4), null, null);
        Assert.True(writer.WaitFor(a, TimeSpan.FromSeconds(30)));
        Assert.Equal(4, BitConverter.ToInt32(File.ReadAllBytes(a)));
    }
}
