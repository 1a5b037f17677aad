namespace Vornak.Platform;

/// <summary>A screen capture: width × height pixels, rows top to bottom, three bytes (R, G, B) each.</summary>
public sealed class RgbImage
{
    public readonly int width, height;
    public readonly byte[] pixels;

    public RgbImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 3) throw new ArgumentException($"expected {width * height * 3} bytes, got {pixels.Length}");
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get { int i = (y * width + x) * 3; return (pixels[i], pixels[i + 1], pixels[i + 2]); }
    }

    public byte[] EncodePng() => PngEncoder.EncodeRgb(width, height, pixels);

    public void SavePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, EncodePng());
    }
}

/// <summary>A backend that can read back what it drew.</summary>
public interface ICaptureBackend
{
    /// <summary>Asks for the picture of this frame as it is shown; <paramref name="done"/> runs at the end of the frame.</summary>
    void RequestCapture(Action<RgbImage> done);
}

/// <summary>The game's way to a screen capture, whichever host runs it.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Captures the screen at the end of the current frame. Returns false (and never calls back)
    /// when the host draws nothing, as the headless host does.
    /// </summary>
    public static bool Request(Engine engine, Action<RgbImage> done)
    {
        if (engine.backend is not ICaptureBackend capture) return false;
        capture.RequestCapture(done);
        return true;
    }
}
