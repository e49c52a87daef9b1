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
}
