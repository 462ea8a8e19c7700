namespace Timberstead.Engine.Tweening;

/// <summary>What a pooled tween drives; the property is written through a switch, never through reflection.</summary>
// The single-axis kinds stand X, Y, Z in a row: the tween code takes the axis as the offset from the X kind.
internal enum TweenKind
{
    None,
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScale,
    Rotation,
    LocalRotation,
    Value,
    Float,
    Vector2,
    Vector3,
    Color,
    Alpha,
    Integer,
    ShakePosition,
    ShakeRotation,
    LocalPath,
    Sequence,
}
