/*
 * Washes dirt off an item in the water gun window with a held pointer and checks hits, progress,
 * the finish and the reward. OpenGame waits for the dirt parts to be registered; WashOff then
 * holds the pointer on one part until it leaves targetInfo, and WashAll repeats that until the
 * state is no longer Playing. The finish can come while a few parts remain, because progress
 * counts 95 % of them as complete. After it the window offers the reward, through its Take or
 * Close button, and closes once that is paid.
 */
using System.Numerics;
using Orvco.UI;
using OrvFramework;
using OrvGame.AD;
using OrvGame.Runtime;
using OrvGame.UI;
using Platform.UI;
using Gun = OrvGame.WaterGun.WaterGun;

namespace Game.Tests.MiniGames;

/// <summary>The water gun in the real window, washed with the pointer: hits and breaks, progress, the finish and the reward.</summary>
public sealed class WaterGunTests : IDisposable
{
    private const string Window = "UIManager/Canvas/UIGroup - Form/UIWaterGunForm";

    private readonly GameHost _scope = new GameHost(frameSeconds: 1.0 / 60).StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    private WaterGunForm Form => (WaterGunForm)_scope.Windows.GetUIForm(UIPanelType.UIWaterGunForm)!;

    private Gun WaterGun => Form.waterGun!;

    private string Percent => _scope.Text($"{Window}/Identify/ProgressText");

    private void OpenGame(int seed = 1)
    {
        Utility.Random.SetSeed(seed);
        _scope.Open(UIPanelType.UIWaterGunForm);
        // Waits for at least one dirt part, so this helper suits only items that have dirt.
        Assert.True(_scope.Host.StepUntil(() => WaterGun.TargetCount > 0, 60));
        _scope.Host.Step(2);
    }

    /// <summary>
    /// Local zero is the part's own origin, turned into the pixel that the pointer has to press.
    /// </summary>
    private static Vector2 CentreOf(Image part) => ((RectPlacement)part.Object.Placement).LocalToScreen(Vector2.Zero);

    /// <summary>Holds the pointer on one part until it breaks (or a while passes).</summary>
    private void WashOff(Image part)
    {
        _scope.Host.Input.Press(CentreOf(part));
        // Leaving the dictionary is what marks a part as broken. The limit of 240 steps, four
        // seconds, ends the wait without failing, so a caller that needs the break must check it.
        _scope.Host.StepUntil(() => !WaterGun.targetInfo.ContainsKey(part), 240);
        _scope.Host.Input.Release();
        _scope.Host.Step();
    }

    private void WashAll(double settle = 2)
    {
        // Both conditions are read again after each part, since breaking one may finish the game
        // with others still listed.
        while (Form.CurState == PlayingState.Playing && WaterGun.targetInfo.Count > 0)
        {
            // The last key is the topmost part. Taking parts from the top down keeps the aimed one
            // from being covered by another that would catch the shots.
            WashOff(WaterGun.targetInfo.Keys.Last());
        }

        _scope.Host.StepSeconds(settle);
    }

    [Fact]
    public void The_gun_follows_300_units_above_the_finger_and_five_hits_break_the_topmost_part_which_then_leaves_the_targets()
    {
        OpenGame();
        Assert.InRange(WaterGun.TargetCount, 40, 60);
        Assert.Equal("0%", Percent);
        Image top = WaterGun.targetInfo.Keys.Last();
        Vector2 at = CentreOf(top);

        _scope.Host.Input.Press(at);
        _scope.Host.Step();
        Assert.True(WaterGun.IsOpen);
        Assert.Equal(1, _scope.Played("SprayLoop"));
        var parent = (RectPlacement)WaterGun.Object.Parent!.Placement;
        // The gun is placed in its parent's coordinates, so the finger's pixel has to be converted
        // before the 300 units are added.
        Assert.True(parent.ScreenToLocal(at, out Vector2 finger));
        Assert.Equal(finger.Y + 300, WaterGun.rectTransform!.AnchoredPosition.Y, 2);
        Assert.Equal(finger.X, WaterGun.rectTransform.AnchoredPosition.X, 2);

        // The first shot flies as the finger lands; three more leave the part one hit short.
        _scope.Host.StepSeconds(3 * Gun.ShotInterval);
        // One shot at once and one after each of three intervals make four hits, and the part
        // breaks at the fifth.
        Assert.True(WaterGun.targetInfo.ContainsKey(top));
        _scope.Host.StepUntil(() => !WaterGun.targetInfo.ContainsKey(top), 30);
        Assert.False(top.Object.ActiveSelf);
        Assert.Equal(1, WaterGun.finishCount);
        // With 50 parts, one broken gives 1 / 50 / 0.95 = 0.02105, shown as 2.11%. Pattern 1 puts
        // the sign directly after the number, and a fresh format object keeps the result free of
        // the machine's culture.
        string expected = (1f / WaterGun.TargetCount / 0.95f).ToString("P", new System.Globalization.NumberFormatInfo { PercentPositivePattern = 1 });
        Assert.Equal(expected, Percent);

        // Later shots at the same point pass through the broken part to what lies under it, never counting it again.
        _scope.Host.StepSeconds(1);
        Assert.False(WaterGun.targetInfo.ContainsKey(top));
        // A second of further spraying may break one more part underneath, hence at most 2 and not
        // exactly 1.
        Assert.True(WaterGun.finishCount <= 2);

        _scope.Host.Input.Release();
        _scope.Host.Step();
        Assert.False(WaterGun.IsOpen);
        Assert.False(Form.operationTips!.ActiveSelf);
        // The tips hide while washing and come back 15 s after the release.
        _scope.Host.StepSeconds(15.1);
        Assert.True(Form.operationTips.ActiveSelf);
    }

    [Fact]
    public void Closing_before_the_finish_pays_nothing_and_the_finish_pays_once_after_the_close_button()
    {
        OpenGame(seed: 2);
        double before = _scope.Money.Data;
        // Before the finish, Close simply shuts the window: no dialog and no money.
        _scope.Click($"{Window}/Close");
        Assert.False(RewardDialog.IsOpen(_scope));
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIWaterGunForm));
        Assert.Equal(before, _scope.Money.Data);

        OpenGame(seed: 3);
        WashAll();
        Assert.Equal(PlayingState.Finish, Form.CurState);
        // The finish hides the parts that were still unwashed too, so the item is shown without
        // dirt.
        Assert.All(Form.m_Cur3Dobject!.FindChild("Dirt")!.Children, part => Assert.False(part.ActiveSelf));
        Assert.Equal(Form.m_CurItemObject!.name, _scope.Text($"{Window}/IdentifyFinish/Name"));
        Assert.True(Form.identifyFinishButtonPanel!.Object.ActiveSelf);

        // Hits after the finish are not the player's to make.
        _scope.Host.Input.Press(RewardDialog.Screen(_scope, new Vector2(0, 120)));
        _scope.Host.Step(3);
        Assert.False(WaterGun.IsOpen);
        _scope.Host.Input.Release();
        _scope.Host.Step();

        _scope.Click($"{Window}/ButtonPanel/Take");
        int reward = RewardDialog.Amount(_scope);
        Assert.InRange(reward, 5_000, 9_999);

        RewardDialog.Take(_scope);
        Assert.Equal(before + reward, _scope.Money.Data);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIWaterGunForm));
    }

    [Fact]
    public void A_failed_double_ad_offers_the_same_reward_again_and_the_button_panel_returns_to_one_place_each_game()
    {
        OpenGame(seed: 4);
        // Noted before washing, because the finish shifts the panel. If the shift were left in
        // place on closing, the next game would take it as the starting point.
        Vector2 home = Form.identifyFinishButtonPanel!.AnchoredPosition;
        // Taken and closed while the button panel is still shifted down, before it slid back.
        WashAll(settle: 0.8);
        // After the finish, Close leads to the reward dialog instead of straight out, so the next
        // line has an offer to take.
        _scope.Click($"{Window}/Close");
        RewardDialog.Take(_scope);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIWaterGunForm));

        OpenGame(seed: 5);
        WashAll();
        Assert.Equal(home, Form.identifyFinishButtonPanel.AnchoredPosition);
        double before = _scope.Money.Data;
        _scope.Click($"{Window}/ButtonPanel/Take");
        int reward = RewardDialog.Amount(_scope);
        // Spends an ad so that the Double right after it fails; the amount offered must stay the
        // same, and after 1.2 s the repeat pays it twice.
        _scope.Ask(EADPos.小游戏_不合理双倍奖励);
        RewardDialog.Double(_scope);
        Assert.Equal(before, _scope.Money.Data);
        Assert.Equal(reward, RewardDialog.Amount(_scope));
        _scope.Host.StepSeconds(1.2);
        RewardDialog.Double(_scope);
        Assert.Equal(before + 2 * reward, _scope.Money.Data);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIWaterGunForm));
    }

    [Fact]
    public void A_press_on_a_window_over_the_game_does_not_spray()
    {
        OpenGame(seed: 7);
        UIDataManager.OpenTipsForm(new TipsParams { Mode = 1, Title = "提示", Message = "测试" });
        // Gives the tips window time to come in, so that the press at the screen's centre lands on
        // it and not on the game below.
        _scope.Host.StepSeconds(0.6);
        _scope.Host.Input.Press(RewardDialog.Screen(_scope, Vector2.Zero));
        _scope.Host.Step(3);
        Assert.False(WaterGun.IsOpen);
        _scope.Host.Input.Release();
        _scope.Host.Step();
    }

    [Fact]
    public void Every_item_is_named_and_its_picture_lies_under_40_to_60_dirt_parts()
    {
        OpenGame();
        Assert.InRange(WaterGunForm.DefaultItems.Length, 7, 10);
        Assert.Equal(WaterGunForm.DefaultItems.Length, WaterGunForm.DefaultItems.Select(i => i.name).Distinct().Count());
        foreach (ItemObject item in WaterGunForm.DefaultItems)
        {
            Assert.False(string.IsNullOrWhiteSpace(item.description), item.name);
            // Swaps the item inside the open window, so a single opening serves the whole list;
            // the step after it lets the new parts register before they are counted.
            Form.UpdateItemAspect(_scope.Engine.Assets.LoadTemplate(string.Format(GameValue.WaterGunPrefabPath, item.aspect)));
            _scope.Host.Step();
            Assert.InRange(WaterGun.TargetCount, 40, 60);

            // Each blob sits on the item itself, not on the empty corners of its picture.
            Image picture = Form.m_Cur3Dobject!.GetComponent<Image>()!;
            // The message names the item and the part, since one failure in this loop could come
            // from any picture.
            Assert.All(WaterGun.targetInfo.Keys, part => Assert.True(picture.ContainsScreenPoint(CentreOf(part), 0.5f), $"{item.name}: {part.Object.Name}"));
        }
    }

    [Fact]
    public void An_item_without_dirt_is_clean_at_once_without_dividing_by_zero()
    {
        OpenGame(seed: 6);
        // A button prefab stands for an item without dirt parts. OpenGame has to come first with a
        // normal item, as its wait for targets would never be met by this one.
        Form.UpdateItemAspect(_scope.Engine.Assets.LoadTemplate("Assets/Art/UI/Prefabs/Common/Button.prefab"));
        _scope.Host.Step();
        Assert.Equal(0, WaterGun.TargetCount);
        Assert.Equal(PlayingState.Finish, Form.CurState);
        // Zero broken of zero parts would be NaN in floating point and would show up in the text
        // without throwing, so the text itself is checked.
        Assert.DoesNotContain("NaN", Percent);
    }
}
