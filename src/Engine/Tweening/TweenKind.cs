namespace Timberstead.Engine.Tweening;

/// <summary>What a pooled tween drives; the property is written through a switch, never through reflection.</summary>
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
