/*
 * Checks the framework's small helpers: random draws, type lookup, the log facade, the reference
 * pool, byte bits and scene object extensions. Most are static and called directly, with
 * LoudToString and RecordingLogHelper as probes for the log. The pool, its strict flag and the log
 * helper are process-wide state, so Dispose resets them after a test. The log test depends on
 * that, since its first half needs no helper to be set.
 */
using OrvFramework;
using OrvFramework.Runtime;
using Platform;

namespace Game.Tests.Framework;

/// <summary>
/// An argument that fails as soon as it is turned into text, which makes any formatting by the log
/// visible as an exception.
/// </summary>
public sealed class LoudToString
{
    public override string ToString() => throw new InvalidOperationException("formatted");
}

/// <summary>
/// Keeps the message as the object it was given, so a test can tell a raw value from a formatted
/// string.
/// </summary>
internal sealed class RecordingLogHelper : FrameworkLog.ILogHelper
{
    public readonly List<(FrameworkLogLevel Level, object? Message)> Lines = [];

    public void Log(FrameworkLogLevel level, object? message) => Lines.Add((level, message));
}
public sealed class UtilityTests : IDisposable
{
    public void Dispose()
    {
        // Pools and counters outlive a test instance. Without this, the exact counter values
        // checked below would depend on which tests ran before.
        ReferencePool.ClearAll();
        ReferencePool.EnableStrictCheck = false;
        FrameworkLog.SetLogHelper(null);
    }

    /// <summary>
    /// The upper bound is exclusive: -3 to 3 yields -3 to 2. Equal bounds are allowed and return
    /// that value. A minimum above the maximum throws, as with GetRandom(6, 5) in the second row.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(-3, 3, -3, 2)]
    public void The_shared_draw_stays_inside_its_bounds(int min, int max, int lowest, int highest)
    {
        var draws = Enumerable.Range(0, 200).Select(_ => Utility.Random.GetRandom(min, max)).ToList();
        Assert.All(draws, d => Assert.InRange(d, lowest, highest));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utility.Random.GetRandom(max + 1, min));
    }

    /// <summary>
    /// An unknown name gives null, while an empty name throws, so callers have to handle the two
    /// cases differently.
    /// </summary>
    [Fact]
    public void Types_resolve_by_full_name_from_any_loaded_assembly()
    {
        Assert.Equal(typeof(Owner), Utility.Assembly.GetType("Game.Tests.Framework.Owner"));
        Assert.Equal(typeof(DayNightManager), Utility.Assembly.GetType("OrvFramework.Runtime.DayNightManager"));
        Assert.Null(Utility.Assembly.GetType("Game.Tests.Framework.NoSuchType"));
        Assert.Equal("Type name is invalid.", Assert.Throws<FrameworkException>(() => Utility.Assembly.GetType("")).Message);
    }

    [Fact]
    public void The_log_facade_does_nothing_without_a_helper_and_formats_only_for_one()
    {
        // With no helper set, neither the throwing ToString nor the null format may be touched.
        // Once a helper exists, the same kind of null format throws, as the last assertion shows.
        FrameworkLog.Error("{0}", new LoudToString());
        FrameworkLog.Fatal(null!, 1, 2);
        OrvFramework.Runtime.Log.Warning("{0}", new LoudToString());

        var helper = new RecordingLogHelper();
        FrameworkLog.SetLogHelper(helper);
        FrameworkLog.Warning("{0} coins", 12);
        // An object logged without a format reaches the helper as the int 42, not as the text
        // "42". It also shows that the runtime Log and FrameworkLog share one helper.
        OrvFramework.Runtime.Log.Info((object)42);
        FrameworkLog.Debug("{0}{1}{2}{3}{4}{5}{6}{7}{8}{9}{10}{11}{12}{13}{14}{15}", 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 1, 2, 3, 4, 5);

        Assert.Equal([(FrameworkLogLevel.Warning, (object?)"12 coins"), (FrameworkLogLevel.Info, 42), (FrameworkLogLevel.Debug, "0123456789012345")], helper.Lines);
        Assert.Equal("Format is invalid.", Assert.Throws<FrameworkException>(() => FrameworkLog.Error(null!, 1)).Message);
    }

    /// <summary>
    /// Pairs an expected message with a deferred action. The actions run inside the test, after
    /// strict checking is switched on; the last one needs a valid first release so that the second
    /// is the duplicate.
    /// </summary>
    public static TheoryData<string, Action> StrictMisuse => new()
    {
        { "Reference type is invalid.", () => ReferencePool.Acquire(null!) },
        { "Reference type is not a non-abstract class type.", () => ReferencePool.Acquire(typeof(Variable)) },
        { "Reference type 'System.String' is invalid.", () => ReferencePool.Acquire(typeof(string)) },
        { "Reference is invalid.", () => ReferencePool.Release(null!) },
        { "The reference has been released.", () => { var v = ReferencePool.Acquire<VarInt32>(); ReferencePool.Release(v); ReferencePool.Release(v); } },
    };

    [Theory]
    [MemberData(nameof(StrictMisuse))]
    public void The_strict_pool_refuses_misuse(string message, Action misuse)
    {
        ReferencePool.EnableStrictCheck = true;
        Assert.Equal(message, Assert.Throws<FrameworkException>(misuse).Message);
    }

    [Fact]
    public void Released_variables_come_back_cleared_and_the_counters_follow()
    {
        // The implicit conversion from int takes its object from the pool, which is why the
        // acquire count below is already 1 before the explicit Acquire.
        VarInt32 slot = 7;
        VarString name = "money";
        Assert.Equal(7, (int)slot);
        Assert.Equal("money", name.ToString());
        ReferencePool.Release(slot);
        // Reads a released object on purpose, to see that releasing cleared 7 back to 0.
        Assert.Equal(0, slot.Value);

        Assert.Same(slot, ReferencePool.Acquire(typeof(VarInt32)));
        var info = ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(VarInt32));
        // Two acquires and one release leave one in use and none idle. Just one object was
        // created, because the second acquire got the released one back. The VarString does not
        // count here, as the figures are kept per type.
        Assert.Equal((0, 1, 2, 1, 1), (info.UnusedReferenceCount, info.UsingReferenceCount, info.AcquireReferenceCount, info.ReleaseReferenceCount, info.AddReferenceCount));
    }

    /// <summary>
    /// Setting bit 3 of 0 gives 8, and clearing bit 0 of 255 gives 254. Index 35 wraps round to bit
    /// 3 and does not fail, so the value 8 stays 8 and reads back as set.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, 8)]
    [InlineData(255, 0, false, 254)]
    [InlineData(8, 35, true, 8)]
    public void Bits_are_read_and_written_by_index(byte value, int index, bool bit, byte written)
    {
        Assert.Equal(written, value.SetBit(index, bit));
        Assert.Equal(bit, written.GetBit(index));
    }

    [Fact]
    public void Scene_helpers_reach_inactive_children_and_reuse_components()
    {
        using var scope = new GameHost(frameSeconds: 0.125);
        var root = new SceneObject("Root");
        // Builds Root, Child, Hidden as a chain, so the layer has to pass through two levels and
        // reach an inactive object.
        var hidden = new SceneObject("Hidden", new SceneObject("Child", root));
        hidden.SetActive(false);
        root.SetLayerRecursively(5);
        Assert.All(root.SelfAndDescendants(), o => Assert.Equal(5, o.Layer));
        // The recursive walk must leave nothing behind in the extension's cache.
        Assert.Equal(0, SceneObjectExtension.CachedCount);

        var timers = root.GetOrAddComponent<TimerManager>();
        Assert.Same(timers, root.GetOrAddComponent<TimerManager>());
        Assert.Same(timers, root.GetOrAddComponent(typeof(TimerManager)));
        Assert.Single(root.Components);
    }
}
