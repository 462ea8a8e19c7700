namespace Timberstead.Engine.Audio;

/// <summary>
/// Clips made from pure recipes only when they are asked for, each on the thread pool, so that a long clip costs memory
/// only while something holds it. A clip made is kept weakly: asked for again while anything still holds it (or before
/// the collector has taken it) it comes back at once, and asks that come while it is being made share that one making.
/// </summary>
public sealed class OnDemandClips
{
    private readonly Func<AudioClip>[] _recipes;
    private readonly WeakReference<AudioClip>?[] _made;
    private readonly WeakReference<Task<AudioClip>>?[] _making;
    private readonly object _gate = new();

    /// <summary>Clips over recipes that must give the same clip at every call, from any thread.</summary>
    public OnDemandClips(IReadOnlyList<Func<AudioClip>> recipes)
    {
        _recipes = recipes.ToArray();
        _made = new WeakReference<AudioClip>?[_recipes.Length];
        _making = new WeakReference<Task<AudioClip>>?[_recipes.Length];
    }

    /// <summary>How many clips there are to ask for.</summary>
    public int Count => _recipes.Length;

    /// <summary>
    /// The clip of a recipe: finished already when a made one is still about, else being made on the thread pool. A
    /// recipe that throws faults the task with its exception; the next ask tries again.
    /// </summary>
    public Task<AudioClip> Ask(int index)
    {
        if ((uint)index >= (uint)_recipes.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_recipes.Length} clips to ask for.");
        lock (_gate)
        {
            if (_made[index] is { } made && made.TryGetTarget(out var clip)) return Task.FromResult(clip);
            // A making under way is held by the thread pool, and then only by those who asked.
            if (_making[index] is { } making && making.TryGetTarget(out var task) && !task.IsFaulted && !task.IsCanceled) return task;
            task = Task.Run(_recipes[index]);
            if (_making[index] is { } slot) slot.SetTarget(task);
            else _making[index] = new WeakReference<Task<AudioClip>>(task);
            task.ContinueWith(Remember, index, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return task;
        }
    }

    private void Remember(Task<AudioClip> done, object? state)
    {
        var index = (int)state!;
        if (!done.IsCompletedSuccessfully) return;
        lock (_gate)
        {
            if (_made[index] is { } made) made.SetTarget(done.Result);
            else _made[index] = new WeakReference<AudioClip>(done.Result);
        }
    }
}
