using Orvco.UI;
using OrvGame;

namespace Game.Tests.Shell.Windows;

/// <summary>The game state follows the most recent window that belongs to a feature, with its music.</summary>
public sealed class GameStateTests : IDisposable
{
    private readonly GameHost _scope = new();

    public void Dispose() => _scope.Dispose();

    private sealed record Row(UIPanelType Type, string Template);

    [Fact]
    public void The_state_follows_the_latest_feature_window_plays_its_music_and_returns_to_the_lobby()
    {
        _scope.BootToLobby();
        var tracker = GameManager.gameStateMananger!;
        var changes = new List<GameState>();
        tracker.OnGameStateChange += changes.Add;
        Assert.Equal(GameState.大厅, tracker.CurGameState);
        Assert.Equal("BGM_Main", _scope.Engine.Audio.CurrentMusic);

        // Windows of no state change nothing, opening or closing.
        _scope.Open(UIPanelType.UISettingForm);
        _scope.Windows.CloseUIForm(UIPanelType.UISettingForm);
        _scope.Host.Step(10);
        Assert.Empty(changes);

        // Feature windows, driven through the manager's events as their windows would raise them.
        tracker.Instance_OnOpenUIAction(UIPanelType.UIHomeBuildForm);
        Assert.Equal("BGM_Home", _scope.Engine.Audio.CurrentMusic);
        tracker.Instance_OnOpenUIAction(UIPanelType.UIHomeGoodsForm);
        tracker.Instance_OnOpenUIAction(UIPanelType.UIPhoneForm);
        GameManager.dayNightManager!.Pause();
        tracker.Instance_OnCloseUIAction(UIPanelType.UIPhoneForm);
        Assert.Equal([GameState.家园, GameState.手机, GameState.家园], changes);
        tracker.Instance_OnCloseUIAction(UIPanelType.UIHomeGoodsForm);
        tracker.Instance_OnCloseUIAction(UIPanelType.UIHomeBuildForm);
        Assert.Equal(GameState.大厅, changes[^1]);
        Assert.Equal("BGM_Main", _scope.Engine.Audio.CurrentMusic);
        Assert.False(GameManager.dayNightManager.IsPause); // the lobby hard-resumes the clock
    }
}
