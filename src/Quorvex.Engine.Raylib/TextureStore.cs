using System.Diagnostics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The window's images. An image is registered unloaded; once fetched, background threads decode the PNG (our own
/// decoder, which checks the data as it inflates it, so raylib is handed pixels and never parses a file) and
/// build its mip chain on the CPU, so the GPU never generates mipmaps and a frame never decodes; the frame
/// loop then uploads ready images a few milliseconds' worth at a time. An image needed by a frame before it
/// is ready is finished at once. The decoded copy is freed as soon as it is on the GPU; a released image goes back to unloaded.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    /// <summary>Decoded images waiting for upload are held to this many bytes; the decoder waits beyond it.</summary>
    private const long PendingLimitBytes = 48L * 1024 * 1024;

    private readonly object gate = new();
    private readonly List<Entry> entries = new();
    private readonly Queue<Entry> toDecode = new();

    // Images whose data check someone waits for (start-up does): decoded first, whatever is pending upload.
    private readonly Queue<Entry> toCheck = new();
    private readonly Queue<Entry> toUpload = new();
    private readonly Stopwatch uploadWatch = new();
    private readonly EngineLog log;
    private const int MaxDecoders = 4;

    private readonly List<Thread> workers = new();
    private long pendingBytes;
    private bool stopping;

    // The last decoded image waiting for upload is on the GPU and freed: a decoder hands the freed memory back.
    private bool trimDue;

    public TextureStore(EngineLog log)
    {
        this.log = log;
        NativeHeap.KeepLargeBlocksReturnable();
    }

    /// <summary>Called after each upload made by a frame that needed it (the platform feeds music streams).</summary>
    public Action? BetweenUploads { get; set; }

    public int Count => entries.Count;

    /// <summary>
    /// Registers an image, unloaded; returns its 1-based handle. With <paramref name="checkedBytes"/> its first
    /// decode reads them instead of the file and <paramref name="dataCheck"/> completes when that decode has
    /// checked the image data (faulted with the <see cref="AssetFileException"/> that says what is wrong).
    /// </summary>
    public int Add(string path, string name, string kind, PngFile.Layout? checkedBytes, out Task? dataCheck)
    {
        var e = new Entry(path, name, kind) { Layout = checkedBytes };
        if (checkedBytes is not null)
            e.Check = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        dataCheck = e.Check?.Task;
        lock (gate)
            entries.Add(e);
        return entries.Count;
    }

    /// <summary>Queues the image's decoding and upload unless it is loaded or on its way.</summary>
    public void Prefetch(int handle) => Fetch(entries[handle - 1]);

    /// <summary>Queues the image's first decoding from bytes read (and checked) already, unless it is loaded or on its way.</summary>
    public void Prefetch(int handle, PngFile.Layout bytes)
    {
        var e = entries[handle - 1];
        lock (gate)
        {
            if (e.State == EntryState.Unloaded && e.Layout is null)
                e.Layout = bytes;
        }

        Fetch(e);
    }

    private void Fetch(Entry e)
    {
        lock (gate)
        {
            e.Unwanted = false;
            if (e.State != EntryState.Unloaded)
                return;
            e.State = EntryState.Queued;
            (e.Check is null ? toDecode : toCheck).Enqueue(e);
            Monitor.PulseAll(gate);
        }

        if (workers.Count == 0)
        {
            // A few decoders: the first frame waits for the images it draws, and they are many.
            var count = Math.Clamp(Environment.ProcessorCount / 2, 1, MaxDecoders);
            for (var i = 0; i < count; i++)
            {
                var t = new Thread(DecodeLoop) { IsBackground = true, Name = "Quorvex image decoder", Priority = ThreadPriority.BelowNormal };
                workers.Add(t);
                t.Start();
            }
        }

    }

    public bool IsLoaded(int handle) => entries[handle - 1].State == EntryState.Uploaded;

    public bool IsLoading(int handle) => entries[handle - 1].State is EntryState.Queued or EntryState.Decoding or EntryState.Decoded;

    /// <summary>Uploads so far, reloads included, and releases so far.</summary>
    public int Uploads { get; private set; }

    public int Releases { get; private set; }

    /// <summary>Frees the GPU texture or the decoded copy; an image being decoded is dropped when its decoder is done.</summary>
    public void Release(int handle)
    {
        var e = entries[handle - 1];
        lock (gate)
        {
            switch (e.State)
            {
                case EntryState.Uploaded:
                    UnloadTexture(e.Texture);
                    e.Texture = default;
                    break;
                case EntryState.Decoded:
                    UnloadImage(e.Image);
                    e.Image = default;
                    pendingBytes -= e.Bytes;
                    Monitor.PulseAll(gate);
                    break;
                case EntryState.Decoding:
                    e.Unwanted = true;
                    return;
                case EntryState.Queued:
                    break;
                default:
                    return;
            }

            e.State = EntryState.Unloaded;
            Releases++;
        }
    }

    /// <summary>The GPU texture of a handle, uploading (and if need be decoding) it now; false when it cannot be had.</summary>
    public bool TryGet(int handle, out Texture2D texture, out bool repeats)
    {
        var e = entries[handle - 1];
        if (e.State != EntryState.Uploaded)
            Finish(e);

        texture = e.Texture;
        repeats = e.Repeats;
        return e.State == EntryState.Uploaded;
    }

    public void SetRepeats(int handle, bool repeats) => entries[handle - 1].Repeats = repeats;

    /// <summary>Uploads ready images for up to <paramref name="budgetMs"/> of this frame; the first one always goes.</summary>
    public void UploadReady(double budgetMs)
    {
        uploadWatch.Restart();
        while (true)
        {
            Entry? e;
            lock (gate)
            {
                if (!toUpload.TryDequeue(out e))
                    return;
            }

            if (e.State == EntryState.Decoded)
                Upload(e);
            if (uploadWatch.Elapsed.TotalMilliseconds >= budgetMs)
                return;
        }
    }

    /// <summary>Bytes on the GPU by kind (the image's top folder), mip chains included.</summary>
    public void AddBytesByKind(Dictionary<string, long> into)
    {
        foreach (var e in entries)
        {
            if (e.State == EntryState.Uploaded)
                into[e.Kind] = into.GetValueOrDefault(e.Kind) + e.Bytes;
        }
    }

    private void Finish(Entry e)
    {
        lock (gate)
        {
            // The decoder may be on it right now: wait for its result rather than decode it twice.
            e.Unwanted = false;
            while (e.State == EntryState.Decoding)
                Monitor.Wait(gate);
            if (e.State is EntryState.Queued or EntryState.Unloaded)
                e.State = EntryState.Decoding;
            else if (e.State != EntryState.Decoded)
                return;
        }

        if (e.State == EntryState.Decoding)
            Decode(e);
        if (e.State == EntryState.Decoded)
        {
            Upload(e);
            BetweenUploads?.Invoke();
        }
    }

    private void DecodeLoop()
    {
        while (true)
        {
            Entry? e = null;
            var skipped = false;
            lock (gate)
            {
                // A waited-for check never waits for uploads: the one waiting may be the frame that uploads.
                while (!stopping && !trimDue && toCheck.Count == 0 && (toDecode.Count == 0 || pendingBytes > PendingLimitBytes))
                    Monitor.Wait(gate);
                if (stopping)
                    return;
                if (toCheck.Count == 0 && (toDecode.Count == 0 || pendingBytes > PendingLimitBytes))
                {
                    trimDue = false;
                }
                else
                {
                    e = toCheck.Count > 0 ? toCheck.Dequeue() : toDecode.Dequeue();
                    if (e.State == EntryState.Queued)
                        e.State = EntryState.Decoding;
                    else
                        skipped = true;
                }
            }

            if (e is null)
            {
                NativeHeap.ReturnFreedMemory();
                continue;
            }

            if (skipped)
            {
                // Released before its turn: its data is still checked for whoever waits on it.
                CheckOnly(e);
                continue;
            }

            Decode(e);
            bool idle;
            lock (gate)
                idle = toDecode.Count == 0 && toCheck.Count == 0;
            if (idle)
                NativeHeap.ReturnFreedMemory();
        }
    }

    /// <summary>Takes the entry's checked bytes and its waiting check, if it still has them.</summary>
    private (PngFile.Layout? Layout, TaskCompletionSource? Check) TakeChecked(Entry e)
    {
        lock (gate)
        {
            var taken = (e.Layout, e.Check);
            e.Layout = null;
            e.Check = null;
            return taken;
        }
    }

    private void CheckOnly(Entry e)
    {
        var (layout, check) = TakeChecked(e);
        if (layout is null || check is null)
            return;
        try
        {
            layout.CheckImageData();
            check.TrySetResult();
        }
        catch (AssetFileException x)
        {
            check.TrySetException(x);
        }
    }

    /// <summary>Runs on whichever thread set the entry to Decoding; only CPU work, no GL.</summary>
    private void Decode(Entry e)
    {
        var (layout, check) = TakeChecked(e);
        var image = default(Image);
        string? failure = null;
        try
        {
            // A first decode reads the bytes start-up checked; a reload after a release reads the file again.
            layout ??= PngFile.Inspect(File.ReadAllBytes(e.Path), e.Name);
            image = DecodeWithMipChain(layout, check);
        }
        catch (AssetFileException x)
        {
            failure = x.Message;
            check?.TrySetException(x);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or OutOfMemoryException)
        {
            // Off the main thread nothing would report it; the image is simply not drawn.
            failure = $"{e.Name}: {x.Message}";
            check?.TrySetException(new AssetFileException(e.Name, x.Message));
        }

        var ok = failure is null;
        lock (gate)
        {
            if (stopping || e.Unwanted)
            {
                if (ok)
                    UnloadImage(image);
                if (!stopping)
                {
                    // Released while it was being decoded.
                    e.Unwanted = false;
                    e.State = EntryState.Unloaded;
                    Releases++;
                    Monitor.PulseAll(gate);
                }

                return;
            }

            if (ok)
            {
                e.Image = image;
                e.Bytes = MipChainBytes(image);
                e.State = EntryState.Decoded;
                pendingBytes += e.Bytes;
                toUpload.Enqueue(e);
            }
            else
            {
                e.State = EntryState.Failed;
            }

            Monitor.PulseAll(gate);
        }

        if (!ok)
            log.Error($"Image file cannot be loaded: {failure}");
    }

    /// <summary>
    /// The image decoded straight into raylib memory sized for its whole mip chain, the chain built after it;
    /// <paramref name="check"/> completes as soon as the data has passed, before the chain.
    /// </summary>
    internal static Image DecodeWithMipChain(PngFile.Layout layout, TaskCompletionSource? check)
    {
        var bytes = MipChain.Bytes(layout.Width, layout.Height);
        var chain = (byte*)MemAlloc(checked((uint)bytes));
        if (chain is null)
            throw new InsufficientMemoryException($"{bytes} bytes for a {layout.Width}×{layout.Height} image");
        try
        {
            var all = new Span<byte>(chain, checked((int)bytes));
            layout.Decode(all[..checked((int)layout.RgbaBytes)]);
            check?.TrySetResult();
            MipChain.Build(all, layout.Width, layout.Height);
        }
        catch
        {
            MemFree(chain);
            throw;
        }

        return new Image
        {
            Data = chain,
            Width = layout.Width,
            Height = layout.Height,
            Mipmaps = MipChain.LevelCount(layout.Width, layout.Height),
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Main thread only: GL calls need the window's context.</summary>
    private void Upload(Entry e)
    {
        Image image;
        lock (gate)
        {
            if (e.State != EntryState.Decoded)
                return;
            image = e.Image;
            e.Image = default;
            pendingBytes -= e.Bytes;
            Monitor.PulseAll(gate);
        }

        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        lock (gate)
        {
            // Freed here, after the decoders' own trim when their queue ran empty.
            if (pendingBytes == 0 && toDecode.Count == 0 && toCheck.Count == 0 && workers.Count > 0)
            {
                trimDue = true;
                Monitor.PulseAll(gate);
            }
        }

        if (!IsTextureValid(texture))
        {
            e.State = EntryState.Failed;
            log.Error($"Image cannot be put on the GPU: {e.Path}");
            return;
        }

        // Sprites and backgrounds are drawn at the window's scale, often well below their own size.
        SetMipmapFilter(texture);
        SetTextureWrap(texture, TextureWrap.Clamp);
        e.Texture = texture;
        e.State = EntryState.Uploaded;
        Uploads++;
    }

    /// <summary>rlgl's parameter for GL_TEXTURE_LOD_BIAS, in hundredths.</summary>
    private const int MipmapBiasParameter = 0x4000;

    /// <summary>
    /// −0.75 of a level: measured on the menu, the smallest lean at which a 540×960 and a 1080×1920 window
    /// are as sharp as the old picture drawn at 1080×1920 and scaled down.
    /// </summary>
    private const int MipmapBias = -75;

    /// <summary>Trilinear, leaning towards the sharper level: a plain trilinear blend looks soft.</summary>
    internal static void SetMipmapFilter(Texture2D texture)
    {
        if (texture.Mipmaps <= 1)
        {
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return;
        }

        SetTextureFilter(texture, TextureFilter.Trilinear);
        Rlgl.TextureParameters(texture.Id, MipmapBiasParameter, MipmapBias);
    }

    /// <summary>Turns the image into RGBA8 with its full box-filtered mip chain (CPU only, any thread).</summary>
    internal static void AddMipChain(ref Image image)
    {
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = MipChain.Bytes(image.Width, image.Height);
        var chain = (byte*)MemAlloc((uint)bytes);
        var level0 = (long)image.Width * image.Height * 4;
        Buffer.MemoryCopy(image.Data, chain, bytes, level0);
        MipChain.Build(new Span<byte>(chain, checked((int)bytes)), image.Width, image.Height);
        MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = MipChain.LevelCount(image.Width, image.Height);
    }

    internal static long MipChainBytes(Image image)
    {
        long bytes = 0;
        int w = image.Width, h = image.Height;
        for (var level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            bytes += GetPixelDataSize(w, h, image.Format);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return bytes;
    }

    public void Dispose()
    {
        lock (gate)
        {
            // A decode in flight frees its own result when it sees this; the thread is not waited for.
            stopping = true;
            Monitor.PulseAll(gate);
            foreach (var e in entries)
            {
                e.Check?.TrySetCanceled();
                if (e.State == EntryState.Decoded)
                    UnloadImage(e.Image);
                else if (e.State == EntryState.Uploaded)
                    UnloadTexture(e.Texture);
                e.State = EntryState.Failed;
            }
        }

        entries.Clear();
    }

    private enum EntryState
    {
        Unloaded,
        Queued,
        Decoding,
        Decoded,
        Uploaded,
        Failed,
    }

    private sealed class Entry(string path, string name, string kind)
    {
        public string Path { get; } = path;

        /// <summary>The file as messages name it (its path under the assets folder).</summary>
        public string Name { get; } = name;

        /// <summary>The checked bytes for the first decode; dropped once decoded.</summary>
        public PngFile.Layout? Layout { get; set; }

        /// <summary>Completed by the first decode; someone waits for it.</summary>
        public TaskCompletionSource? Check { get; set; }

        public string Kind { get; } = kind;
        public EntryState State { get; set; }
        public Image Image { get; set; }
        public Texture2D Texture { get; set; }
        public bool Repeats { get; set; }
        public long Bytes { get; set; }

        /// <summary>Released while a decoder had it: the decoder drops its result.</summary>
        public bool Unwanted { get; set; }
    }
}
