using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>Fades and locks a whole subtree: its alpha multiplies every graphic on its object and below.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Alpha multiplier in [0, 1]; at 0 nothing below is drawn or hit.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons in the subtree ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the subtree lets the pointer through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
