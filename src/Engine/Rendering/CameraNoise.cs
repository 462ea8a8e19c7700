using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>
/// The shake stage of a virtual camera: smooth noise on position and rotation, scaled by <see cref="AmplitudeGain"/>
/// and sped up by <see cref="FrequencyGain"/>. With an amplitude gain of 0 the camera is perfectly still.
/// </summary>
public sealed class CameraNoise : Component
{
    private float _phase;

    /// <summary>Scales every amplitude; 0 switches the shake off.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Scales how fast the noise changes.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Largest position offset per axis in world units at a gain of 1.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.15f, 0.15f, 0.1f);

    /// <summary>Largest rotation offset per axis (pitch, yaw, roll) in degrees at a gain of 1.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(1.2f, 1.2f, 0.8f);

    /// <summary>Noise cycles per second at a frequency gain of 1.</summary>
    public float Frequency { get; set; } = 1.5f;

    /// <summary>Moves the noise on by a time step; the phase grows with the frequency gain, so changing the gain never jumps.</summary>
    public void Advance(float dt) => _phase += dt * Frequency * FrequencyGain;

    /// <summary>The offsets at the current phase, in the camera's own axes.</summary>
    public void Evaluate(out Vector3 positionOffset, out Quaternion rotationOffset)
    {
        if (AmplitudeGain == 0f)
        {
            positionOffset = Vector3.Zero;
            rotationOffset = Quaternion.Identity;
            return;
        }

        var g = AmplitudeGain;
        positionOffset = new Vector3(
            SmoothNoise.At(_phase, 11) * PositionAmplitude.X,
            SmoothNoise.At(_phase, 23) * PositionAmplitude.Y,
            SmoothNoise.At(_phase, 37) * PositionAmplitude.Z) * g;
        rotationOffset = Rotations.FromEuler(
            SmoothNoise.At(_phase, 41) * RotationAmplitude.X * g,
            SmoothNoise.At(_phase, 53) * RotationAmplitude.Y * g,
            SmoothNoise.At(_phase, 67) * RotationAmplitude.Z * g);
    }
}

/// <summary>One-dimensional value noise in [-1, 1]: random heights at whole numbers, eased between them, two octaves.</summary>
public static class SmoothNoise
{
    /// <summary>Smooth noise in about [-1, 1] at x, one curve per seed.</summary>
    public static float At(float x, int seed) => (Octave(x, seed) * 2f + Octave(x * 2.13f, seed + 101)) / 3f;

    private static float Octave(float x, int seed)
    {
        var i = (int)MathF.Floor(x);
        var f = x - i;
        var u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return Hash(i, seed) + (Hash(i + 1, seed) - Hash(i, seed)) * u;
    }

    private static float Hash(int i, int seed)
    {
        unchecked
        {
            var h = (uint)(i * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }
}
