using Trazo.Ads.Core;

namespace Trazo.Ads.House;

/// <summary>The house network's entry in a scene's network list; it belongs last, as the one that always fills.</summary>
public static class HouseNetwork
{
    public static AdNetworkEntry Entry() => new(InNuestraController.Key, o => HouseAdLayout.Build(o.Game, o));
}
