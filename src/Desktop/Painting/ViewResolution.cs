using System.Globalization;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// Chooses the 3D view's resolution as a scale of the window's game view (1: window resolution, 2: four samples a
/// pixel, filtered down), from the window's size and the renderer, and follows the frame budget while running: a
/// step down when frames take too long, a step up only when the larger view is expected to fit with room to spare and
/// a while after the last change, so that the scale does not flicker. A step down that does not make frames faster
/// (the frame was bound by something else than pixels: a busy processor, the first frames' compilation) is taken back,
/// and no step is taken in the first seconds of a view. A fixed scale is never changed.
/// </summary>
internal sealed class ViewResolution
{
    /// <summary>A frame at 60 frames per second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>Above this share of the budget (median of the last frames) the view steps down.</summary>
    public const double HighShare = 0.8;

    /// <summary>The view steps up only when the frame at the larger size is expected under this share of the budget.</summary>
    public const double LowShare = 0.6;

    public const float MinScale = 0.5f;

    /// <summary>Four samples a pixel: what a graphics card is given.</summary>
    public const float HardwareScale = 2f;

    /// <summary>A software renderer draws every pixel on the processor: more than this many only burns cores for little.</summary>
    public const float SoftwarePixels = 720f * 1280f;

    /// <summary>Supersampling on a software renderer stops at 1.5 x 1.5 samples a pixel.</summary>
    public const float SoftwareMaxScale = 1.5f;

    /// <summary>No target larger than this many pixels (an 8K view), whatever the window.</summary>
    public const float MaxPixels = 7680f * 4320f;

    // A step changes the pixel count by about a quarter: small enough to be unseen, large enough to matter.
    private const float Step = 0.87f;
    private const float SnapToWindow = 0.06f;
    private const int DownWindow = 20;
    private const int UpWindow = 90;
    private const double WarmUpSeconds = 2.0;
    private const double DownHoldSeconds = 1.0;
    private const double UpHoldSeconds = 3.0;
    private const double BlockedSeconds = 15.0;

    // A step down must win back at least this share of the frame time it was expected to save.
    private const double HelpedShare = 0.3;

    private readonly double[] _recent = new double[UpWindow];
    private readonly double[] _sorted = new double[UpWindow];
    private readonly bool _software;
    private readonly float? _fixed;
    private int _count;
    private int _next;
    private double _sinceChange;
    private float _ceiling = 1f;
    private bool _sized;
    private double _beforeMs;
    private float _beforeScale;
    private bool _checkStep;
    private double _downBlocked;
    private float _viewWidth;
    private float _viewHeight;

    public ViewResolution(bool softwareRenderer, float? fixedScale = null)
    {
        _software = softwareRenderer;
        _fixed = fixedScale is { } f && float.IsFinite(f) ? Math.Clamp(f, 0.25f, 3f) : null;
        Reason = "";
    }

    /// <summary>Target pixels per window pixel of the game view, along each side.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Why the scale is what it is, for the log.</summary>
    public string Reason { get; private set; }

    /// <summary>The highest scale this renderer and view size allow.</summary>
    public float Ceiling => _ceiling;

    /// <summary>The target's size for a game view of the given window pixels, at least one pixel each way.</summary>
    public (int Width, int Height) TargetSize(float viewWidth, float viewHeight) =>
        (Math.Max(1, (int)MathF.Round(viewWidth * Scale)), Math.Max(1, (int)MathF.Round(viewHeight * Scale)));

    /// <summary>Sets the scale for a (new) size of the game view: the ceiling for it, and the frames measured so far forgotten.</summary>
    public void Resize(float viewWidth, float viewHeight)
    {
        _viewWidth = MathF.Max(1f, viewWidth);
        _viewHeight = MathF.Max(1f, viewHeight);
        var pixels = _viewWidth * _viewHeight;
        var cap = MathF.Sqrt(MaxPixels / pixels);
        var size = string.Create(CultureInfo.InvariantCulture, $"{_viewWidth:0}x{_viewHeight:0}");
        if (_fixed is { } f)
        {
            _ceiling = MathF.Min(f, cap);
            Scale = _ceiling;
            Reason = $"fixed by the command line for a {size} view";
        }
        else if (_software)
        {
            _ceiling = Math.Clamp(MathF.Min(SoftwareMaxScale, MathF.Sqrt(SoftwarePixels / pixels)), MinScale, cap);
            Scale = _sized ? MathF.Min(Scale, _ceiling) : _ceiling;
            Reason = $"software renderer: at most {SoftwarePixels / 1e6f:0.00} megapixels for a {size} view";
        }
        else
        {
            _ceiling = Math.Clamp(MathF.Min(HardwareScale, cap), MinScale, cap);
            Scale = _sized ? MathF.Min(Scale, _ceiling) : _ceiling;
            Reason = $"graphics card: supersampled {HardwareScale:0.#} x for a {size} view";
        }

        // A view brought down to stay in budget keeps its lower scale through a resize, the new ceiling permitting.
        _sized = true;
        _count = 0;
        _next = 0;
        _sinceChange = -WarmUpSeconds;
        _checkStep = false;
    }

    /// <summary>
    /// Takes one frame's work (our drawing through the buffer swap, without the wait for the frame rate); true when the
    /// scale changed, and then <see cref="Reason"/> says why.
    /// </summary>
    public bool Observe(double workMs, double frameSeconds)
    {
        var seconds = Math.Max(0, frameSeconds);
        _sinceChange += seconds;
        _downBlocked = Math.Max(0, _downBlocked - seconds);
        if (_fixed is not null || !double.IsFinite(workMs)) return false;
        if (_sinceChange < 0)
        {
            return false;
        }

        _recent[_next] = workMs;
        _next = (_next + 1) % _recent.Length;
        _count = Math.Min(_count + 1, _recent.Length);

        if (_checkStep && _count >= DownWindow)
        {
            _checkStep = false;
            var after = Median(DownWindow);
            var area = Scale * Scale / (_beforeScale * _beforeScale);
            var expectedSaving = _beforeMs * (1 - area);
            if (_beforeMs - after < HelpedShare * expectedSaving)
            {
                _downBlocked = BlockedSeconds;
                return Change(_beforeScale, $"the smaller view did not make frames faster ({_beforeMs:0.0} ms before, {after:0.0} ms after): frames are bound by something else");
            }
        }

        if (_count >= DownWindow && _sinceChange >= DownHoldSeconds && Scale > MinScale && _downBlocked <= 0)
        {
            var recent = Median(DownWindow);
            if (recent > HighShare * BudgetMs)
            {
                _beforeMs = recent;
                _beforeScale = Scale;
                var changed = Change(MathF.Max(MinScale, Scale * Step), $"frames took {recent:0.0} ms (median of {DownWindow}), over {HighShare * BudgetMs:0.0} ms");
                _checkStep = true;
                return changed;
            }
        }

        if (_count >= UpWindow && _sinceChange >= UpHoldSeconds && Scale < _ceiling)
        {
            var settled = Median(UpWindow);
            var up = MathF.Min(_ceiling, Scale / Step);
            // Drawing costs about what the pixels cost: the larger view is expected to take the ratio of their areas.
            var expected = settled * (up * up) / (Scale * Scale);
            if (expected < LowShare * BudgetMs)
            {
                return Change(up, $"frames took {settled:0.0} ms (median of {UpWindow}); {expected:0.0} ms expected at the larger view");
            }
        }

        return false;
    }

    private bool Change(float scale, string why)
    {
        // Near the window's own resolution the view takes it exactly: drawn straight into the window, it needs no copy.
        if (MathF.Abs(scale - 1f) < SnapToWindow) scale = 1f;
        Scale = scale;
        Reason = why;
        _count = 0;
        _next = 0;
        _sinceChange = 0;
        return true;
    }

    // The median of the last n frames measured.
    private double Median(int n)
    {
        for (var i = 0; i < n; i++) _sorted[i] = _recent[(_next - 1 - i + _recent.Length * 2) % _recent.Length];
        Array.Sort(_sorted, 0, n);
        return _sorted[n / 2];
    }
}
