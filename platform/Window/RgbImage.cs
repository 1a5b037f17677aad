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

    /// <summary>
    /// As <see cref="RequestCapture"/>, for a picture that may never be looked at: it is kept where it
    /// was drawn and read only when <see cref="ScreenShot.Develop"/> asks.
    /// </summary>
    void RequestPicture(Action<ScreenShot> done);
}

/// <summary>A frame's picture as it was taken: its pixels, or what is needed to get them.</summary>
public sealed class ScreenShot
{
    RgbImage image;
    readonly Func<RgbImage> later;

    public ScreenShot(RgbImage image) => this.image = image;
    public ScreenShot(SoftwarePicture.Drawing drawing) => later = drawing.Paint;
    /// <param name="later">Gets the pixels, once, when they are first asked for.</param>
    public ScreenShot(Func<RgbImage> later) => this.later = later;

    /// <summary>The pixels, got on the first call when the frame was only kept or noted down; null when they are lost.</summary>
    public RgbImage Develop() => image ??= later();
}

/// <summary>The game's way to a screen capture, whichever host runs it.</summary>
public static class ScreenCapture
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, SoftwarePicture> pictures = new();

    /// <summary>
    /// Captures the screen at the end of the current frame. A host that draws nothing (headless)
    /// gets a picture drawn in software from the same scene at once, without its texts.
    /// </summary>
    public static void Request(Engine engine, Action<RgbImage> done) => Take(engine, shot => done(shot?.Develop()));

    /// <summary>
    /// As <see cref="Request"/>, for a picture that may never be looked at: in the window the frame is
    /// drawn again into a texture, headless it is noted down, and the pixels are read or painted only
    /// when <see cref="ScreenShot.Develop"/> asks.
    /// </summary>
    public static void Take(Engine engine, Action<ScreenShot> done)
    {
        if (engine.backend is ICaptureBackend capture)
        {
            capture.RequestPicture(done);
            return;
        }
        done(new ScreenShot(pictures.GetValue(engine, e => new SoftwarePicture(e.log)).Record(engine)));
    }
}
