namespace Trazo.Ads.Core;

/// <summary>Payload of the full-screen open and close events: the network that caused it.</summary>
public sealed class InterstitialEventArgs : AdEventArgs
{
    public string Red = "Unknown";

    public void setRed(string r) => Red = r;

    public string getRed() => Red;
}
