namespace OrvGame.UI;

/// <summary>What the dialog shows and what its buttons do.</summary>
public class TipsParams
{
    /// <summary>Button layout: 1 OK, 2 ad-OK, 3 OK and cancel, 4 ad-OK and cancel.</summary>
    public int Mode { get; set; }

    public string? Title { get; set; }

    /// <summary>Main text; may hold rich-text colour tags.</summary>
    public string? Message { get; set; }

    /// <summary>Small hint line; may hold colour tags.</summary>
    public string? Tips { get; set; }

    public bool PauseGame { get; set; }

    /// <summary>Caption of the OK or ad-OK button; empty shows "确定".</summary>
    public string? ConfirmText { get; set; }

    /// <summary>Called with this record when OK or ad-OK is pressed.</summary>
    public Action<object>? OnClickConfirm { get; set; }

    /// <summary>Caption of the cancel button; empty shows "取消".</summary>
    public string? CancelText { get; set; }

    /// <summary>Called with this record when a cancel button is pressed.</summary>
    public Action<object>? OnClickCancel { get; set; }

    public string? OtherText { get; set; }

    public Action<object>? OnClickOther { get; set; }

    public string? UserData { get; set; }
}
