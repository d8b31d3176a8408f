/*
 * Draws short chart labels as filled squares, so the picture depends on no font. Key turns an
 * income source into a label made of characters that the glyph table holds, and Write looks up
 * each character there and paints its lit cells. The table has capitals, digits, space, '%' and
 * '$' only, so new labels must keep to those or gain a glyph.
 */
using Game.Tests.Balance;
using Platform.Imaging;

namespace Balance;

/// <summary>A 3 × 5 block font for the chart's numbers and keys: the picture needs no font file.</summary>
internal static class Digits
{
    // Rows top to bottom, three columns each ('#' lit).
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "###|#.#|#.#|#.#|###", ['1'] = ".#.|##.|.#.|.#.|###", ['2'] = "###|..#|###|#..|###", ['3'] = "###|..#|###|..#|###",
        ['4'] = "#.#|#.#|###|..#|..#", ['5'] = "###|#..|###|..#|###", ['6'] = "###|#..|###|#.#|###", ['7'] = "###|..#|.#.|.#.|.#.",
        ['8'] = "###|#.#|###|#.#|###", ['9'] = "###|#.#|###|..#|###", ['%'] = "#.#|..#|.#.|#..|#.#", ['$'] = ".##|##.|.#.|.##|##.",
        ['A'] = ".#.|#.#|###|#.#|#.#", ['B'] = "##.|#.#|##.|#.#|##.", ['X'] = "#.#|#.#|.#.|#.#|#.#", ['C'] = "###|#..|#..|#..|###", ['E'] = "###|#..|###|#..|###", ['F'] = "###|#..|###|#..|#..",
        ['G'] = "###|#..|#.#|#.#|###", ['M'] = "#.#|###|###|#.#|#.#", ['I'] = "###|.#.|.#.|.#.|###", ['K'] = "#.#|##.|#..|##.|#.#", ['L'] = "#..|#..|#..|#..|###", ['N'] = "##.|#.#|#.#|#.#|#.#",
        ['O'] = "###|#.#|#.#|#.#|###", ['P'] = "###|#.#|###|#..|#..", ['R'] = "##.|#.#|##.|#.#|#.#", ['S'] = "###|#..|###|..#|###",
        ['T'] = "###|.#.|.#.|.#.|.#.", ['V'] = "#.#|#.#|#.#|#.#|.#.", ['W'] = "#.#|#.#|###|###|#.#", ['Y'] = "#.#|#.#|.#.|.#.|.#.",
        ['H'] = "#.#|#.#|###|#.#|#.#", ['U'] = "#.#|#.#|#.#|#.#|###", ['J'] = "..#|..#|..#|#.#|###",
        ['D'] = "##.|#.#|#.#|#.#|##.", ['Q'] = "###|#.#|#.#|###|..#", [' '] = "...|...|...|...|...",
    };

    /// <summary>
    /// Sources without a label of their own fall back to the enum name in capitals, because the
    /// table has no lowercase glyphs.
    /// </summary>
    public static string Key(Income income) => income switch
    {
        Income.WorkSite => "WORK SITE",
        Income.RealEstate => "ESTATE",
        Income.Tower => "TOWER",
        Income.Story => "STORY",
        Income.Encounters => "EVENTS",
        Income.Lottery => "LOTTERY",
        Income.OnlineShop => "SHOP BOX",
        Income.ComputerCity => "PC BOX",
        Income.Match3 => "MATCH 3",
        Income.WaterGun => "WATER GUN",
        Income.SpotDifference => "SPOT DIFF",
        _ => income.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// The point (x, y) is the top left corner of the first character, and scale is the side of one
    /// cell, so text stands 5 * scale high.
    /// </summary>
    public static void Write(Painter painter, string text, float x, float y, float scale, Rgba colour)
    {
        var path = new VectorPath();
        foreach (char c in text)
        {
            // A character without a glyph draws nothing but still takes its full width, leaving a
            // gap instead of failing.
            if (Glyphs.TryGetValue(c, out string? glyph))
            {
                string[] rows = glyph.Split('|');
                for (int row = 0; row < rows.Length; row++)
                {
                    for (int col = 0; col < 3; col++)
                    {
                        if (rows[row][col] == '#')
                        {
                            path.Append(Shapes.Rectangle(x + (col * scale), y + (row * scale), scale, scale));
                        }
                    }
                }
            }

            // Three columns plus one blank: at scale 2 each character starts 8 further right, so
            // "10%" starts at x, x + 8 and x + 16.
            x += 4 * scale;
        }

        painter.Fill(path, Paint.Solid(colour));
    }
}
