using System.Diagnostics;
using Vornak.Platform;

namespace Vornak.Bench;

/// <summary>
/// What a save costs the frame it happens in: the game's whole write (temporary file, flush, rename,
/// flush of the folder) against the same write without the folder's flush, in alternated pairs.
/// </summary>
static class SaveWriteBench
{
    public static void Run(int pairs = 9, int writesPerSide = 40)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // About the size of a veteran's save; what the bytes say does not matter to the disk.
            var bytes = new byte[3000];
            new Random(1).NextBytes(bytes);
            string path = Path.Combine(dir, "gameProgress.dat");
            var log = new DevLog { echo = true };
            var whole = new List<double>();
            var withoutFolder = new List<double>();
            var ratios = new List<double>();
            for (int p = 0; p < pairs + 1; p++)
            {
                double a = Time(writesPerSide, () => AtomicFile.Write(path, bytes, log));
                double b = Time(writesPerSide, () => FileOnly(path, bytes));
                // The first pair warms up the JIT and the disk's journal.
                if (p == 0) continue;
                whole.Add(a);
                withoutFolder.Add(b);
                ratios.Add(a / b);
            }
            whole.Sort();
            withoutFolder.Sort();
            ratios.Sort();
            Console.WriteLine($"save write ({bytes.Length} bytes, in {dir}): {whole[pairs / 2]:0.00} ms with the folder's flush, "
                + $"{withoutFolder[pairs / 2]:0.00} ms without (medians of {pairs} pairs x {writesPerSide} writes); "
                + $"median ratio {ratios[pairs / 2]:0.00} ({ratios[0]:0.00} to {ratios[^1]:0.00})");
        }
        finally { Directory.Delete(dir, true); }
    }

    static double Time(int n, Action write)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) write();
        return sw.Elapsed.TotalMilliseconds / n;
    }

    /// <summary>The write as it was before the folder's flush.</summary>
    static void FileOnly(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
