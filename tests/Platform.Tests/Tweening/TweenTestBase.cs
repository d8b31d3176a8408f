using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>A runner with a linear default ease (round numbers) that collects reported errors.</summary>
public abstract class TweenTestBase
{
    protected readonly List<Exception> Errors = new();
    protected readonly TweenRunner Runner;

    protected TweenTestBase()
    {
        Runner = new TweenRunner { DefaultEase = Ease.Linear };
        Runner.ErrorSink = Errors.Add;
    }

    /// <summary>Steps scaled and real time alike.</summary>
    protected void Step(float seconds, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.Update(seconds, seconds);
    }

    protected sealed class Target : ITweenTarget
    {
        public bool IsAlive { get; set; } = true;
        public float Value;
    }
}
