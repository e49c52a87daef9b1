namespace Trazo.Ads.Core;

/// <summary>
/// The controller's four events: their subscriber lists and raising. Subscribers are called in
/// subscription order with (shared controller, payload). A rewarded-event subscriber's exception
/// reaches the adapter that raised it; a full-screen one's ends that raise and is dropped, so an
/// adapter's show or close goes on.
/// </summary>
internal sealed class AdEvents
{
    public SubscriberList<EventHandler<IncentivadoEventArgs>> RewardedLoaded { get; } = new();

    public SubscriberList<EventHandler<IncentivadoEventArgs>> RewardEarned { get; } = new();

    public SubscriberList<EventHandler<InterstitialEventArgs>> FullScreenOpened { get; } = new();

    public SubscriberList<EventHandler<InterstitialEventArgs>> FullScreenClosed { get; } = new();

    public static void Raise(SubscriberList<EventHandler<IncentivadoEventArgs>> list, object? sender, string network)
    {
        var args = new IncentivadoEventArgs();
        args.setRed(network);
        foreach (var s in list.Snapshot()) s(sender, args);
    }

    public static void RaiseDroppingFailures(SubscriberList<EventHandler<InterstitialEventArgs>> list, object? sender, string network)
    {
        var args = new InterstitialEventArgs();
        args.setRed(network);
        try
        {
            foreach (var s in list.Snapshot()) s(sender, args);
        }
        catch (Exception)
        {
            // A failing subscriber must not break the adapter's show or close.
        }
    }
}
