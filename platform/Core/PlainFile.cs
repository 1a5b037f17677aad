using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vornak.Platform;

/// <summary>
/// Reads of files the player or a script names, which may be anything: a pipe would hang the
/// reader for ever, a device would never end, a folder is not a file.
/// </summary>
public static partial class PlainFile
{
    /// <summary>Why <paramref name="path"/> is not an ordinary file of data; null when it is one (or does not exist).</summary>
    public static string WhyNotPlain(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!File.Exists(path) || OperatingSystem.IsWindows()) return null;
        // Opened without waiting, so a pipe with no writer cannot hold us.
        int fd = open(path, OperatingSystem.IsMacOS() ? 0x0004 : 0x0800);
        if (fd < 0) return null;   // the ordinary open says why
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        if (!stream.CanSeek) return "it is a pipe or a socket, not a file";
        // A device says it is empty and still gives bytes.
        stream.Position = stream.Length;
        Span<byte> one = stackalloc byte[1];
        try
        {
            if (stream.Read(one) > 0) return "it is a device, not a file";
        }
        catch (IOException) { return "it is a device, not a file"; }
        return null;
    }

    /// <summary>The whole text of an ordinary file of at most <paramref name="maxBytes"/>; anything else throws an <see cref="IOException"/> saying why.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        if (WhyNotPlain(path) is { } why) throw new IOException(why);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length > maxBytes) throw new IOException($"it is {fs.Length} bytes long, more than the {maxBytes} allowed");
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd();
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>; null when it can. Found without leaving a file behind.</summary>
    public static string WhyNotWritable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file name was given";
        if (WhyNotPlain(path) is { } why) return why;
        bool existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
