using System.Numerics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>
/// The root of a screen-space interface: its rectangle is the logical screen (480 wide, origin bottom-left, y up),
/// so world positions under it are screen pixels. Keep the canvas object at the top level of the scene.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly Vector2 FallbackSize = new(ScreenInfo.Portrait.Width, ScreenInfo.Portrait.Height);

    /// <summary>Canvases with a higher order are drawn later (on top); equal orders keep the order they were enabled in.</summary>
    public int SortOrder { get; set; }

    /// <summary>The logical screen size the canvas covers.</summary>
    public Vector2 ScreenSize => GameObject.Scene is { } scene ? new Vector2(scene.Screen.Width, scene.Screen.Height) : FallbackSize;

    /// <summary>The canvas's rectangle in logical screen pixels (what the safe-area fitter divides by).</summary>
    public ScreenRect PixelRect
    {
        get
        {
            var s = ScreenSize;
            return new ScreenRect(0, 0, s.X, s.Y);
        }
    }

    /// <summary>The canvas's own rectangle, added with the canvas if the object has none.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal int EnableSerial { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => _ = RectTransform;

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Service<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => GameObject.Scene?.TryGetService<UiSystem>()?.Unregister(this);

    /// <summary>Puts the root at the screen point of its pivot with no turn and unit scale, writing only what changed.</summary>
    internal void PlaceRoot(RectTransform root)
    {
        var t = Transform;
        var size = ScreenSize;
        var position = new Vector3(root.Pivot * size, 0f);
        if (t.Position != position) t.Position = position;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        if (t.LocalScale != Vector3.One) t.LocalScale = Vector3.One;
    }
}
