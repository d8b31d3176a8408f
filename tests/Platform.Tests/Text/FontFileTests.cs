/*
 * Covers how one face is cut out of a font collection and how the loader treats good and damaged
 * files. The first test compares the tables from ExtractFace with the collection's and has raylib
 * draw a glyph from the result, the second goes through FontLoader.Load and its cache folder, and
 * the third feeds it broken files. The first two are skipped where no Chinese font is installed.
 * Temporary folders are removed in finally blocks, so a failed assertion does not leave them
 * behind.
 */
using Platform.Raylib.Text;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Platform.Tests.Text;

public class FontFileTests
{
    [FontFact]
    public unsafe void A_face_copied_out_of_a_collection_is_a_valid_font_raylib_rasterises()
    {
        var collections = TestFonts.Files!.Where(f => Path.GetExtension(f.Path).ToLowerInvariant() is ".ttc" or ".otc").ToList();
        Assert.NotEmpty(collections); // every Chinese font package we know of ships a collection
        foreach (var font in collections)
        {
            var file = File.ReadAllBytes(font.Path);
            var face = OpenTypeFile.ExtractFace(file, font.FaceIndex);

            Assert.False(OpenTypeFile.IsCollection(face));
            Assert.True(OpenTypeFile.ChecksumsValid(face), font.Path);
            // DSIG is left out because the extracted face must not carry it. The head table holds
            // a checksum over the whole font, so its bytes may rightly differ from the
            // collection's.
            var original = OpenTypeFile.ReadTables(file, OpenTypeFile.FaceOffset(file, font.FaceIndex))
                .Where(t => t.TagName != "DSIG" && t.TagName != "head").ToDictionary(t => t.Tag);
            foreach (var t in OpenTypeFile.ReadTables(face, 0).Where(t => t.TagName != "head"))
            {
                Assert.Equal(0, t.Offset % 4);
                // The indexer throws for a table that the collection's face lacks, and for a DSIG
                // that was copied after all.
                var o = original[t.Tag];
                Assert.True(file.AsSpan(o.Offset, o.Length).SequenceEqual(face.AsSpan(t.Offset, t.Length)), t.TagName);
            }
            // The extra one is head, which the dictionary leaves out. Together with the loop above
            // this shows that no table was lost.
            Assert.Equal(original.Count + 1, OpenTypeFile.ReadTables(face, 0).Length);

            int cp = '足';
            // Raylib reads through a raw pointer, so the array is pinned to keep the collector
            // from moving it.
            fixed (byte* data = face)
            {
                // LoadFontData rasterises on the CPU, so no window or graphics context is needed.
                var glyphs = RaylibApi.LoadFontData(data, face.Length, 48, &cp, 1, FontType.Default);
                Assert.True(glyphs != null);
                try
                {
                    Assert.True(glyphs[0].Image.Data != null && glyphs[0].Image.Width > 20 && glyphs[0].Image.Height > 20);
                }
                finally
                {
                    RaylibApi.UnloadFontData(glyphs, 1);
                }
            }
        }
    }

    [FontFact]
    public void Loading_a_collection_face_writes_the_cache_once_and_reads_it_back()
    {
        // Loading a standalone font writes no copy, so the test needs a true collection, judged by
        // its bytes and not its extension.
        var font = TestFonts.Files!.First(f => OpenTypeFile.IsCollection(File.ReadAllBytes(f.Path)));
        string cache = Path.Combine(Path.GetTempPath(), "orv-font-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var first = FontLoader.Load(font, cache);
            var written = Assert.Single(Directory.GetFiles(cache));
            Assert.EndsWith(".ttf", written);
            byte[] copy;
            using (var again = FontLoader.Load(font, cache))
            {
                Assert.True(again.IsMapped); // read in place from the copy
                Assert.Equal(first.Data, again.Data);
                Assert.Equal(first.GlyphIndex('足'), again.GlyphIndex('足'));
                Assert.NotEqual(0, first.GlyphIndex('足'));
                copy = again.Data.ToArray();
            }
            // Released early so that the copy can be overwritten. The using disposes it a second
            // time at the end of the block, which Dispose has to allow.
            first.Dispose();

            File.WriteAllBytes(written, [1, 2, 3]); // damaged between two runs: made again
            using var remade = FontLoader.Load(font, cache);
            Assert.Equal(copy, remade.Data);
            Assert.Equal(copy, File.ReadAllBytes(written));
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }

    [Fact]
    public void Damaged_font_files_give_a_clear_error()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orv-bad-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            byte[][] bad =
            [
                "not a font at all"u8.ToArray(),
                [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 9], // collection header claiming 9 faces, no offsets
                [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0], // face offset far past the end
                [0, 1, 0, 0, 0, 40, 0, 0, 0, 0, 0, 0], // 40 tables, none present
                [],
            ];
            for (int i = 0; i < bad.Length; i++)
            {
                string path = Path.Combine(dir, $"bad{i}.ttc");
                File.WriteAllBytes(path, bad[i]);
                // Each kind of damage, the empty file included, must end in the same exception
                // type, and the path in the message tells which font is at fault.
                var e = Assert.Throws<InvalidDataException>(() => FontLoader.Load(new FontFile(path, 0), dir));
                Assert.Contains(path, e.Message);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
