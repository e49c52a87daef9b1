namespace Trazo.Ads.Core;

/// <summary>
/// Watches the controller's requests step by step (the ad inspector does). Called on the main
/// thread, in step order; an observer that throws is logged and does not disturb the request.
/// </summary>
public interface IObservadorPubli
{
    void OnPubliTrace(PubliTrace paso);
}
