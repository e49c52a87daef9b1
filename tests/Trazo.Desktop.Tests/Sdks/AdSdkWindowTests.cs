using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Sdks;
using Trazo.Desktop.Tests.Window;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Platform.Admob;
using Trazo.Sdks.AdNetwork;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using WColor = Trazo.Engine.Widgets.Color;

namespace Trazo.Desktop.Tests.Sdks;

/// <summary>
/// Both kinds of full-screen ad of the "Admob" stand-in in a real window: loaded over loopback HTTP,
/// shown through the platform interfaces, drawn by the renderer and closed by scripted clicks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class AdSdkWindowTests(XvfbDisplay xvfb)
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    private readonly ConcurrentQueue<string> _events = new();

    [WindowFact]
    public void An_interstitial_and_a_rewarded_ad_show_and_close_by_clicks_with_one_reward()
    {
        if (!IsWindowReady())
        {
            Assert.Equal(0, SetNativeEnv("DISPLAY", xvfb.Display!, 1));
            RaylibWindow.Open();
        }
        using var network = new LoopbackAdNetwork();
        using var host = new HeadlessHost(new HeadlessOptions { Scenes = [("Blank", _ => { })] });
        host.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        host.Boot("Blank");
        using var sdks = AdSdks.Create(host.Game, network.BaseUrl);
        using var font = GameFont.Load(host.Log);
        using var renderer = new RaylibRenderer(host.Game, font);
        IAdmobSdk admob = sdks.Admob;

        IAdmobInterstitialAd? interstitial = null;
        admob.LoadInterstitial("unit-i", new AdmobAdRequest(), (ad, _) => interstitial = ad);
        Assert.True(Frames(renderer, host, () => Volatile.Read(ref interstitial) is not null));
        Watch(interstitial!, "inter");
        interstitial!.Show();
        Frames(renderer, host, count: 2);
        var shot = Capture(renderer);
        var screen = sdks.Admob.Sdk.Stage.Screens.Single();
        Assert.Equal("Admob.interstitial", screen.Name);
        Assert.True(Screenshot.Near(shot[20, 940], Rgb(WColor.Hex("#1D252D")), 6), $"no ad backdrop: {shot[20, 940]}");
        // The close button appears after the network's close delay of 1 s.
        Frames(renderer, host, count: 70);
        ClickButton(renderer, host, screen, "Close");
        Assert.True(screen.IsClosed);
        Assert.True(Frames(renderer, host, () => _events.Contains("inter closed")));

        IAdmobRewardedInterstitialAd? rewarded = null;
        admob.LoadRewardedInterstitial("unit-r", new AdmobAdRequest(), (ad, _) => rewarded = ad);
        Assert.True(Frames(renderer, host, () => Volatile.Read(ref rewarded) is not null));
        Watch(rewarded!, "rewarded");
        rewarded!.Show(r => _events.Enqueue($"rewarded reward {r.Type} {r.Amount}"));
        Frames(renderer, host, count: 75);
        var second = sdks.Admob.Sdk.Stage.Screens.Single();
        ClickButton(renderer, host, second, "Close");
        Assert.True(second.IsClosed);
        Assert.True(Frames(renderer, host, () => _events.Contains("rewarded closed")));
        Frames(renderer, host, count: 5);

        Assert.Equal(
        [
            "inter opened", "inter impression", "inter paid 1500 USD", "inter closed",
            "rewarded opened", "rewarded impression", "rewarded paid 1500 USD", "rewarded reward Reward 1", "rewarded closed",
        ], _events);
    }

    private void Watch(IAdmobFullScreenAd ad, string name)
    {
        ad.OnAdFullScreenContentOpened += () => _events.Enqueue($"{name} opened");
        ad.OnAdImpressionRecorded += () => _events.Enqueue($"{name} impression");
        ad.OnAdPaid += v => _events.Enqueue($"{name} paid {v.ValueMicros} {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => _events.Enqueue($"{name} closed");
        ad.OnAdFullScreenContentFailed += e => _events.Enqueue($"{name} failed {e}");
    }

    private static RColor Rgb(WColor c) => new((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255), (byte)255);

    /// <summary>Steps and draws frames (each paced by the window) until the condition holds, at most 600.</summary>
    private static bool Frames(RaylibRenderer renderer, HeadlessHost host, Func<bool>? until = null, int count = 600)
    {
        for (var i = 0; i < count; i++)
        {
            if (until?.Invoke() == true) return true;
            host.Step();
            BeginDrawing();
            renderer.Draw();
            EndDrawing();
        }
        return until?.Invoke() ?? true;
    }

    private static void ClickButton(RaylibRenderer renderer, HeadlessHost host, AdScreen screen, string name)
    {
        var button = screen.Content.SelfAndDescendants().Single(o => o.Name == name).GetComponent<ButtonWidget>()!;
        var r = host.Game.Ui.ScreenRect(button);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Press(centre);
        Frames(renderer, host, count: 1);
        host.Release(centre);
        Frames(renderer, host, count: 1);
    }

    private static Screenshot Capture(RaylibRenderer renderer)
    {
        BeginDrawing();
        renderer.Draw();
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        try
        {
            return Screenshot.From(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
