using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>
/// A clickable element: a click is a press and a release both inside this button's rectangle, with this button the
/// topmost thing under the pointer each time. While held it is drawn a little smaller (the transform is not touched).
/// </summary>
public sealed class Button : Component
{
    private List<Action> _listeners = new();
    private Action[] _snapshot = new Action[4];

    /// <summary>A non-interactable button ignores the pointer but still blocks what lies below it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The drawing scale of the button's subtree while it is held with the pointer inside.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Held, and the pointer is over the button now (the press feedback shows).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The element's rectangle, added if the object has none.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>How many listeners the click reaches.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener called at every click.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order they were added (listeners added or removed meanwhile take effect next click).</summary>
    public void Click()
    {
        var n = _listeners.Count;
        if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, _snapshot.Length * 2)];
        _listeners.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var listener = _snapshot[i];
            _snapshot[i] = null!;
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception($"Button '{GameObject.Name}' click listener", e);
            }
        }
    }

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (Button)base.CloneForCopy();
        copy._listeners = new List<Action>(_listeners);
        copy._snapshot = new Action[4];
        copy.IsHeld = false;
        copy.IsPressed = false;
        return copy;
    }
}
