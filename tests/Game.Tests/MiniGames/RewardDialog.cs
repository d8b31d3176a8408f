using System.Numerics;
using Orvco.UI;
using OrvGame.UI;
using Platform.UI;

namespace Game.Tests.MiniGames;

/// <summary>The mini-games' reward dialog as the player sees it, and screen points for canvas positions.</summary>
internal static class RewardDialog
{
    public const string Path = "UIManager/Canvas/UIGroup - Popup/DialogForm";

    public static bool IsOpen(GameHost scope) => scope.Windows.HasUIForm(UIPanelType.DialogForm) && scope.Find(Path)!.ActiveSelf;

    public static string Title(GameHost scope) => scope.Text($"{Path}/Back/TitleBar/Title");

    /// <summary>The reward the dialog offers, read from its tips line.</summary>
    public static int Amount(GameHost scope)
    {
        string tips = scope.Text($"{Path}/Back/Tips");
        return int.Parse(new string(tips.Where(char.IsDigit).ToArray()));
    }

    public static void Take(GameHost scope) => Press(scope, "Cancel");

    public static void Double(GameHost scope) => Press(scope, "AdOk");

    private static void Press(GameHost scope, string button)
    {
        scope.Host.StepSeconds(0.6);
        scope.Click($"{Path}/Back/Buttons/{button}");
        scope.Host.StepSeconds(0.3);
    }

    /// <summary>The screen pixel over a point of the root canvas whose origin is the screen's centre (y up).</summary>
    public static Vector2 Screen(GameHost scope, Vector2 canvas)
    {
        RectPlacement root = (RectPlacement)scope.Find("UIManager/Canvas")!.Placement;
        return root.LocalToScreen(canvas);
    }
}
