/*
 * Checks the shipped window table against the enum, the start scene and the template files on
 * disk, then builds templates in a headless host. The table test works on text and files; the
 * others load assets through the host's engine, and the tests that instantiate templates end by
 * asserting that the log is clean. Reflection in Unbound finds references that a template failed
 * to fill. Paths are resolved from the test output directory, so the assets must be copied there.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Orvco.UI;
using OrvGame;
using OrvGame.UI;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>The shipped window table and every template it names that exists: rows, groups, bindings and assets.</summary>
public sealed class WindowTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each template starts with its own
    /// engine and an empty log.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Parsed once and shared by all cases, so tests must treat the rows as read-only.
    /// </summary>
    private static readonly JsonArray Rows = JsonNode.Parse(GameHost.ShippedTable)!.AsArray();

    /// <summary>The templates this part of the game ships; the rest of the table waits for its features.</summary>
    private static readonly string[] Owned =
        ["DialogForm", "PopTipForm", "UIMainForm", "UIStartForm", "UISettingForm", "UIHomeBuildForm", "UIHomeGoodsForm", "UIBeautifulWomanForm"];

    /// <summary>
    /// Rows whose template file is absent are skipped and produce no theory case. The table test is
    /// what fails when an owned or preloaded template is missing.
    /// </summary>
    public static TheoryData<string> ExistingTemplates()
    {
        var data = new TheoryData<string>();
        foreach (JsonNode? row in Rows)
        {
            string path = (string)row!["assetPath"]!;
            if (File.Exists(Path.Combine(AppContext.BaseDirectory, path)))
            {
                data.Add((string)row["panelType"]!);
            }
        }

        return data;
    }

    [Fact]
    public void Every_window_has_one_row_in_a_known_group_and_preloaded_rows_have_their_templates()
    {
        string scene = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Start.scene"));
        // Enum.Parse throws on an unknown name. Comparing both sides sorted makes a duplicate row
        // fail as well as a missing one.
        var types = Rows.Select(r => Enum.Parse<UIPanelType>((string)r!["panelType"]!)).ToList();
        Assert.Equal(Enum.GetValues<UIPanelType>().Where(t => t != UIPanelType.Null).Order(), types.Order());
        foreach (JsonNode? row in Rows)
        {
            string type = (string)row!["panelType"]!;
            string path = (string)row["assetPath"]!;
            // The path must be a single folder of letters under Prefabs, with a file named exactly
            // after the panel type.
            Assert.Matches($"^Assets/Art/UI/Prefabs/[A-Za-z]+/{type}\\.prefab$", path);
            // The scene is searched as plain text, so the match depends on the exact spacing after
            // the colon.
            Assert.Contains($"\"groupName\": \"{(string)row["UIGroupName"]!}\"", scene);
            bool exists = File.Exists(Path.Combine(AppContext.BaseDirectory, path));
            if ((string)row["isPreload"]! != "0")
            {
                Assert.True(exists, $"{type} is preloaded but {path} is missing");
            }

            if (Owned.Contains(type))
            {
                Assert.True(exists, $"{path} is missing");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ExistingTemplates))]
    public void A_window_template_builds_with_its_panel_references_bound_and_its_assets_present(string type)
    {
        // Single throws unless exactly one row has this type.
        string path = (string)Rows.Single(r => (string)r!["panelType"]! == type)!["assetPath"]!;
        SceneObject window = _host.Engine.Assets.LoadTemplate(path).Instantiate(_host.Engine, null);

        BasePanel panel = Assert.Single(window.GetComponents<BasePanel>());
        Assert.Empty(Unbound(panel));
        // Panels derived from AnimationPanel must have a child named Back directly reachable from
        // the window root.
        if (panel is AnimationPanel)
        {
            Assert.NotNull(window.FindChild("Back"));
        }

        // Checked last so that messages logged during load, instantiation or lookup are caught
        // too.
        Assert.Empty(_host.Log.Errors);
        Assert.Empty(_host.Log.Warnings);
    }

    [Theory]
    [InlineData(FullFormPanel.HeaderName, new[] { "return", "money/text", "money/icon" })]
    [InlineData(HalfFormPanel.HeaderName, new[] { "return", "money/text", "money/icon", "date/time" })]
    public void The_frame_headers_hold_the_parts_the_frames_look_up(string name, string[] parts)
    {
        SceneObject header = _host.Engine.Assets.LoadTemplate(string.Format(GameValue.UIAssetPath, name)).Instantiate(_host.Engine, null);
        Assert.NotNull(header.FindChild("return")!.GetComponent<Button>());
        Assert.NotNull(header.FindChild("money/text")!.GetComponent<Label>());
        Assert.All(parts, p => Assert.NotNull(header.FindChild(p)));
        // Holds for the half-form header alone; the full-form case lists no date part.
        if (parts.Contains("date/time"))
        {
            Assert.NotNull(header.FindChild("date/time")!.GetComponent<Label>());
        }

        Assert.Empty(_host.Log.Errors);
        Assert.Empty(_host.Log.Warnings);
    }

    [Fact]
    public void The_fly_templates_named_in_the_start_scene_build_with_a_picture_or_a_text()
    {
        string scene = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Start.scene"));
        foreach (string field in (string[])["moneyLoc", "textLoc", "MoneyTextLoc"])
        {
            // Group 1 is the text between the quotes after the field name, here the template
            // location.
            string location = System.Text.RegularExpressions.Regex.Match(scene, $"\"{field}\": \"([^\"]+)\"").Groups[1].Value;
            SceneObject item = _host.Engine.Assets.LoadTemplate(location).Instantiate(_host.Engine, null);
            // The moneyLoc template needs an Image with a sprite on its root, while the two text
            // templates may hold their Label anywhere below it. The location serves as the failure
            // message.
            Assert.True(field == "moneyLoc" ? item.GetComponent<Image>()?.Sprite != null : item.GetComponentInChildren<Label>() != null, location);
        }

        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void Sliced_pictures_get_their_borders_and_atlas_sprites_come_from_the_index()
    {
        Sprite button = _host.Engine.Assets.Load<Sprite>("Assets/Art/UI/Textures/Common/btn_yellow.png")!;
        Assert.Equal(new System.Numerics.Vector4(48, 56, 48, 44), button.Border); // left, bottom, right, top
        Sprite fromAtlas = _host.Engine.Assets.Load<Sprite>("Assets/Art/Atlas/Common.spriteatlas#btn_yellow")!;
        Assert.Equal(button.Border, fromAtlas.Border);
        Assert.Equal(button.Width, fromAtlas.Width);
        // Same border and width but a different texture shows that the second sprite was cut from
        // the atlas and not loaded from the loose file.
        Assert.NotSame(button.Texture, fromAtlas.Texture);
    }

    /// <summary>The window's own reference fields (to components, objects and placements) that the template left empty.</summary>
    private static IEnumerable<string> Unbound(BasePanel panel)
    {
        // Climbs from the concrete class towards BasePanel, staying in the panel's own assembly.
        // Each level is visited separately because GetFields does not return private fields of
        // base classes.
        for (Type? t = panel.GetType(); t != null && t.Assembly == panel.GetType().Assembly && t != typeof(BasePanel); t = t.BaseType)
        {
            // Stops before the shared frame classes, so a window derived from HalfFormPanel
            // reports its own fields and not those of the frame.
            if (t == typeof(DefaultPanel) || t == typeof(AnimationPanel) || t == typeof(FullFormPanel) || t == typeof(HalfFormPanel))
            {
                break;
            }

            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool reference = typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(SceneObject)
                    || typeof(Placement).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(Sprite);
                // Runtime state the window fills itself is marked as not copied; no template binds it.
                bool runtime = field.IsDefined(typeof(NotCopiedAttribute));
                // Any reference still null after instantiation is reported as Type.field, which
                // Assert.Empty then prints.
                if (reference && !runtime && field.GetValue(panel) == null)
                {
                    yield return $"{t.Name}.{field.Name}";
                }
            }
        }
    }
}
