using Trazo.Ads.Core;

namespace Trazo.Consent;

/// <summary>How the mediation controller starts the popup: the class-wide <see cref="InGDPRPopup.inicializarPopup"/>.</summary>
public sealed class InicioPopup : IConsentStarter
{
    public static InicioPopup Instancia { get; } = new();

    private InicioPopup()
    {
    }

    public void inicializarPopup() => InGDPRPopup.inicializarPopup();
}
