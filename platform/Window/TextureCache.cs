using System.Collections.Concurrent;
using Raylib_cs;

namespace Vornak.Platform;

/// <summary>One GPU texture per sprite sheet, loaded the first time a sprite of it is drawn, point filtered.</summary>
public sealed class TextureCache
{
    readonly Dictionary<string, Texture2D> bySheet = new();
    readonly DevLog log;
    string lastSheet;
    Texture2D lastTexture;

    public TextureCache(DevLog log) => this.log = log;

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
        Texture2D t;
        if (ahead.TryRemove(sheet, out var decoding))
        {
            var img = decoding.Result;
            t = Raylib.IsImageValid(img) ? Raylib.LoadTextureFromImage(img) : default;
            Raylib.UnloadImage(img);
        }
        else t = Raylib.LoadTexture(sheet);
        if (t.Id == 0) { log.Error($"sprite sheet '{sheet}' could not be loaded"); return default; }
        Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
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
