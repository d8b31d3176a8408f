/*
 * Covers the two kinds of small popup: floating tips, which come from SystemLogEventMessage or
 * from UIDataManager.OpenPopTip, and the dialog, which is laid out from a TipsParams record. The
 * tip tests move the host's clock by exact amounts, because tips that come too close together are
 * dropped. The dialog tests open the window with a record, click a button and check both the
 * answer and the closing. Both kinds are kept after closing and used again, so several tests check
 * that nothing of the last use remains.
 */
using Orvco.UI;
using OrvGame.Event;
using OrvGame.Runtime;
using OrvGame.UI;
using Platform;

namespace Game.Tests.Shell.Windows;

/// <summary>Floating tips from refusals and direct requests, their throttle, and the dialog's button modes.</summary>
public sealed class TipsAndDialogTests : IDisposable
{
    private readonly GameHost _scope = new();

    public TipsAndDialogTests() => _scope.BootToLobby();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Steps one frame first so that requested tips can open, which also moves the clock by 1/60 s.
    /// Hidden instances are filtered out because closed tips stay in the additive list for reuse.
    /// </summary>
    private List<string> ShownTips()
    {
        _scope.Host.Step();
        return _scope.Windows.GetAdditiveForms(UIPanelType.PopTipForm).Where(p => p.Visible)
            .Select(p => p.Object.GetComponentInChildren<Platform.UI.Label>()!.PlainText).ToList();
    }

    /// <summary>
    /// The data fills the area name into the land refusal; with null the sentence is still whole,
    /// only without the name. The other two rows carry no data.
    /// </summary>
    [Theory]
    [InlineData(SystemLogType.金钱不够, null, "金钱不足")]
    [InlineData(SystemLogType.地皮购买限制, "A区", "需要先购买A区地皮才可以购买当前地块")]
    [InlineData(SystemLogType.地皮购买限制, null, "需要先购买地皮才可以购买当前地块")]
    [InlineData(SystemLogType.建造中, null, "当前区域已经有建筑在建造中，稍后再建")]
    public void A_posted_refusal_floats_its_tip(SystemLogType type, string? data, string text)
    {
        _scope.Engine.Events.Send(new SystemLogEventMessage(type, data));
        Assert.Equal([text], ShownTips());
        Assert.Contains(text, _scope.Driver.VisibleTexts());
    }

    [Fact]
    public void Refusals_without_a_tip_show_nothing()
    {
        _scope.Engine.Events.Send(new SystemLogEventMessage());
        _scope.Engine.Events.Send(new SystemLogEventMessage((SystemLogType)99));
        // The type argument is written out because a bare null gives the compiler nothing to infer
        // it from. A null message must be ignored without an error.
        _scope.Engine.Events.Send<SystemLogEventMessage>(null!);
        Assert.Empty(ShownTips());
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void Tips_closer_than_a_tenth_of_a_second_are_dropped_on_the_monotonic_clock()
    {
        // Two refusals in one frame: only the first floats.
        _scope.Engine.Events.Send(new SystemLogEventMessage(SystemLogType.金钱不够));
        // The second refusal has a tip of its own, but it comes 0 s after the first and is
        // dropped.
        _scope.Engine.Events.Send(new SystemLogEventMessage(SystemLogType.机箱售完));
        Assert.Equal(["金钱不足"], ShownTips());

        // 0.05 s later: dropped, and the drop does not move the window; 0.11 s after the first: shown beside it.
        _scope.Host.Time.Advance(0.05 - 1.0 / 60);
        // The frame stepped in ShownTips had already used 1/60 s, so this request falls 0.05 s
        // after the first tip. The next one comes 0.06 s later, at 0.11 s; it would be dropped too
        // if the limit were counted from this refused request.
        UIDataManager.OpenPopTip("第二条");
        _scope.Host.Time.Advance(0.06);
        UIDataManager.OpenPopTip("第三条");
        Assert.Equal(["金钱不足", "第三条"], ShownTips());

        // The device clock set back an hour does not hold tips back.
        _scope.Host.Time.SetWallClock(_scope.Host.Time.UtcNow.AddHours(-1));
        _scope.Host.Time.Advance(0.2);
        UIDataManager.OpenPopTip("第四条");
        // The 0.2 s that passed are enough although the wall clock reads an hour earlier. A limit
        // kept on wall time would see a negative gap here.
        Assert.Contains("第四条", ShownTips());
    }

    [Fact]
    public void A_tip_rises_fades_and_closes_itself_after_two_seconds()
    {
        UIDataManager.OpenPopTip("金钱不足");
        _scope.Host.Step();
        BasePanel tip = _scope.Windows.GetUIForm(UIPanelType.PopTipForm)!;
        var rect = (Platform.UI.RectPlacement)tip.Object.Placement;
        _scope.Host.StepSeconds(1);
        // At 1 s the tip has risen to 150 and is still opaque. The fade is under way at 1.5 s, and
        // the tip is closed by 2.1 s.
        Assert.Equal(150f, rect.AnchoredPosition.Y, 1f);
        Assert.Equal(1f, tip.CanvasGroup!.Alpha, 0.05f);
        _scope.Host.StepSeconds(0.5);
        Assert.InRange(tip.CanvasGroup.Alpha, 0.1f, 0.9f);
        _scope.Host.StepSeconds(0.6);
        Assert.False(tip.Visible);
        Assert.Contains("close:PopTipForm", _scope.Events);

        // The next tip reuses the closed instance, from the start.
        UIDataManager.OpenPopTip("没有足够的资金");
        _scope.Host.Step();
        Assert.Same(tip, _scope.Windows.GetUIForm(UIPanelType.PopTipForm));
        Assert.Single(_scope.Windows.GetAdditiveForms(UIPanelType.PopTipForm));
        // The reused tip ended its last run high and faded, so a position near 0 and an alpha of 1
        // show that both were reset on opening.
        Assert.InRange(rect.AnchoredPosition.Y, 0f, 10f);
        Assert.Equal(1f, tip.CanvasGroup.Alpha);
    }

    private const string Dialog = "UIManager/Canvas/UIGroup - Popup/DialogForm";

    private void OpenDialog(object? data)
    {
        _scope.Windows.OpenUIForm(UIPanelType.DialogForm, data);
        _scope.Host.StepSeconds(0.5); // loaded, popped in
    }

    /// <summary>
    /// Find also returns inactive buttons, so a hidden button gives false here instead of failing
    /// the lookup.
    /// </summary>
    private bool Shown(string button) => _scope.Driver.Find($"{Dialog}/Back/Buttons/{button}").ActiveSelf;

    private string Caption(string button) => _scope.Driver.TextOf($"{Dialog}/Back/Buttons/{button}/Text")!;

    /// <summary>
    /// Modes 3 and 4 add Cancel to modes 1 and 2, and the even modes use AdOk in place of Ok. Mode
    /// 4 therefore shows Cancel and AdOk, but not Ok.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, false, "确定", null)]
    [InlineData(2, false, false, true, "确定", null)]
    [InlineData(3, true, true, false, "确定", "取消")]
    [InlineData(4, true, false, true, "确定", "取消")]
    public void The_mode_lays_out_the_buttons_with_default_captions(int mode, bool cancel, bool ok, bool adOk, string confirm, string? cancelText)
    {
        // An empty confirm text and a null cancel text both fall back to the default captions.
        OpenDialog(new TipsParams { Mode = mode, Title = "提示", Message = "内容", ConfirmText = "", CancelText = null });
        Assert.Equal((cancel, ok, adOk), (Shown("Cancel"), Shown("Ok"), Shown("AdOk")));
        Assert.Equal(confirm, Caption(ok ? "Ok" : "AdOk"));
        if (cancelText != null)
        {
            Assert.Equal(cancelText, Caption("Cancel"));
        }

        Assert.Contains("内容", _scope.Driver.VisibleTexts());
    }

    [Fact]
    public void Buttons_answer_with_the_record_before_the_dialog_closes_and_cancel_without_an_action_only_closes()
    {
        var answers = new List<string>();
        // The confirm action writes down two facts: whether its argument is the window itself, and
        // whether the dialog is open at that moment. The record has no cancel action, which the
        // second half of the test relies on.
        var record = new TipsParams
        {
            Mode = 4,
            Title = "超级加速",
            Message = "开启",
            ConfirmText = "开启",
            CancelText = "算了",
            OnClickConfirm = r => answers.Add($"confirm {ReferenceEquals(r, _scope.Windows.GetUIForm(UIPanelType.DialogForm)) } {_scope.Windows.HasUIForm(UIPanelType.DialogForm)}"),
        };
        OpenDialog(record);
        Assert.Equal("开启", Caption("AdOk"));
        Assert.Equal("算了", Caption("Cancel"));

        _scope.Driver.Click($"{Dialog}/Back/Buttons/AdOk");
        Assert.Equal(["confirm False True"], answers); // called with the record while the dialog was still open
        _scope.Host.StepSeconds(0.1);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.DialogForm));
        Assert.Contains("close:DialogForm", _scope.Events);

        OpenDialog(record);
        _scope.Driver.Click($"{Dialog}/Back/Buttons/Cancel");
        _scope.Host.StepSeconds(0.1);
        // The list still holds the one confirm answer, so Cancel added nothing and merely closed
        // the dialog.
        Assert.Single(answers);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.DialogForm));

        // The close mark is the other cancel control.
        OpenDialog(new TipsParams { Mode = 1, OnClickCancel = r => answers.Add("cancel") });
        // Mode 1 shows no Cancel button, yet the close mark runs OnClickCancel, and does so inside
        // the click.
        _scope.Driver.Click($"{Dialog}/Back/Close");
        Assert.Equal("cancel", answers[^1]);
    }

    [Fact]
    public void A_dialog_opened_without_a_record_keeps_nothing_of_the_last_question()
    {
        int confirmed = 0;
        OpenDialog(new TipsParams { Mode = 3, Title = "人生抉择", Message = "确定吗", ConfirmText = "重启人生", OnClickConfirm = _ => confirmed++ });
        _scope.Driver.Click($"{Dialog}/Back/Buttons/Cancel");
        _scope.Host.StepSeconds(0.1);

        // Data of another type is treated as no record: no title, no Cancel button and the default
        // caption. The Ok click below must not reach the action of the earlier question.
        OpenDialog("not a record");
        Assert.DoesNotContain("人生抉择", _scope.Driver.VisibleTexts());
        Assert.False(Shown("Cancel"));
        Assert.Equal("确定", Caption("Ok"));
        _scope.Driver.Click($"{Dialog}/Back/Buttons/Ok");
        _scope.Host.StepSeconds(0.1);
        Assert.Equal(0, confirmed);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.DialogForm));
    }

    [Fact]
    public void The_key_V_opens_the_sample_dialog()
    {
        _scope.Host.Input.TapKey(Key.V);
        _scope.Host.StepSeconds(0.6);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.DialogForm));
        Assert.Equal("超级加速", _scope.Driver.TextOf($"{Dialog}/Back/TitleBar/Title"));
        Assert.Equal("开启", Caption("AdOk"));
        _scope.Driver.Click($"{Dialog}/Back/Buttons/AdOk");
        _scope.Host.StepSeconds(0.1);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.DialogForm));
    }
}
