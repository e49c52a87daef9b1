using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Consent;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes;

/// <summary>
/// The scene data of the consent popup. It is built with the start-up scene and kept for the whole
/// run, so that the controller's one start of the popup always finds it, the splash's "Ad settings"
/// can open it, and a popup opened during start-up is still there to be answered after the splash
/// loads. It draws above every layer of the game but the house network's ads; the platform surfaces
/// (ads, pages) stay above it.
/// </summary>
public static class ConsentSetup
{
    public const string Nombre = "InGDPRPopup";

    /// <summary>
    /// Above the game's panels, dialogs and toasts, an open popup being the one thing to answer; below
    /// the house network's overlays, whose top bar closes a policy page opened from the popup.
    /// </summary>
    public const int Capa = (Style.ToastLayer + Ads.House.HouseAdLayout.Layer) / 2;

    // The texts players other than Spanish speakers read.
    public const string TextoGeneral =
        "We take your right to privacy seriously and want you to know how we use your data. "
        + "You can change your choice at any time from Ad settings in the main menu.\n"
        + "We collect data to improve your experience in the app. The data shared with third parties "
        + "(such as ad networks and advertisers) is used to make sure that what you see is of good quality "
        + "and relevant to you. Below you can see how our partners use your information.";

    public const string TextoPregunta = "Keep seeing ads that are relevant to you?";
    public const string TextoAceptar = "Accept";
    public const string TextoRechazar = "Reject";

    private const float AnchoTarjeta = 492;
    private const float AltoFila = 46;

    /// <summary>
    /// Builds the popup with one link row per network of <paramref name="redes"/> (hidden until the
    /// popup names them) unless one is already there, and points the controller at it.
    /// </summary>
    public static InGDPRPopup Create(Game game, int redes)
    {
        ArgumentNullException.ThrowIfNull(game);
        PubliController.popupConsentimiento = () => PopupStart.Instance;
        if (InGDPRPopup.esta is { IsDestroyed: false } existente) return existente;
        if (game.FindComponent<InGDPRPopup>() is { IsDestroyed: false } sinEmpezar) return sinEmpezar;

        var raiz = UiKit.Layer(game, null, Nombre, Color.Clear, Capa);
        raiz.RaycastTarget = false;
        raiz.Owner.KeepAcrossScenes();

        // Child 0: the panel. Its veil takes every press around the card, so the game below waits.
        var panel = UiKit.Layer(game, raiz.Owner, "Panel", Style.Veil).Owner;
        // Answered with its buttons only: the back key must not reach the scene under it.
        panel.AddComponent<BackKeyHolder>();
        var filas = Math.Max(redes, 0);
        var alto = 544 + filas * (AltoFila + 8);
        var tarjeta = UiKit.Card(game, panel, "Tarjeta", UiKit.Center, Vector2.Zero, new Vector2(AnchoTarjeta, alto)).Owner;

        var texto = UiKit.Text(game, tarjeta, "TextoGeneral", TextoGeneral, 19, Style.Ink, UiKit.Top,
            new Vector2(0, 28), new Vector2(AnchoTarjeta - 2 * Style.Margin, 300), TextAlign.Left);
        texto.Pivot = new Vector2(0.5f, 0);
        var pregunta = UiKit.Text(game, tarjeta, "Pregunta", TextoPregunta, Style.BodySize, Style.Ink, UiKit.Top,
            new Vector2(0, 336), new Vector2(AnchoTarjeta - 2 * Style.Margin, 70));
        pregunta.Pivot = new Vector2(0.5f, 0);

        var links = game.CreateObject("Links", tarjeta);
        var marco = links.AddComponent<ImageWidget>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        marco.Place(UiKit.Top, new Vector2(0, 416), new Vector2(AnchoTarjeta - 2 * Style.Margin, filas * (AltoFila + 8)), new Vector2(0.5f, 0));
        for (var i = 0; i < filas; i++)
        {
            var fila = UiKit.Button(game, links, "Link" + i, "", UiKit.Top, new Vector2(0, i * (AltoFila + 8)),
                new Vector2(AnchoTarjeta - 2 * Style.Margin, AltoFila), Style.BackgroundRaised, Style.SmallSize);
            fila.Pivot = new Vector2(0.5f, 0);
            UiKit.Label(fila)!.Color = Style.Secondary;
            fila.OnClick.Add(manageraudio.Sonar("button"));
            fila.Owner.SetActive(false);
        }

        const float anchoRespuesta = (AnchoTarjeta - 3 * Style.Margin) / 2;
        var rechazar = UiKit.Button(game, tarjeta, "Rechazar", TextoRechazar, UiKit.Bottom,
            new Vector2(-(anchoRespuesta + Style.Margin) / 2, -Style.Margin), new Vector2(anchoRespuesta, Style.ButtonHeight), Style.Secondary);
        rechazar.Pivot = new Vector2(0.5f, 1);
        var aceptar = UiKit.Button(game, tarjeta, "Aceptar", TextoAceptar, UiKit.Bottom,
            new Vector2((anchoRespuesta + Style.Margin) / 2, -Style.Margin), new Vector2(anchoRespuesta, Style.ButtonHeight), Style.Primary);
        aceptar.Pivot = new Vector2(0.5f, 1);

        var popup = raiz.Owner.AddComponent<InGDPRPopup>(p =>
        {
            p.contenedorLinks = links;
            p.texto_general = texto.Owner;
            p.pregunta = pregunta.Owner;
            p.aceptar = aceptar.Owner;
            p.rechazar = rechazar.Owner;
        });
        raiz.Owner.AddComponent<AppTrackingTransparencyExample>();
        aceptar.OnClick.Add(popup.clickAceptar);
        rechazar.OnClick.Add(popup.clickRechazar);
        aceptar.OnClick.Add(manageraudio.Sonar("button"));
        rechazar.OnClick.Add(manageraudio.Sonar("button"));
        panel.SetActive(false);
        return popup;
    }
}
