namespace Trazo.Ads.Core;

/// <summary>Payload of the rewarded-ad events: the network that caused it.</summary>
public sealed class IncentivadoEventArgs : AdEventArgs
{
    public string Red = "Unknown";

    public void setRed(string r) => Red = r;

    public string getRed() => Red;
}
