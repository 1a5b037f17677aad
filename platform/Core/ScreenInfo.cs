namespace Vornak.Platform;

/// <summary>The screen in pixels and its safe area; hosts keep it current.</summary>
public sealed class ScreenInfo
{
    public int width = 540;
    public int height = 960;
    public float safeX, safeY;
    public float safeWidth = 540, safeHeight = 960;
    public bool fullScreen;
    /// <summary>Set by the game to ask the window host to switch fullscreen on or off; the host clears it.</summary>
    public bool? fullScreenWanted;

    public void Resize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        safeX = safeY = 0;
        safeWidth = width;
        safeHeight = height;
    }
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>The headless host's clipboard: a field.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}
