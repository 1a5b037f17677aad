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

    /// <summary>
    /// Set when frames are walked on a worker, where GL cannot be reached: a sheet drawn the first
    /// time gets a stand-in texture, and <see cref="UploadPending"/> loads it on the main thread after
    /// that frame and gives the frame's quads the real one.
    /// </summary>
    public bool deferUploads;
    const uint standIn = 0x7F000000;
    readonly List<string> pending = new();
    /// <summary>Sheets uploaded after the frame on the worker that first drew them.</summary>
    public int uploadedBehind { get; private set; }

    /// <param name="resources">Where the sprites of a sheet are found; without it no covers are learnt.</param>
    public TextureCache(DevLog log, ResourceStore resources = null)
    {
        this.log = log;
        this.resources = resources;
    }

    public int count => bySheet.Count;

    /// <summary>The sheets on the GPU, by file (a tool names the frames that first drew one).</summary>
    public IReadOnlyCollection<string> sheets => bySheet.Keys;

    /// <summary>What the uploaded sheets hold, four bytes a texel (a software GL keeps them in the process's memory).</summary>
    public long bytes => bySheet.Values.Sum(t => (long)t.Width * t.Height * 4);

    /// <summary>The sheet's texture; false when the sheet cannot be loaded (reported once).</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        var sheet = sprite.sheetFile;
        // Neighbouring draws usually share a sheet; skip the hash lookup for them.
        if (ReferenceEquals(sheet, lastSheet)) { texture = lastTexture; return texture.Id != 0; }
        if (!bySheet.TryGetValue(sheet ?? "", out texture))
        {
            if (deferUploads)
            {
                int k = pending.IndexOf(sheet ?? "");
                if (k < 0) { k = pending.Count; pending.Add(sheet ?? ""); }
                texture = new Texture2D { Id = standIn + (uint)k };
                return true;
            }
            texture = Load(sheet);
            bySheet[sheet ?? ""] = texture;
        }
        lastSheet = sheet;
        lastTexture = texture;
        return texture.Id != 0;
    }

    /// <summary>The sheets first drawn by a frame walked on a worker, loaded now; that frame's quads get their textures (a sheet that fails draws nothing).</summary>
    public void UploadPending(QuadLog quads)
    {
        if (pending.Count == 0) return;
        Span<Texture2D> loaded = pending.Count <= 16 ? stackalloc Texture2D[pending.Count] : new Texture2D[pending.Count];
        for (int i = 0; i < pending.Count; i++)
        {
            if (!bySheet.TryGetValue(pending[i], out loaded[i])) bySheet[pending[i]] = loaded[i] = Load(pending[i] == "" ? null : pending[i]);
        }
        quads.Retexture(standIn, loaded);
        uploadedBehind += pending.Count;
        pending.Clear();
        lastSheet = null;
    }


    /// <summary>A sheet decoded on a worker, with its big sprites' covers; put on the GPU ahead of its first draw or not yet.</summary>
    sealed class Decoded
    {
        public Image image;
        public SpriteCovers covers;
        public Texture2D texture;
    }

    static readonly ConcurrentDictionary<string, Task<Decoded>> ahead = new();
    // Sheets are decoded one after another on one worker at a time: the loading is no slower (the scene
    // takes longer), and a burst of them would hold many pictures at once and wake many workers, each
    // of which keeps its stack and its part of the C heap.
    static Task lastQueued = Task.CompletedTask;

    static Task<Decoded> Queue(Func<Decoded> decode)
    {
        lock (ahead)
        {
            var next = lastQueued.ContinueWith(_ => decode(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            lastQueued = next;
            return next;
        }
    }

    /// <summary>Starts decoding sheets on a worker while the game loads; the first draw of each then only uploads it.</summary>
    public static void DecodeAhead(IEnumerable<string> sheets)
    {
        Raylib.SetTraceLogLevel(WindowHost.traceLevel);
        foreach (var sheet in sheets)
            if (File.Exists(sheet))
                lock (ahead)
                    if (!ahead.ContainsKey(sheet)) ahead[sheet] = Queue(() => new Decoded { image = Raylib.LoadImage(sheet) });
    }

    /// <summary>
    /// As <see cref="DecodeAhead(IEnumerable{string})"/> for every sheet of the lists loaded so far, with
    /// the covers of their big sprites worked out on the same workers. Call it where the lists are not
    /// being loaded meanwhile.
    /// </summary>
    public static void DecodeAhead(ResourceStore resources)
    {
        foreach (var sheet in resources.LoadedSheets()) DecodeAhead(sheet, resources.SpritesOn(sheet).ToArray());
    }

    /// <summary>One sheet and the sprites on it (a sprite list as it is loaded), as above; a sheet already started is left alone.</summary>
    public static void DecodeAhead(string sheet, Sprite[] sprites)
    {
        Raylib.SetTraceLogLevel(WindowHost.traceLevel);
        if (string.IsNullOrEmpty(sheet) || !File.Exists(sheet)) return;
        // Two games loading beside each other may list the same sheet at once: it is decoded once.
        lock (ahead)
        {
            if (ahead.ContainsKey(sheet)) return;
            ahead[sheet] = Queue(() =>
            {
                var d = new Decoded { image = Raylib.LoadImage(sheet), covers = new SpriteCovers() };
                if (Raylib.IsImageValid(d.image)) Learn(d.covers, sprites, ref d.image);
                return d;
            });
        }
    }

    /// <summary>
    /// Puts the sheets decoded so far on the GPU (the window's thread, while it waits for the game to
    /// load), so the first frame has only to draw them; false when none was ready.
    /// </summary>
    public static bool UploadDecoded()
    {
        bool any = false;
        foreach (var decoding in ahead.Values)
        {
            if (!decoding.IsCompletedSuccessfully) continue;
            var d = decoding.Result;
            if (d.texture.Id != 0 || !Raylib.IsImageValid(d.image)) continue;
            d.texture = Upload(d.image);
            Raylib.UnloadImage(d.image);
            d.image = default;
            any = true;
        }
        return any;
    }

    /// <summary>Sheets made ahead that no frame has drawn yet: those still pictures on the CPU, those on the GPU, and the bytes of each.</summary>
    public static (int decoded, long decodedBytes, int uploaded, long uploadedBytes) undrawnAhead
    {
        get
        {
            var r = (0, 0L, 0, 0L);
            foreach (var decoding in ahead.Values)
            {
                if (!decoding.IsCompletedSuccessfully) continue;
                var d = decoding.Result;
                if (d.texture.Id != 0) r = (r.Item1, r.Item2, r.Item3 + 1, r.Item4 + (long)d.texture.Width * d.texture.Height * 4);
                else if (Raylib.IsImageValid(d.image)) r = (r.Item1 + 1, r.Item2 + (long)d.image.Width * d.image.Height * 4, r.Item3, r.Item4);
            }
            return r;
        }
    }

    /// <summary>A sheet already put on the GPU ahead (none: id 0).</summary>
    public static Texture2D uploadedAhead
    {
        get
        {
            foreach (var decoding in ahead.Values)
                if (decoding.IsCompletedSuccessfully && decoding.Result.texture.Id != 0) return decoding.Result.texture;
            return default;
        }
    }

    /// <summary>Forgets what was decoded or uploaded ahead, before a window that no game took over closes.</summary>
    public static void DropAhead()
    {
        foreach (var sheet in ahead.Keys)
            if (ahead.TryRemove(sheet, out var decoding)) Free(decoding.Result);
    }

    static void Free(Decoded d)
    {
        if (Raylib.IsImageValid(d.image)) Raylib.UnloadImage(d.image);
        if (d.texture.Id != 0) Raylib.UnloadTexture(d.texture);
    }

    Texture2D Load(string sheet)
    {
        if (string.IsNullOrEmpty(sheet) || !File.Exists(sheet))
        {
            log.Error($"sprite sheet '{sheet}' not found: its sprites are not drawn");
            return default;
        }
        Decoded d;
        bool lastAhead = false;
        if (ahead.TryRemove(sheet, out var decoding)) { d = decoding.Result; lastAhead = ahead.IsEmpty; }
        else d = new Decoded { image = Raylib.LoadImage(sheet) };
        if (d.covers != null) covers.Take(d.covers);
        var t = d.texture;
        if (t.Id == 0 && Raylib.IsImageValid(d.image))
        {
            if (d.covers == null && resources != null) Learn(covers, resources.SpritesOn(sheet), ref d.image);
            t = Upload(d.image);
        }
        if (Raylib.IsImageValid(d.image)) Raylib.UnloadImage(d.image);
        // The workers' pictures are freed now, but their parts of the C heap keep the pages until trimmed.
        if (lastAhead) Task.Run(NativeHeap.Trim);
        if (t.Id == 0) { log.Error($"sprite sheet '{sheet}' could not be loaded"); return default; }
        return t;
    }

    static Texture2D Upload(Image img)
    {
        var t = Raylib.LoadTextureFromImage(img);
        if (t.Id == 0) return t;
        Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    static unsafe void Learn(SpriteCovers into, IEnumerable<Sprite> sprites, ref Image img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        if (img.Data == null) return;
        into.Learn(sprites, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height);
    }

    public void Dispose()
    {
        // Sheets decoded ahead that no frame drew.
        DropAhead();
        foreach (var t in bySheet.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        bySheet.Clear();
        lastSheet = null;
    }
}
