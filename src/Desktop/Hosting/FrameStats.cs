namespace Timberstead.Desktop.Hosting;

/// <summary>Frame times of a run, for the summary line (median and 95th percentile in milliseconds).</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);

    public int Count => _ms.Count;

    public void Add(double milliseconds)
    {
        if (_ms.Count < 1 << 20) _ms.Add(milliseconds);
    }

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        var i = (int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[i];
    }

    public string Describe() => $"frame median={Percentile(0.5):0.00}ms p95={Percentile(0.95):0.00}ms";
}
