using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.Analytics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Consent;

/// <summary>
/// The consent popup for European players: asks once whether they want to keep seeing ads relevant
/// to them, saves the answer under <see cref="AnswerKey"/> and lists one ads-policy link per
/// ad network. Child 0 of its object is the panel, shown by activating it. The panel, its texts and
/// buttons come from the scene data; the Spanish texts replace them by the rule of <see cref="inicializarPopup"/>.
/// </summary>
public sealed class InGDPRPopup : Component
{
    public const string AnswerKey = "GDPR_Aceptado";
    public const int NoAnswer = 0;
    public const int Accepted = 1;
    public const int Rejected = 2;

    /// <summary>
    /// The countries asked, each code followed by a comma; a country matches when its upper-cased
    /// code occurs anywhere in it (so the empty code matches). "EL" and "UK" are how the list first
    /// named Greece and the United Kingdom, but a device's region reports "GR" and "GB"; those follow,
    /// with the other countries whose ads-consent rules are the same (Iceland, Liechtenstein, Norway,
    /// Switzerland).
    /// </summary>
    public const string paisesUE =
        "DE,AT,BE,BG,CY,HR,DK,SK,SI,ES,EE,FI,FR,EL,HU,IE,IT,LV,LT,LU,MT,NL,PL,PT,UK,CZ,RO,SE,"
        + "GR,GB,IS,LI,NO,CH,";

    public const string PolicySuffix = " Ads Policy";

    public const string GeneralTextLine1 =
        "Nos tomamos muy en serio tu derecho a la privacidad y queremos informarte de la manera en que utilizamos tus datos. "
        + "Puedes modificar tus preferencias desde el menú de ajustes en el momento que quieras. ";

    public const string GeneralTextLine2 =
        " Recopilamos tus datos para mejorar la experiencia de uso dentro de la aplicación.Los datos que se comparten con "
        + "terceros(como los controladores de anuncios y anunciantes) se utilizan para asegurarnos que recibes un contenido "
        + "de calidad y relevante para ti. A continuación puedes ver como nuestros socios utilizan tu información.";

    public const string GeneralText = GeneralTextLine1 + "\n" + GeneralTextLine2;
    public const string QuestionText = "¿Continuar viendo anuncios relevantes para ti?";
    public const string AcceptText = "Aceptar";
    public const string RejectText = "Rechazar";

    /// <summary>The last started popup; none once its object has gone.</summary>
    public static InGDPRPopup? esta;

    // Editor-set.
    public SceneObject? contenedorLinks;
    public SceneObject? texto_general;
    public SceneObject? pregunta;
    public SceneObject? aceptar;
    public SceneObject? rechazar;

    /// <summary>The panel, child 0 of the popup's object; null when the scene gives none.</summary>
    public SceneObject? Panel => Owner.ChildCount > 0 ? Owner.GetChild(0) : null;

    /// <summary>Whether the panel is showing.</summary>
    public bool IsOpen => Panel is { ActiveSelf: true };

    protected override void Start() => esta = this;

    protected override void OnDestroy()
    {
        if (esta == this) esta = null;
    }

    /// <summary>
    /// Sets up the policy links and opens the popup when it is due. The mediation controller calls it
    /// once, right after it has initialised its network adapters.
    /// </summary>
    public static void inicializarPopup()
    {
        var popup = esta is { IsDestroyed: false } e ? e : null;
        var controlador = PubliController.publiController;
        if (popup is null)
        {
            controlador?.Game.Log.Debug("aaa InGDPRPopup-1: inicializarPopup sin popup");
            return;
        }
        var log = popup.Game.Log;
        log.Debug("aaa InGDPRPopup-1: inicializarPopup");
        if (controlador is not null) popup.ListPolicyLinks(controlador.controladoresRedes);

        var respuesta = popup.Game.Prefs.GetInt(AnswerKey, NoAnswer);
        log.Debug("aaa InGDPRPopup-2: " + AnswerKey + " = " + respuesta);
        if (respuesta != NoAnswer) return;

        log.Debug("aaa InGDPRPopup-3: pais = " + InAnaliticaController.pais);
        if (isEurope())
        {
            log.Debug("aaa InGDPRPopup-4: pais europeo, se muestra el popup");
            popup.mostrarPopupGDPR();
        }
        if (InAnaliticaController.Get2LetterISOCodeFromSystemLanguage(popup.Game).ToUpperInvariant() == "ES")
        {
            log.Debug("aaa InGDPRPopup-5: textos en español");
            popup.UseSpanishTexts();
        }
    }

    /// <summary>Opens the popup: activates its panel.</summary>
    public void mostrarPopupGDPR() => Panel?.SetActive(true);

    public void clickAceptar() => Answer(Accepted);

    public void clickRechazar() => Answer(Rejected);

    /// <summary>Opens the ads-policy page of the network adapter <paramref name="cr"/> in the house network's page view.</summary>
    public void clickPoliticas(InControladorRedParent cr)
    {
        ArgumentNullException.ThrowIfNull(cr);
        Game.Log.Debug("aaa InGDPRPopup-7: politicas de " + cr.nombrePublico + ": " + cr.linkPoliticas);
        InNuestraController.esta?.mostrarURL(cr.linkPoliticas);
    }

    /// <summary>Whether the device's country is one of those asked.</summary>
    public static bool isEurope() => IsAskedCountry(InAnaliticaController.pais);

    /// <summary>The list's match: the upper-cased code occurs in <see cref="paisesUE"/>; an unread (null) code counts as empty.</summary>
    public static bool IsAskedCountry(string? pais) => paisesUE.Contains((pais ?? "").ToUpperInvariant(), StringComparison.Ordinal);

    // The answer is on disk before the panel goes, so a player who quits at once keeps it.
    private void Answer(int respuesta)
    {
        Game.Prefs.SetInt(AnswerKey, respuesta);
        Game.Prefs.Save();
        Game.Log.Debug("aaa InGDPRPopup-6: " + AnswerKey + " = " + respuesta);
        Panel?.SetActive(false);
    }

    // Row i of the link container becomes the policy link of adapter i. A position without an adapter,
    // or a container with too few rows, leaves that row as the scene gives it; neither may keep the
    // popup from opening.
    private void ListPolicyLinks(IReadOnlyList<SceneObject?> redes)
    {
        for (var i = 0; i < redes.Count; i++)
        {
            if (redes[i]?.GetComponent<InControladorRedParent>() is not { } cr)
            {
                Game.Log.Warning("aaa InGDPRPopup: no network adapter at position " + i + ", no policy link for it");
                continue;
            }
            if (contenedorLinks is null || i >= contenedorLinks.ChildCount)
            {
                Game.Log.Warning("aaa InGDPRPopup: no policy link row " + i + " for " + cr.nombrePublico);
                continue;
            }
            var fila = contenedorLinks.GetChild(i);
            fila.SetActive(true);
            if (fila.ChildCount > 0 && fila.GetChild(0).GetComponent<TextWidget>() is { } etiqueta) etiqueta.Text = cr.nombrePublico + PolicySuffix;
            fila.GetComponent<ButtonWidget>()?.OnClick.Add(() => esta?.clickPoliticas(cr));
            Game.Log.Debug("aaa InGDPRPopup-2: link " + i + " " + cr.nombrePublico);
        }
    }

    private void UseSpanishTexts()
    {
        SetText(texto_general?.GetComponent<TextWidget>(), GeneralText);
        SetText(pregunta?.GetComponent<TextWidget>(), QuestionText);
        SetText(aceptar?.GetComponentInChildren<TextWidget>(includeInactive: true), AcceptText);
        SetText(rechazar?.GetComponentInChildren<TextWidget>(includeInactive: true), RejectText);
    }

    private static void SetText(TextWidget? widget, string texto)
    {
        if (widget is not null) widget.Text = texto;
    }
}
