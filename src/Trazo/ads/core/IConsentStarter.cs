namespace Trazo.Ads.Core;

/// <summary>The consent popup as the controller starts it once the adapters are initialised.</summary>
public interface IConsentStarter
{
    void inicializarPopup();
}
