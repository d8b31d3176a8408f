/*
 * Checks the static GameEntry registry: which components it keeps, how they are looked up and what
 * Shutdown leaves behind. Components register when they are created, either by Build or by loading
 * a scene, so most lookups here need no frame. The shutdown test also follows the modules in
 * FrameworkEntry, and it needs one more frame to see a restart or a quit take effect.
 */
using OrvFramework;
using OrvFramework.Fsm;
using OrvFramework.Runtime;

namespace Game.Tests.Framework;

/// <summary>
/// Left open for inheritance so that the type below can show that lookups do not match base or
/// derived types.
/// </summary>
public class ProbeComponent : OrvFrameworkComponent;

public sealed class DerivedProbeComponent : ProbeComponent;
public sealed class RegistryTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.125);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_first_component_of_each_exact_type_is_kept_and_found_by_that_type_only()
    {
        var first = _scope.Build("A", typeof(ProbeComponent), typeof(ProbeComponent)).GetComponent<ProbeComponent>()!;
        // A later component of a registered type is not added, whether it sits on the same object
        // or on another one; the list below holds just the first and the derived one.
        _scope.Build("B", typeof(ProbeComponent));
        var derived = _scope.Build("C", typeof(DerivedProbeComponent)).GetComponent<DerivedProbeComponent>()!;

        Assert.Equal(new OrvFrameworkComponent[] { first, derived }, GameEntry.Components);
        Assert.Same(first, GameEntry.GetComponent<ProbeComponent>());
        Assert.Same(derived, GameEntry.GetComponent<DerivedProbeComponent>());
        // Lookup by text accepts the short type name or the full one and is case-sensitive. A type
        // that is not registered, a null type and the shared base type give null.
        Assert.Same(first, GameEntry.GetComponent("ProbeComponent"));
        Assert.Same(derived, GameEntry.GetComponent(typeof(DerivedProbeComponent).FullName!));
        Assert.Null(GameEntry.GetComponent("probecomponent"));
        Assert.Null(GameEntry.GetComponent<TimerManager>());
        Assert.Null(GameEntry.GetComponent((Type?)null));
        Assert.Null(GameEntry.GetComponent(typeof(OrvFrameworkComponent)));
    }

    [Fact]
    public void Components_of_a_start_scene_register_in_creation_order()
    {
        _scope.Load("""
        { "objects": [
            { "name": "Framework", "components": [ { "$type": "OrvFramework.Runtime.TimerManager" } ],
              "children": [ { "name": "Clock", "components": [ { "$type": "OrvFramework.Runtime.DayNightManager" } ] } ] },
            { "name": "Pool", "components": [ { "$type": "OrvFramework.Runtime.ReferencePoolComponent" } ] },
        ] }
        """);

        // A child's components are created before those of the next root object, so the clock
        // comes ahead of the pool.
        Assert.Equal(["TimerManager", "DayNightManager", "ReferencePoolComponent"], GameEntry.Components.Select(c => c.GetType().Name));
        Assert.Same(_scope.Host.Require("Framework/Clock").GetComponent<DayNightManager>(), GameEntry.GetComponent<DayNightManager>());
    }

    [Theory]
    [InlineData(ShutdownType.None)]
    [InlineData(ShutdownType.Restart)]
    [InlineData(ShutdownType.Quit)]
    public void Shutdown_ends_the_modules_clears_the_registry_and_then_restarts_or_quits(ShutdownType shutdownType)
    {
        // Restart loads a scene from the build order, so the start scene has to be listed there.
        _scope.Host.Engine.Scenes.BuildOrder.Add("Start");
        _scope.Load("""
        { "objects": [ { "name": "Framework", "components": [
            { "$type": "OrvFramework.Runtime.BaseComponent" }, { "$type": "OrvFramework.Runtime.FsmComponent" }, { "$type": "OrvFramework.Runtime.TimerManager" } ] } ] }
        """);
        _scope.Host.Step();
        var framework = _scope.Host.Require("Framework");
        var timerManager = GameEntry.GetComponent<TimerManager>();
        Assert.Single(FrameworkEntry.Modules);

        GameEntry.Shutdown(shutdownType);

        Assert.Empty(GameEntry.Components);
        Assert.Empty(FrameworkEntry.Modules);
        Assert.True(framework.IsDestroyed);
        // Shutdown itself has already emptied both registries. This frame carries out the rest: it
        // returns false after Quit, and after Restart the scene is loaded again.
        bool running = _scope.Host.Step();
        Assert.Equal(shutdownType != ShutdownType.Quit, running);
        var restarted = GameEntry.GetComponent<TimerManager>();
        if (shutdownType == ShutdownType.Restart)
        {
            Assert.NotNull(restarted);
            // A different instance shows that the scene was rebuilt and the old component was not
            // put back.
            Assert.NotSame(timerManager, restarted);
            Assert.IsType<FsmManager>(Assert.Single(FrameworkEntry.Modules));
        }
        else
        {
            Assert.Null(restarted);
        }
    }
}
