/*
 * Exercises the window manager through whole games booted on small window tables. A test usually
 * calls UseTable first, since booting reads the table, then BootToLobby, then opens and closes
 * windows and steps frames. Two logs are compared: _scope.Events holds what the manager and
 * windows raise, and Probe.Calls holds the lifecycle methods run on the probe panels. The order of
 * entries in both is part of what is checked. The last tests feed in broken tables and templates
 * and expect logged errors, with the remaining windows still usable.
 */
using Orvco.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>The window manager in the booted game: the lobby's hub, the four show modes and their events, and bad tables.</summary>
[Collection(TestStaticsCollection.Name)]
public sealed class WindowManagerTests : IDisposable
{
    private readonly GameHost _scope = new();

    /// <summary>
    /// Probe.Calls is static and outlives a test, while xUnit builds a new instance of this class
    /// for each one. Clearing it here keeps the exact call lists below free of earlier entries.
    /// </summary>
    public WindowManagerTests() => Probe.Calls.Clear();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Booting_to_the_lobby_shows_the_hub_under_its_group_and_the_manager_outlives_the_start_scene()
    {
        _scope.BootToLobby();

        Assert.Equal("Lobby", _scope.Engine.Scenes.ActiveScene.Name);
        // The start scene is gone, yet the window lookups that follow still work, so the manager
        // cannot have been unloaded with it.
        Assert.Null(_scope.Engine.Scenes.GetScene("Start"));
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UIMainForm));
        SceneObject hub = _scope.Host.Require(GameHost.PathOf(UIPanelType.UIMainForm, "Main"));
        Assert.True(hub.ActiveInHierarchy);
        Assert.NotNull(hub.GetComponent<UIForm>());

        // Group canvases sort at depth x 10 and fill the root canvas, which scales the 1080 x 2340 reference.
        Assert.Equal([10, 20, 30, 40], new[] { "Main", "Form", "Popup", "Tip" }.Select(g => _scope.Windows.GetGroupCanvas(g)!.SortingOrder));
        Assert.All(new[] { "Main", "Form", "Popup", "Tip" }, g => Assert.True(_scope.Windows.GetGroupCanvas(g)!.OverrideSorting));
        // The group's rectangle on screen equals the reference size, so canvas units and pixels
        // match at the host's screen size.
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 1080, 2340), _scope.Driver.ScreenRect("UIManager/Canvas/UIGroup - Form"));

        _scope.Host.Step();
        List<string> texts = _scope.Driver.VisibleTexts();
        Assert.Contains("帝尊大厦", texts);
        Assert.Contains("第1天", texts);
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void A_normal_window_opens_after_its_template_loads_shows_a_frame_later_and_is_not_opened_twice()
    {
        // The table has to be replaced before booting, because the manager builds its window data
        // from it during start-up.
        _scope.UseTable((UIPanelType.UIDeputyForm, UIFormShowMode.Normal, Probe.Plain));
        _scope.BootToLobby();
        UIManager manager = _scope.Windows;
        var got = new List<BasePanel>();

        manager.OpenUIForm(UIPanelType.UIDeputyForm, "first", got.Add);
        Assert.Empty(_scope.Events); // the template loads on the next frame
        _scope.Host.Step();
        Assert.Equal(["open:UIDeputyForm"], _scope.Events);
        // The callback comes with the opening, one frame before the window is shown.
        Assert.Single(got);
        Assert.True(manager.HasUIForm(UIPanelType.UIDeputyForm));
        _scope.Host.Step();
        Assert.Equal(["open:UIDeputyForm", "show:UIDeputyForm"], _scope.Events);

        // Already shown: no OnOpen, no callback, no event.
        manager.OpenUIForm(UIPanelType.UIDeputyForm, "again", got.Add);
        // Two frames are as long as the first opening needed, so a second opening would have
        // appeared by now.
        _scope.Host.Step(2);
        Assert.Single(got);
        Assert.Equal(["OnOpen:UIDeputyForm", "OnShow:UIDeputyForm"], Probe.Calls);

        // A plain window closes at once: its close event inside OnClose, then the manager's hide event.
        manager.CloseUIForm(UIPanelType.UIDeputyForm);
        // Both events are there without a step, so a plain window closes wholly inside the call.
        Assert.Equal(["open:UIDeputyForm", "show:UIDeputyForm", "close:UIDeputyForm", "hide:UIDeputyForm"], _scope.Events);
        Assert.False(got[0].Object.ActiveSelf);
        Assert.False(manager.HasUIForm(UIPanelType.UIDeputyForm));

        // Closing it again only raises the hide event; a window never opened raises nothing.
        manager.CloseUIForm(UIPanelType.UIDeputyForm);
        manager.CloseUIForm(UIPanelType.UIWorkSiteForm);
        Assert.Equal("hide:UIDeputyForm", _scope.Events[^1]);
        // Four events came from the first opening and closing, and the repeated close added one
        // hide. The window that was never opened added none.
        Assert.Equal(5, _scope.Events.Count);

        // Reopened, it is the same instance.
        Assert.Same(got[0], _scope.Open(UIPanelType.UIDeputyForm));
    }

    [Fact]
    public void Reverse_change_windows_stack_pausing_the_one_below_and_only_the_top_may_close()
    {
        _scope.UseTable((UIPanelType.UIHomeBuildForm, UIFormShowMode.ReverseChange, Probe.Plain),
                        (UIPanelType.UIHomeGoodsForm, UIFormShowMode.ReverseChange, Probe.Plain));
        _scope.BootToLobby();
        BasePanel below = _scope.Open(UIPanelType.UIHomeBuildForm)!;
        BasePanel top = _scope.Open(UIPanelType.UIHomeGoodsForm)!;
        // The window below is paused before the new one gets OnOpen. The OnShow entries are left
        // out because they depend on when frames are stepped, not on the stack.
        Assert.Equal(["OnOpen:UIHomeBuildForm", "OnPause:UIHomeBuildForm", "OnOpen:UIHomeGoodsForm"], Probe.Calls.Where(c => !c.StartsWith("OnShow")));
        Assert.False(below.CanvasGroup!.Interactable);
        // For stacked windows HasUIForm is false even while they are visible, so code that needs
        // to know must look at the panel itself.
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIHomeGoodsForm)); // stacked windows are not in the shown set
        _scope.Events.Clear();

        // The lower window is not on top of the stack, so the request is refused with an error and
        // the window stays visible. The hide event is raised all the same, so that event alone
        // does not prove that a window closed.
        _scope.Windows.CloseUIForm(UIPanelType.UIHomeBuildForm);
        Assert.Contains("栈顶界面不是此界面，请检查进出栈！！", _scope.Errors);
        Assert.Equal(["hide:UIHomeBuildForm"], _scope.Events);
        Assert.True(below.Visible);

        _scope.Windows.CloseUIForm(UIPanelType.UIHomeGoodsForm);
        // Skip(1) passes over the hide event left by the refused close; what remains is the real
        // closing, with close before hide.
        Assert.Equal(["close:UIHomeGoodsForm", "hide:UIHomeGoodsForm"], _scope.Events.Where(e => !e.StartsWith("show")).Skip(1));
        Assert.True(below.CanvasGroup.Interactable);
        Assert.False(top.Visible);
        // Removing the top resumes the window below as the last step, which also makes it
        // interactable again.
        Assert.Equal("OnResume:UIHomeBuildForm", Probe.Calls[^1]);
    }

    [Fact]
    public void Hide_other_closes_the_shown_windows_at_the_request_and_leaves_stacked_and_additive_ones()
    {
        // One window of each show mode, so the effect of HideOther can be seen on the other three.
        _scope.UseTable((UIPanelType.UIDeputyForm, UIFormShowMode.Normal, Probe.Plain),
                        (UIPanelType.UIHomeBuildForm, UIFormShowMode.ReverseChange, Probe.Plain),
                        (UIPanelType.IconMoney, UIFormShowMode.Additive, Probe.Plain),
                        (UIPanelType.UIPhoneForm, UIFormShowMode.HideOther, Probe.Plain));
        _scope.BootToLobby();
        BasePanel normal = _scope.Open(UIPanelType.UIDeputyForm)!;
        BasePanel stacked = _scope.Open(UIPanelType.UIHomeBuildForm)!;
        BasePanel additive = _scope.Open(UIPanelType.IconMoney)!;
        // Forgets the events of the set-up, so the list below holds only what the HideOther
        // request causes.
        _scope.Events.Clear();

        _scope.Windows.OpenUIForm(UIPanelType.UIPhoneForm);
        // Before the template has loaded: the hub and the normal window are closed, without hide events.
        Assert.Equal(["close:UIMainForm", "close:UIDeputyForm"], _scope.Events);
        // The closing happens at the request, not when the new window is ready, so for a frame
        // neither the old windows nor the new one are shown.
        Assert.False(normal.Visible);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIMainForm));
        _scope.Host.Step();
        Assert.Contains("open:UIPhoneForm", _scope.Events);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UIPhoneForm));
        // The stacked and the additive window are not in the shown set that HideOther empties, so
        // both remain visible.
        Assert.True(stacked.Visible);
        Assert.True(additive.Visible);
    }

    [Fact]
    public void Additive_windows_reuse_a_hidden_instance_and_add_one_when_all_are_shown()
    {
        _scope.UseTable((UIPanelType.IconMoney, UIFormShowMode.Additive, Probe.Plain));
        _scope.BootToLobby();
        BasePanel first = _scope.Open(UIPanelType.IconMoney)!;
        BasePanel second = _scope.Open(UIPanelType.IconMoney)!;
        // The first instance was still visible at the second request, so it could not be reused.
        Assert.NotSame(first, second);

        // Closing goes by type and cannot name an instance; with two shown, it is the first one
        // that is hidden.
        _scope.Windows.CloseUIForm(UIPanelType.IconMoney); // the type's first instance
        Assert.False(first.Visible);
        Assert.Same(first, _scope.Open(UIPanelType.IconMoney));
        // Both instances are visible again by now, so this request has to create a third.
        BasePanel third = _scope.Open(UIPanelType.IconMoney)!;
        // The list keeps the order of creation; hiding and reusing the first instance did not move
        // it.
        Assert.Equal([first, second, third], _scope.Windows.GetAdditiveForms(UIPanelType.IconMoney));
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.IconMoney));
        // For an additive type GetUIForm gives the first instance, although HasUIForm reports the
        // type as not shown.
        Assert.Same(first, _scope.Windows.GetUIForm(UIPanelType.IconMoney));
    }

    [Fact]
    public void An_animated_window_shows_when_its_pop_in_ends_and_closes_after_its_fade_out()
    {
        // The second row has no "Back" child, the object that the pop-in scales.
        _scope.UseTable((UIPanelType.UIDeputyForm, UIFormShowMode.Normal, Probe.Animated),
                        (UIPanelType.UIWorkSiteForm, UIFormShowMode.Normal, Probe.AnimatedWithoutBack));
        _scope.BootToLobby();
        BasePanel panel = _scope.Open(UIPanelType.UIDeputyForm)!;
        SceneObject back = panel.Object.FindChild("Back")!;
        // The pop-in starts from scale 0, so the window is open but not yet to be seen.
        Assert.Equal(0f, back.Placement.LocalScale.X);

        // The pop-in ends between 0.4 s and 0.5 s after this point. The show event waits for that
        // end rather than for the next frame, as it does with a plain window.
        _scope.Host.StepSeconds(0.4);
        Assert.DoesNotContain("show:UIDeputyForm", _scope.Events);
        _scope.Host.StepSeconds(0.1);
        Assert.Contains("show:UIDeputyForm", _scope.Events);
        Assert.Equal(1f, back.Placement.LocalScale.X);
        Assert.Equal(1f, panel.CanvasGroup!.Alpha);

        _scope.Windows.CloseUIForm(UIPanelType.UIDeputyForm);
        Assert.True(panel.Visible); // still fading out
        Assert.DoesNotContain("close:UIDeputyForm", _scope.Events);
        _scope.Host.StepSeconds(0.1);
        // The order is the reverse of a plain window's: hide is raised at the request, and close
        // follows when the fade-out has ended.
        Assert.Equal(["open:UIDeputyForm", "show:UIDeputyForm", "hide:UIDeputyForm", "close:UIDeputyForm"], _scope.Events);
        Assert.False(panel.Visible);

        // Reopened during its fade-out, the window stays open and no closed event follows.
        _scope.Open(UIPanelType.UIDeputyForm);
        _scope.Host.StepSeconds(0.5);
        _scope.Windows.CloseUIForm(UIPanelType.UIDeputyForm);
        // One frame is shorter than the fade-out, so the next request meets a window that is still
        // closing.
        _scope.Host.Step();
        _scope.Windows.OpenUIForm(UIPanelType.UIDeputyForm);
        _scope.Host.StepSeconds(0.6);
        Assert.True(panel.Visible);
        // The single close event is the one from the first closing. The 0.6 s above are longer
        // than the fade-out, so a pending close would have shown itself.
        Assert.Equal(1, _scope.Events.Count(e => e == "close:UIDeputyForm"));

        // Without a "Back" there is no pop-in and the window is never shown.
        _scope.Open(UIPanelType.UIWorkSiteForm);
        _scope.Host.StepSeconds(1);
        // Without a pop-in nothing reports its end, so the show event does not come even after a
        // full second.
        Assert.DoesNotContain("show:UIWorkSiteForm", _scope.Events);
    }

    [Fact]
    public void Requests_made_while_the_first_instance_loads_share_that_instance()
    {
        _scope.UseTable((UIPanelType.UIDeputyForm, UIFormShowMode.Normal, Probe.Plain),
                        (UIPanelType.UIHomeBuildForm, UIFormShowMode.ReverseChange, Probe.Plain));
        _scope.BootToLobby();
        var normal = new List<BasePanel>();
        var stacked = new List<BasePanel>();
        // All four requests are made before any frame is stepped, so the later ones arrive while
        // the first instance is still loading.
        _scope.Windows.OpenUIForm(UIPanelType.UIDeputyForm, null, normal.Add);
        _scope.Windows.OpenUIForm(UIPanelType.UIDeputyForm, null, normal.Add);
        _scope.Windows.OpenUIForm(UIPanelType.UIHomeBuildForm, null, stacked.Add);
        _scope.Windows.OpenUIForm(UIPanelType.UIHomeBuildForm, null, stacked.Add);
        _scope.Host.Step(2);

        // One instance each; the second normal request finds the window open, the second stacked one pushes it again.
        Assert.Single(normal);
        // Both stacked requests get their callback, while the second normal one ends without any,
        // so a caller cannot count on being called back when the window is already open.
        Assert.Equal(2, stacked.Count);
        Assert.Same(stacked[0], stacked[1]);
        SceneObject form = _scope.Windows.GetGroupCanvas("Form")!.Object;
        // Looks at the group's children as well, since a spare copy could exist without any
        // callback having reported it.
        Assert.Single(form.Children, c => c.Name == "UIDeputyForm");
        Assert.Single(form.Children, c => c.Name == "UIHomeBuildForm");
        Assert.Equal(1, Probe.Calls.Count(c => c == "OnOpen:UIDeputyForm"));
        Assert.Same(normal[0], _scope.Windows.GetUIForm(UIPanelType.UIDeputyForm));
    }

    [Fact]
    public void With_loading_switched_off_a_window_opens_inside_the_call()
    {
        _scope.UseTable((UIPanelType.UIDeputyForm, UIFormShowMode.Normal, Probe.Plain));
        _scope.BootToLobby();
        // Switched off after the boot, so it affects the two requests below and not the loading
        // done at start-up.
        _scope.Windows.IsLoadAsync = false;
        var got = new List<BasePanel>();

        _scope.Windows.OpenUIForm(UIPanelType.UIDeputyForm, null, got.Add);
        _scope.Windows.OpenUIForm(UIPanelType.UIDeputyForm, null, got.Add);

        // The second request returns the open window without opening it again, and still reports it.
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        // No frame was stepped, so both requests were finished inside their calls. The second
        // raised an open event without an OnOpen, so open events can outnumber the real openings
        // in this mode.
        Assert.Equal(["open:UIDeputyForm", "open:UIDeputyForm"], _scope.Events);
        Assert.Equal(["OnOpen:UIDeputyForm"], Probe.Calls);
    }

    [Fact]
    public void Bad_rows_are_reported_and_skipped_and_the_rest_of_the_table_works()
    {
        // Each row is broken in one way: two asset paths outside the content folder, an unknown
        // group, an unknown panel type, an unknown show mode, a type that is already in the table,
        // and a value that is no object.
        string[] bad =
        [
            """{ "panelType": "UIDeputyForm", "uiFormShowMode": "Normal", "assetPath": "Assets/../../../etc/passwd", "UIGroupName": "Form", "isPreload": "1" }""",
            """{ "panelType": "UIDeputyForm", "uiFormShowMode": "Normal", "assetPath": "/etc/passwd", "UIGroupName": "Form", "isPreload": "1" }""",
            """{ "panelType": "UIDeputyForm", "uiFormShowMode": "Normal", "assetPath": "Assets/Art/UI/Prefabs/Main/UIMainForm.prefab", "UIGroupName": "Nowhere", "isPreload": "0" }""",
            """{ "panelType": "NoSuchForm", "uiFormShowMode": "Normal", "assetPath": "Assets/x.prefab", "UIGroupName": "Form", "isPreload": "0" }""",
            """{ "panelType": "UIDeputyForm", "uiFormShowMode": "Sideways", "assetPath": "Assets/x.prefab", "UIGroupName": "Form", "isPreload": "0" }""",
            """{ "panelType": "UIMainForm", "uiFormShowMode": "Normal", "assetPath": "Assets/Art/UI/Prefabs/Main/UIMainForm.prefab", "UIGroupName": "Main", "isPreload": "0" }""",
            "42",
        ];
        // These shipped rows come first in the joined table, so the bad UIMainForm row is the one
        // met as a duplicate.
        string[] kept = ["UIMainForm", "UIStartForm", "UISettingForm", "DialogForm"];
        IEnumerable<string> good = System.Text.Json.Nodes.JsonNode.Parse(GameHost.ShippedTable)!.AsArray()
            .Where(r => kept.Contains((string?)r!["panelType"])).Select(r => r!.ToJsonString());
        string table = "[" + string.Join(",", good.Concat(bad)) + "]";
        _scope.Engine.Assets.AddFile(GameHost.TablePath, table);
        _scope.BootToLobby();

        List<string> errors = _scope.Errors.ToList();
        // Seven bad rows give seven errors: six begin with the row report, two of them about the
        // path, and the duplicate has its own message.
        Assert.Equal(6, errors.Count(e => e.StartsWith("界面表第", StringComparison.Ordinal)));
        Assert.Equal(2, errors.Count(e => e.Contains("资源路径不在资源目录内", StringComparison.Ordinal)));
        Assert.Contains("重复的UI类型：UIMainForm", errors);
        Assert.Equal(7, errors.Count);

        _scope.Windows.OpenUIForm(UIPanelType.UIDeputyForm);
        // All rows for UIDeputyForm were bad, so the type has no data and the request ends in an
        // error.
        Assert.Contains("找不到类型为:UIDeputyForm  的界面数据", _scope.Errors);
        // A window from a good row still opens, so one bad row does not cost the rest of the
        // table.
        Assert.NotNull(_scope.Open(UIPanelType.UISettingForm));
    }

    /// <summary>
    /// The three rows stand for no table file, text that is not JSON, and valid JSON whose root is
    /// an object where an array is expected.
    /// </summary>
    [Theory]
    [InlineData(null, "Resources路径下缺少   Json/UIJson.json   文件")]
    [InlineData("{ not json", "界面表无法读取")]
    [InlineData("""{ "rows": [] }""", "界面表无法读取")]
    public void A_missing_or_unreadable_table_leaves_no_windows_and_says_why(string? table, string error)
    {
        if (table == null)
        {
            // The table ships with the content, so its absence is produced by a copy of the whole
            // folder without that one file, used as the content root of a second host.
            string empty = Directory.CreateTempSubdirectory("orv-content-").FullName;
            CopyExceptTable(Path.Combine(AppContext.BaseDirectory, "Assets"), Path.Combine(empty, "Assets"));
            using var scope = new GameHost(contentRoot: empty);
            // Loads the start scene directly instead of booting to the lobby, because without a
            // table there is no hub window to arrive at.
            scope.Host.Load("Start");
            scope.Host.Step(3);
            Assert.Contains(scope.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
            Assert.Empty(scope.Windows.PanelList);
            Directory.Delete(empty, recursive: true);
            return;
        }

        _scope.Engine.Assets.AddFile(GameHost.TablePath, table);
        _scope.Host.Load("Start");
        Assert.Contains(_scope.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Empty(_scope.Windows.PanelList);
        // A request after the failed load must log that the type has no data and must not throw.
        _scope.Windows.OpenUIForm(UIPanelType.DialogForm);
        Assert.Contains("找不到类型为:DialogForm  的界面数据", _scope.Errors);
    }

    [Fact]
    public void A_template_without_panel_logic_is_reported_and_does_not_open()
    {
        // The first template is valid but carries no panel logic. The second is the plain probe
        // with its button type renamed to an unknown one, so building it fails. The replacement
        // depends on the exact text of Probe.Plain; if that changes and nothing matches, the
        // window would open normally.
        _scope.UseTable((UIPanelType.UIDeputyForm, UIFormShowMode.Normal,
            """{ "name": "Bare", "placement": { "$type": "RectPlacement" }, "components": [ { "$type": "Image" } ] }"""),
            (UIPanelType.UIWorkSiteForm, UIFormShowMode.Normal, Probe.Plain.Replace("\"Image\" }, { \"$type\": \"Button\"", "\"Image\" }, { \"$type\": \"NoSuchButton\"")));
        _scope.BootToLobby();
        _scope.Windows.OpenUIForm(UIPanelType.UIDeputyForm);
        _scope.Windows.OpenUIForm(UIPanelType.UIWorkSiteForm);
        _scope.Host.Step(2);

        Assert.Contains("UI form 'UIDeputyForm' can not get UI form logic.", _scope.Errors);
        Assert.Contains("UIDeputyForm类型界面不存在", _scope.Errors);
        // A template that fails while being built is logged with the name of the type that could
        // not be found.
        Assert.Contains(_scope.Errors, e => e.StartsWith("UIWorkSiteForm界面创建失败", StringComparison.Ordinal) && e.Contains("NoSuchButton"));
        Assert.Empty(_scope.Events);
        Assert.Null(_scope.Windows.GetUIForm(UIPanelType.UIDeputyForm));
        // The object built from the bare template must not stay behind under its group.
        Assert.DoesNotContain(_scope.Windows.GetGroupCanvas("Form")!.Object.Children, c => c.Name == "UIDeputyForm");
    }

    /// <summary>
    /// Copies a folder tree and leaves out files whose names end in UIJson.json, which gives
    /// content that lacks just the window table.
    /// </summary>
    private static void CopyExceptTable(string from, string to)
    {
        // The folders are made before the files, because File.Copy does not create a missing
        // target folder.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to));
        }

        // The enumeration above yields subfolders but not the root, so the root is created here;
        // the call does nothing if it already exists.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith("UIJson.json", StringComparison.Ordinal))
            {
                File.Copy(file, file.Replace(from, to));
            }
        }
    }
}
