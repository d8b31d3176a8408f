/*
 * Names the audio cues for the lottery code, such as the scratch sound that LTBase plays during a
 * drag.
 */
namespace OrvGame.LotteryTicketFunction;

/// <summary>The sound cues of the lottery station.</summary>
public static class LotterySounds
{
    public const string Click = "UI_ClickButton";
    public const string GainMoney = "UI_GainMoney";
    public const string LoseMoney = "UI_LoseMoney";
    public const string Scratch = "UI_ScratchTicket";
    public const string Finish = "SFX_FinishTicket";
}
