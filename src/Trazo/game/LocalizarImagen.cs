using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>Puts the Spanish or the English picture into its own image widget when it starts.</summary>
public class LocalizarImagen : Component
{
    public Picture? imIng;
    public Picture? imEsp;

    protected override void Start()
    {
        var widget = GetComponent<ImageWidget>();
        if (widget is null) return;
        widget.Picture = GameLanguage.IsSpanish(Game) ? imEsp : imIng;
    }
}
