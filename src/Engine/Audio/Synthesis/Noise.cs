namespace Timberstead.Engine.Audio.Synthesis;

/// <summary>Seeded white noise (xorshift), so a sound comes out the same at every start-up.</summary>
public struct Noise
{
    private uint _state;

    /// <summary>A noise source whose sequence the seed fixes.</summary>
    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in [-1, 1].</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}
