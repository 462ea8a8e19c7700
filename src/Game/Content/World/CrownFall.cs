using System.Numerics;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Content.World;

/// <summary>
/// The felled crown's own fall: each time the crown is switched on it tips over about the cut, gathering speed, and
/// settles with a small bounce. It falls to the left or right of the screen (the side fixed by where the tree stands),
/// so the fall reads from the camera behind the woodcutter. The tree puts the crown back upright when it regrows.
/// </summary>
public sealed class CrownFall : Component
{
    /// <summary>Seconds from upright to the ground.</summary>
    public const float FallTime = 0.6f;

    /// <summary>Seconds of the bounce after the crown hits the ground.</summary>
    public const float SettleTime = 0.3f;

    /// <summary>The crown's tilt once it lies on the ground, in degrees.</summary>
    /// <remarks>Short of 90: the crown comes to rest on its leaves, which would otherwise sink into the ground.</remarks>
    public const float LyingAngle = 74f;

    private const float Rebound = 9f;

    /// <summary>Height of the cut above the crown's origin: the hinge it falls about.</summary>
    public float HingeHeight { get; set; }

    private float _elapsed;
    private Vector3 _axis = Vector3.UnitZ;
    private bool _settled = true;

    /// <summary>The crown's tilt in degrees at a time since it was switched on: accelerating down, then a small bounce.</summary>
    public static float AngleAt(float seconds)
    {
        if (seconds <= 0f) return 0f;
        if (seconds < FallTime)
        {
            var t = seconds / FallTime;
            return LyingAngle * t * t;
        }

        var s = Math.Min(1f, (seconds - FallTime) / SettleTime);
        return LyingAngle - Rebound * MathF.Sin(s * MathF.PI);
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _settled = false;
        var p = Transform.Position;
        // A horizontal axis along world z tips the crown toward world +x or -x: across the screen.
        var side = ((int)MathF.Floor(p.X * 3.1f + p.Z * 1.7f) & 1) == 0 ? 1f : -1f;
        var parent = Transform.Parent?.Rotation ?? Quaternion.Identity;
        _axis = Vector3.Normalize(Vector3.Transform(new Vector3(0f, 0f, -side), Quaternion.Inverse(parent)));
    }

    protected override void Update()
    {
        if (_settled) return;
        _elapsed += Time.DeltaTime;
        var turn = Quaternion.CreateFromAxisAngle(_axis, AngleAt(_elapsed) * MathF.PI / 180f);
        var hinge = new Vector3(0f, HingeHeight, 0f);
        Transform.SetLocalPositionAndRotation(hinge - Vector3.Transform(hinge, turn), turn);
        _settled = _elapsed >= FallTime + SettleTime;
    }
}
