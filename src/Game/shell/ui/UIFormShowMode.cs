namespace Orvco.UI;

/// <summary>How opening a window affects the windows already open.</summary>
public enum UIFormShowMode
{
    /// <summary>A window already shown is left alone; otherwise it joins the shown set.</summary>
    Normal = 0,

    /// <summary>Pauses the top of the window stack and pushes the new window; only the top may close.</summary>
    ReverseChange = 1,

    /// <summary>Every shown window is closed first.</summary>
    HideOther = 2,

    /// <summary>Several instances of one window; an invisible instance is reused.</summary>
    Additive = 3,
}
