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
    public const string ObjectName = "InGDPRPopup";

    /// <summary>
    /// Above the game's panels, dialogs and toasts, an open popup being the one thing to answer; below
    /// the house network's overlays, whose top bar closes a policy page opened from the popup.
    /// </summary>
    public const int Layer = (Style.ToastLayer + Ads.House.HouseAdLayout.Layer) / 2;

    // The texts players other than Spanish speakers read.
    public const string GeneralText =
        "We take your right to privacy seriously and want you to know how we use your data. "
        + "You can change your choice at any time from Ad settings in the main menu.\n"
        + "We collect data to improve your experience in the app. The data shared with third parties "
        + "(such as ad networks and advertisers) is used to make sure that what you see is of good quality "
        + "and relevant to you. Below you can see how our partners use your information.";

    public const string QuestionText = "Keep seeing ads that are relevant to you?";
    public const string AcceptText = "Accept";
    public const string RejectText = "Reject";

    private const float CardWidth = 492;
    private const float RowHeight = 46;

    /// <summary>
    /// Builds the popup with one link row per network of <paramref name="networks"/> (hidden until the
    /// popup names them) unless one is already there, and points the controller at it.
    /// </summary>
    public static InGDPRPopup Create(Game game, int networks)
    {
        ArgumentNullException.ThrowIfNull(game);
        PubliController.popupConsentimiento = () => PopupStart.Instance;
        if (InGDPRPopup.esta is { IsDestroyed: false } existing) return existing;
        if (game.FindComponent<InGDPRPopup>() is { IsDestroyed: false } notStarted) return notStarted;

        var root = UiKit.Layer(game, null, ObjectName, Color.Clear, Layer);
        root.RaycastTarget = false;
        root.Owner.KeepAcrossScenes();

        // Child 0: the panel. Its veil takes every press around the card, so the game below waits.
        var panel = UiKit.Layer(game, root.Owner, "Panel", Style.Veil).Owner;
        // Answered with its buttons only: the back key must not reach the scene under it.
        panel.AddComponent<BackKeyHolder>();
        var rows = Math.Max(networks, 0);
        var height = 544 + rows * (RowHeight + 8);
        var card = UiKit.Card(game, panel, "Tarjeta", UiKit.Center, Vector2.Zero, new Vector2(CardWidth, height)).Owner;

        var text = UiKit.Text(game, card, "TextoGeneral", GeneralText, 19, Style.Ink, UiKit.Top,
            new Vector2(0, 28), new Vector2(CardWidth - 2 * Style.Margin, 300), TextAlign.Left);
        text.Pivot = new Vector2(0.5f, 0);
        var question = UiKit.Text(game, card, "Pregunta", QuestionText, Style.BodySize, Style.Ink, UiKit.Top,
            new Vector2(0, 336), new Vector2(CardWidth - 2 * Style.Margin, 70));
        question.Pivot = new Vector2(0.5f, 0);

        var links = game.CreateObject("Links", card);
        var frame = links.AddComponent<ImageWidget>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        frame.Place(UiKit.Top, new Vector2(0, 416), new Vector2(CardWidth - 2 * Style.Margin, rows * (RowHeight + 8)), new Vector2(0.5f, 0));
        for (var i = 0; i < rows; i++)
        {
            var row = UiKit.Button(game, links, "Link" + i, "", UiKit.Top, new Vector2(0, i * (RowHeight + 8)),
                new Vector2(CardWidth - 2 * Style.Margin, RowHeight), Style.BackgroundRaised, Style.SmallSize);
            row.Pivot = new Vector2(0.5f, 0);
            UiKit.Label(row)!.Color = Style.Secondary;
            row.OnClick.Add(manageraudio.PlaySound("button"));
            row.Owner.SetActive(false);
        }

        const float answerWidth = (CardWidth - 3 * Style.Margin) / 2;
        var reject = UiKit.Button(game, card, "Rechazar", RejectText, UiKit.Bottom,
            new Vector2(-(answerWidth + Style.Margin) / 2, -Style.Margin), new Vector2(answerWidth, Style.ButtonHeight), Style.Secondary);
        reject.Pivot = new Vector2(0.5f, 1);
        var accept = UiKit.Button(game, card, "Aceptar", AcceptText, UiKit.Bottom,
            new Vector2((answerWidth + Style.Margin) / 2, -Style.Margin), new Vector2(answerWidth, Style.ButtonHeight), Style.Primary);
        accept.Pivot = new Vector2(0.5f, 1);

        var popup = root.Owner.AddComponent<InGDPRPopup>(p =>
        {
            p.contenedorLinks = links;
            p.texto_general = text.Owner;
            p.pregunta = question.Owner;
            p.aceptar = accept.Owner;
            p.rechazar = reject.Owner;
        });
        root.Owner.AddComponent<AppTrackingTransparencyExample>();
        accept.OnClick.Add(popup.clickAceptar);
        reject.OnClick.Add(popup.clickRechazar);
        accept.OnClick.Add(manageraudio.PlaySound("button"));
        reject.OnClick.Add(manageraudio.PlaySound("button"));
        panel.SetActive(false);
        return popup;
    }
}
