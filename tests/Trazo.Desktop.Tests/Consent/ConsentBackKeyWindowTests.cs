using Trazo.Consent;
using Trazo.Desktop.Tests.WebView;
using Trazo.Desktop.Tests.Window;
using Trazo.Desktop.WebView;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.Tests.Consent;

/// <summary>
/// The back key on the consent popup and on a policy page over it, pressed on the display's real
/// keyboard in the real window, with the real browser drawing the page.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ConsentBackKeyWindowTests(XvfbDisplay xvfb) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-consent-keys").FullName;

    [ChromiumWindowFact(NeedsPointerTool = true)]
    public void Escape_on_the_popup_and_on_a_policy_page_over_it_queues_nothing_beneath() => InProcessWindow.Run(() =>
    {
        WatchedWebViews? views = null;
        using var run = new GameWindowRun(xvfb, _dir, "", (r, game) => game.WithCountry("ES")
            .WithWebViews(views = new WatchedWebViews(r.Own(ChromiumWebViewService.Start(new Trazo.Engine.Logging.MemoryLog(), r.DataDir, null, Environment.GetEnvironmentVariable("PATH"))))));
        var input = run.Real;
        run.UntilSplash();
        var popup = InGDPRPopup.esta!;
        Assert.True(popup.IsOpen);
        var asked = run.Shot();

        // Escape on the popup: it stays to be answered, and the splash asks nothing behind it.
        input.Back();
        input.Frames(count: 40);
        Assert.True(popup.IsOpen);
        NothingQueued(run);
        Assert.True(ConsentWindowTests.Changed(asked, run.Shot()) < 0.01, "the window changed under Escape");

        // The house network's own policy row opens its page from the run's site, over the popup.
        var house = Trazo.Ads.House.InNuestraController.esta!;
        input.Click(run.Test.Button(popup.contenedorLinks!.GetChild(2)));
        Assert.StartsWith(run.Site, house.linkPoliticas, StringComparison.Ordinal);
        var page = (InAppWebView)house.webViewInter!;
        Assert.True(input.Frames(() => page.Frame is not null, count: GameWindowRun.FirstPageFrames), "the policy page never drew");
        Assert.True(input.Frames(() => views!.Loaded.Contains(house.linkPoliticas), count: 300), $"the policy page did not load: {string.Join(", ", views!.Loaded)}");
        Assert.Empty(views.Errors);
        input.Frames(count: 10);
        Assert.True(ConsentWindowTests.Changed(asked, run.Shot()) > 0.3, "the policy page is not drawn over the popup");

        // Escape on the page closes it only: the popup is there as it was, unanswered.
        input.Back();
        input.Frames(count: 40);
        Assert.True(page.IsDestroyed);
        Assert.True(popup.IsOpen);
        Assert.False(run.Test.Game.Prefs.HasKey(InGDPRPopup.AnswerKey));
        NothingQueued(run);
        Assert.True(ConsentWindowTests.Changed(asked, run.Shot()) < 0.01, "the popup is not as it was");

        // Answered, the splash has the key again.
        input.Click(run.Test.Button(popup.aceptar));
        input.Back();
        Assert.True(input.Frames(() => DialogController.instance!.current is YesNoDialog, count: 60), "Escape on the splash asked nothing");
    });

    private static void NothingQueued(GameWindowRun run)
    {
        Assert.Empty(run.Test.Game.FindComponents<Dialog>());
        Assert.Null(DialogController.instance!.current);
        Assert.Equal(SceneNames.Splash, run.Test.Scene);
    }

    // The share of pixels above the banner strip that differ between two shots of the same size.

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
