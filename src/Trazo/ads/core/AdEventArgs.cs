namespace Trazo.Ads.Core;

/// <summary>Common base of the controller's event payloads.</summary>
public abstract class AdEventArgs : EventArgs
{
}
