using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// How long each start-up step took, from the process start to the first presented frame, so the log shows where
/// the time goes ("start-up: runtime 95 ms, window 150 ms, ...").
/// </summary>
internal sealed class StartupTimeline
{
    private readonly List<(string Step, double Ms)> _steps = new();
    private readonly DateTime _processStart;
    private long _last;

    public StartupTimeline()
    {
        _processStart = Process.GetCurrentProcess().StartTime;
        _last = Stopwatch.GetTimestamp();
        _steps.Add(("runtime", SinceProcessStart()));
    }

    /// <summary>Milliseconds since the process started (the operating system's clock).</summary>
    public double SinceProcessStart() => (DateTime.Now - _processStart).TotalMilliseconds;

    /// <summary>Ends a step: the time since the previous mark is put down under its name.</summary>
    public void Mark(string step)
    {
        var now = Stopwatch.GetTimestamp();
        _steps.Add((step, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    public string Describe()
    {
        var text = new StringBuilder("start-up:");
        for (var i = 0; i < _steps.Count; i++)
        {
            text.Append(i == 0 ? " " : ", ");
            text.Append(CultureInfo.InvariantCulture, $"{_steps[i].Step} {_steps[i].Ms:0} ms");
        }

        return text.ToString();
    }
}
