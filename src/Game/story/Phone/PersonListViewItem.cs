/*
 * Fills one recycled contact row and passes its click back to the list. The list assigns an index,
 * NotifyCurrentAssignment looks up that row's info in the chat manager and fills the head, dot,
 * name and preview, and a click on select hands the row to personListView. The fields hold only
 * the latest assignment, since one row serves different contacts in turn.
 */
using Orvco.Utility;
using OrvFramework.Runtime;
using Platform;
using Platform.UI;
using Platform.UI.Lists;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>A contact row: head, unread dot, name and the first message cut to 16 characters.</summary>
public sealed class PersonListViewItem : ListRow
{
    /// <summary>The longest preview, in 16-bit text units.</summary>
    public const int PreviewLength = 16;

    public Image? headIcon;
    public SceneObject? redIcon;
    public Label? personName;
    public Label? desciiption;
    public Button? select;

    [NotCopied] public int msgIndex;
    [NotCopied] public ChatPersonData? personData;
    [NotCopied] public PersonListView? personListView;

    [NotCopied] private string? headPath;

    /// <summary>The preview of a first message: a loan text with the day's charge filled in, cut to 16 units.</summary>
    public static string Preview(ChatMassageData first)
    {
        string text = first.context ?? "";
        if (first.type == ChatContext.贷款)
        {
            text = MassageListView.LoanText(text);
        }

        // A text of 20 units keeps its first 16; one of 16 or fewer comes out whole, without a
        // range error.
        return text.Length >= PreviewLength ? text[..PreviewLength] : text;
    }

    protected override void OnEnabled() => select?.Clicked.Add(SelectMassage);

    protected override void OnDisabled() => select?.Clicked.Remove(SelectMassage);

    protected override void OnAssigned(RecyclingList list, int index) => NotifyCurrentAssignment(list, index);

    public void NotifyCurrentAssignment(RecyclingList list, int row)
    {
        // Stored before the lookup, so after a failed lookup the index is new while the person,
        // list and visuals stay from the last assignment.
        msgIndex = row;
        if (GameManager.weiChatManager?.GetMassageInfo(row) is not { } info)
        {
            Log.Error("获取消息信息为空");
            return;
        }

        personListView = list as PersonListView;
        personData = info.person;
        if (headIcon != null)
        {
            headIcon.Sprite = null;
            string path = string.Format(GameValue.ChatHeadIconAssetPath, info.person.headPhoto);
            headPath = path;
            // The check compares this call's path with the row's latest one, so it turns false
            // once the row is given a contact with another picture.
            HubParts.Show(headIcon, path, () => headPath == path);
        }

        redIcon?.SetActive(!info.read);
        personName.Show(info.person.name);
        desciiption.Show(Preview(info.first));
    }

    private void SelectMassage() => personListView?.SelectMassage(this);
}
