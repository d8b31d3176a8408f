/*
 * Draws the balance runs into one picture: two line panels on the left and income bars on the
 * right. Draw has Axes paint both panels first, adds a Curve per run to each, lays the dashed
 * Guide lines over them and ends with Shares. Px and Py turn days and amounts into pixels for grid
 * and curves alike, which keeps them aligned. All of it goes through one Painter and later shapes
 * cover earlier ones, so the order of the calls matters.
 */
using System.Globalization;
using Game.Tests.Balance;
using Platform.Imaging;

namespace Balance;

/// <summary>
/// Draws the runs into one picture: each style's fortune and cash over the days on a log scale (one thin line per seed,
/// the median seed bold), the start debt and the tower's entry as guides, and each style's income by feature.
/// </summary>
internal static class Chart
{
    /// <summary>
    /// The panels in Draw are fixed pixel positions that fit this size: the cash panel's background
    /// runs from 590 down to exactly 1150. Changing the size means moving the panels too.
    /// </summary>
    private const int Width = 1800;
    private const int Height = 1150;

    private static readonly Rgba Back = new(247, 244, 238);
    private static readonly Rgba Ink = new(60, 62, 72);
    private static readonly Rgba Grid = new(221, 216, 206);

    /// <summary>
    /// Needs an entry for each PlayStyle, because Shares looks up every value, even for a style
    /// without runs.
    /// </summary>
    public static readonly IReadOnlyDictionary<PlayStyle, Rgba> StyleColours = new Dictionary<PlayStyle, Rgba>
    {
        [PlayStyle.Careful] = new(52, 120, 196),
        [PlayStyle.Active] = new(226, 140, 20),
        [PlayStyle.Gambler] = new(196, 48, 66),
    };

    /// <summary>
    /// Needs an entry for each Income, because the colour key in Shares looks up every value; a
    /// missing one throws.
    /// </summary>
    public static readonly IReadOnlyDictionary<Income, Rgba> IncomeColours = new Dictionary<Income, Rgba>
    {
        [Income.WorkSite] = new(231, 166, 60),
        [Income.RealEstate] = new(74, 150, 110),
        [Income.Tower] = new(90, 100, 180),
        [Income.Story] = new(160, 110, 190),
        [Income.Encounters] = new(120, 180, 200),
        [Income.Lottery] = new(210, 80, 80),
        [Income.OnlineShop] = new(240, 130, 170),
        [Income.ComputerCity] = new(140, 140, 140),
        [Income.Jigsaw] = new(250, 200, 90),
        [Income.Match3] = new(180, 210, 90),
        [Income.WaterGun] = new(80, 170, 230),
        [Income.SpotDifference] = new(200, 150, 230),
        [Income.Antiques] = new(150, 110, 70),
        [Income.Parcels] = new(200, 170, 140),
    };

    public static RgbaImage Draw(IReadOnlyList<(List<DayRow> Rows, RunFigures Figures)> runs, int days)
    {
        var image = new RgbaImage(Width, Height);
        image.Clear(Back);
        var painter = new Painter(image);

        var fortune = new Rectangle(90, 40, 1080, 500);
        var cash = new Rectangle(90, 610, 1080, 500);
        Axes(painter, fortune, days, "FORTUNE");
        Axes(painter, cash, days, "CASH");

        foreach (PlayStyle style in Enum.GetValues<PlayStyle>())
        {
            var mine = runs.Where(r => r.Figures.Style == style).ToList();
            if (mine.Count == 0)
            {
                continue;
            }

            // Sorted by final fortune, the run at index Count / 2 is the median: the third of
            // five, or the upper of the middle two when there are four.
            var median = mine.OrderBy(r => r.Figures.EndFortune).ElementAt(mine.Count / 2);
            foreach (var run in mine)
            {
                // The runs are value tuples, so the Rows list serves as identity: the run sharing
                // the median's list is drawn thick and opaque.
                float width = ReferenceEquals(run.Rows, median.Rows) ? 4f : 1.5f;
                float opacity = ReferenceEquals(run.Rows, median.Rows) ? 1f : 0.45f;
                // Fortune is cash plus fixed assets; the panel below plots the cash alone.
                Curve(painter, fortune, days, run.Rows.Select(r => (r.Day, r.Money + r.FixedAssets)), StyleColours[style], width, opacity);
                Curve(painter, cash, days, run.Rows.Select(r => (r.Day, r.Money)), StyleColours[style], width, opacity);
            }
        }

        // The start debt and the tower's entry, as dashed guides.
        foreach (Rectangle panel in new[] { fortune, cash })
        {
            // Drawn after the curves so that the guides stay visible across them. The colours
            // repeat those of PlayStyle.Gambler and Income.Tower as literals, so a change in the
            // tables does not carry over.
            Guide(painter, panel, 1e7, new Rgba(196, 48, 66));
            Guide(painter, panel, 1e8, new Rgba(90, 100, 180));
        }

        Shares(painter, runs, new Rectangle(1260, 40, 480, 1070));
        return image;
    }

    /// <summary>
    /// Holds the plot area alone; backgrounds and labels extend beyond it.
    /// </summary>
    private readonly record struct Rectangle(float X, float Y, float W, float H);

    /// <summary>
    /// Powers of ten at the bottom and top of the scale: 1e3 to 1e13 is ten decades, or 50 pixels
    /// each in a panel 500 high.
    /// </summary>
    private const double LogLow = 3;
    private const double LogHigh = 13;

    /// <summary>
    /// Day 1 falls on the left edge and the last day on the right: in a panel at 90 and 1080 wide,
    /// day 51 of 101 lands at 630. Math.Max avoids dividing by zero when there is only one day.
    /// </summary>
    private static float Px(Rectangle r, int day, int days) => r.X + (r.W * (day - 1) / Math.Max(1, days - 1));

    private static float Py(Rectangle r, double value)
    {
        // Values below 1, including zero and debts, are raised to 1 because they have no usable
        // logarithm. The clamp then puts everything under 1000 on the bottom line and everything
        // above 1e13 on the top one.
        double log = Math.Clamp(Math.Log10(Math.Max(value, 1)), LogLow, LogHigh);
        // Subtracted from the bottom edge because y grows downwards: 1e8 in the fortune panel is
        // 250 pixels up, at y = 290.
        return r.Y + r.H - (float)(r.H * (log - LogLow) / (LogHigh - LogLow));
    }

    private static void Axes(Painter painter, Rectangle r, int days, string mark)
    {
        // Must come first, as it covers what lies beneath. It reaches 70 pixels to the left and 40
        // below the plot to hold the labels.
        painter.Fill(Shapes.RoundedRectangle(r.X - 70, r.Y - 20, r.W + 100, r.H + 60, 18), Paint.Solid(new Rgba(255, 255, 255)));
        for (double p = LogLow; p <= LogHigh; p++)
        {
            float y = Py(r, Math.Pow(10, p));
            painter.Fill(Shapes.Rectangle(r.X, y, r.W, 1.5f), Paint.Solid(Grid));
            Digits.Write(painter, "1E" + p.ToString(CultureInfo.InvariantCulture), r.X - 62, y - 9, 3, Ink);
        }

        // A line every tenth day; a run shorter than ten days gets none.
        for (int day = 10; day <= days; day += 10)
        {
            float x = Px(r, day, days);
            painter.Fill(Shapes.Rectangle(x, r.Y, 1.5f, r.H), Paint.Solid(Grid));
            Digits.Write(painter, day.ToString(CultureInfo.InvariantCulture), x - 10, r.Y + r.H + 10, 3, Ink);
        }

        Digits.Write(painter, mark, r.X + 12, r.Y + 8, 5, Ink);
    }

    private static void Curve(Painter painter, Rectangle r, int days, IEnumerable<(int Day, double Value)> points, Rgba colour, float width, float opacity)
    {
        var path = new VectorPath();
        bool first = true;
        foreach ((int day, double value) in points)
        {
            float x = Px(r, day, days), y = Py(r, value);
            if (first)
            {
                path.MoveTo(x, y);
                first = false;
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        // Still true when there were no points, in which case there is no path to stroke.
        if (!first)
        {
            painter.Stroke(path, width, Paint.Solid(colour), opacity);
        }
    }

    private static void Guide(Painter painter, Rectangle r, double value, Rgba colour)
    {
        float y = Py(r, value);
        // Each 24 pixel step draws a dash of 12 and leaves a gap of 12.
        for (float x = r.X; x < r.X + r.W; x += 24)
        {
            painter.Fill(Shapes.Rectangle(x, y - 1, 12, 2.5f), Paint.Solid(colour), opacity: 0.8f);
        }
    }

    /// <summary>One bar per style: its income split by feature, and its colour key.</summary>
    private static void Shares(Painter painter, IReadOnlyList<(List<DayRow> Rows, RunFigures Figures)> runs, Rectangle r)
    {
        painter.Fill(Shapes.RoundedRectangle(r.X - 20, r.Y - 20, r.W + 40, r.H + 60, 18), Paint.Solid(new Rgba(255, 255, 255)));
        PlayStyle[] styles = Enum.GetValues<PlayStyle>();
        // Spreads the bars evenly, with the same gap at both edges: three styles in 480 pixels
        // leave (480 - 330) / 4 = 37.5 each.
        float barHeight = 640, top = r.Y + 40, barWidth = 110, gap = (r.W - (styles.Length * barWidth)) / (styles.Length + 1);
        for (int i = 0; i < styles.Length; i++)
        {
            var mine = runs.Where(x => x.Figures.Style == styles[i]).ToList();
            float x = r.X + gap + (i * (barWidth + gap));
            painter.Fill(Shapes.RoundedRectangle(x, top - 30, barWidth, 16, 8), Paint.Solid(StyleColours[styles[i]]));
            Digits.Write(painter, styles[i].ToString().ToUpperInvariant(), x, top + barHeight + 10, 3, Ink);
            // Average throws on an empty sequence, so a style without runs keeps just its swatch
            // and name.
            if (mine.Count == 0)
            {
                continue;
            }

            float y = top;
            foreach (Income income in Enum.GetValues<Income>())
            {
                // The mean over the style's runs; a share of 0.25 becomes a slice 160 pixels high.
                double share = mine.Average(m => m.Figures.Shares[income]);
                float h = (float)(share * barHeight);
                if (h > 0.5f)
                {
                    painter.Fill(Shapes.Rectangle(x, y, barWidth, h), Paint.Solid(IncomeColours[income]));
                    // From 4 percent up, a slice is at least 25.6 pixels high and gets its number.
                    if (share >= 0.04)
                    {
                        Digits.Write(painter, Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + "%", x + 24, y + (h / 2) - 8, 3, Ink);
                    }
                }

                // Advances for slices too thin to draw as well, so the ones below keep their true
                // position.
                y += h;
            }
        }

        // The key: one swatch per feature, in the bars' order.
        float keyY = top + barHeight + 40;
        int n = 0;
        foreach (Income income in Enum.GetValues<Income>())
        {
            // Two columns filled row by row, using whole-number division: n = 3 gives column 1,
            // row 1, which is 230 pixels right and 48 down from the first swatch.
            float kx = r.X + 20 + ((n % 2) * 230), ky = keyY + ((n / 2) * 48);
            painter.Fill(Shapes.RoundedRectangle(kx, ky, 36, 30, 6), Paint.Solid(IncomeColours[income]));
            Digits.Write(painter, Digits.Key(income), kx + 48, ky + 4, 3, Ink);
            n++;
        }
    }
}
