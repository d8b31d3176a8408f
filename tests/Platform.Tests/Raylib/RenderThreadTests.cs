/*
 * Drives RenderThread with plain delegates in place of drawing. Post blocks for a job's first part
 * and leaves the rest running, and the tests hold jobs on events to observe that moment. Failures
 * show through the bool results, Failure and Hung, and Stop takes a last job to run before the
 * thread ends.
 */
using Platform.Raylib;

namespace Platform.Tests.Raylib;

/// <summary>The render thread's hand-off, without a GL context: what runs while the caller waits, and every way out.</summary>
public class RenderThreadTests
{
    /// <summary>
    /// Bounds the thread's own waits as well as the tests' event waits, so a broken hand-off ends
    /// in a failed assertion instead of a stuck run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void Post_returns_after_the_first_part_while_the_rest_runs_and_the_next_job_waits_for_it()
    {
        var thread = RenderThread.StartWithoutContext(Patience);
        var log = new List<string>();
        using var restMayEnd = new ManualResetEventSlim();
        int caller = Environment.CurrentManagedThreadId, firstOn = 0;

        Assert.True(thread.Post(() => { firstOn = Environment.CurrentManagedThreadId; lock (log) log.Add("first 1"); },
            () => { restMayEnd.Wait(Patience); lock (log) log.Add("rest 1"); }));
        lock (log) Assert.Equal(["first 1"], log); // the rest is held: Post did not wait for it
        Assert.NotEqual(caller, firstOn);

        using var secondPosted = new ManualResetEventSlim();
        bool second = false;
        // This Post blocks until the first job's rest is done, so it needs its own thread: the
        // test thread must stay free to set restMayEnd.
        new Thread(() =>
        {
            second = thread.Post(() => { lock (log) log.Add("first 2"); });
            secondPosted.Set();
        }).Start();
        Assert.False(secondPosted.Wait(200)); // the next job waits until the last one is done
        restMayEnd.Set();
        Assert.True(secondPosted.Wait(Patience) && second);
        Assert.True(thread.WaitIdle());
        Assert.Equal(["first 1", "rest 1", "first 2"], log);

        bool lastRan = false;
        Assert.True(thread.Stop(() => lastRan = true));
        Assert.True(lastRan);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_job_that_throws_fails_the_thread_later_jobs_are_refused_and_stop_still_runs_the_last(bool inFirstPart)
    {
        var thread = RenderThread.StartWithoutContext(Patience);
        using var go = new ManualResetEventSlim();
        // The gate holds the exception back until Post's result has been checked. When the first
        // part throws, the gate is opened beforehand, because Post itself waits for that part.
        Action boom = () =>
        {
            go.Wait(Patience);
            throw new InvalidOperationException("driver gone");
        };
        if (inFirstPart) go.Set();
        bool posted = inFirstPart ? thread.Post(boom) : thread.Post(() => { }, boom);
        Assert.Equal(!inFirstPart, posted); // a failure in the rest shows at the next wait
        go.Set();
        Assert.False(thread.WaitIdle());
        Assert.IsType<InvalidOperationException>(thread.Failure);

        bool ran = false;
        Assert.False(thread.Post(() => ran = true));
        Assert.False(thread.Invoke(() => ran = true));
        Assert.False(ran);

        bool lastRan = false;
        // A failed thread still answers, so Stop can run its job there, unlike the hung thread in
        // the next test.
        Assert.True(thread.Stop(() => lastRan = true));
        Assert.True(lastRan);
    }

    [Fact]
    public void A_thread_that_stops_answering_fails_the_wait_after_its_patience_instead_of_hanging()
    {
        // The job blocks for up to 30 seconds, far beyond this patience, so the wait must give up
        // first.
        var thread = RenderThread.StartWithoutContext(TimeSpan.FromMilliseconds(300));
        using var release = new ManualResetEventSlim();
        try
        {
            Assert.False(thread.Post(() => release.Wait(TimeSpan.FromSeconds(30))));
            Assert.True(thread.Hung);
            Assert.IsType<TimeoutException>(thread.Failure);
            Assert.False(thread.WaitIdle());
            Assert.False(thread.Stop(() => { })); // the context cannot come back from a stuck thread
        }
        finally { release.Set(); }
    }
}
