namespace Vornak.Platform;

/// <summary>A text resource as the scene hands it to a behaviour: its path and its whole text.</summary>
public sealed class TextResource
{
    public readonly string path;
    public readonly string text;
    public TextResource(string path, string text) { this.path = path; this.text = text; }
    public override string ToString() => path;
}
