using System.Diagnostics;

namespace Trazo.Desktop.Bench;

/// <summary>Runs whole frames for a while and keeps each one's wall time.</summary>
internal static class FrameTimer
{
    public static (double Seconds, List<double> FrameMs) Measure(Action frame, double seconds)
    {
        var times = new List<double>(8192);
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        while (last.TotalSeconds < seconds)
        {
            frame();
            var now = watch.Elapsed;
            times.Add((now - last).TotalMilliseconds);
            last = now;
        }
        return (last.TotalSeconds, times);
    }

    /// <summary>Runs one frame, then more while <paramref name="more"/> holds, keeping each one's wall time.</summary>
    public static (double Seconds, List<double> FrameMs) Measure(Action frame, Func<bool> more)
    {
        var times = new List<double>();
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        do
        {
            frame();
            var now = watch.Elapsed;
            times.Add((now - last).TotalMilliseconds);
            last = now;
        }
        while (more());
        return (last.TotalSeconds, times);
    }
}
