namespace OrvFramework;

/// <summary>A plain (non-scene) framework module, created on first request by <see cref="FrameworkEntry"/>.</summary>
public abstract class FrameworkModule
{
    /// <summary>Higher priority modules are updated first and shut down last.</summary>
    internal virtual int Priority => 0;

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);

    internal abstract void Shutdown();
}
