using Orvco;
using OrvFramework.Runtime;
using OrvGame.AD;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>One head icon of the player card: worn at a tap when owned, unlocked through a rewarded ad when not.</summary>
public sealed class HeadItem : Component
{
    /// <summary>Shown while the head is locked.</summary>
    public SceneObject? record;

    /// <summary>Shown on the worn head.</summary>
    public SceneObject? right;

    public Button? select;

    public int id;

    [NotCopied] public Action<int>? cancelOther;

    public bool isHasList;

    private static PlayerDataManager? Player => GameManager.playerDataManager;

    /// <summary>Binds the item to head <paramref name="i"/> and follows head changes until <see cref="Dispose"/>.</summary>
    public void Init(int i)
    {
        id = i;
        PlayerDataManager? player = Player;
        isHasList = player != null && player.headList.Contains(i);
        record?.SetActive(!isHasList);
        IsShowRight(player != null && player.headID == i);
        if (select != null)
        {
            select.Clicked.Remove(Handle);
            select.Clicked.Add(Handle);
        }

        if (player != null)
        {
            player.OnHeadIconChange -= OnHeadIconChange;
            player.OnHeadIconChange += OnHeadIconChange;
        }
    }

    public void Handle()
    {
        if (isHasList)
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            Player?.SetHeadID(id);
            return;
        }

        if (GameManager.adManager is not { } ads)
        {
            Platform.Log.Error("没有广告服务，无法解锁头像");
            return;
        }

        ads.ShowAD(EADPos.头像_购买头像, (result, _) =>
        {
            if (result == EADResult.失败)
            {
                return;
            }

            Engine.Audio.Play(UIMainForm.ClickSound);
            Player?.SetHeadID(id);
        });
    }

    public void OnHeadIconChange(int headId, Sprite? picture)
    {
        if (headId != id)
        {
            return;
        }

        isHasList = true;
        record?.SetActive(false);
        IsShowRight(true);
        cancelOther?.Invoke(headId);
    }

    public void IsShowRight(bool show) => right?.SetActive(show);

    public void Dispose()
    {
        select?.Clicked.Remove(Handle);
        if (Player is { } player)
        {
            player.OnHeadIconChange -= OnHeadIconChange;
        }
    }
}
