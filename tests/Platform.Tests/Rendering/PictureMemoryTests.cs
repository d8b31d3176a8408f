using System.Runtime.CompilerServices;
using Platform.Imaging;

namespace Platform.Tests.Rendering;

/// <summary>Pictures read from files give their pixels up after the upload and get them back when read; code-made ones keep them.</summary>
public class PictureMemoryTests
{
    private const string Path = "Assets/Art/test_picture.png";

    private static AssetStore StoreWithPicture()
    {
        var image = new RgbaImage(4, 2);
        image.Pixels[(1 * 4 + 3) * 4 + 3] = 200; // pixel (3, 1) has alpha 200, the rest are clear
        // The decoder is process-wide and other tests replace it.
        Platform.UI.UiContent.ImageDecoder = bytes => Png.Decode(bytes) is var i ? (i.Width, i.Height, i.Pixels) : default;
        var store = new AssetStore(Directory.CreateTempSubdirectory("orv-pictures-").FullName);
        store.AddFile(Path, Png.Encode(image));
        return store;
    }

    [Fact]
    public void A_loaded_picture_is_decoded_when_first_read_releases_its_pixels_and_reads_them_back_for_a_point_test()
    {
        var texture = StoreWithPicture().Load<Texture>(Path)!;
        Assert.False(texture.KeepPixels);
        Assert.False(texture.PixelsInMemory); // nothing decoded until a screen shows it
        Assert.Equal((4, 2), (texture.Width, texture.Height));

        Assert.NotNull(texture.Pixels); // the first upload
        Assert.False(texture.KeepPixels);
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.PixelsInMemory);

        // A point test after the upload still sees the picture, and from then on the pixels stay.
        Assert.Equal(200 / 255f, texture.AlphaAt(3, 1));
        Assert.Equal(0f, texture.AlphaAt(0, 0));
        Assert.True(texture.KeepPixels);
        Assert.False(texture.ReleasePixels());
        Assert.True(texture.PixelsInMemory);
    }

    [Fact]
    public void A_picture_the_backend_dropped_is_uploaded_again_without_being_pinned_in_memory()
    {
        var texture = StoreWithPicture().Load<Texture>(Path)!;
        _ = texture.Pixels;
        texture.ReleasePixels();
        Assert.True(texture.CanReadAgain);

        texture.ForgetPixels(); // its GPU copy went while its window was closed
        Assert.NotNull(texture.Pixels); // the window opens again
        Assert.False(texture.KeepPixels);
        Assert.True(texture.ReleasePixels());

        var painted = new Texture(2, 2, new byte[16], "painted");
        Assert.False(painted.CanReadAgain);
        painted.ForgetPixels();
        Assert.True(painted.PixelsInMemory);
    }

    [Fact]
    public void A_picture_whose_data_is_damaged_past_its_header_reads_as_no_pixels_without_throwing()
    {
        var store = StoreWithPicture();
        var bytes = Png.Encode(new RgbaImage(8, 8));
        bytes[^20] ^= 0xFF; // inside the image data: the checksum fails
        store.AddFile("Assets/Art/damaged.png", bytes);

        var texture = store.Load<Texture>("Assets/Art/damaged.png")!;
        Assert.Equal((8, 8), (texture.Width, texture.Height));
        Assert.Null(texture.Pixels);
        Assert.Equal(1f, texture.AlphaAt(0, 0));
    }

    [Fact]
    public void Pictures_that_must_stay_readable_and_pictures_made_in_code_keep_their_pixels()
    {
        var cover = StoreWithPicture().Load<Texture>(Path)!;
        cover.KeepPixels = true; // a cover scratched off on the CPU
        Assert.NotNull(cover.Pixels);
        Assert.False(cover.ReleasePixels());
        Assert.True(cover.PixelsInMemory);

        var painted = new Texture(2, 2, new byte[16], "painted");
        Assert.False(painted.ReleasePixels());
        Assert.NotNull(painted.Pixels);
    }

    [Fact]
    public void A_picture_nobody_holds_can_be_collected_and_loads_again_while_a_held_one_stays_the_same()
    {
        var store = StoreWithPicture();
        var gone = LoadAndDrop(store);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);

        var held = store.Load<Sprite>(Path)!;
        GC.Collect();
        Assert.Same(held, store.Load<Sprite>(Path));
        Assert.Same(held.Texture, store.Load<Texture>(Path));
    }

    /// <summary>A native decoder's memory: counts its reads and whether the upload let it go.</summary>
    private sealed class Unmanaged(int length) : System.Buffers.IMemoryOwner<byte>
    {
        public Memory<byte> Memory { get; } = new byte[length];
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Uploads_read_outside_the_managed_heap_unless_the_picture_must_stay_readable()
    {
        var reads = new List<Unmanaged>();
        int managedReads = 0;
        var texture = new Texture(4, 2, "drawn", () => { managedReads++; return new byte[32]; }, () => { reads.Add(new(32)); return reads[^1]; });

        using (var upload = texture.PixelsForUpload())
            Assert.Same(reads[0], upload);
        Assert.Equal(0, managedReads);
        Assert.False(texture.PixelsInMemory);

        // A point test after the upload reads the managed copy, which then stays for the next uploads.
        Assert.Equal(0f, texture.AlphaAt(0, 0));
        Assert.True(texture.KeepPixels);
        using (var upload = texture.PixelsForUpload())
            Assert.Equal(texture.Pixels, upload!.Memory.ToArray());
        Assert.Single(reads);

        var cover = new Texture(4, 2, "cover", () => new byte[32], () => new Unmanaged(32)) { KeepPixels = true };
        using (var upload = cover.PixelsForUpload())
            Assert.IsNotType<Unmanaged>(upload);
        Assert.True(cover.PixelsInMemory);
    }

    [Fact]
    public void An_upload_read_of_the_wrong_size_is_freed_and_the_managed_read_serves()
    {
        Unmanaged? wrong = null;
        var texture = new Texture(4, 2, "odd", () => new byte[32], () => wrong = new Unmanaged(12));
        using var upload = texture.PixelsForUpload();
        Assert.True(wrong!.Disposed);
        Assert.Equal(32, upload!.Memory.Length);

        var unreadable = new Texture(4, 2, "gone", () => null, () => null);
        Assert.Null(unreadable.PixelsForUpload());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndDrop(AssetStore store) => new(store.Load<Texture>(Path));
}
