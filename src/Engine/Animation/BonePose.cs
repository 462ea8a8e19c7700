using System.Numerics;

namespace Timberstead.Engine.Animation;

/// <summary>The local pose of one bone: position, rotation and scale relative to its parent.</summary>
public struct BonePose
{
    /// <summary>Local position.</summary>
    public Vector3 Position;
    /// <summary>Local rotation.</summary>
    public Quaternion Rotation;
    /// <summary>Local scale.</summary>
    public Vector3 Scale;

    /// <summary>A pose from its three parts.</summary>
    public BonePose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>The rest pose: no offset, no rotation, unit scale.</summary>
    public static BonePose Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    /// <summary>Blends two poses; t = 0 gives a, t = 1 gives b.</summary>
    public static BonePose Lerp(in BonePose a, in BonePose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Vector3.Lerp(a.Scale, b.Scale, t));
}

/// <summary>
/// The bones a clip writes while it is sampled, indexed in the clip's own bone order.
/// Each entry starts as the bone's rest pose, so a clip sets only the channels it animates.
/// </summary>
public readonly ref struct ClipPose
{
    private readonly Span<BonePose> _pose;
    private readonly ReadOnlySpan<int> _map;

    internal ClipPose(Span<BonePose> pose, ReadOnlySpan<int> map)
    {
        _pose = pose;
        _map = map;
    }

    /// <summary>How many bones the clip names.</summary>
    public int Length => _map.Length;

    /// <summary>The pose of the clip's bone i (in the order of <see cref="AnimationClip.Bones"/>).</summary>
    public ref BonePose this[int i] => ref _pose[_map[i]];
}

/// <summary>Writes a clip's bones at a normalised time (0 = start, 1 = end of the clip).</summary>
public delegate void ClipSampler(float normalizedTime, ClipPose pose);
