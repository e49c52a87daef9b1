using Trazo.Desktop.Backend;
using Trazo.Desktop.Sdks;
using Trazo.Platform.Admob;

namespace Trazo.Desktop.Bench;

/// <summary>The test-ad banner at the bottom of a benchmark's scene, as a player sees it.</summary>
internal static class BannerFrames
{
    /// <summary>Loads the banner from the stand-in ad network and runs frames until it is drawn.</summary>
    public static void Show(AdSdks sdks, Trazo.Engine.Game game, WindowLoop loop, string name)
    {
        var banner = sdks.Admob.CreateBannerView(name, AdmobAdSize.Banner, AdmobAdPosition.Bottom);
        string? failed = null;
        banner.OnBannerAdLoadFailed += e => failed = e.Message;
        banner.LoadAd(new AdmobAdRequest());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!game.Surfaces.All.Any(s => s.Visible) && failed is null && watch.Elapsed.TotalSeconds < 10) loop.RunFrame();
        if (!game.Surfaces.All.Any(s => s.Visible))
            throw new InvalidOperationException("the banner did not show: " + (failed ?? "no answer in 10 s"));
        // Its picture, if any, arrives a little after the surface.
        FrameTimer.Measure(loop.RunFrame, 1.0);
    }
}
