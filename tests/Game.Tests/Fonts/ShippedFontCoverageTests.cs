using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using OrvDesktop;
using Platform.Raylib.Text;

namespace Game.Tests.Fonts;

/// <summary>
/// Every text the game can show must be drawn by the font it ships, so that it never has to search the
/// machine's fonts. The texts are read wherever they live: every text file among the built assets (tables,
/// the story, window templates, scenes, the window table) and the game's code (its string literals,
/// constants and enum member names, which several windows show as they stand).
/// </summary>
public class ShippedFontCoverageTests
{
    private static readonly string AssetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");

    private static readonly Assembly[] Code = [typeof(OrvGame.GameManager).Assembly, typeof(Platform.Engine).Assembly, typeof(GameFont).Assembly];

    [Fact]
    public void The_shipped_font_has_every_character_the_game_can_show()
    {
        var font = FontLoader.Load(new FontFile(Path.Combine(AppContext.BaseDirectory, GameFont.Asset), 0));
        var missing = new SortedDictionary<int, string>();
        int characters = 0;
        foreach (var (where, text) in AssetTexts().Concat(CodeTexts()))
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Drawn(rune)) continue;
                characters++;
                if (font.GlyphIndex(rune.Value) == 0) missing.TryAdd(rune.Value, where);
            }
        }

        Assert.True(characters > 10_000, $"only {characters} characters were read: are the assets beside the tests?");
        Assert.True(missing.Count == 0,
            $"{GameFont.Asset} lacks {missing.Count} character(s) the game shows:\n" +
            string.Join('\n', missing.Take(40).Select(m => $"  U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {m.Value}")));
    }

    [Fact]
    public void The_texts_read_include_each_kind_of_source()
    {
        // Guards the reader: a text from each place must be among those checked.
        var files = AssetTexts().Select(t => t.Where.Replace('\\', '/')).ToList();
        foreach (string kind in new[] { "Assets/Tables/ChatMassageData.tsv", ".prefab", ".scene", "Assets/Resources/Json/UIJson.json" })
            Assert.Contains(files, f => f.EndsWith(kind, StringComparison.Ordinal));
        var code = CodeTexts().Select(t => t.Text).ToList();
        Assert.Contains(GameValue.NoRanking, code);
        Assert.Contains(nameof(OrvGame.Event.SystemLogType.金钱不够), code);
    }

    // Line breaks, tabs and other controls are layout, not glyphs.
    private static bool Drawn(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is not (System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format);

    /// <summary>Every file among the built assets that is UTF-8 text, with its path.</summary>
    private static IEnumerable<(string Where, string Text)> AssetTexts()
    {
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        foreach (var file in Directory.EnumerateFiles(AssetRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.AsSpan().Contains((byte)0)) continue; // pictures, sounds, the font, the binary tables
            string text;
            try
            {
                text = strict.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                continue;
            }
            yield return (Path.GetRelativePath(AppContext.BaseDirectory, file), text);
        }
    }

    /// <summary>The string literals, constant values and field names (enum members) of the game's assemblies.</summary>
    private static IEnumerable<(string Where, string Text)> CodeTexts()
    {
        foreach (var assembly in Code)
        {
            string name = assembly.GetName().Name!;
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            var md = pe.GetMetadataReader();
            var texts = new List<string>();
            for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h)) texts.Add(md.GetUserString(h));
            foreach (var fieldHandle in md.FieldDefinitions)
            {
                var field = md.GetFieldDefinition(fieldHandle);
                texts.Add(md.GetString(field.Name));
                var constant = field.GetDefaultValue();
                if (constant.IsNil) continue;
                var value = md.GetConstant(constant);
                if (value.TypeCode != ConstantTypeCode.String) continue;
                var blob = md.GetBlobReader(value.Value);
                texts.Add(blob.ReadUTF16(blob.Length));
            }
            foreach (var text in texts) yield return (name, text);
        }
    }
}
