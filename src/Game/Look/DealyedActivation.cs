using System.Collections;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Timing;

namespace Timberstead.Game.Look;

/// <summary>Switches its object's children off when it starts, then on again in random order, one batch per delay.</summary>
public sealed class DealyedActivation : Component
{
    private const int FramesToBatch = 200;

    /// <summary>Seconds between batches.</summary>
    public float delay;

    public readonly List<Transform> childs = new();

    protected override void Start()
    {
        foreach (var child in Transform.Children)
        {
            childs.Add(child);
            child.GameObject.SetActive(false);
        }

        StartRoutine(ActivateInBatches());
    }

    /// <summary>How many children one batch switches on: the frames the delay spans at the last frame's duration, times 200; at least 1.</summary>
    public static int BatchSize(float delay, float frameDuration)
    {
        var frames = Math.Round((double)delay / frameDuration, MidpointRounding.ToEven);
        // No delay over a frame of no duration (0 / 0) spans no frame; a delay over such a frame spans countless ones.
        if (double.IsNaN(frames)) return 1;
        var size = Math.Min(frames * FramesToBatch, int.MaxValue);
        return size < 1 ? 1 : (int)size;
    }

    private IEnumerator ActivateInBatches()
    {
        var batch = BatchSize(delay, Time.DeltaTime);
        if (childs.Count == 0) yield break;
        var wait = Wait.ForSeconds(delay);
        while (true)
        {
            yield return wait;
            for (var n = 0; n < batch && childs.Count > 0; n++)
            {
                var i = Scene.Random.Range(0, childs.Count);
                childs[i].GameObject.SetActive(true);
                childs.RemoveAt(i);
            }

            if (childs.Count == 0) yield break;
        }
    }
}
