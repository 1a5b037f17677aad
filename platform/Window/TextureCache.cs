using System.Collections.Concurrent;
using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// One GPU texture per sprite sheet, loaded the first time a sprite of it is drawn, point filtered.
/// While a sheet's pixels are on hand, the covers of its big sprites are worked out from them.
/// </summary>
public sealed class TextureCache
{
    readonly Dictionary<string, Texture2D> bySheet = new();
    readonly DevLog log;
    readonly ResourceStore resources;
    string lastSheet;
    Texture2D lastTexture;
    public readonly SpriteCovers covers = new();

    /// <param name="resources">Where the sprites of a sheet are found; without it no covers are learnt.</param>
    public TextureCache(DevLog log, ResourceStore resources = null)
    {
        this.log = log;
        this.resources = resources;
    }

    public int count => bySheet.Count;

    /// <summary>The sheet's texture; false when the sheet cannot be loaded (reported once).</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        var sheet = sprite.sheetFile;
        // Neighbouring draws usually share a sheet; skip the hash lookup for them.
        if (ReferenceEquals(sheet, lastSheet)) { texture = lastTexture; return texture.Id != 0; }
        if (!bySheet.TryGetValue(sheet ?? "", out texture))
        {
            texture = Load(sheet);
            bySheet[sheet ?? ""] = texture;
        }
        lastSheet = sheet;
        lastTexture = texture;
        return texture.Id != 0;
    }

    static readonly ConcurrentDictionary<string, Task<Image>> ahead = new();

    /// <summary>Starts decoding sheets on workers while the game loads; the first draw of each then only uploads it.</summary>
    public static void DecodeAhead(IEnumerable<string> sheets)
    {
        Raylib.SetTraceLogLevel(WindowHost.traceLevel);
        foreach (var sheet in sheets)
            if (File.Exists(sheet)) ahead.TryAdd(sheet, Task.Run(() => Raylib.LoadImage(sheet)));
    }

    Texture2D Load(string sheet)
    {
        if (string.IsNullOrEmpty(sheet) || !File.Exists(sheet))
        {
            log.Error($"sprite sheet '{sheet}' not found: its sprites are not drawn");
            return default;
        }
        var img = ahead.TryRemove(sheet, out var decoding) ? decoding.Result : Raylib.LoadImage(sheet);
        Texture2D t = default;
        if (Raylib.IsImageValid(img))
        {
            Learn(sheet, ref img);
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.UnloadImage(img);
        if (t.Id == 0) { log.Error($"sprite sheet '{sheet}' could not be loaded"); return default; }
        Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    unsafe void Learn(string sheet, ref Image img)
    {
        if (resources == null) return;
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        if (img.Data == null) return;
        covers.Learn(resources.SpritesOn(sheet), new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height);
    }

    public void Dispose()
    {
        // Sheets decoded ahead that no frame drew.
        foreach (var sheet in ahead.Keys)
            if (ahead.TryRemove(sheet, out var decoding)) Raylib.UnloadImage(decoding.Result);
        foreach (var t in bySheet.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        bySheet.Clear();
        lastSheet = null;
    }
}
