using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame.Feast;
using OrvGame.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The feast shop 海天盛筵: the three feast kinds, each bought for three game days with a tap, and the start button that
/// enters the chosen running feast. The clock keeps running while it is open.
/// </summary>
public sealed class UIFeastWelcomeForm : DefaultPanel
{
    public const string CloseSound = "UI_CloseForm";

    private static readonly FeastType[] Kinds = [FeastType.HomeFeast, FeastType.CruiseShipfFeast, FeastType.InSkyFeast];

    public List<FeastItem> feastItems = new();
    public Button? startFeast;
    public Button? close;

    [NotCopied] public FeastType selectFeastType;

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        selectFeastType = FeastType.None;
        for (int i = 0; i < Kinds.Length && i < feastItems.Count; i++)
        {
            feastItems[i].Init(Kinds[i], SelectType);
        }

        startFeast?.Clicked.Add(StartFeast);
        close?.Clicked.Add(Close_Clicked);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        startFeast?.Clicked.Remove(StartFeast);
        close?.Clicked.Remove(Close_Clicked);
        foreach (FeastItem item in feastItems)
        {
            item.Dispose();
        }
    }

    private void SelectType(FeastType type) => selectFeastType = type;

    private void StartFeast()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        if (GameManager.feastManager?.IsRunning(selectFeastType) != true)
        {
            UIDataManager.OpenPopTip(GameValue.NotFeastStart);
            return;
        }

        UIManager.Instance?.OpenUIForm(UIPanelType.UIFeastSelectBeautyForm, selectFeastType);
        UIManager.Instance?.CloseUIForm(UIForm);
    }

    private void Close_Clicked()
    {
        Engine.Audio.Play(CloseSound);
        UIManager.Instance?.CloseUIForm(UIForm);
    }
}
