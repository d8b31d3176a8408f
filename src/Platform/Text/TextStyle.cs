namespace Platform.Text;

public enum TextAlign { Left, Center, Right }

public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>How a block of text is set. Sizes are in layout units.</summary>
public struct TextStyle
{
    public TextStyle(float size)
    {
        Size = size;
    }

    /// <summary>Font size (the em size).</summary>
    public float Size;

    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing = 1f;

    /// <summary>Colour of text outside colour tags.</summary>
    public Rgba32 Color = Rgba32.White;

    public TextAlign Align = TextAlign.Left;
    public TextVerticalAlign VerticalAlign = TextVerticalAlign.Top;

    /// <summary>Break lines at the rectangle's width; otherwise lines only end at '\n' and may run past the sides.</summary>
    public bool Wrap = true;

    /// <summary>Drop lines that do not fit the rectangle's height entirely; otherwise they run past it.</summary>
    public bool Truncate = false;

    /// <summary>Read colour tags; otherwise the text is shown as written.</summary>
    public bool RichText = true;
}

/// <summary>A rectangle in layout units, y growing downward.</summary>
public readonly record struct TextRect(float X, float Y, float Width, float Height);

/// <summary>Size of a laid-out block.</summary>
public readonly record struct TextSize(float Width, float Height, int LineCount);
