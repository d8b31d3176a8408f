/*
 * Plays the tower lobby as a player would, by clicking scene paths from the hub, and checks the
 * receptionist's sentence, the entrance, the bell and the game clock. The helpers step the host
 * after opening and after ringing, because the sentence is typed out over time and would be read
 * unfinished otherwise. The number of bell presses lives in the tower manager rather than in the
 * form, so it carries over from one opening to the next.
 */
using System.Numerics;
using Orvco.UI;
using OrvGame;
using OrvGame.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Tower;

/// <summary>The tower lobby from the hub's 帝尊大厦 button: the receptionist's welcome, the entrance and the surprise bell.</summary>
public sealed class TowerLobbyTests : IDisposable
{
    private const string Lobby = "UIManager/Canvas/UIGroup - Form/UIEmperorBuildingWelcomForm";

    private readonly GameHost _scope = new GameHost(frameSeconds: 0.05).StartToLobby();

    public void Dispose() => _scope.Dispose();

    private UIEmperorBuildingWelcomForm Form => (UIEmperorBuildingWelcomForm)_scope.Windows.GetUIForm(UIPanelType.UIEmperorBuildingWelcomForm)!;

    private string Said => _scope.Text($"{Lobby}/Bubble/Text");

    private int Presses => GameManager.emperorBuildManager!.SurpriseCount.Data;

    private void OpenLobby()
    {
        _scope.Click(GameHost.HubPath + "/Dock/Grid/Edifice");
        _scope.Host.StepSeconds(1.2); // the bubble grows and the sentence types itself in
    }

    private void CloseLobby()
    {
        _scope.Click($"{Lobby}/Close");
        _scope.Host.Step(2);
    }

    /// <summary>
    /// The wait comes after the last press, so Said holds the answer to the final count and not to
    /// the presses before it.
    /// </summary>
    private void Ring(int times)
    {
        for (int i = 0; i < times; i++)
        {
            _scope.Click($"{Lobby}/Bell");
        }

        _scope.Host.StepSeconds(1.2);
    }

    [Fact]
    public void A_player_short_of_100_million_is_turned_away_until_the_money_arrives_while_the_lobby_is_open()
    {
        // IncreaseData takes a difference, so subtracting the present balance lands the player on
        // exactly 99,999,999, one short of the limit.
        _scope.Money.IncreaseData(99_999_999 - _scope.Money.Data);
        OpenLobby();

        Assert.Equal(GameValue.Despise, Said);
        Assert.False(Form.enterBtn!.IsInteractable);
        Assert.Equal(new Color(1, 0, 0, 1), Form.require!.Color);
        _scope.Click($"{Lobby}/Enter");
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIEmperorBuildingForm));

        // Reaching exactly 100,000,000 is enough. The bubble shrinks and empties within this call,
        // before a frame has passed, and then grows and types the new sentence.
        _scope.Money.IncreaseData(1);
        Assert.Equal((new Vector2(10, 100), ""), (Form.chatBg!.SizeDelta, Said));
        _scope.Host.StepSeconds(1.2);

        Assert.Equal(GameValue.Welcome, Said);
        Assert.Equal(new Vector2(535, 172), Form.chatBg!.SizeDelta);
        Assert.True(Form.enterBtn.IsInteractable);
        Assert.Equal(Form.org, Form.require.Color);
        Assert.Equal(GameValue.Introduce, _scope.Text($"{Lobby}/Card/Introduce"));

        _scope.Click($"{Lobby}/Enter");
        _scope.Host.Step(3);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UIEmperorBuildingForm));
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIEmperorBuildingWelcomForm));
    }

    [Fact]
    public void The_clock_stands_still_while_the_lobby_is_open_and_runs_again_after()
    {
        OpenLobby();
        (int hour, int minute) = (_scope.Clock.hourInGame, _scope.Clock.minuteInGame);
        // Eight seconds are enough for a running clock to move, as the second half shows, so an
        // unchanged time here means it is stopped.
        _scope.Host.StepSeconds(8);
        Assert.Equal((hour, minute), (_scope.Clock.hourInGame, _scope.Clock.minuteInGame));

        CloseLobby();
        _scope.Host.StepSeconds(8);
        Assert.NotEqual((hour, minute), (_scope.Clock.hourInGame, _scope.Clock.minuteInGame));
    }

    [Fact]
    public void The_bell_answers_at_5_and_10_presses_then_stops_and_works_once_more_after_reopening_at_10()
    {
        OpenLobby();
        Ring(5);
        Assert.Equal((5, GameValue.SurpriseFive), (Presses, Said));

        Ring(5);
        Assert.Equal((10, GameValue.SurpriseTen), (Presses, Said));
        // The bell locks at 10, so the click that follows is not counted.
        Assert.False(Form.surprise!.IsInteractable);
        Ring(1);
        Assert.Equal(10, Presses);

        CloseLobby();
        OpenLobby();
        // Reopening at exactly 10 unlocks the bell for one press. That press makes 11, which locks
        // it again, and reopening at 11 no longer helps.
        Assert.True(Form.surprise.IsInteractable);
        Ring(1);
        Assert.Equal((11, GameValue.SurpriseTen), (Presses, Said));
        Assert.False(Form.surprise.IsInteractable);

        CloseLobby();
        OpenLobby();
        Assert.False(Form.surprise.IsInteractable);
    }

    [Fact]
    public void Opening_the_lobby_three_times_binds_the_bell_once()
    {
        // If each opening added another listener, the single ring after the fourth opening would
        // count 4 instead of 1.
        for (int i = 0; i < 3; i++)
        {
            OpenLobby();
            CloseLobby();
        }

        OpenLobby();
        Ring(1);

        Assert.Equal(1, Presses);
        _scope.Tick();
        Assert.Equal(1, _scope.ReadSave().emperorBuildPersistent.surpriseCount);
    }
}
