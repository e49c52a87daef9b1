/*
 * Shows an ad over a running game and counts what still gets through to the game. Each test starts
 * a rig with its own fake network, puts a GameBeneath object in the scene where input matters,
 * loads an ad, shows it and then steps frames by hand. Input takes effect only when a frame is
 * stepped, and ad callbacks may come from another thread, so tests step after each press and pump
 * until an awaited event is recorded.
 */
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Sdks.Admob;
using Trazo.Sdks.Unity;

namespace Trazo.Tests.Sdks;

/// <summary>The stand-ins' ads as platform surfaces: they take the back key and the pointer before the game.</summary>
public sealed class AdSurfaceTests
{
    /// <summary>What the game itself sees: back keys, and clicks of a button filling the screen beneath the ads.</summary>
    private sealed class GameBeneath : Component
    {
        public int Backs;
        public int Clicks;

        /// <summary>
        /// The button is stretched over the whole screen, so a click anywhere counts unless a
        /// surface above took it.
        /// </summary>
        protected override void Awake() =>
            Owner.AddComponent<ButtonWidget>(b =>
            {
                b.Stretch();
                b.OnClick.Add(() => Clicks++);
            });

        protected override void Update()
        {
            // The flag is read once a frame, so Backs counts the frames in which the game saw the
            // back key.
            if (Game.Input.BackPressed) Backs++;
        }
    }

    private static GameBeneath Beneath(AdSdkRig rig)
    {
        var o = rig.Host.Game.CreateObject("Game");
        return o.AddComponent<GameBeneath>();
    }

    /// <summary>
    /// Starts a load for the given format and steps frames until the callback hands over an ad. The
    /// error is ignored, so a failed load shows up as "the ad never loaded" once the pump's 10
    /// seconds are over.
    /// </summary>
    private static async Task<AdmobFullScreenAd> Loaded(AdSdkRig rig, AdFormatCase format)
    {
        AdmobFullScreenAd? ad = null;
        // The callback arrives on a worker thread while the pump polls the variable, hence the
        // volatile write here and the volatile read below.
        Action<AdmobFullScreenAd?, AdmobSdkError?> done = (a, _) => Volatile.Write(ref ad, a);
        switch (format)
        {
            case AdFormatCase.Interstitial: rig.Admob.LoadInterstitial("unit-i", AdmobSdkRequest.Empty, done); break;
            case AdFormatCase.Rewarded: rig.Admob.LoadRewardedInterstitial("unit-r", AdmobSdkRequest.Empty, done); break;
            default: rig.Admob.LoadAppOpen("unit-o", portrait: true, AdmobSdkRequest.Empty, done); break;
        }
        Assert.True(await rig.PumpUntil(() => Volatile.Read(ref ad) is not null), "the ad never loaded");
        return ad!;
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum AdFormatCase
    {
        Interstitial,
        Rewarded,
        AppOpen,
    }

    /// <summary>
    /// Here asks means that the back key opens the Confirm panel, and closes means that it ends the
    /// ad. An interstitial has neither, since its close button is still two seconds away, yet the
    /// key must not fall through to the game.
    /// </summary>
    [Theory]
    [InlineData(AdFormatCase.Interstitial, "Admob.interstitial", false, false)]
    [InlineData(AdFormatCase.Rewarded, "Admob.rewarded_interstitial", true, false)]
    [InlineData(AdFormatCase.AppOpen, "Admob.app_open", false, true)]
    public async Task A_full_screen_ad_takes_the_back_key_before_the_game(AdFormatCase format, string name, bool asks, bool closes)
    {
        await using var rig = await AdSdkRig.StartAsync();
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(closeDelay: 2);
        var game = Beneath(rig);
        var ad = await Loaded(rig, format);
        ad.Show();
        rig.Step();
        var screen = rig.Screen(name)!;
        Assert.True(screen.Modal);

        // An interstitial's close button is not there yet, a rewarded ad asks first, an app-open ad closes.
        rig.Host.Back();
        rig.Step();
        Assert.Equal(0, game.Backs);
        Assert.Equal(closes, screen.IsClosed);
        // A closed screen has no panel worth checking, so this runs only for the formats that stay
        // open.
        if (!closes) Assert.Equal(asks, AdSdkRig.Shown(screen, "Confirm"));
        if (asks)
        {
            // A second back key dismisses the question and leaves the ad running; it does not
            // count as giving up.
            rig.Host.Back();
            rig.Step();
            Assert.False(AdSdkRig.Shown(screen, "Confirm"));
            Assert.False(screen.IsClosed);
        }
        Assert.Equal(0, game.Backs);

        // The app-open ad is closed already; for the other two this ends the ad. The count of
        // exactly 1 afterwards shows that the game hears the key again and that earlier presses
        // were swallowed, not delayed.
        screen.Close();
        rig.Step();
        rig.Host.Back();
        rig.Step();
        Assert.Equal(1, game.Backs);
    }

    [Fact]
    public async Task A_press_on_a_full_screen_ad_or_a_banner_does_not_reach_the_game_beneath()
    {
        await using var rig = await AdSdkRig.StartAsync();
        var game = Beneath(rig);
        var ad = await Loaded(rig, AdFormatCase.Interstitial);
        ad.Clicked += () => rig.Record("ad clicked");
        ad.Show();
        rig.Step();
        var screen = rig.Screen("Admob.interstitial")!;
        // The creative fills the surface: the fake network's 4 x 2 picture, a red first pixel.
        Assert.Equal((4, 2), (screen.Picture!.Width, screen.Picture.Height));
        Assert.Equal([255, 0, 0, 255], screen.Picture.Pixels[..4].ToArray());

        var size = rig.Host.Game.ScreenSize;
        var middle = size / 2;
        // Press and release need a frame each. The first click lands on the creative itself and
        // the second on the Cta button; neither may reach the game.
        rig.Host.Press(middle);
        rig.Step();
        rig.Host.Release(middle);
        rig.Step();
        rig.Click(screen, "Cta");
        Assert.Equal(0, game.Clicks);
        Assert.True(await rig.PumpUntil(() => rig.EventNames.Contains("ad clicked")));

        var banner = rig.Admob.CreateBanner("unit-b", AdmobSdkBannerPosition.Bottom);
        banner.Clicked += () => rig.Record("banner clicked");
        banner.LoadAd(AdmobSdkRequest.Empty);
        Assert.True(await rig.PumpUntil(() => banner.Screen is not null));
        // The interstitial has to go before the strip is pressed, or it would take the press and
        // the banner would not be tested.
        screen.Close();
        rig.Step();
        var strip = banner.Screen!.Rect;
        var onStrip = new Vector2(strip.X + strip.Width / 2, strip.Y + strip.Height / 2);
        rig.Host.Press(onStrip);
        rig.Step();
        rig.Host.Release(onStrip);
        rig.Step();
        Assert.Equal(0, game.Clicks);
        Assert.True(await rig.PumpUntil(() => rig.EventNames.Contains("banner clicked")));

        // The same press where no ad is reaches the game.
        rig.Host.Press(middle);
        // This is the control: the banner sits at the bottom, so the middle is free. Without it,
        // the zero counts above would also hold for a button that never worked.
        rig.Step();
        rig.Host.Release(middle);
        rig.Step();
        Assert.Equal(1, game.Clicks);
    }

    [Fact]
    public async Task A_listener_that_throws_is_the_games_error_and_the_ads_go_on()
    {
        await using var rig = await AdSdkRig.StartAsync();
        // Gathers the errors the listeners throw, so that the test can check their messages and
        // source.
        using var errors = rig.Host.ExpectErrors();
        var loaded = 0;
        rig.Admob.LoadInterstitial("unit-i", AdmobSdkRequest.Empty, (_, _) =>
        {
            // Counted before the throw, so the final check for 1 shows that a listener which threw
            // is not called a second time.
            Interlocked.Increment(ref loaded);
            throw new InvalidOperationException("admob listener");
        });
        Assert.True(await rig.PumpUntil(() => errors.Errors.Any(e => e.Exception.Message == "admob listener")));

        var listener = new ThrowingUnityListener();
        rig.Unity.Initialize("1234567", testMode: true, listener);
        Assert.True(await rig.PumpUntil(() => rig.Unity.Initialized));
        rig.Unity.Load("Interstitial_Android", listener);
        Assert.True(await rig.PumpUntil(() => listener.Loaded));
        rig.Unity.Show("Interstitial_Android", listener);
        // ShowStarted throws around here, and the screen must be up all the same.
        rig.Step(2);
        var screen = rig.Screen("Unity.interstitial")!;
        // That is 185 frames, just over 3 seconds at 60 frames a second, which outlasts the fill's
        // default close delay of 3.
        rig.Step(60 * 3 + 5);
        rig.Click(screen, "Close");

        Assert.True(screen.IsClosed);
        Assert.Equal(1, loaded);
        // The completion arrives although ShowStarted threw earlier in the same show.
        Assert.Equal(UnitySdkCompletion.Completed, listener.Completion);
        Assert.Contains(errors.Errors, e => e.Exception.Message == "unity started");
        Assert.All(errors.Errors, e => Assert.Equal(GameErrorSource.Callback, e.Source));
    }

    /// <summary>
    /// Throws from ShowStarted alone and notes the two results the test waits for or checks, so any
    /// later callback proves that the show survived the exception.
    /// </summary>
    private sealed class ThrowingUnityListener : IUnitySdkInitListener, IUnitySdkLoadListener, IUnitySdkShowListener
    {
        public volatile bool Loaded;
        public UnitySdkCompletion? Completion;

        public void InitializationComplete()
        {
        }

        public void InitializationFailed(UnitySdkInitError error, string message)
        {
        }

        /// <summary>
        /// Implemented explicitly because the field above already uses the name Loaded.
        /// </summary>
        void IUnitySdkLoadListener.Loaded(string placement) => Loaded = true;

        public void FailedToLoad(string placement, UnitySdkLoadError error, string message)
        {
        }

        public void ShowFailed(string placement, UnitySdkShowError error, string message)
        {
        }

        public void ShowStarted(string placement) => throw new InvalidOperationException("unity started");

        public void ShowClicked(string placement)
        {
        }

        public void ShowCompleted(string placement, UnitySdkCompletion completion) => Completion = completion;
    }
}
