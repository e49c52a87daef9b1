using Trazo.Ads.Core;

namespace Trazo.Consent;

/// <summary>How the mediation controller starts the popup: the class-wide <see cref="InGDPRPopup.inicializarPopup"/>.</summary>
public sealed class PopupStart : IConsentStarter
{
    public static PopupStart Instance { get; } = new();

    private PopupStart()
    {
    }

    public void inicializarPopup() => InGDPRPopup.inicializarPopup();
}
