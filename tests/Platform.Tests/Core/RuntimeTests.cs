/*
 * Pins the engine's runtime contract: hook order, activation and destruction, tree lookups,
 * routines and waits, the clock, awaited work, error isolation and scene loading. Tests build
 * objects directly or load small JSON scenes, step the headless host a known number of frames, and
 * compare the Probe journal or object state. Many expected values are frame counts worked out from
 * the step size, so a change in when a phase or wait is processed shows up here first.
 */
using System.Collections;
using Platform;
using Platform.Testing;

namespace Platform.Tests.Core;

public sealed class RuntimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public RuntimeTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Empties the journal as it reads, so each assertion sees only what happened since the
    /// previous call. A bare Take() discards entries that do not matter.
    /// </summary>
    private List<string> Take()
    {
        var copy = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return copy;
    }

    private void AddScene(string name, string json) => _host.Engine.Assets.AddFile($"Assets/Scenes/{name}.scene", json);

    [Fact]
    public void Scene_components_are_all_created_before_any_first_frame_and_frames_run_in_phase_order()
    {
        AddScene("Start", """
        { "objects": [
            { "name": "A", "components": [ { "$type": "Platform.Tests.Core.Probe" } ],
              "children": [ { "name": "A1", "components": [ { "$type": "Probe" } ] } ] },
            { "name": "B", "components": [ { "$type": "Probe" } ] },
          ] }
        """);
        _host.Load("Start");
        // Creation and enabling are paired per object, parent before child, with roots in the
        // order they are listed.
        Assert.Equal(["A.create", "A.enable", "A1.create", "A1.enable", "B.create", "B.enable"], Take());

        // Added beside B's Probe, which is why B.frame appears twice below. RoutineProbe logs
        // nothing for its first frame, so B.first appears once.
        var routine = _host.Require("B").AddComponent<RoutineProbe>();
        // Assigned before the step because the component's first frame starts the routine from it.
        routine.Body = r => EndOfFrameBody();
        _host.Step();
        var frame = Take();
        // first-frame calls for every component, then the per-frame calls, then late, and end-of-frame last
        Assert.Equal(["A.first", "A1.first", "B.first", "A.frame", "A1.frame", "B.frame", "B.frame", "A.late", "A1.late", "B.late", "end-of-frame"], frame);
    }

    private static IEnumerator EndOfFrameBody()
    {
        yield return Wait.EndOfFrame;
        Probe.Journal.Add("end-of-frame");
    }

    [Fact]
    public void Inactive_objects_are_created_only_when_first_activated_and_destroy_runs_disable_then_destroy()
    {
        var root = new SceneObject("Root");
        // Deactivated before the child gets its component, so adding the Probe runs no hook;
        // activating the parent later triggers create and enable.
        root.SetActive(false);
        var child = new SceneObject("Child", root);
        child.AddComponent<Probe>();
        Assert.Empty(Take());
        root.SetActive(true);
        Assert.Equal(["Child.create", "Child.enable"], Take());
        _host.Step();
        Take();
        root.SetActive(false);
        _host.Step();
        Assert.Equal(["Child.disable"], Take());
        // Destruction takes effect at once, without a step. The object is already disabled, so
        // only destroy is logged and disable does not repeat.
        root.Destroy();
        Assert.Equal(["Child.destroy"], Take());
        Assert.True(child.IsDestroyed);
        Assert.Null(child.GetComponent<Probe>());
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents_and_by_path()
    {
        var root = new SceneObject("Root");
        var money = new SceneObject("money", root);
        var text = new SceneObject("text", money);
        text.SetActive(false);
        var derived = text.AddComponent<DerivedProbe>();
        var rootProbe = root.AddComponent<Probe>();

        Assert.Same(text, root.FindChild("money/text"));
        Assert.Null(root.FindChild("money/none"));
        Assert.Same(derived, root.GetComponentInChildren<DerivedProbe>(includeInactive: true));
        // The only match sits on an inactive object, which the search skips by default.
        Assert.Null(root.GetComponentInChildren<DerivedProbe>());
        // The search starts at the object itself and accepts a derived type; money has no
        // component, so the next check climbs to the root.
        Assert.Same(derived, text.GetComponentInParent<Probe>());
        Assert.Same(rootProbe, money.GetComponentInParent<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        Assert.Same(derived, text.GetOrAddComponent<DerivedProbe>());
        Assert.Null(root.GetComponent<DerivedProbe>());
    }

    [Fact]
    public void Sibling_order_and_layers_follow_the_tree_including_inactive_children()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var c = new SceneObject("c", b);
        c.SetActive(false);
        b.SetAsFirstSibling();
        Assert.Equal(["b", "a"], root.Children.Select(x => x.Name));
        a.SiblingIndex = 0;
        Assert.Equal(0, a.SiblingIndex);
        // c is inactive and two levels down, so the layer must reach hidden descendants too.
        root.SetLayerRecursive(5);
        Assert.Equal(5, c.Layer);
        // c is a descendant of root, so this move would close a cycle in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

    [Theory]
    [InlineData("next-frame")]
    [InlineData("seconds")]
    [InlineData("real-seconds")]
    [InlineData("until")]
    [InlineData("nested")]
    public void Routines_resume_when_their_wait_is_over(string kind)
    {
        bool flag = false;
        IEnumerator Body(RoutineProbe _)
        {
            Probe.Journal.Add("start");
            switch (kind)
            {
                case "next-frame": yield return null; break;
                case "seconds": yield return Wait.Seconds(0.5); break;
                case "real-seconds": yield return Wait.RealSeconds(0.5); break;
                case "until": yield return Wait.Until(() => flag); break;
                case "nested": yield return Inner(); break;
            }
            Probe.Journal.Add("resumed");
        }
        // The first yield is reached in the frame that starts the outer routine, and each null
        // then costs one frame. The outer body resumes in the same frame in which this one ends,
        // which gives 2 rather than 3.
        static IEnumerator Inner()
        {
            yield return null;
            yield return null;
        }
        var probe = new SceneObject("R").AddComponent<RoutineProbe>();
        probe.Body = Body;
        // This step only starts the routine; the wait is counted from the steps after it.
        _host.Step(1, 0.25); // first frame starts the routine
        int frames = 0;
        // The limit turns a wait that never ends into a failed assertion instead of a hung test.
        while (!Probe.Journal.Contains("resumed") && frames < 200)
        {
            if (frames == 10) flag = true;
            _host.Step(1, 0.25);
            frames++;
        }
        // Half a second at 0.25 s a step takes 2 frames. The flag is set just before the eleventh
        // step, so "until" resumes on 11.
        int expected = kind switch { "next-frame" => 1, "seconds" or "real-seconds" => 2, "until" => 11, _ => 2 };
        Assert.Equal(expected, frames);
        Assert.False(probe.Running!.IsRunning);
    }

    [Fact]
    public void Routines_stop_one_by_one_all_at_once_and_with_their_object()
    {
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        var obj = new SceneObject("R");
        var c = obj.AddComponent<RoutineProbe>();
        var r1 = c.StartRoutine(Loop());
        var r2 = c.StartRoutine(Loop());
        // Starting a routine runs it to its first yield at once, so both have counted before any
        // frame.
        Assert.Equal(2, ticks);
        c.StopRoutine(r1);
        _host.Step();
        Assert.Equal(3, ticks);
        c.StopAllRoutines();
        _host.Step();
        Assert.Equal(3, ticks);
        // Counts once on starting, making 4. Deactivating the object then stops it, so three more
        // steps add nothing.
        c.StartRoutine(Loop());
        obj.SetActive(false);
        _host.Step(3);
        Assert.Equal(4, ticks);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_scaled_waits_but_not_real_time()
    {
        var clock = _host.Engine.Clock;
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return Wait.Seconds(1); scaledDone = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(1); realDone = true; }
        var c = new SceneObject("T").AddComponent<RoutineProbe>();
        c.StartRoutine(Scaled());
        c.StartRoutine(Real());
        clock.Scale = 0;
        // Sixteen steps of 0.125 s are 2 s of real time, past the 1 s real wait, while scaled time
        // stays at zero. The step is a power of two, so the sums are exact and can be compared
        // without a tolerance.
        _host.Step(16, 0.125);
        Assert.Equal(0, clock.Time);
        Assert.Equal(0f, clock.Delta);
        Assert.Equal(0.125f, clock.UnscaledDelta);
        Assert.Equal(2.0, clock.RealTimeSinceStartup);
        Assert.Equal(2.0, clock.UnscaledTime);
        Assert.True(realDone);
        Assert.False(scaledDone);
        clock.Scale = 2;
        // At scale 2 each step adds 0.25 s: three reach 0.75 s, and the fourth lands exactly on
        // the 1 s wait.
        _host.Step(3, 0.125);
        Assert.False(scaledDone);
        _host.Step(1, 0.125);
        Assert.Equal(1.0, clock.Time);
        Assert.True(scaledDone);
        clock.Scale = -3;
        Assert.Equal(0, clock.Scale);
    }

    [Fact]
    public void Awaited_continuations_resume_on_the_main_thread_during_a_later_frame()
    {
        // Without this option, SetResult could run the continuation inline on the thread that
        // calls it, and the test would not isolate the return to the main thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long resumedFrame = -1;
        var comp = new SceneObject("A").AddComponent<AsyncProbe>();
        comp.Work = async () =>
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = _host.Engine.Clock.FrameCount;
        };
        _host.Step(); // first frame starts the awaiting work
        var other = new Thread(() => gate.SetResult());
        other.Start();
        // Once joined, the result is certainly set, so a null below means the continuation is
        // waiting for a frame rather than for the other thread.
        other.Join();
        Assert.Null(resumedOn);
        _host.Step();
        Assert.Equal(mainThread, resumedOn);
        // The first step started the work and the second resumed it.
        Assert.Equal(2, resumedFrame);
        Assert.Equal("main-thread", comp.PhaseSeen);
    }

    private sealed class AsyncProbe : Component
    {
        public Func<Task>? Work;
        public string? PhaseSeen;
        /// <summary>
        /// Hooks return void, so an awaiting hook has to be async void. The phase is recorded after
        /// the await, which shows when in the frame continuations run.
        /// </summary>
        protected internal override async void OnFirstFrame()
        {
            await Work!();
            PhaseSeen = Engine.Phase;
        }
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var parent = new SceneObject("Parent");
        // The thrower is created before the healthy object, so Good.frame in the journal shows
        // that the frame carried on after the exception.
        new SceneObject("Bad", parent).AddComponent<Thrower>();
        new SceneObject("Good").AddComponent<Probe>();
        _host.Step(2);
        Assert.Contains("Good.frame", Take());
        Assert.Contains(_host.Log.Errors, e => e.Contains("Thrower.OnFrame") && e.Contains("'Parent/Bad'") && e.Contains("boom"));
    }

    [Fact]
    public void A_single_load_keeps_only_objects_kept_across_scenes()
    {
        // Kept is marked in the scene data and Manual by a call, so both ways of surviving a
        // single load are covered.
        AddScene("One", """{ "objects": [ { "name": "Kept", "keep": true }, { "name": "Gone", "components": [ { "$type": "Probe" } ] } ] }""");
        AddScene("Two", """{ "objects": [ { "name": "New" } ] }""");
        _host.Load("One");
        var manual = new SceneObject("Manual");
        manual.KeepAcrossScenes();
        var gone = _host.Require("Gone");
        var load = _host.Engine.Scenes.Load("Two");
        // Load only queues the work; the swap happens during the next step.
        Assert.False(load.IsDone);
        _host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(_host.Find("Kept"));
        Assert.NotNull(_host.Find("Manual"));
        Assert.NotNull(_host.Find("New"));
        Assert.Contains("Gone.destroy", Take());

        // An additive load unloads nothing, so New from the second scene stays and two scenes are
        // loaded.
        var additive = _host.Engine.Scenes.Load("One", SceneLoadMode.Additive);
        _host.Step();
        Assert.True(additive.IsDone);
        Assert.NotNull(_host.Find("New"));
        Assert.Equal(2, _host.Engine.Scenes.Loaded.Count);
    }

    [Fact]
    public void A_missing_or_malformed_scene_fails_its_load_without_breaking_the_frame()
    {
        AddScene("Broken", """{ "objects": [ { "name": "X", "components": [ { "$type": "NoSuchComponent" } ] } ] }""");
        var survivor = new SceneObject("Survivor");
        // Both failing loads are queued before one step, so the first failure must not keep the
        // second from being processed.
        var missing = _host.Engine.Scenes.Load("Nope");
        var broken = _host.Engine.Scenes.Load("Broken");
        _host.Step();
        Assert.True(missing.IsDone);
        Assert.Contains("Nope", missing.Error);
        Assert.Contains("NoSuchComponent", broken.Error);
        Assert.Contains("Broken.scene", broken.Error);
        // A failed load must leave the current scene's objects in place; unloading them before the
        // new scene proved good would destroy this one.
        Assert.False(survivor.IsDestroyed);
        Assert.True(_host.Step());
    }
}
