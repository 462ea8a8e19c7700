using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Animation;

/// <summary>Advances every active animator of the scene after the frame hooks, in game time.</summary>
public sealed class AnimationSystem : SceneSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _scratch = new();

    /// <summary>Animators currently advanced.</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    /// <inheritdoc />
    protected internal override void AfterFrameHooks()
    {
        var dt = Scene.Time.DeltaTime;
        // A handler may switch animators on or off while events are delivered: walk a copy.
        _scratch.Clear();
        _scratch.AddRange(_animators);
        foreach (var animator in _scratch)
        {
            if (!animator.IsActiveAndEnabled) continue;
            try
            {
                animator.Advance(dt);
            }
            catch (Exception e)
            {
                Log.Exception($"Animator on '{animator.GameObject.Name}'", e);
            }
        }

        _scratch.Clear();
    }
}
