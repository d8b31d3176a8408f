namespace Orvco.UI;

/// <summary>One row of the window table, handed to the window's panel as its initialisation data.</summary>
public sealed class UIPanelData
{
    public UIPanelType panelType;

    /// <summary>The asset location of the window's template.</summary>
    public string assetPath = "";

    public UIFormShowMode uiFormShowMode;

    /// <summary>The UI group whose canvas holds the window.</summary>
    public string UIGroupName = "";

    /// <summary>The template is loaded in the background at start-up.</summary>
    public bool isPreload;

    public int maxNumber;
}

/// <summary>A UI group of the scene: its canvas is drawn at sorting order <see cref="depth"/> × 10.</summary>
public sealed class UIGroupData
{
    public string groupName = "";

    public int depth;
}
