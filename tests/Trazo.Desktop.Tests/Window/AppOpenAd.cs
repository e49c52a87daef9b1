using System.Globalization;
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Window;

/// <summary>The start-up's app-open test ad as a host session meets it: up when it is, then closed.</summary>
public static class AppOpenAd
{
    /// <summary>Whether the ad fills the window: its dark backdrop runs along the window's top and bottom edges.</summary>
    public static bool FillsWindow(Screenshot s)
    {
        static bool Dark(RColor c) => c.R < 70 && c.G < 80 && c.B < 90;
        var band = s.Height / 32;
        return s.Count(0, 0, s.Width, band, Dark) > s.Width * band * 9 / 10
            && s.Count(0, s.Height - band, s.Width, s.Height, Dark) > s.Width * band * 9 / 10;
    }

    /// <summary>Runs until the ad fills the window, then a few frames more for its writing to be drawn whole; its picture then.</summary>
    public static Screenshot UntilUp(HostSession run, string shot, long limit = 1200)
    {
        while (run.Frame < limit)
        {
            run.RunTo(run.Frame + 10);
            if (!FillsWindow(run.Shot(shot))) continue;
            run.RunTo(run.Frame + 5);
            return run.Shot(shot);
        }
        Assert.Fail($"no app-open ad filled the window by frame {run.Frame}");
        return null!;
    }

    /// <summary>"Continue to the app" pressed at <paramref name="at"/>, then frames until the splash has been up a second.</summary>
    public static void ContinueToSplash(HostSession run, Vector2 at)
    {
        run.Input(string.Create(CultureInfo.InvariantCulture, $"{run.Frame + 1} down {at.X:0} {at.Y:0}\n{run.Frame + 4} up {at.X:0} {at.Y:0}\n"));
        var limit = run.Frame + 600;
        while (!run.Log().Any(l => l.EndsWith("Scene loaded: 0_Splash", StringComparison.Ordinal)))
        {
            Assert.True(run.Frame < limit, "the splash did not open after the app-open ad");
            run.RunTo(run.Frame + 15);
        }
        run.RunTo(run.Frame + 60);
    }
}
