/*
 * Puts a TipsParams record on screen and routes each button press back to that record's callbacks.
 * OnInit wires the buttons, OnOpen replaces the texts and callbacks for the new question and hands
 * the mode to LayOut, and a press goes through Confirm or Cancel to Answer. Answer runs the stored
 * callback and then has UIManager close the window through its shell.
 */
using Orvco.UI;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The dialog: a title, a message and a hint line, and up to three buttons laid out by <see cref="TipsParams.Mode"/>
/// (1 OK; 2 ad-OK; 3 OK and cancel; 4 ad-OK and cancel). A button's callback runs before the dialog closes.
/// </summary>
public sealed class TipsForm : AnimationPanel
{
    public const string DefaultConfirmText = "确定";
    public const string DefaultCancelText = "取消";

    private Button? m_CancelBtn;
    private Button? m_ADOkBtn;
    private Button? m_OkBtn;
    private Button? m_RemoveBtn;
    private Label? m_Title;
    private Label? m_Message;
    private Label? m_Tips;
    private TipsParams? tipsParams;
    private Action<object>? m_OnClickConfirm;
    private Action<object>? m_OnClickCancel;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        // Subscribing here rather than in OnOpen keeps one call per press, because the instance is
        // initialised once but may be opened many times.
        m_OkBtn?.Clicked.Add(Confirm);
        m_ADOkBtn?.Clicked.Add(Confirm);
        m_CancelBtn?.Clicked.Add(Cancel);
        m_RemoveBtn?.Clicked.Add(Cancel);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (data is not TipsParams record)
        {
            // Nothing to ask: a plain notice whose button only closes, never a stale question with its old action.
            tipsParams = null;
            m_OnClickConfirm = null;
            m_OnClickCancel = null;
            SetText(m_Title, null);
            SetText(m_Message, null);
            SetText(m_Tips, null);
            LayOut(1, null, null);
            return;
        }

        tipsParams = record;
        SetText(m_Title, record.Title);
        SetText(m_Message, record.Message);
        SetText(m_Tips, record.Tips);
        m_OnClickConfirm = record.OnClickConfirm;
        m_OnClickCancel = record.OnClickCancel;
        LayOut(record.Mode, record.ConfirmText, record.CancelText);
    }

    private void LayOut(int mode, string? confirmText, string? cancelText)
    {
        if (mode is < 1 or > 4)
        {
            return;
        }

        // Mode 4 makes both flags true: the ad button and m_RemoveBtn show and m_OkBtn is hidden.
        // Mode 1 makes both false, so only m_OkBtn is left of these three.
        bool cancel = mode >= 3;
        bool ad = mode is 2 or 4;
        m_RemoveBtn?.Object.SetActive(cancel);
        m_OkBtn?.Object.SetActive(!ad);
        m_ADOkBtn?.Object.SetActive(ad);
        Caption(ad ? m_ADOkBtn : m_OkBtn, string.IsNullOrEmpty(confirmText) ? DefaultConfirmText : confirmText);
        if (cancel)
        {
            Caption(m_RemoveBtn, string.IsNullOrEmpty(cancelText) ? DefaultCancelText : cancelText);
        }
    }

    private void Confirm() => Answer(m_OnClickConfirm);

    private void Cancel() => Answer(m_OnClickCancel);

    private void Answer(Action<object>? callback)
    {
        // After an open without a record both fields are null, so a press only closes the window.
        if (callback != null && tipsParams != null)
        {
            callback(tipsParams);
        }

        UIManager.Instance?.CloseUIForm(UIForm);
    }

    private static void Caption(Button? button, string text)
    {
        // A button with no "Text" child, or with no Label on that child, keeps its look.
        if (button?.Object.FindChild("Text")?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    private static void SetText(Label? label, string? text)
    {
        if (label != null)
        {
            label.Text = text ?? "";
        }
    }
}
