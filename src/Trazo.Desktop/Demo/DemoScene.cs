/*
 * Hands Build to the scene registry under a fixed name, and Build creates the scene's objects and
 * widgets in code when it is called. The parts are tied together by captured variables: the
 * button's click handler rewrites the label, moves the star object and fires its burst, so those
 * must exist before the button widget is set up. The stroke needs no such wiring, because its
 * FollowPointer component fills the LineDisplay on the same object.
 */
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Widgets;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Demo;

/// <summary>
/// The start scene while the game has no scenes of its own: a title, a card, a button that counts
/// its presses with a burst of stars, and a stroke that follows the held pointer.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string Title = "¡Hola! ¿Trazamos?";
    public const string Subtitle = "Mantén pulsado y dibuja un trazo en cualquier parte.";
    public const string ButtonText = "¡Púlsame!";

    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color StrokeColor = Color.Hex("#E63946");
    public static readonly Color CardColor = Color.Hex("#F4A259");
    public static readonly Color ButtonFace = Color.Hex("#3A7BD5");

    // Layout in reference pixels (540 x 960), from the top edge.
    public static readonly Vector2 TitleTop = new(0, 70);
    public static readonly Vector2 TitleSize = new(500, 64);
    public static readonly Vector2 CardTop = new(0, 230);
    public static readonly Vector2 CardSize = new(300, 300);
    /// <summary>
    /// Measured from the bottom edge, so a negative y goes up: at the reference height of 960 the
    /// button spans 766 to 850.
    /// </summary>
    public static readonly Vector2 ButtonBottom = new(0, -110);
    public static readonly Vector2 ButtonSize = new(320, 84);

    public static string Register(Game game)
    {
        game.Scenes.Register(Name, Build);
        return Name;
    }

    /// <summary>
    /// Only exactly 1 takes the singular, so 0 reads "0 pulsaciones".
    /// </summary>
    public static string PressesText(int presses) => presses == 1 ? "1 pulsación" : $"{presses} pulsaciones";

    private static void Build(Game game)
    {
        var title = game.CreateObject("Titulo");
        title.AddComponent<TextWidget>(t =>
        {
            t.Place(new Vector2(0.5f, 0), TitleTop, TitleSize, new Vector2(0.5f, 0));
            t.Text = Title;
            t.FontSize = 48;
            t.Color = Ink;
        });

        var subtitle = game.CreateObject("Subtitulo");
        subtitle.AddComponent<TextWidget>(t =>
        {
            t.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(420, 64), new Vector2(0.5f, 0));
            t.Text = Subtitle;
            t.FontSize = 24;
            t.Color = Ink.WithAlpha(0.7f);
        });

        BuildCard(game);

        var stars = game.CreateObject("Estrellas");
        // Nothing plays when the scene starts; the burst waits for Emit in the click handler
        // below.
        var burst = stars.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnStart = false;
            p.BurstCount = 30;
            p.SortOrder = 10;
        });

        var button = game.CreateObject("Boton");
        var label = game.CreateObject("Etiqueta", button);
        var text = label.AddComponent<TextWidget>(t =>
        {
            t.Stretch();
            t.Text = ButtonText;
            t.FontSize = 34;
            t.Color = Color.White;
        });
        button.AddComponent<ButtonWidget>(b =>
        {
            b.Place(new Vector2(0.5f, 1), ButtonBottom, ButtonSize, new Vector2(0.5f, 1));
            b.Face = ButtonFace;
            b.CornerRadius = 24;
            // The button's rectangle is in screen pixels while the star object is placed in world
            // units, so the middle of the button's top edge is converted first: X 110 and width
            // 320 give 270. The object is moved before Emit so that the burst starts from there.
            b.OnClick.Add(() =>
            {
                text.Text = PressesText(b.Clicks);
                var r = game.Ui.ScreenRect(b);
                stars.Position = game.Camera.ScreenToWorld(new Vector2(r.X + r.Width / 2, r.Y));
                burst.Emit();
            });
        });

        var stroke = game.CreateObject("Trazo");
        stroke.AddComponent<LineDisplay>(l =>
        {
            // In world units, which the stroke renderer multiplies by the camera's pixels per
            // unit: at 100 pixels per unit the stroke is 14 pixels wide.
            l.Width = 0.14f;
            l.Color = StrokeColor;
            l.SortOrder = 5;
        });
        stroke.AddComponent<FollowPointer>();
        stroke.AddComponent<BackQuits>();
    }

    private static void BuildCard(Game game)
    {
        var card = game.CreateObject("Tarjeta");
        card.AddComponent<ImageWidget>(i =>
        {
            i.Place(new Vector2(0.5f, 0), CardTop, CardSize, new Vector2(0.5f, 0));
            i.Color = CardColor;
            i.CornerRadius = 40;
        });
        var ring = game.CreateObject("Aro", card);
        ring.AddComponent<ImageWidget>(i =>
        {
            i.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(170, 170));
            i.Color = Color.White;
            // Half of the 170 side, which rounds the square into a full circle.
            i.CornerRadius = 85;
        });
        // A smaller disc in the card's own colour makes the white one look like a ring, (170 -
        // 100) / 2 = 35 reference pixels thick. It has to keep the card's colour, or the hole
        // shows as a disc.
        var hole = game.CreateObject("Hueco", ring);
        hole.AddComponent<ImageWidget>(i =>
        {
            i.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            i.Color = CardColor;
            i.CornerRadius = 50;
        });
        var name = game.CreateObject("Marca", card);
        name.AddComponent<TextWidget>(t =>
        {
            t.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(260, 50), new Vector2(0.5f, 1));
            t.Text = "Trazo";
            t.FontSize = 40;
            t.Color = Color.White;
        });
    }
}
