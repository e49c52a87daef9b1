using Trazo.Ads.Core;

namespace Trazo.Scenes.AdTest;

/// <summary>One network asked by a request, and its answer once it came.</summary>
public sealed class AskedNetwork(string network, int position)
{
    public string Network { get; } = network;

    /// <summary>Position of the network in the placement's order.</summary>
    public int Position { get; } = position;

    public NetworkAnswer? Answer { get; internal set; }
}
