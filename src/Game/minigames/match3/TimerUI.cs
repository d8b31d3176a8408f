using System.Collections;
using System.Numerics;
using Orvco;
using Orvco.UI;
using OrvGame;
using OrvGame.Runtime;
using OrvGame.UI;
using Platform;
using Platform.UI;
using Log = Platform.Log;

/// <summary>
/// The round's outcome: the score bar towards the level's goal, the level-up with its reward, the loss when no move is
/// left, and the star win. Each outcome ends the round once; the board then takes no touches and no refills.
/// </summary>
public sealed class TimerUI : BoardPart
{
    public static class GameState
    {
        public const int PLAYING = 0;
        public const int PAUSE = 1;
        public const int WIN = 2;
        public const int LOST = 3;
    }

    public const int ClassicBaseScore = 5_000;
    public const int ScoreStep = 10;
    public const int Bonus = 50_000;
    public const float LoseDelay = 0.75f;
    public const string BrokenBoard = "消消乐关卡数据损坏，暂时无法游戏";

    public float GameTime = 270;
    public Image? Timebar;
    public SceneObject? NoSelect;
    public SceneObject? PauseUI;
    public SceneObject? WinUI;
    public SceneObject? LoseUI;
    public SceneObject? Nomove;

    [NotCopied] public int ScoreStack;
    [NotCopied] public bool startplus;

    /// <summary>The map could not be read; the round never starts.</summary>
    [NotCopied] public bool Failed;

    /// <summary>The reward of this round's level-up, 0 before it.</summary>
    [NotCopied] public int Reward;

    public int Goal => Board.Info.MapPlayer.Level * ClassicBaseScore;

    private GameController Action => Board.action;

    protected override void OnFirstFrame() => SetBar(0);

    private void SetBar(float fill)
    {
        if (Timebar != null)
        {
            Timebar.FillAmount = fill;
        }
    }

    public void StartScoreBar()
    {
        if (!startplus)
        {
            startplus = true;
            StartRoutine(ScoreBar());
        }
    }

    private IEnumerator ScoreBar()
    {
        PLayerInfo info = Board.Info;
        int goal = Goal;
        while (ScoreStack > 0 && Action.Playing)
        {
            ScoreStack -= ScoreStep;
            int next = info.Score + ScoreStep;
            if (next >= goal)
            {
                // What is left over the goal is dropped.
                info.Score = goal;
                SetBar(1);
                ShowScore();
                break;
            }

            info.Score = next;
            SetBar(info.Score / (float)goal);
            ShowScore();
            yield return Wait.NextFrame;
        }

        startplus = false;
    }

    private void ShowScore()
    {
        if (Board.effect.Score is { } text)
        {
            text.Text = Board.Info.Score.ToString();
        }
    }

    public void DisableJewel(bool b)
    {
        foreach (JewelObj j in Board.spawn.AllJewels())
        {
            if (!(b && j.jewel.JewelType == BoardMap.StarType))
            {
                j.JewelDisable();
            }
        }
    }

    /// <summary>The goal is reached: the level rises and is saved at once, and the reward is offered.</summary>
    public void ClassicLvUp()
    {
        if (!End(GameState.WIN))
        {
            return;
        }

        StartRoutine(LevelUp());
    }

    private IEnumerator LevelUp()
    {
        DisableJewel(true);
        if (GameManager.xiaoXiaoLeManager is { } manager)
        {
            manager.level = Board.Info.MapPlayer.Level + 1;
        }
        else
        {
            Log.Error("没有消消乐管理器，等级无法保存");
        }

        WinUI?.SetActive(true);
        Reward = MiniGameReward.Draw(Bonus);
        Offer(Reward);
        yield return Wait.Seconds(1);
    }

    private void Offer(int reward) =>
        MiniGameReward.Offer("结束", "恭喜您通关真实太厉害了", MiniGameReward.RewardTips, reward,
            () => UIManager.Instance?.CloseUIForm(UIPanelType.XiaoXiaoLeForm),
            () =>
            {
                // The dialog closes itself after its button; the same reward comes back once it has.
                if (!IsDestroyed)
                {
                    StartRoutine(OfferNextFrame(reward));
                }
            });

    private IEnumerator OfferNextFrame(int reward)
    {
        yield return Wait.NextFrame;
        Offer(reward);
    }

    /// <summary>No move is left: the round is lost and pays nothing.</summary>
    public void Lost()
    {
        if (!End(GameState.LOST))
        {
            return;
        }

        ShowScore();
        StartRoutine(LoseRoutine());
        Board.Sound.Play(SoundController.Lose);
        Log.Info("LOSE");
    }

    private IEnumerator LoseRoutine()
    {
        DisableJewel(false);
        yield return Wait.Seconds(LoseDelay);
        LoseUI?.SetActive(true);
    }

    /// <summary>The star reached the bottom: the win panel, without reward or level.</summary>
    public void Win(JewelObj star)
    {
        if (!End(GameState.WIN))
        {
            return;
        }

        Vector2 at = star.Local;
        StartRoutine(StarWin(at));
        star.Object.Destroy();
        Log.Info("WIN");
    }

    private IEnumerator StarWin(Vector2 at)
    {
        DisableJewel(true);
        Board.effect.StarWin(at);
        Board.Sound.Play(SoundController.Win);
        yield return Wait.Seconds(1);
        WinUI?.SetActive(true);
    }

    /// <summary>The map could not be built: the board stays blocked and the player is told.</summary>
    public void BoardFailed()
    {
        Failed = true;
        Action.GameState = GameState.PAUSE;
        NoSelect?.SetActive(true);
        UIDataManager.OpenPopTip(BrokenBoard);
    }

    // Only a round being played can end, and it ends once.
    private bool End(int state)
    {
        GameController action = Action;
        if (!action.Playing)
        {
            return false;
        }

        action.GameState = state;
        NoSelect?.SetActive(true);
        return true;
    }
}

/// <summary>The round's values: its level record, mode, background and score.</summary>
public sealed class PLayerInfo : BoardPart
{
    public const string KEY_CLASSIC_HISCORE = "classichightscore";

    public Label? textlv;

    [NotCopied] public Player MapPlayer = new() { Level = 1 };
    [NotCopied] public byte MODE;
    [NotCopied] public int BACKGROUND;
    [NotCopied] public int Score;

    protected override void OnFirstFrame()
    {
        BACKGROUND = MapPlayer.Background;
        Score = 0;
        EffectSpawner effect = Board.effect;
        SetText(effect.level, MapPlayer.Level.ToString());
        SetText(textlv, MapPlayer.Level.ToString());
        SetText(effect.best, MapPlayer.HightScore.ToString());
        SetText(effect.Score, "0");
        GetComponentInChildren<SetBackground>(includeInactive: true)?.Show(BACKGROUND);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

/// <summary>Shows one of the board's background pictures.</summary>
public sealed class SetBackground : Component
{
    public Sprite[] Background = [];

    public void Show(int index)
    {
        if (GetComponent<Image>() is { } image && index >= 0 && index < Background.Length)
        {
            image.Sprite = Background[index];
        }
    }
}

/// <summary>The board's sound clips, played one shot at a time unless the board is muted.</summary>
public sealed class SoundController : Component
{
    public const int Click = 0;
    public const int JewelCrash = 1;
    public const int LockCrash = 2;
    public const int IceCrash = 3;
    public const int Win = 4;
    public const int Lose = 5;
    public const int StarIn = 6;
    public const int Fire = 7;
    public const int Gun = 8;
    public const int Boom = 9;

    /// <summary>The cue of each clip, by the indices above.</summary>
    public string[] SoundClips = [];

    [NotCopied] public bool Muted;

    public void SoundON() => Muted = false;

    public void SoundOFF() => Muted = true;

    public void Play(int clip)
    {
        if (!Muted && clip >= 0 && clip < SoundClips.Length)
        {
            Engine.Audio.Play(SoundClips[clip]);
        }
    }
}
