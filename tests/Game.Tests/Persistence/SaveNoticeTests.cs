/*
 * Plays the game twice on one save folder and checks the popup dialog at the second start.
 * BootOnce leaves a save by quitting; a test may overwrite it with junk, then starts again, steps
 * frames until the expected windows show, and reads the money to tell which life was loaded.
 */
using Orvco.UI;

namespace Game.Tests.Persistence;

/// <summary>What the player is told on screen about the save, in the real game.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private const string Dialog = "UIManager/Canvas/UIGroup - Popup/DialogForm";

    private readonly GameHost _scope = new();

    public void Dispose() => _scope.Dispose();

    // A first life, closed (which saves it).
    private void BootOnce()
    {
        _scope.StartToLobby();
        // Makes the saved money 2001, so a loaded save can be told from a new life, which has
        // 2000.
        _scope.Player.Money.IncreaseData(1);
        _scope.Engine.App.Quit();
        _scope.Host.Step();
    }

    [Fact]
    public void A_damaged_save_is_told_once_naming_the_kept_copy_before_the_new_life_greets()
    {
        BootOnce();
        File.WriteAllBytes(_scope.SavePath, [1, 2, 3, 4]);

        _scope.Start();
        Assert.True(_scope.Host.StepUntil(() => _scope.Windows.HasUIForm(UIPanelType.DialogForm), 900));
        string kept = Path.GetFileName(_scope.Saver.DamagedSavePath)!;
        Assert.Contains("存档已损坏", _scope.Text($"{Dialog}/Back/Message"));
        Assert.Contains(kept, _scope.Text($"{Dialog}/Back/Message"));
        // The greeting form waits until the player has closed the dialog; it opens after the click
        // on Ok.
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIStartForm));

        // The loading screen lies over the lobby for a moment after it is in.
        Assert.True(_scope.Host.StepUntil(() => _scope.Find(GameHost.LoadingPath) is not { ActiveSelf: true }, 300));
        _scope.Click($"{Dialog}/Back/Buttons/Ok");
        _scope.Host.Step(30);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UIStartForm));
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.DialogForm));
        Assert.Equal(2000, _scope.Player.Money.Data);
    }

    [Fact]
    public void A_save_in_good_order_starts_without_a_notice()
    {
        BootOnce();
        _scope.Start();
        _scope.Host.StepSeconds(3);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.DialogForm));
        Assert.Equal(2001, _scope.Player.Money.Data);
    }
}
