using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>Which way a slider fills as its value grows.</summary>
public enum SliderDirection
{
    /// <summary>Fills from the left.</summary>
    LeftToRight,
    /// <summary>Fills from the right.</summary>
    RightToLeft,
    /// <summary>Fills from the bottom.</summary>
    BottomToTop,
    /// <summary>Fills from the top.</summary>
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle whose anchors span that share of the slider.</summary>
public sealed class Slider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private RectTransform? _fillRect;
    private SliderDirection _direction;

    /// <summary>The value at the empty end.</summary>
    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    /// <summary>The value at the full end.</summary>
    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>The value, kept between Min and Max (NaN counts as Min).</summary>
    public float Value
    {
        get => _value;
        set
        {
            var lo = MathF.Min(_min, _max);
            var hi = MathF.Max(_min, _max);
            _value = float.IsNaN(value) ? _min : Math.Clamp(value, lo, hi);
            UpdateFill();
        }
    }

    /// <summary>The value as a fraction from Min (0) to Max (1); 0 when Min equals Max.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The child rectangle that grows with the value; its anchors along the slider's axis are written.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateFill();
        }
    }

    /// <summary>Which way the slider fills.</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateFill();
        }
    }

    /// <inheritdoc />
    protected internal override void Awake() => UpdateFill();

    private void UpdateFill()
    {
        if (_fillRect is null) return;
        var n = NormalizedValue;
        var min = _fillRect.AnchorMin;
        var max = _fillRect.AnchorMax;
        switch (_direction)
        {
            case SliderDirection.LeftToRight:
                min.X = 0f;
                max.X = n;
                break;
            case SliderDirection.RightToLeft:
                min.X = 1f - n;
                max.X = 1f;
                break;
            case SliderDirection.BottomToTop:
                min.Y = 0f;
                max.Y = n;
                break;
            default:
                min.Y = 1f - n;
                max.Y = 1f;
                break;
        }

        _fillRect.AnchorMin = min;
        _fillRect.AnchorMax = max;
    }
}
