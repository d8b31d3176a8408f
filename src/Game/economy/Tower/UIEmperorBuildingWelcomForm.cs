/*
 * Greets the player at the tower's entrance and decides whether the enter button works. Opening
 * attaches to the money and to the manager's press counter, runs ShowWelcome and pauses the
 * day-night manager; OnClose detaches and resumes it, so the two must stay paired. Every money
 * change runs ShowWelcome again, and a press of the bell goes to the counter and comes back as an
 * event that may make the receptionist speak. Greetings and bell reactions share Speak, which
 * drops the sentence in progress.
 */
using System.Numerics;
using Orvco.UI;
using OrvFramework.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The tower lobby: the receptionist welcomes a player holding <see cref="GameValue.EmperorRequire"/> and lets them in,
/// and turns anyone poorer away. The bell on the desk counts presses for an easter egg. The clock stops while it is open.
/// </summary>
public sealed class UIEmperorBuildingWelcomForm : DefaultPanel
{
    public const string CloseSound = "UI_CloseForm";

    /// <summary>After this many presses the receptionist has had enough and the bell stops working.</summary>
    public const int SurpriseLimit = 10;
    public const int SurpriseFirst = 5;

    private static readonly Vector2 BubbleStart = new(10, 100);
    private static readonly Vector2 BubbleEnd = new(535, 172);
    private const float BubbleSeconds = 0.5f;
    private const float TypeSeconds = 0.5f;

    public Label? welcomeContent;
    public Button? closeBtn;
    public Button? enterBtn;
    public Label? introduce;
    public Label? require;

    /// <summary>The requirement's colour while the player may enter.</summary>
    public Color org = Color.White;

    public RectPlacement? chatBg;
    public Button? surprise;

    [NotCopied] private IntDataContainer? m_Surprise;
    [NotCopied] private DoubleDataContainer? m_Money;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        introduce.Show(GameValue.Introduce);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        m_Surprise = GameManager.emperorBuildManager?.SurpriseCount;
        // The count carries over from earlier visits and from the save, so the bell may be worn
        // out before the lobby opens; then neither handler is attached.
        if (m_Surprise != null && m_Surprise.Data <= SurpriseLimit)
        {
            m_Surprise.OnDataChange += SurpriseCount_OnDataChange;
            surprise?.Clicked.Add(Surprise_Clicked);
            SetSurprise(true);
        }
        else
        {
            SetSurprise(false);
        }

        m_Money = GameManager.playerDataManager?.Money;
        if (m_Money != null)
        {
            m_Money.OnDataChange += Money_OnDataChange;
        }

        ShowWelcome();
        enterBtn?.Clicked.Add(Enter_Clicked);
        closeBtn?.Clicked.Add(Close_Clicked);
        GameManager.dayNightManager?.Pause();
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        GameManager.dayNightManager?.Resume();
        if (m_Money != null)
        {
            m_Money.OnDataChange -= Money_OnDataChange;
        }

        enterBtn?.Clicked.Remove(Enter_Clicked);
        closeBtn?.Clicked.Remove(Close_Clicked);
        surprise?.Clicked.Remove(Surprise_Clicked);
        if (m_Surprise != null)
        {
            // Also reached when the count handler has detached itself or was not attached;
            // removing an absent handler from an event does nothing.
            m_Surprise.OnDataChange -= SurpriseCount_OnDataChange;
        }

        m_Money = null;
        m_Surprise = null;
    }

    /// <summary>Whether the entrance is open: enough money in hand.</summary>
    public static bool CanEnter => (GameManager.playerDataManager?.Money.Data ?? 0) >= GameValue.EmperorRequire;

    /// <summary>
    /// The greeting starts anew on each change, so a bell reaction still showing gives way to it.
    /// </summary>
    private void Money_OnDataChange(double money) => ShowWelcome();

    private void ShowWelcome()
    {
        welcomeContent.Show(string.Empty);
        // Holding exactly the required sum is enough, and missing player data counts as 0.
        bool rich = CanEnter;
        Speak(rich ? GameValue.Welcome : GameValue.Despise);
        if (enterBtn != null)
        {
            // The entry rule takes effect here, through the button's state; Enter_Clicked holds no
            // test of its own.
            enterBtn.Interactable = rich;
        }

        if (require != null)
        {
            require.Color = rich ? org : new Color(1f, 0f, 0f, 1f);
        }
    }

    /// <summary>The bubble grows from a sliver, then the sentence types itself in.</summary>
    private void Speak(string sentence)
    {
        welcomeContent.Show(string.Empty);
        if (chatBg == null)
        {
            // Without a bubble there is no growth to wait for, so the sentence appears whole at
            // once.
            welcomeContent.Show(sentence);
            return;
        }

        RectPlacement bubble = chatBg;
        // Both animations have to go: a bubble still growing would start its own sentence when
        // done, and one still typing would write over the new text.
        Tween.KillByTarget(bubble);
        if (welcomeContent != null)
        {
            Tween.KillByTarget(welcomeContent);
        }

        // Each sentence starts again from 10 by 100 and grows to 535 by 172 in half a second.
        // Typing takes another half, so the text is complete after one second.
        bubble.SizeDelta = BubbleStart;
        Tween.To(() => bubble.SizeDelta, v => bubble.SizeDelta = v, BubbleEnd, BubbleSeconds)
            .SetTarget(bubble)
            .SetAliveCheck(() => !bubble.Object.IsDestroyed)
            .OnComplete(() =>
            {
                if (welcomeContent is { } label)
                {
                    Tween.Typing(t => label.Text = t, sentence, TypeSeconds, richText: true)
                        .SetEase(Ease.Linear)
                        .SetTarget(label)
                        .SetAliveCheck(() => !label.IsDestroyed);
                }
            });
    }

    /// <summary>
    /// The press just raises the count. The container's event then calls the handler below and also
    /// the callback given to the manager's RegisterCacheListener.
    /// </summary>
    private void Surprise_Clicked() => m_Surprise?.IncreaseData(1);

    private void SurpriseCount_OnDataChange(int count)
    {
        // Tested for equality so that the reaction comes once, on the fifth press; presses 1 to 4
        // and 6 to 9 are silent.
        if (count == SurpriseFirst)
        {
            Speak(GameValue.SurpriseFive);
        }
        else if (count >= SurpriseLimit)
        {
            Speak(GameValue.SurpriseTen);
            SetSurprise(false);
            if (m_Surprise != null)
            {
                // Detaching here keeps any further change of the count silent for the rest of this
                // visit.
                m_Surprise.OnDataChange -= SurpriseCount_OnDataChange;
            }
        }
    }

    private void SetSurprise(bool on)
    {
        if (surprise != null)
        {
            surprise.Interactable = on;
        }
    }

    private void Enter_Clicked()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // The tower window opens before the lobby goes; closing the lobby lets the clock run
        // again.
        UIManager.Instance?.OpenUIForm(UIPanelType.UIEmperorBuildingForm);
        UIManager.Instance?.CloseUIForm(UIForm);
    }

    private void Close_Clicked()
    {
        Engine.Audio.Play(CloseSound);
        UIManager.Instance?.CloseUIForm(UIForm);
    }
}
