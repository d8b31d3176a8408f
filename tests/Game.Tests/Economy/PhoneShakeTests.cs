/*
 * Checks when the hub's phone shakes, pauses and stops as messages arrive and the game state
 * changes. The constructor loads a small story whose contacts write at rising money levels, then
 * starts the game to the lobby. Each call of `_newMessage` adds money and runs one frame, which
 * brings in the next contact's message. The tests then read the `PhoneShake` pair: the first value
 * tells that a shake exists, the second that it is running and not paused.
 */
using Game.Tests.Story;
using Orvco.UI;
using OrvGame;
using OrvGame.UI;
using Platform;

namespace Game.Tests.Economy;

/// <summary>The hub's phone shakes on a new chat message while the player is in the lobby.</summary>
public sealed class PhoneShakeTests : IDisposable
{
    private const string Phone = GameHost.HubPath + "/Dock/Grid/Phone";

    private readonly GameHost _scope = new(frameSeconds: 0.05);
    private Action? _newMessage;

    public PhoneShakeTests()
    {
        // Each contact writes once the player holds another 10,000.
        var story = new StoryTables();
        // The thresholds are 10,000, 20,000 and 30,000. A new life holds 2000, so successive calls
        // reach 12,000, 22,000 and 32,000, and each passes exactly one more threshold. A fourth
        // call would bring no message.
        for (int person = 1; person <= 3; person++)
        {
            story.Person(person, "联系人" + person)
                .Trigger($"1, 0, {person}, {person}01, -1, 顺序触发, None, 金钱:当前值:大于等于:{person * 10_000}")
                .Message($"{person}01, 0, 他人, 文字, 你好, ");
        }

        // The story tables must be handed to the host before the start, because the game reads
        // them while booting.
        story.Use(_scope).StartToLobby();
        _newMessage = () =>
        {
            _scope.Money.IncreaseData(10_000);
            _scope.Host.Step();
        };
        Assert.Equal(GameState.大厅, GameManager.gameStateMananger!.CurGameState);
    }

    public void Dispose() => _scope.Dispose();

    private UIMainForm Hub => _scope.Hub!;

    private SceneObject Dot => _scope.Find(Phone + "/Image")!;

    /// <summary>As when a feature window opens or the lobby returns.</summary>
    private static void Enter(GameState state) => GameManager.gameStateMananger!.CurGameState = state;

    [Fact]
    public void A_new_message_in_the_lobby_plays_its_sound_and_shakes_the_phone_with_its_dot_until_the_phone_is_opened()
    {
        _newMessage!();
        _scope.Host.Step(4);

        Assert.Equal(1, _scope.Played(UIMainForm.NewMessageSound));
        Assert.Equal((true, true), Hub.PhoneShake);
        Assert.True(Dot.ActiveSelf);
        // After these frames the phone is in the middle of its swing; a resting phone has an angle
        // of exactly 0, which the check after the click relies on.
        Assert.NotEqual(0f, _scope.Find(Phone)!.Placement.LocalAngleZ);

        // Another message only sounds again.
        _newMessage!();
        Assert.Equal(2, _scope.Played(UIMainForm.NewMessageSound));
        Assert.Equal((true, true), Hub.PhoneShake);

        _scope.Driver.Click(Phone);
        Assert.Equal((false, false), Hub.PhoneShake);
        Assert.False(Dot.ActiveSelf);
        Assert.Equal(0f, _scope.Find(Phone)!.Placement.LocalAngleZ);
    }

    [Fact]
    public void A_message_while_a_feature_is_open_waits_paused_until_the_lobby_returns()
    {
        Enter(GameState.家园);
        _newMessage!();
        _scope.Host.Step(4);

        // The shake exists but is paused, and the dot stays hidden until it really runs.
        Assert.Equal((true, false), Hub.PhoneShake);
        Assert.False(Dot.ActiveSelf);

        Enter(GameState.大厅);
        _scope.Host.Step(4);
        Assert.Equal((true, true), Hub.PhoneShake);
        Assert.True(Dot.ActiveSelf);

        Enter(GameState.手机);
        Assert.Equal((true, false), Hub.PhoneShake);
    }

    [Fact]
    public void Closing_the_hub_ends_the_shake_and_a_later_message_starts_a_new_one()
    {
        _newMessage!();
        _scope.Host.Step(2);

        _scope.Windows.CloseUIForm(UIPanelType.UIMainForm);
        // Closing ends the shake completely instead of pausing it, and puts the phone upright
        // again so that it is not left tilted on reopening.
        Assert.Equal((false, false), Hub.PhoneShake);
        Assert.Equal(0f, _scope.Find(Phone)!.Placement.LocalAngleZ);

        _scope.Windows.OpenUIForm(UIPanelType.UIMainForm);
        _scope.Host.Step(2);
        // This is the second contact's message (22,000 held), so the shake comes from a new
        // message and not from the one before closing.
        _newMessage!();
        _scope.Host.Step(2);
        Assert.Equal((true, true), Hub.PhoneShake);
    }
}
