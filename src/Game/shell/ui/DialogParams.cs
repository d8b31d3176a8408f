namespace OrvGame.UI;

/// <summary>The text of one floating tip.</summary>
public class DialogParams
{
    public string? Message { get; set; }

    public string? UserData { get; set; }
}
