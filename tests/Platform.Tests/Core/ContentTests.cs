/*
 * Tests how JSON templates and scenes become object trees. Each test registers text in the host's
 * asset store, loads it as a template or a scene, and inspects the fields of the resulting Bound
 * components. Together they pin value binding, the scope in which references are resolved,
 * cloning, nested templates with overrides, and the difference between errors that throw and those
 * that are only logged. Probe supplies a second component type, and its journal shows when
 * components are created.
 */
using System.Numerics;
using Platform;
using Platform.Testing;

namespace Platform.Tests.Core;

public enum Mood { Calm, Busy }

public sealed class Settings
{
    public int level;
    public string title = "";
}

/// <summary>
/// Offers the binder one field of each kind the tests need. JSON keys must equal these field names
/// exactly, so renaming a field breaks the templates below.
/// </summary>
public sealed class Bound : Component
{
    public int count;
    public float speed;
    public double money;
    public bool flag;
    public string text = "";
    public Mood mood;
    public Vector2 size;
    public int[] ids = [];
    public List<string> names = [];
    public Settings? settings;
    public SceneObject? back;
    public Probe? probe;
    public Bound? self;
    public byte[]? blob;
    /// <summary>
    /// Private, yet set from JSON under its full field name; the property exists so that a test can
    /// read the result.
    /// </summary>
    private int m_Hidden;
    public int Hidden => m_Hidden;
}

public sealed class ContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The journal is static and outlives a test, so entries left by an earlier one would break the
    /// creation checks.
    /// </summary>
    public ContentTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads straight away, so it suits only text that is expected to load; tests of bad input
    /// register the file themselves and load inside the assertion.
    /// </summary>
    private Template AddTemplate(string path, string json)
    {
        _host.Engine.Assets.AddFile(path, json);
        return _host.Engine.Assets.LoadTemplate(path);
    }

    [Fact]
    public void A_template_binds_values_records_references_and_assets_by_field_name()
    {
        _host.Engine.Assets.AddFile("Assets/Data/blob.bytes", [1, 2, 3]);
        // References are paths from the template's root, with "." for the root itself. The field's
        // type decides what is stored: "Back" gives a scene object, while "Back/Inner" in a Probe
        // field gives the Probe on that object. Component types may be written with or without
        // their namespace.
        var t = AddTemplate("Assets/T/Window.prefab", """
        {
          "name": "Window",
          // comments and trailing commas are allowed
          "components": [ {
              "$type": "Platform.Tests.Core.Bound",
              "count": 3, "speed": 1.5, "money": 1e12, "flag": true, "text": "金钱不足", "mood": "Busy",
              "size": [1080, 2340], "ids": [1, 2], "names": ["a", "b"],
              "settings": { "level": 7, "title": "一穷二白" },
              "back": { "$ref": "Back" },
              "probe": { "$ref": "Back/Inner" },
              "self": { "$ref": "." },
              "blob": { "$asset": "Assets/Data/blob.bytes" },
              "m_Hidden": 9,
          } ],
          "children": [
            { "name": "Back", "active": false, "children": [ { "name": "Inner", "components": [ { "$type": "Probe", "number": 4 } ] } ] },
          ],
        }
        """);
        var root = t.Instantiate();
        var b = root.GetComponent<Bound>()!;
        Assert.Equal((3, 1.5f, 1e12, true, "金钱不足", Mood.Busy), (b.count, b.speed, b.money, b.flag, b.text, b.mood));
        Assert.Equal(new Vector2(1080, 2340), b.size);
        Assert.Equal([1, 2], b.ids);
        Assert.Equal(["a", "b"], b.names);
        Assert.Equal((7, "一穷二白"), (b.settings!.level, b.settings.title));
        // Back is inactive, so references must resolve to inactive objects too.
        Assert.Same(root.FindChild("Back"), b.back);
        Assert.Equal(4, b.probe!.number);
        Assert.Same(b, b.self);
        Assert.Equal([1, 2, 3], b.blob);
        Assert.Equal(9, b.Hidden);
        // The inactive child's component exists but is not created until it is shown.
        Assert.DoesNotContain("Inner.create", Probe.Journal);
        root.FindChild("Back")!.SetActive(true);
        Assert.Contains("Inner.create", Probe.Journal);
        // A second instance is independent.
        var second = t.Instantiate();
        Assert.NotSame(root.FindChild("Back"), second.GetComponent<Bound>()!.back);
    }

    /// <summary>
    /// The cases cover a misspelt field, an unknown component type, a reference to no object, a
    /// reference to an object lacking the wanted component, a value of the wrong type, an unknown
    /// enum name, an unknown node key and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "W", "components": [ { "$type": "Bound", "cuont": 1 } ] }""", "has no field 'cuont'")]
    [InlineData("""{ "name": "W", "components": [ { "$type": "Nope" } ] }""", "unknown component type 'Nope'")]
    [InlineData("""{ "name": "W", "components": [ { "$type": "Bound", "back": { "$ref": "Missing" } } ] }""", "refers to missing object 'Missing'")]
    [InlineData("""{ "name": "W", "components": [ { "$type": "Bound", "probe": { "$ref": "." } } ] }""", "has no Probe")]
    [InlineData("""{ "name": "W", "components": [ { "$type": "Bound", "count": "three" } ] }""", "W Bound.count")]
    [InlineData("""{ "name": "W", "components": [ { "$type": "Bound", "mood": "Angry" } ] }""", "no Mood named")]
    [InlineData("""{ "name": "W", "colour": 1 }""", "unknown node key 'colour'")]
    [InlineData("""{ "name": "W", """, "not valid data")]
    public void A_bad_template_fails_with_a_message_naming_the_file_and_the_field(string json, string expected)
    {
        _host.Engine.Assets.AddFile("Assets/T/Bad.prefab", json);
        // Taken before the attempt, since the host's scene may already hold roots of its own.
        var before = _host.Engine.Scenes.ActiveScene.Roots.Count;
        // Loading and instantiating share one lambda because a fault may surface in either: broken
        // JSON can fail while loading, a bad reference only once objects exist.
        var ex = Assert.Throws<ContentException>(() => _host.Engine.Assets.LoadTemplate("Assets/T/Bad.prefab").Instantiate());
        Assert.Contains("Assets/T/Bad.prefab", ex.Message);
        Assert.Contains(expected, ex.Message);
        Assert.Equal(before, _host.Engine.Scenes.ActiveScene.Roots.Count); // nothing half-built is left behind
    }

    [Fact]
    public void A_missing_asset_is_logged_and_leaves_the_field_empty()
    {
        // An absent asset is treated more mildly than a bad reference: the object is still built,
        // the field stays null, and the log names both the template and the asset.
        var t = AddTemplate("Assets/T/W.prefab", """{ "name": "W", "components": [ { "$type": "Bound", "blob": { "$asset": "Assets/none.bytes" } } ] }""");
        var root = t.Instantiate();
        Assert.Null(root.GetComponent<Bound>()!.blob);
        Assert.Contains(_host.Log.Errors, e => e.Contains("Assets/T/W.prefab") && e.Contains("Assets/none.bytes"));
    }

    /// <summary>
    /// Four ways out: a leading parent step, a rooted path, a climb past the root from inside
    /// Assets, and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Assets/../../x")]
    [InlineData("C:/Windows/win.ini")]
    public void Asset_paths_that_leave_the_content_root_are_refused(string path)
    {
        // Normalize throws, while the lookups below report the same path as simply absent, so
        // their callers need no exception handling.
        Assert.Throws<UnauthorizedAccessException>(() => AssetStore.Normalize(path));
        Assert.Null(_host.Engine.Assets.TryReadBytes(path));
        Assert.False(_host.Engine.Assets.Exists(path));
    }

    [Fact]
    public void Cloning_copies_fields_remaps_inner_references_and_gives_lists_of_their_own()
    {
        var t = AddTemplate("Assets/T/Row.prefab", """
        { "name": "Row", "components": [ { "$type": "Bound", "count": 5, "names": ["x"], "back": { "$ref": "Icon" } } ],
          "children": [ { "name": "Icon" } ] }
        """);
        var row = t.Instantiate();
        var outside = new SceneObject("Outside");
        // Points outside the subtree being cloned, so the copy must keep this very object, whereas
        // "Icon" lies inside and must be swapped for the copy's own child.
        row.GetComponent<Bound>()!.probe = outside.AddComponent<Probe>();
        var list = new SceneObject("List");
        var copy = row.Clone(list);
        var b = copy.GetComponent<Bound>()!;
        Assert.Equal(5, b.count);
        Assert.Same(copy.FindChild("Icon"), b.back);
        Assert.Same(outside.GetComponent<Probe>(), b.probe); // outside references stay
        // Changes only the copy's list; if the two shared one, the source row would now hold two
        // names.
        b.names.Add("y");
        Assert.Single(row.GetComponent<Bound>()!.names);
        Assert.Same(list, copy.Parent);
    }

    [Fact]
    public void Scene_references_name_root_objects()
    {
        // A scene has several roots, so the first path segment picks a root by name. UI comes
        // after the object that refers to it, so references can be resolved only once the whole
        // scene is built.
        _host.Engine.Assets.AddFile("Assets/Scenes/S.scene", """
        { "objects": [
            { "name": "Managers", "components": [ { "$type": "Bound", "back": { "$ref": "UI/Canvas" } } ] },
            { "name": "UI", "children": [ { "name": "Canvas" } ] } ] }
        """);
        _host.Load("S");
        Assert.Same(_host.Find("UI/Canvas"), _host.Require("Managers").GetComponent<Bound>()!.back);
    }

    [Fact]
    public void A_template_placed_in_a_scene_keeps_its_own_references_and_takes_the_scene_s_values()
    {
        AddTemplate("Assets/T/Screen.prefab", """
        { "name": "Screen", "components": [ { "$type": "Bound", "back": { "$ref": "Bar" }, "count": 1 } ], "children": [ { "name": "Bar" } ] }
        """);
        // There are two objects called Bar, one at the scene's root and one inside the template.
        // The template's own reference must find its own.
        _host.Engine.Assets.AddFile("Assets/Scenes/S.scene", """
        { "objects": [ { "name": "Bar" },
            { "name": "Loading", "children": [ { "name": "Screen", "template": "Assets/T/Screen.prefab", "active": false,
                "components": [ { "$type": "Bound", "count": 2 } ] } ] } ] }
        """);
        _host.Load("S");
        var screen = _host.Require("Loading/Screen");
        var bound = screen.GetComponent<Bound>()!;
        Assert.Same(screen.FindChild("Bar"), bound.back);
        Assert.Equal(2, bound.count);
        // The scene's Bound entry sets values on the component the template already has; a second
        // component would mean it had been added instead.
        Assert.Single(screen.Components);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void A_placed_template_takes_overrides_on_its_own_objects_with_references_into_the_outer_tree()
    {
        AddTemplate("Assets/T/Card.prefab", """
        { "name": "Card", "components": [ { "$type": "Bound", "count": 1 } ],
          "children": [ { "name": "Caption", "components": [ { "$type": "Bound", "text": "标题", "count": 5 } ] }, { "name": "Badge" } ] }
        """);
        // Override keys are paths inside the placed template, with the empty key meaning its root.
        // References in an override are resolved from the outer tree: "Day" is a sibling of Money
        // in the window and does not exist in Card.
        var window = AddTemplate("Assets/T/Window.prefab", """
        { "name": "Window", "children": [
            { "name": "Money", "template": "Assets/T/Card.prefab",
              "overrides": { "Caption": { "components": [ { "$type": "Bound", "text": "资产", "back": { "$ref": "Day" } } ] }, "Badge": { "active": false } } },
            { "name": "Day", "template": "Assets/T/Card.prefab", "overrides": { "": { "components": [ { "$type": "Bound", "count": 7 } ] } } } ] }
        """).Instantiate(_host.Engine, null);

        Bound money = window.FindChild("Money/Caption")!.GetComponent<Bound>()!;
        Assert.Equal(("资产", 5), (money.text, money.count)); // what the override leaves alone keeps the template's value
        Assert.Same(window.FindChild("Day"), money.back);
        Assert.False(window.FindChild("Money/Badge")!.ActiveSelf);
        // Both cards come from one template, so this shows that Money's override did not leak into
        // the other instance.
        Assert.Equal("标题", window.FindChild("Day/Caption")!.GetComponent<Bound>()!.text);
        Assert.Equal(7, window.FindChild("Day")!.GetComponent<Bound>()!.count);
        Assert.Single(window.FindChild("Money/Caption")!.Components);
    }

    /// <summary>
    /// Refused are a path the template lacks, overrides on a node that places no template, and a
    /// key that overrides may not set.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "W", "children": [ { "name": "A", "template": "Assets/T/Leaf.prefab", "overrides": { "Nope": { "active": false } } } ] }""", "does not have")]
    [InlineData("""{ "name": "W", "children": [ { "name": "A", "overrides": { "": { "active": false } } } ] }""", "places a template")]
    [InlineData("""{ "name": "W", "children": [ { "name": "A", "template": "Assets/T/Leaf.prefab", "overrides": { "": { "children": [] } } } ] }""", "cannot set 'children'")]
    public void Overrides_that_miss_their_target_are_refused_with_the_reason(string json, string reason)
    {
        AddTemplate("Assets/T/Leaf.prefab", """{ "name": "Leaf" }""");
        _host.Engine.Assets.AddFile("Assets/T/Bad.prefab", json);
        var error = Assert.Throws<ContentException>(() => _host.Engine.Assets.LoadTemplate("Assets/T/Bad.prefab").Instantiate(_host.Engine, null));
        Assert.Contains(reason, error.Message);
    }
}
