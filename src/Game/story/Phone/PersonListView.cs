using OrvGame.WeiChat;
using Platform;
using Platform.UI.Lists;

namespace OrvGame.UI;

/// <summary>
/// The chat app's contact list: one row per contact whose current conversation has messages, in the chat manager's
/// order. It follows new conversations while shown and deleted ones from its first showing on, passing a deletion on.
/// </summary>
public sealed class PersonListView : RecyclingList
{
    [NotCopied] private readonly LockedEvent<Action<int>> onSelectMassage = new();
    [NotCopied] private readonly LockedEvent<Action> onDeleteMassage = new();
    [NotCopied] private WeiChatManager? followedNew;
    [NotCopied] private WeiChatManager? followedDelete;

    /// <summary>A row was tapped: the contact's person id.</summary>
    public event Action<int>? OnSelectMassage
    {
        add => onSelectMassage.Add(value);
        remove => onSelectMassage.Remove(value);
    }

    /// <summary>A contact's conversation was deleted and the list redrawn.</summary>
    public event Action? OnDeleteMassage
    {
        add => onDeleteMassage.Add(value);
        remove => onDeleteMassage.Remove(value);
    }

    private static WeiChatManager? Chat => GameManager.weiChatManager;

    protected override void OnCreate()
    {
        base.OnCreate();

        // Rows draw themselves.
        RowFiller = UpdateItemInfo;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Chat is not { } chat)
        {
            RowCount = 0;
            return;
        }

        if (RowCount != chat.MassageCount)
        {
            chat.ShotMassageInfo();
            RowCount = chat.MassageCount;
        }

        Refresh();
        if (followedNew == null)
        {
            chat.OnNewMassage += WeiChatManager_OnNewMassage;
            followedNew = chat;
        }

        if (followedDelete == null)
        {
            chat.OnDeleteMassage += WeiChatManager_OnDeleteMassage;
            followedDelete = chat;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (followedNew != null)
        {
            followedNew.OnNewMassage -= WeiChatManager_OnNewMassage;
            followedNew = null;
        }
    }

    protected override void OnDestroyed()
    {
        if (followedDelete != null)
        {
            followedDelete.OnDeleteMassage -= WeiChatManager_OnDeleteMassage;
            followedDelete = null;
        }

        base.OnDestroyed();
    }

    /// <summary>Raises the row-tap event and redraws the tapped row afterwards.</summary>
    internal void SelectMassage(PersonListViewItem item)
    {
        if (item.personData is { } person)
        {
            onSelectMassage.Handlers?.Invoke(person.id);
        }

        Refresh(item.Object);
    }

    private static void UpdateItemInfo(SceneObject row, int index)
    {
    }

    private void Redraw()
    {
        RowCount = Chat?.MassageCount ?? 0;
        Chat?.ShotMassageInfo();
        Refresh();
    }

    private void WeiChatManager_OnNewMassage(ChatRuntimeData _) => Redraw();

    private void WeiChatManager_OnDeleteMassage(ChatRuntimeData _)
    {
        Redraw();
        onDeleteMassage.Handlers?.Invoke();
    }
}
