namespace Timberstead.Engine.Scene;

/// <summary>An engine service that lives with a scene and runs at fixed points of the frame.</summary>
public abstract class SceneSystem
{
    /// <summary>The scene that owns the service.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Systems of one phase run in ascending order.</summary>
    public virtual int Order => 0;

    /// <summary>Runs once when the service is created for a scene.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>Runs after the physics-step hooks of every fixed step.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>Runs after the frame hooks.</summary>
    protected internal virtual void AfterFrameHooks() { }

    /// <summary>Runs after the waiting routines resumed.</summary>
    protected internal virtual void AfterRoutines() { }

    /// <summary>Runs after the late hooks.</summary>
    protected internal virtual void AfterLateHooks() { }

    /// <summary>Runs for every object that leaves the scene, after its destruction hooks.</summary>
    protected internal virtual void OnObjectDestroyed(GameObject gameObject) { }
}
