using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>What the renderer keeps in <see cref="Texture.BackendHandle"/>: the GPU copy and what it was made from.</summary>
internal sealed class GpuTexture
{
    public required object Owner;
    public uint Id;
    public int Width;
    public int Height;
    /// <summary>The <see cref="Texture.Version"/> last uploaded.</summary>
    public int Version = -1;
    public bool? Smooth;
    /// <summary>When it was last drawn from (raylib time, seconds).</summary>
    public double LastUsed;
    /// <summary>Set for render targets: drawn upside down by GL, so sampling flips V.</summary>
    public RenderTexture2D? Target;
    /// <summary>False for the shared fallback (default white), which is never unloaded.</summary>
    public bool Owned = true;
    /// <summary>A picture read from a file: its copy may be smaller than the picture, made for the window's scale.</summary>
    public bool Scalable;
    /// <summary>The downscale step the copy was made at (1: full size).</summary>
    public float Step = 1;
    /// <summary>Set while the copy sits on a shared page (<see cref="Id"/> is the page's).</summary>
    public AtlasSlot? Slot;
    /// <summary>Drawn with UVs outside 0..1 once: keeps a texture of its own, where clamping works.</summary>
    public bool Alone;
    /// <summary>Sampling UV = the command's UV × scale + offset (a page's rectangle; a render target's flipped rows).</summary>
    public Vector2 UvScale = Vector2.One, UvOffset;

    public Texture2D AsTexture2D => new() { Id = Id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}

/// <summary>
/// Uploads textures on first use and again when their pixels change (only the changed rows when marked so),
/// keeps filtering in step with <see cref="Texture.Smooth"/>, and frees GPU copies of textures that were collected.
/// Pictures read from files go up at about the size the window shows them (<see cref="WindowScale"/>) and again larger
/// when the window grows; their CPU pixels, when read, stay full size. Small ones share pages (<see cref="AtlasPages"/>).
/// </summary>
internal sealed class GpuTextureCache(object owner) : IDisposable
{
    private readonly List<(WeakReference<Texture> Source, GpuTexture Gpu)> _live = [];
    private readonly AtlasPages _pages = new(new GlPageStore());
    private int _framesSinceSweep;

    /// <summary>GPU textures held: pictures with one of their own, and shared pages.</summary>
    public int Count => _live.Count(l => l.Gpu.Slot is null) + _pages.PageCount;

    /// <summary>Shared pages held.</summary>
    public int PageCount => _pages.PageCount;

    /// <summary>Bytes of pictures held on the GPU (own textures and whole pages); render targets not counted.</summary>
    public long HeldBytes
    {
        get
        {
            long held = (long)_pages.PageCount * PageBytes;
            foreach (var (_, gpu) in _live)
                if (gpu.Slot is null && gpu.Target is null) held += (long)gpu.Width * gpu.Height * 4;
            return held;
        }
    }

    /// <summary>The most <see cref="HeldBytes"/> has been (for diagnostics).</summary>
    public long PeakHeldBytes { get; private set; }

    /// <summary>Picture bytes put on the GPU so far (for diagnostics).</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>
    /// Past this, pictures not drawn in the last moment leave the GPU at once, least recently drawn first. Software GL keeps
    /// textures in process memory; a window's pictures are read again when it opens next.
    /// </summary>
    public long BudgetBytes { get; set; } = DefaultBudgetBytes;

    /// <summary>
    /// The hub's own pictures (glyphs, background, a few pages) take about 16 MiB and the largest window about 5 more;
    /// this keeps them and a page to spare, and lets closed windows go.
    /// </summary>
    public const long DefaultBudgetBytes = 24L << 20;

    private long PageBytes => (long)_pages.PageSize * _pages.PageSize * 4;

    /// <summary>Window pixels per canvas unit; the renderer sets it every frame.</summary>
    public float WindowScale { get; set; } = 1;

    /// <param name="wraps">The picture is drawn with UVs outside 0..1, which only a texture of its own clamps.</param>
    public GpuTexture Prepare(Texture texture, bool wraps = false)
    {
        if (texture.BackendHandle is not GpuTexture gpu || !ReferenceEquals(gpu.Owner, owner))
        {
            gpu = Create(texture, wraps);
            texture.BackendHandle = gpu;
            if (gpu.Owned) _live.Add((new WeakReference<Texture>(texture), gpu));
        }
        gpu.LastUsed = RL.GetTime();
        if (gpu.Slot is not null && (wraps || gpu.Smooth != texture.Smooth))
        {
            // A page has one filter and clamps at the page's edge only: such a picture moves.
            gpu.Alone |= wraps;
            Replace(texture, gpu);
        }
        else if (gpu.Owned && gpu.Scalable && (gpu.Version != texture.Version || StepFor(texture, gpu) > gpu.Step)) Replace(texture, gpu);
        else if (gpu.Owned && gpu.Target is null && gpu.Version != texture.Version) Upload(texture, gpu);
        if (gpu.Owned && gpu.Slot is null && gpu.Smooth != texture.Smooth)
        {
            RL.SetTextureFilter(gpu.AsTexture2D, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            gpu.Smooth = texture.Smooth;
        }
        return gpu;
    }

    private GpuTexture Create(Texture texture, bool wraps)
    {
        if (texture is RenderTexture)
        {
            var target = RL.LoadRenderTexture(texture.Width, texture.Height);
            if (target.Id == 0 || target.Texture.Id == 0)
            {
                Log.Once(LogLevel.Error, "rt:" + texture.Name, $"Could not create the render texture {texture}; drawing it as white.");
                return Fallback();
            }
            // GL keeps a render texture's rows bottom-up, so V is flipped.
            var made = new GpuTexture
            {
                Owner = owner, Id = target.Texture.Id, Width = texture.Width, Height = texture.Height, Target = target,
                UvScale = new Vector2(1, -1), UvOffset = new Vector2(0, 1),
            };
            RL.SetTextureWrap(made.AsTexture2D, TextureWrap.Clamp);
            return made;
        }
        using var pixels = texture.PixelsForUpload();
        if (pixels is null)
        {
            Log.Once(LogLevel.Warning, "nopixels:" + texture.Name, $"{texture} has no pixels to upload; drawing it as white.");
            return Fallback();
        }
        var gpu = new GpuTexture { Owner = owner, Scalable = texture.CanReadAgain, Alone = wraps };
        return Load(texture, gpu, pixels.Memory.Span) ? gpu : Fallback();
    }

    /// <summary>The step a copy of this picture should have now: full size unless it is a smooth picture read from a file.</summary>
    private float StepFor(Texture texture, GpuTexture gpu) =>
        gpu.Scalable && texture.Smooth ? Downscale.StepFor(WindowScale) : 1f;

    /// <summary>
    /// Puts the texture's pixels on the GPU at the step it should have now (on a shared page when it is a small picture
    /// read from a file) and lets its CPU pixels go.
    /// </summary>
    private unsafe bool Load(Texture texture, GpuTexture gpu, ReadOnlySpan<byte> pixels)
    {
        float step = StepFor(texture, gpu);
        var size = Downscale.SizeFor(texture.Width, texture.Height, step);
        bool smaller = size.Width < texture.Width || size.Height < texture.Height;
        if (!smaller) step = 1f;
        bool own = !gpu.Scalable || gpu.Alone || !_pages.Fits(size.Width, size.Height);
        MakeRoom(own ? (long)size.Width * size.Height * 4 : 0);
        // The smaller copy is made in native memory and freed at once: a managed one would stay in the managed heap.
        int length = size.Width * size.Height * 4;
        byte* copy = smaller ? (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length) : null;
        AtlasSlot? slot = null;
        uint id = 0;
        try
        {
            fixed (byte* full = pixels)
            {
                byte* source = full;
                if (smaller)
                {
                    Downscale.Resize(pixels, texture.Width, texture.Height, new Span<byte>(copy, length), size.Width, size.Height, texture.Regions);
                    source = copy;
                }
                if (gpu.Scalable && !gpu.Alone) slot = _pages.Put(new ReadOnlySpan<byte>(source, length), size.Width, size.Height, texture.Smooth);
                if (slot is null) id = Rlgl.LoadTexture(source, size.Width, size.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }
        finally
        {
            if (copy is not null) System.Runtime.InteropServices.NativeMemory.Free(copy);
        }
        if (slot is null && id == 0)
        {
            Log.Once(LogLevel.Error, "upload:" + texture.Name, $"Could not upload {texture} (too large for the GPU?); drawing it as white.");
            return false;
        }
        texture.TakeChangedArea();
        texture.ReleasePixels(); // the GPU has its own copy now
        UploadedBytes += (long)length;
        gpu.Slot = slot;
        gpu.Width = size.Width;
        gpu.Height = size.Height;
        gpu.Step = step;
        gpu.Version = texture.Version;
        if (slot is not null)
        {
            gpu.Id = slot.Page.Id;
            (gpu.UvScale, gpu.UvOffset) = slot.UvMap;
            gpu.Smooth = slot.Page.Smooth; // the page's filter
        }
        else
        {
            gpu.Id = id;
            (gpu.UvScale, gpu.UvOffset) = (Vector2.One, Vector2.Zero);
            gpu.Smooth = null;
            RL.SetTextureWrap(gpu.AsTexture2D, TextureWrap.Clamp);
        }
        PeakHeldBytes = Math.Max(PeakHeldBytes, HeldBytes);
        return true;
    }

    /// <summary>A new copy for a picture whose pixels changed or whose window grew: the whole picture, read again if it was let go.</summary>
    private void Replace(Texture texture, GpuTexture gpu)
    {
        if (!texture.PixelsInMemory) texture.ForgetPixels(); // read as a fresh upload, not as a CPU read that would pin the pixels
        using var pixels = texture.PixelsForUpload();
        if (pixels is null)
        {
            gpu.Version = texture.Version; // logged by the read; keep the copy it has
            return;
        }
        var (old, oldSlot) = (gpu.Id, gpu.Slot);
        if (!Load(texture, gpu, pixels.Memory.Span))
        {
            gpu.Version = texture.Version;
            return;
        }
        // Let go of the old place only now, so a page it shares with the new one is not dropped and made again.
        if (oldSlot is not null) _pages.Release(oldSlot);
        else Rlgl.UnloadTexture(old);
    }

    private GpuTexture Fallback() =>
        new() { Owner = owner, Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Owned = false };

    private static void Upload(Texture texture, GpuTexture gpu)
    {
        var pixels = texture.Pixels;
        gpu.Version = texture.Version;
        var area = texture.TakeChangedArea() ?? new System.Drawing.Rectangle(0, 0, texture.Width, texture.Height);
        if (pixels is null || area.Height <= 0) return;
        // Whole rows of the changed band are contiguous in the pixel array, so they go up without a copy.
        int top = area.Top, rows = area.Height;
        unsafe
        {
            fixed (byte* p = pixels)
                Rlgl.UpdateTexture(gpu.Id, 0, top, texture.Width, rows, PixelFormat.UncompressedR8G8B8A8, p + (long)top * texture.Width * 4);
        }
    }

    /// <summary>A picture read from a file and not drawn for this long leaves the GPU (a closed window's); it is read again when next drawn.</summary>
    private const double UnusedSeconds = 3;

    private bool _giveBackDue;
    private double _retryAt;

    /// <summary>The pictures as the budget sees them, in the order of <see cref="_live"/>.</summary>
    private List<HeldPicture> Held()
    {
        var held = new List<HeldPicture>(_live.Count);
        foreach (var (source, gpu) in _live)
        {
            // A texture nobody holds any more may go too, whatever it was.
            bool canLeave = !source.TryGetTarget(out var t) || (gpu.Target is null && t.CanReadAgain);
            long bytes = gpu.Target is null ? (long)gpu.Width * gpu.Height * 4 : 0;
            held.Add(new HeldPicture(gpu.LastUsed, bytes, gpu.Slot?.Page, canLeave));
        }
        return held;
    }

    /// <summary>Lets pictures not drawn just now go until what stays and <paramref name="incoming"/> bytes fit the budget.</summary>
    private void MakeRoom(long incoming)
    {
        if (HeldBytes + incoming <= BudgetBytes) return; // the common case, without allocating
        double now = RL.GetTime();
        // Still over after the last try: pictures only become free to go as time passes, so try again a moment later.
        if (incoming == 0 && now < _retryAt) return;
        var held = Held();
        var chosen = TextureBudget.Choose(held, PageBytes, BudgetBytes, now, incoming);
        _retryAt = now + TextureBudget.RecentSeconds;
        if (chosen.Count == 0) return;
        var gone = chosen.Select(i => _live[i]).ToList();
        foreach (var entry in gone) Evict(entry);
        _live.RemoveAll(l => !l.Gpu.Owned);
        _giveBackDue = true;
    }

    private void Evict((WeakReference<Texture> Source, GpuTexture Gpu) entry)
    {
        Unload(entry.Gpu);
        if (entry.Source.TryGetTarget(out var texture) && ReferenceEquals(texture.BackendHandle, entry.Gpu))
        {
            texture.BackendHandle = null;
            texture.ForgetPixels();
        }
    }

    /// <summary>
    /// Every frame keeps the pictures within the budget; every few seconds frees the GPU copies of textures nobody holds
    /// any more, or that were not drawn for a while.
    /// </summary>
    public void SweepNow(bool force = false)
    {
        MakeRoom(0);
        if (_giveBackDue)
        {
            _giveBackDue = false;
            NativeHeap.GiveBack();
        }
        if (!force && ++_framesSinceSweep < 120) return;
        _framesSinceSweep = 0;
        double now = RL.GetTime();
        int before = _live.Count;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (source, gpu) = _live[i];
            bool held = source.TryGetTarget(out var texture);
            if (held && !(now - gpu.LastUsed >= UnusedSeconds && texture!.CanReadAgain && gpu.Target is null)) continue;
            Evict(_live[i]);
            _live.RemoveAt(i);
        }
        if (_live.Count < before) NativeHeap.GiveBack();
    }

    private void Unload(GpuTexture gpu)
    {
        if (!gpu.Owned) return;
        if (gpu.Slot is { } slot)
        {
            _pages.Release(slot);
            gpu.Slot = null;
        }
        else if (gpu.Target is { } target) RL.UnloadRenderTexture(target);
        else Rlgl.UnloadTexture(gpu.Id);
        gpu.Owned = false;
    }

    public void Dispose()
    {
        foreach (var (source, gpu) in _live)
        {
            Unload(gpu);
            if (source.TryGetTarget(out var t) && ReferenceEquals(t.BackendHandle, gpu)) t.BackendHandle = null;
        }
        _live.Clear();
        _pages.Dispose();
    }
}
