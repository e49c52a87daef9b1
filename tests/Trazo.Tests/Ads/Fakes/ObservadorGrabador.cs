using Trazo.Ads.Core;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>Keeps every step the controller reports.</summary>
public sealed class ObservadorGrabador : IObservadorPubli
{
    public List<PubliTrace> Pasos { get; } = [];

    public void OnPubliTrace(PubliTrace paso) => Pasos.Add(paso);

    /// <summary>The steps as short lines ("Interstitial 0: Admob (0)"), for comparing whole sequences.</summary>
    public List<string> Lineas => [.. Pasos.Select(p => p.ToString())];
}
