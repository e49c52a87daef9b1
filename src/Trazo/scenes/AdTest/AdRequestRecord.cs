using Trazo.Ads.Core;

namespace Trazo.Scenes.AdTest;

/// <summary>One ad request as the inspector shows it: the networks asked in turn and how it ended.</summary>
public sealed class AdRequestRecord
{
    private readonly List<AskedNetwork> _networks = [];

    public AdRequestRecord(int number, AdKind kind, int index, int time)
    {
        Number = number;
        Kind = kind;
        Index = index;
        Time = time;
    }

    /// <summary>Running number of the request since the inspector started.</summary>
    public int Number { get; }

    public AdKind Kind { get; }

    public int Index { get; }

    /// <summary>The controller's clock (seconds since 1970) when the request started.</summary>
    public int Time { get; }

    public IReadOnlyList<AskedNetwork> Networks => _networks;

    public WaterfallEnd? End { get; internal set; }

    /// <summary>The network the end names: the one that served, or the key without an adapter.</summary>
    public string? EndNetwork { get; internal set; }

    internal void Ask(string network, int position) => _networks.Add(new AskedNetwork(network, position));

    /// <summary>The answer goes to the last asking of that network still waiting for one.</summary>
    internal bool Answer(string? network, NetworkAnswer answer)
    {
        for (var i = _networks.Count - 1; i >= 0; i--)
        {
            var n = _networks[i];
            if (n.Answer is not null || (network is not null && !string.Equals(n.Network, network, StringComparison.OrdinalIgnoreCase))) continue;
            n.Answer = answer;
            return true;
        }
        return false;
    }
}
