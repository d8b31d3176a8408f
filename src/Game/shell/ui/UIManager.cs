/*
 * Opens, reuses and closes the game's windows by the rules of a JSON table read at creation.
 * OpenUIForm finds the row, branches on its show mode and gets an instance through GetPanel,
 * InstancePanel and GetTemplate, which answer through callbacks because a template may still be
 * loading. Open windows are tracked by mode: a shown set for Normal and HideOther, a stack for
 * ReverseChange, and a list of instances per type for Additive. CloseUIForm updates the same
 * records. The uiGroups array must be filled before OnCreate, which checks the rows against it and
 * builds the group canvases.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using OrvGame;
using OrvGame.Procedure;
using Platform;
using Platform.UI;

namespace Orvco.UI;

/// <summary>
/// The window manager. Every screen is a window named by a <see cref="UIPanelType"/>: its row in the window table
/// ("Json/UIJson") gives the template, the show mode and the UI group. A window is instantiated once, on its first
/// opening (or its template preloaded), placed under its group's canvas and kept for the run. The manager is its own
/// singleton and survives scene loads, so windows opened in the start scene stay available in "Lobby".
/// </summary>
public sealed class UIManager : Component
{
    public const string UIJsonResource = "Json/UIJson";

    // The instance and the window serial numbers belong to the running engine.
    private sealed class Shared
    {
        public UIManager? Instance;
        /// <summary>
        /// Incremented before use, so the first window of an engine gets serial 1.
        /// </summary>
        public int SerialId;
    }

    private static UIManager? s_Instance
    {
        get => EngineLocal<Shared>.Value.Instance;
        set => EngineLocal<Shared>.Value.Instance = value;
    }

    private static int s_SerialId
    {
        get => EngineLocal<Shared>.Value.SerialId;
        set => EngineLocal<Shared>.Value.SerialId = value;
    }

    // Scene settings.
    public UIGroupData[] uiGroups = [];
    private bool m_IsLoadAsync = true;

    private Canvas? canvas;
    private readonly Dictionary<string, Canvas> uiGroupDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled in OnCreate and read in OnFirstFrame, which applies the depths.
    /// </summary>
    private readonly List<(Canvas Canvas, int Depth)> groupOrder = new();
    private readonly Dictionary<UIPanelType, UIPanelData> panelList = new();
    /// <summary>
    /// Loaded templates by asset path, filled both by preloading and by openings, so a path found
    /// here is not loaded again.
    /// </summary>
    private readonly Dictionary<string, Template> dicObjects = new(StringComparer.Ordinal);
    /// <summary>
    /// The single instance of each window that is not additive. It stays here after closing, so the
    /// next opening reuses it.
    /// </summary>
    private readonly Dictionary<UIPanelType, BasePanel> _DicPanel = new();
    /// <summary>
    /// Windows that count as shown, in opening order, which is also the order in which HideOther
    /// closes them.
    /// </summary>
    private readonly OrderedDictionary<UIPanelType, BasePanel> _DicShowPanel = new();
    /// <summary>
    /// The open ReverseChange windows with the top one last; those below it have been paused.
    /// </summary>
    private readonly List<BasePanel> _StackPanel = new();
    /// <summary>
    /// Instances of each additive window. Closed ones stay in the list and are picked again by
    /// their Visible flag.
    /// </summary>
    private readonly Dictionary<UIPanelType, List<BasePanel>> _DicAdditivePanel = new();

    // Requests waiting for an instance whose template is still loading; they all get that one instance.
    private readonly Dictionary<UIPanelType, List<Action<BasePanel>>> _LoadingPanel = new();

    /// <summary>After the window's OnOpen and the caller's callback.</summary>
    public event Action<UIPanelType>? OnOpenUIAction;

    /// <summary>Raised by the panel after its OnShow.</summary>
    public event Action<UIPanelType>? OnShowUIAction;

    /// <summary>At the end of every close request that found a window.</summary>
    public event Action<UIPanelType>? OnHideUIAction;

    /// <summary>Raised by the panel when its close has finished.</summary>
    public event Action<UIPanelType>? OnCloseUIAction;

    /// <summary>The manager; when none is recorded, the first one in the scenes (any others are destroyed).</summary>
    public static UIManager? Instance
    {
        get
        {
            if (s_Instance is { IsDestroyed: false })
            {
                return s_Instance;
            }

            s_Instance = null;
            Engine? engine = Engine.Current;
            if (engine == null)
            {
                return null;
            }

            // Reached when no manager has recorded itself yet, or the recorded one has been
            // destroyed.
            List<UIManager> found = engine.AllComponents().OfType<UIManager>().ToList();
            if (found.Count == 0)
            {
                return null;
            }

            s_Instance = found[0];
            foreach (UIManager other in found.Skip(1))
            {
                other.Object.Destroy();
            }

            return s_Instance;
        }
    }

    /// <summary>The root canvas the group canvases hang under.</summary>
    public Canvas? RootCanvas => canvas;

    /// <summary>The window table, in file order.</summary>
    public IReadOnlyDictionary<UIPanelType, UIPanelData> PanelList => panelList;

    public bool IsLoadAsync
    {
        get => m_IsLoadAsync;
        set => m_IsLoadAsync = value;
    }

    /// <summary>The canvas of a UI group, or null.</summary>
    public Canvas? GetGroupCanvas(string groupName) => uiGroupDic.GetValueOrDefault(groupName);

    protected override void OnCreate()
    {
        s_Instance = this;
        // Needs uiGroups to be filled already, since a row whose group is not in that array is
        // rejected.
        ReadJsonFile();
        canvas = FindOrBuildRootCanvas();
        foreach (UIGroupData group in uiGroups)
        {
            // The first entry with a name wins; a later one is logged and its depth is ignored.
            if (uiGroupDic.ContainsKey(group.groupName))
            {
                Log.Error("重复的UI组：" + group.groupName);
                continue;
            }

            var node = new SceneObject("UIGroup - " + group.groupName, canvas.Object);
            node.UsePlacement<RectPlacement>();
            Canvas groupCanvas = node.AddComponent<Canvas>();
            node.AddComponent<CanvasInput>();
            uiGroupDic.Add(group.groupName, groupCanvas);
            groupOrder.Add((groupCanvas, group.depth));
        }

        // The canvases and windows hang below this object, so keeping it keeps them too.
        Object.KeepAcrossScenes();
    }

    protected override void OnFirstFrame()
    {
        foreach ((Canvas groupCanvas, int depth) in groupOrder)
        {
            groupCanvas.OverrideSorting = true;
            // Groups lie ten apart: depths 0, 1 and 2 become sorting orders 0, 10 and 20, which
            // leaves nine free values between neighbours.
            groupCanvas.SortingOrder = depth * 10;
            groupCanvas.RectPlacement.Stretch();
        }

        StartRoutine(LoadUIObject());
    }

    protected override void OnDestroyed()
    {
        // Another manager may be the recorded one by now, and destroying this one must not erase
        // that record.
        if (ReferenceEquals(s_Instance, this))
        {
            s_Instance = null;
        }
    }

    // ----- the window table -----

    private void ReadJsonFile()
    {
        panelList.Clear();
        string? path = Engine.Assets.FindResource(UIJsonResource, ".json");
        byte[]? bytes = path == null ? null : Engine.Assets.TryReadBytes(path);
        // Without a table the manager still starts, but panelList stays empty, so each open
        // request ends in the "not found" error of ShowUIForms.
        if (path == null || bytes == null)
        {
            Log.Error("Resources路径下缺少   Json/UIJson.json   文件");
            return;
        }

        JsonElement root;
        try
        {
            root = ContentFile.Parse(path, bytes).Root;
        }
        catch (ContentException ex)
        {
            Log.Error("界面表无法读取：" + ex.Message);
            return;
        }

        if (root.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"界面表无法读取：{path} 不是数组");
            return;
        }

        int index = 0;
        foreach (JsonElement item in root.EnumerateArray())
        {
            // Raised before the row is read, so logged row numbers start at 1.
            index++;
            UIPanelData? row = ReadRow(item, out string? fault);
            if (row == null)
            {
                Log.Error($"界面表第{index}行无效：{fault}");
                continue;
            }

            // For a repeated type the first row stays in force.
            if (!panelList.TryAdd(row.panelType, row))
            {
                Log.Error("重复的UI类型：" + row.panelType);
            }
        }
    }

    /// <summary>
    /// Gives back either a row or a fault, never both. The checks run in order and stop at the
    /// first failure, so an unknown panelType hides a wrong asset path in the same row.
    /// </summary>
    private UIPanelData? ReadRow(JsonElement item, out string? fault)
    {
        fault = null;
        if (item.ValueKind != JsonValueKind.Object)
        {
            fault = "不是对象";
            return null;
        }

        // A missing key and a value that is not a string both read as empty text, which the enum
        // checks below reject.
        string Text(string key) => item.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

        string typeName = Text("panelType");
        string modeName = Text("uiFormShowMode");
        string assetPath = Text("assetPath");
        string group = Text("UIGroupName");
        // With a string, IsDefined accepts only exact member names. Numeric text such as "1" is
        // refused here, although Enum.Parse would take it, and the Parse calls below cannot fail.
        if (!Enum.IsDefined(typeof(UIPanelType), typeName) || typeName == nameof(UIPanelType.Null))
        {
            fault = $"未知的界面类型 \"{typeName}\"";
        }
        else if (!Enum.IsDefined(typeof(UIFormShowMode), modeName))
        {
            fault = $"{typeName} 的显示模式未知 \"{modeName}\"";
        }
        else if (!IsConfinedAssetPath(assetPath))
        {
            fault = $"{typeName} 的资源路径不在资源目录内 \"{assetPath}\"";
        }
        else if (!uiGroups.Any(g => g.groupName == group))
        {
            fault = $"{typeName} 的UI组不存在 \"{group}\"";
        }

        if (fault != null)
        {
            return null;
        }

        // Only the string "0" turns preloading off: a missing key, or the JSON number 0, reads as
        // empty text and leaves it on.
        return new UIPanelData
        {
            panelType = Enum.Parse<UIPanelType>(typeName),
            uiFormShowMode = Enum.Parse<UIFormShowMode>(modeName),
            assetPath = assetPath,
            UIGroupName = group,
            isPreload = Text("isPreload") != "0",
        };
    }

    /// <summary>Window templates come from under the asset root only; anything else is a broken row.</summary>
    private static bool IsConfinedAssetPath(string path)
    {
        try
        {
            // The prefix is tested on the normalized path, not on the raw text of the row; a path
            // that Normalize rejects with one of the exceptions below counts as outside.
            return AssetStore.Normalize(path).StartsWith("Assets/", StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // ----- canvases -----

    private Canvas FindOrBuildRootCanvas()
    {
        // A canvas already present under this object is used with its own settings; the scaler and
        // input parts below are added only to one built here.
        if (Object.FindChild("Canvas")?.GetComponent<Canvas>() is { } existing)
        {
            return existing;
        }

        var node = new SceneObject("Canvas", Object);
        node.UsePlacement<RectPlacement>();
        Canvas root = node.AddComponent<Canvas>();
        CanvasScaler scaler = node.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ExpandToFit;
        scaler.ReferenceResolution = new Vector2(1080, 2340);
        node.AddComponent<CanvasInput>();
        // Searches the whole engine, so a dispatcher that a scene already brought along is not
        // doubled.
        if (!Engine.AllComponents().OfType<PointerDispatcher>().Any())
        {
            new SceneObject("EventSystem", Object).AddComponent<PointerDispatcher>();
        }

        return root;
    }

    // ----- preloading -----

    private IEnumerator LoadUIObject()
    {
        // The pattern also matches a null manager, so this waits both for the manager to exist and
        // for its state to reach Finish.
        while (GameManager.assetBundleManager is not { AssetBundleState: AssetBundleState.Finish })
        {
            yield return Wait.Seconds(0.1);
        }

        // Works on a copy because the routine is suspended between rows, and a change to the table
        // meanwhile would break a live enumeration.
        foreach (UIPanelData row in panelList.Values.ToArray())
        {
            if (row.isPreload)
            {
                string path = row.assetPath;
                // Fills the template cache only; the instance is made at the first opening. A
                // failed preload is just logged, and GetTemplate tries the path again when the
                // window is requested.
                GameManager.assetBundleManager?.LoadAssetAsync(path, typeof(Template), (result, asset) =>
                {
                    if (result == LoadAssetResult.Success && asset is Template template)
                    {
                        dicObjects[path] = template;
                    }
                    else if (result == LoadAssetResult.Success)
                    {
                        Log.Error(path + ":UI资源路径不正确");
                    }
                    else
                    {
                        Log.Error(result + path);
                    }
                });
            }

            yield return null;
        }
    }

    // ----- opening -----

    public void OpenUIForm(UIPanelType type, object? data = null, Action<BasePanel>? onPanel = null) => ShowUIForms(type, data, onPanel);

    /// <summary>
    /// The lambdas handed to GetPanel and InstancePanel may run before those calls return, when the
    /// instance or template is at hand, or frames later when it must be loaded. Whatever depends on
    /// the current shown set or stack therefore has to be checked inside them.
    /// </summary>
    private void ShowUIForms(UIPanelType type, object? data, Action<BasePanel>? onPanel)
    {
        if (!panelList.TryGetValue(type, out UIPanelData? row))
        {
            Log.Error($"找不到类型为:{type}  的界面数据");
            return;
        }

        bool sync = !m_IsLoadAsync;
        switch (row.uiFormShowMode)
        {
            case UIFormShowMode.Normal:
                if (_DicShowPanel.TryGetValue(type, out BasePanel? shown))
                {
                    // The window is not opened again and the new data is dropped. The caller's
                    // callback and the open event still run in synchronous mode, but not in
                    // asynchronous mode.
                    if (sync)
                    {
                        Opened(type, shown, onPanel);
                    }

                    return;
                }

                GetPanel(row, sync, panel =>
                {
                    // A second request that waited on the same load finds the window opened by the first.
                    if (!_DicShowPanel.TryAdd(type, panel))
                    {
                        return;
                    }

                    // The window has already joined the shown set, so HasUIForm is true for it
                    // during its own OnOpen; in the HideOther branch it joins only afterwards.
                    panel.OnOpen(data);
                    Opened(type, panel, onPanel);
                });
                break;

            case UIFormShowMode.ReverseChange:
                GetPanel(row, sync, panel =>
                {
                    // Done inside the callback, so a window that cannot be made leaves the current
                    // top running. The top must be paused before the new panel is added, or the
                    // new panel would be the one paused.
                    if (_StackPanel.Count > 0)
                    {
                        _StackPanel[^1].OnPause();
                    }

                    _StackPanel.Add(panel);
                    panel.OnOpen(data);
                    Opened(type, panel, onPanel);
                });
                break;

            case UIFormShowMode.HideOther:
                // Closes directly rather than through HideUIForms, so OnHideUIAction is not raised
                // for these windows. The copy lets an OnClose change the shown set without
                // breaking the loop. Stacked and additive windows are not touched.
                foreach (BasePanel open in _DicShowPanel.Values.ToArray())
                {
                    open.OnClose(false, null);
                }

                _DicShowPanel.Clear();
                GetPanel(row, sync, panel =>
                {
                    panel.OnOpen(data);
                    _DicShowPanel.TryAdd(type, panel);
                    Opened(type, panel, onPanel);
                });
                break;

            case UIFormShowMode.Additive:
                // With instances A visible and B closed, B is opened again; with both visible, a
                // third instance is made below.
                if (_DicAdditivePanel.TryGetValue(type, out List<BasePanel>? list) && list.FirstOrDefault(p => !p.Visible) is { } idle)
                {
                    idle.OnOpen(data);
                    Opened(type, idle, onPanel);
                    return;
                }

                // Goes past GetPanel and its waiting list on purpose of the mode: two requests
                // during one load yield two instances, not a shared one.
                InstancePanel(row, sync, panel =>
                {
                    if (panel == null)
                    {
                        return;
                    }

                    if (!_DicAdditivePanel.TryGetValue(type, out List<BasePanel>? instances))
                    {
                        _DicAdditivePanel[type] = instances = new List<BasePanel>();
                    }

                    instances.Add(panel);
                    panel.OnOpen(data);
                    Opened(type, panel, onPanel);
                });
                break;
        }
    }

    private void Opened(UIPanelType type, BasePanel panel, Action<BasePanel>? onPanel)
    {
        onPanel?.Invoke(panel);
        OnOpenUIAction?.Invoke(type);
    }

    /// <summary>Closes every window of the shown set, then opens <paramref name="type"/> (unless Null) at once. No events.</summary>
    public void HideOtherPanel(UIPanelType type, object? data)
    {
        foreach (BasePanel open in _DicShowPanel.Values.ToArray())
        {
            open.OnClose(false, null);
        }

        _DicShowPanel.Clear();
        if (type == UIPanelType.Null || !panelList.TryGetValue(type, out UIPanelData? row))
        {
            return;
        }

        // Loads synchronously whatever IsLoadAsync says, so the callback has run, or the failure
        // has been logged, when this method returns.
        GetPanel(row, sync: true, panel =>
        {
            panel.OnOpen(data);
            _DicShowPanel.TryAdd(type, panel);
        });
    }

    /// <summary>The one instance of a window (made on first use), handed to <paramref name="onPanel"/> when it is at hand.</summary>
    private void GetPanel(UIPanelData row, bool sync, Action<BasePanel> onPanel)
    {
        UIPanelType type = row.panelType;
        if (_DicPanel.TryGetValue(type, out BasePanel? existing))
        {
            onPanel(existing);
            return;
        }

        if (!sync)
        {
            // Three requests during one load start a single instancing: the first creates the
            // entry, the other two are appended, and all three later run in that order with the
            // same panel.
            if (_LoadingPanel.TryGetValue(type, out List<Action<BasePanel>>? waiting))
            {
                waiting.Add(onPanel);
                return;
            }

            _LoadingPanel[type] = [onPanel];
        }

        InstancePanel(row, sync, panel =>
        {
            List<Action<BasePanel>> requests = [onPanel];
            // The queue already holds this call's onPanel, so it replaces the list instead of
            // extending it. The entry is removed even when the panel is null, so a failed load
            // drops its waiting requests and a later opening can start afresh.
            if (!sync && _LoadingPanel.Remove(type, out List<Action<BasePanel>>? queued))
            {
                requests = queued;
            }

            if (panel == null)
            {
                return;
            }

            // This fails when, for example, HideOtherPanel made the window synchronously while an
            // asynchronous load of it was pending.
            if (!_DicPanel.TryAdd(type, panel))
            {
                // Another path made the instance meanwhile: keep that one, so no second copy lives unreachable.
                panel.Object.Destroy();
                panel = _DicPanel[type];
            }

            foreach (Action<BasePanel> request in requests)
            {
                request(panel);
            }
        });
    }

    /// <summary>Makes a new instance of the row's window; <paramref name="done"/> gets it, or null when it cannot be made.</summary>
    private void InstancePanel(UIPanelData row, bool sync, Action<BasePanel?> done)
    {
        // Each handled outcome must end in done, with null on failure, because GetPanel clears its
        // waiting entry there; a return without it would leave later requests for the type queued
        // for good.
        GetTemplate(row.assetPath, sync, template =>
        {
            if (template == null)
            {
                done(null);
                return;
            }

            UIPanelType type = row.panelType;
            // The manager can be destroyed while a template is loading, so this is checked when
            // the template arrives.
            if (IsDestroyed || !uiGroupDic.TryGetValue(row.UIGroupName, out Canvas? group))
            {
                Log.Error($"{type}界面无法放置：没有UI组 {row.UIGroupName}");
                done(null);
                return;
            }

            SceneObject instance;
            try
            {
                instance = template.Instantiate(Engine, group.Object);
            }
            catch (ContentException ex)
            {
                Log.Error($"{type}界面创建失败：{ex.Message}");
                done(null);
                return;
            }

            instance.Name = type.ToString();
            if (!sync)
            {
                instance.Placement.LocalPosition = Vector3.Zero;
                instance.Placement.LocalScale = Vector3.One;
            }

            UIForm form = instance.GetOrAddComponent<UIForm>();
            // The window's OnInit receives its table row as data; the caller's data arrives only
            // with OnOpen. The shell logs an exception from the window's OnInit, and the instance
            // is still handed out.
            form.OnInit(++s_SerialId, type, row.UIGroupName, row);
            // OnInit leaves this null when the object carries no BasePanel. The instance is then
            // destroyed so that it does not stay under the group canvas unmanaged.
            if (form.BasePanel == null)
            {
                Log.Error($"{type}类型界面不存在");
                instance.Destroy();
                done(null);
                return;
            }

            done(form.BasePanel);
        });
    }

    /// <summary>
    /// Answers from the cache or loads in the requested way, and passes null once a failure is
    /// logged. Failures are not cached, so the next request for the path loads again.
    /// </summary>
    private void GetTemplate(string path, bool sync, Action<Template?> done)
    {
        if (dicObjects.TryGetValue(path, out Template? cached))
        {
            done(cached);
            return;
        }

        AssetBundleManager? assets = GameManager.assetBundleManager;
        if (assets == null)
        {
            Log.Error($"没有资源包管理器，界面无法加载：{path}");
            done(null);
            return;
        }

        if (sync)
        {
            Template? loaded = assets.LoadAsset<Template>(path);
            if (loaded == null)
            {
                Log.Error(path + ":UI资源路径不正确");
            }
            else
            {
                dicObjects[path] = loaded;
            }

            done(loaded);
            return;
        }

        assets.LoadAssetAsync(path, typeof(Template), (result, asset) =>
        {
            if (result != LoadAssetResult.Success)
            {
                Log.Error(path + " Faildfully loaded");
                done(null);
            }
            else if (asset is not Template template)
            {
                Log.Error(path + ":UI资源路径不正确");
                done(null);
            }
            else
            {
                // Preloading or another request may have stored this path meanwhile; the stored
                // template is kept, and this request goes on with the one it loaded.
                dicObjects.TryAdd(path, template);
                done(template);
            }
        });
    }

    // ----- closing -----

    /// <summary>Closes the window whose shell is <paramref name="form"/>; windows close themselves this way.</summary>
    public void CloseUIForm(UIForm? form)
    {
        // A null shell, or one that found no window logic, is ignored.
        if (form?.BasePanel is { } panel)
        {
            HideUIForms(panel);
        }
    }

    /// <summary>Closes the window of this type (for an additive window, its first instance); nothing when there is none.</summary>
    public void CloseUIForm(UIPanelType type)
    {
        if (GetUIForm(type) is { } panel)
        {
            HideUIForms(panel);
        }
    }

    private void HideUIForms(BasePanel panel)
    {
        UIPanelType type = panel.UIPanelType;
        if (!panelList.TryGetValue(type, out UIPanelData? row))
        {
            return;
        }

        switch (row.uiFormShowMode)
        {
            case UIFormShowMode.ReverseChange:
                PopPanel(type);
                break;
            case UIFormShowMode.Additive:
                // An instance that is already invisible is not closed a second time, and it stays
                // in its list for the next opening.
                if (panel.Visible)
                {
                    panel.OnClose(false, null);
                }

                break;
            default:
                // Remove is false for a window that is not shown, so a repeated close request does
                // not run OnClose again; the hide event below is raised all the same.
                if (_DicShowPanel.Remove(type) && _DicPanel.TryGetValue(type, out BasePanel? instance))
                {
                    instance.OnClose(false, null);
                }

                break;
        }

        OnHideUIAction?.Invoke(type);
    }

    /// <summary>
    /// Closes the top of the stack and resumes the one under it. With A below B, closing B removes
    /// it, runs its OnClose and resumes A; asking to close A first logs an error and leaves the
    /// stack as it is.
    /// </summary>
    private void PopPanel(UIPanelType type)
    {
        if (_StackPanel.Count == 0)
        {
            return;
        }

        if (!_DicPanel.TryGetValue(type, out BasePanel? instance) || !ReferenceEquals(_StackPanel[^1], instance))
        {
            Log.Error("栈顶界面不是此界面，请检查进出栈！！");
            return;
        }

        // Removed before OnClose runs, so code called from there already sees the stack without
        // this window.
        _StackPanel.RemoveAt(_StackPanel.Count - 1);
        instance.OnClose(false, null);
        if (_StackPanel.Count > 0)
        {
            _StackPanel[^1].OnResume();
        }
    }

    // ----- queries and events -----

    /// <summary>The window's instance, else the first instance of its additive list, else null; open or not.</summary>
    public BasePanel? GetUIForm(UIPanelType type)
    {
        if (_DicPanel.TryGetValue(type, out BasePanel? panel))
        {
            return panel;
        }

        return _DicAdditivePanel.TryGetValue(type, out List<BasePanel>? list) && list.Count > 0 ? list[0] : null;
    }

    /// <summary>True for an open Normal or HideOther window.</summary>
    public bool HasUIForm(UIPanelType type) => _DicShowPanel.ContainsKey(type);

    /// <summary>The instances of an additive window, in creation order.</summary>
    public IReadOnlyList<BasePanel> GetAdditiveForms(UIPanelType type) =>
        _DicAdditivePanel.TryGetValue(type, out List<BasePanel>? list) ? list : [];

    /// <summary>
    /// C# lets only the declaring class raise an event, so panels go through this method and the
    /// next to announce their show and close.
    /// </summary>
    public void InvokShowPanelAction(UIPanelType type) => OnShowUIAction?.Invoke(type);

    public void InvokClosePanelAction(UIPanelType type) => OnCloseUIAction?.Invoke(type);
}
