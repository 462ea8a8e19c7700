using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.UI;

/// <summary>A scene with one canvas over a 480 x 800 screen and a scripted pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(float height = 800f)
    {
        Scene = new EngineScene { Screen = ScreenInfo.Of(480f, height), InputSource = Pointer };
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        Canvas = root.AddComponent<Canvas>();
        Scene.Add(root);
    }

    public EngineScene Scene { get; }

    public Canvas Canvas { get; }

    public ScriptedPointer Pointer { get; } = new();

    public UiSystem Ui => Scene.Service<UiSystem>();

    public Transform Root => Canvas.Transform;

    /// <summary>An element with point anchors at a place in its parent (the canvas when none is given).</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 anchored, Vector2 size)
    {
        var o = new GameObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = anchored;
        return r;
    }

    /// <summary>A centred box of a size at an anchored position, with a white rectangle image.</summary>
    public Image Box(string name, Vector2 anchored, Vector2 size, Transform? parent = null)
    {
        var r = Element(parent ?? Root, name, new Vector2(0.5f), new Vector2(0.5f), anchored, size);
        return r.GameObject.AddComponent<Image>();
    }

    public Button ButtonBox(string name, Vector2 anchored, Vector2 size, Transform? parent = null, List<string>? clicks = null)
    {
        var image = Box(name, anchored, size, parent);
        var button = image.GameObject.AddComponent<Button>();
        if (clicks is not null) button.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Frame() => Scene.Step(1f / 60f);

    public void Press(Vector2 at)
    {
        Pointer.Set(true, at);
        Frame();
    }

    public void Release(Vector2 at)
    {
        Pointer.Set(false, at);
        Frame();
    }

    /// <summary>Holds a key (or gamepad button) for one frame, then lets it go.</summary>
    public void Tap(Key key)
    {
        Pointer.Keys.Add(key);
        Frame();
        Pointer.Keys.Remove(key);
        Frame();
    }

    /// <summary>The screen point of an anchored position under the canvas (centre anchors).</summary>
    public Vector2 Screen(Vector2 anchored) => new Vector2(Scene.Screen.Width, Scene.Screen.Height) * 0.5f + anchored;

    internal sealed class ScriptedPointer : IInputSource
    {
        private bool _held;
        private Vector2 _position;

        public void Set(bool held, Vector2 position)
        {
            _held = held;
            _position = position;
        }

        public HashSet<Key> Keys { get; } = new();

        public Vector2 SteerAxis { get; set; }

        public void Poll(InputState input, ScreenInfo screen)
        {
            input.SetPointer(_held, _position);
            input.SteerAxis = SteerAxis;
            for (var k = Key.None + 1; k <= InputState.LastKey; k++) input.SetKey(k, Keys.Contains(k));
        }
    }
}
