namespace Timberstead.Engine.Mathematics;

/// <summary>The one shared random generator: float ranges include both ends, integer ranges exclude the upper end.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>A generator whose sequence the seed fixes.</summary>
    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>A generator seeded from the clock.</summary>
    public GameRandom() : this(Environment.TickCount) { }

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1; scale over 2^24 + 1 steps so that max itself can come out.
        const int steps = 1 << 24;
        var t = _random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
