namespace Timberstead.Desktop.Hosting;

/// <summary>
/// When to hand back the garbage a burst of allocation left behind. Settled play allocates next to nothing, so the
/// collector would not run for the rest of the session, and what a level change leaves (the old level's objects, the
/// merge buffers of the new one's static meshes: several megabytes) would stay resident for good. Once at least
/// <see cref="Burst"/> bytes have been allocated since the last collection and allocation has then been quiet for
/// <see cref="QuietFrames"/> frames, one collection is due; in settled play none ever is.
/// </summary>
internal sealed class BurstCollector
{
    /// <summary>Bytes allocated since the last collection that make one worth a frame's pause.</summary>
    public const long Burst = 4L << 20;

    /// <summary>Frames in a row that must allocate less than <see cref="QuietBytes"/> each before collecting.</summary>
    public const int QuietFrames = 60;

    /// <summary>What a frame may allocate and still count as quiet.</summary>
    public const long QuietBytes = 4096;

    private long _sinceCollection;
    private long _lastTotal = -1;
    private int _lastCount = -1;
    private int _quiet;

    /// <summary>
    /// Takes the process's allocated bytes and collection count after a frame; true when a collection is due now (the
    /// caller collects, and the count it passes next says so).
    /// </summary>
    public bool Observe(long allocatedTotal, int collectionCount)
    {
        var frame = _lastTotal < 0 ? 0 : Math.Max(0, allocatedTotal - _lastTotal);
        _lastTotal = allocatedTotal;
        // A collection since the last frame (the runtime's own, or the caller's) has taken what was there.
        if (collectionCount != _lastCount)
        {
            _lastCount = collectionCount;
            _sinceCollection = 0;
            _quiet = 0;
            return false;
        }

        _sinceCollection += frame;
        _quiet = frame < QuietBytes ? _quiet + 1 : 0;
        return _sinceCollection >= Burst && _quiet >= QuietFrames;
    }
}
