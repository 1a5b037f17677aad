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
}
