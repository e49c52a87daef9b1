using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>Puts the Spanish or the English text into its own text widget when it starts.</summary>
public class LocalizarTexto : Component
{
    public string textoEng = "";
    public string textoEsp = "";

    protected override void Start()
    {
        var widget = GetComponent<TextWidget>();
        if (widget is null) return;
        widget.Text = GameLanguage.IsSpanish(Game) ? textoEsp : textoEng;
    }

    /// <summary>
    /// Localises a text widget made by a scene builder. The text is set at once as well, so a
    /// widget that starts inactive (in a closed panel) never shows the other language.
    /// </summary>
    public static LocalizarTexto Add(TextWidget widget, LocalText texto)
    {
        widget.Text = GameLanguage.Pick(widget.Game, texto);
        return widget.Owner.AddComponent<LocalizarTexto>(l =>
        {
            l.textoEng = texto.English;
            l.textoEsp = texto.Spanish;
        });
    }
}
