namespace Timberstead.Game.Content.Art;

/// <summary>Seeded hash noise for the art: the same seed always gives the same shape, independent of the game's random generator.</summary>
internal static class Noise
{
    /// <summary>A value in [0, 1) from a seed and two integers.</summary>
    public static float Hash(int seed, int a, int b)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)a * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)b * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h >> 8) / 16777216f;
        }
    }

    /// <summary>A value in [min, max] from a seed and an index.</summary>
    public static float Range(int seed, int index, float min, float max) => min + (max - min) * Hash(seed, index, 3);
}
