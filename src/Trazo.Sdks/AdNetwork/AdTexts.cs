using Trazo.Engine;

namespace Trazo.Sdks.AdNetwork;

/// <summary>One text of the test ads, in English and Spanish.</summary>
public sealed record AdText(string English, string Spanish)
{
    public string In(Game game) => AdTexts.IsSpanish(game) ? Spanish : English;
}

/// <summary>
/// The test ads speak the device's system language, as a phone's ad SDK does: Spanish on a Spanish
/// system, English on every other. The call to action comes from the network in English; the
/// phrases the network uses are shown in Spanish too, any other as it came.
/// </summary>
public static class AdTexts
{
    public const string SpanishLanguage = "Spanish";

    public static readonly AdText TestAd = new("Test ad", "Anuncio de prueba");
    public static readonly AdText NonPersonalised = new("non-personalised", "no personalizado");
    public static readonly AdText Close = new("Close", "Cerrar");
    public static readonly AdText Continue = new("Continue to the app", "Continuar a la app");
    public static readonly AdText Confirm = new("Close the ad? You will lose your reward.", "¿Cerrar el anuncio? Perderás la recompensa.");
    public static readonly AdText GiveUp = new("Close the ad", "Cerrar el anuncio");
    public static readonly AdText Resume = new("Resume", "Seguir viendo");
    public static readonly AdText RewardIn = new("Reward in {0} s", "Recompensa en {0} s");
    public static readonly AdText RewardEarned = new("Reward earned", "Recompensa conseguida");
    public static readonly AdText Open = new("Open", "Abrir");

    private static readonly AdText[] CallsToAction = [Open, new("Install", "Instalar"), new("Play now", "Jugar ahora"), new("Play", "Jugar")];

    public static bool IsSpanish(Game game) => game.Device.SystemLanguage == SpanishLanguage;

    /// <summary>The creative's call to action in the system language; none reads "Open".</summary>
    public static string CallToAction(Game game, string? cta)
    {
        if (string.IsNullOrWhiteSpace(cta)) return Open.In(game);
        var known = Array.Find(CallsToAction, t => string.Equals(t.English, cta.Trim(), StringComparison.OrdinalIgnoreCase));
        return known?.In(game) ?? cta;
    }

    public static string RewardInSeconds(Game game, int seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, RewardIn.In(game), seconds);

    /// <summary>"Test ad", the network, and whether the ad is non-personalised, on one line.</summary>
    public static string Label(Game game, LoadedAd ad) => Label(game, ad, " · ");

    /// <summary>The same, with <paramref name="beforeNonPersonalised"/> before the non-personalised mark.</summary>
    public static string Label(Game game, LoadedAd ad, string beforeNonPersonalised) =>
        $"{TestAd.In(game)} · {ad.Network}" + (ad.Query.Npa ? beforeNonPersonalised + NonPersonalised.In(game) : "");
}
