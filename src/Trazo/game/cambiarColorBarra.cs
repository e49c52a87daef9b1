using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Gameplay;

/// <summary>Paints its own image in the game's green.</summary>
public class cambiarColorBarra : Component
{
    protected override void Start()
    {
        var image = GetComponent<ImageWidget>();
        if (image is not null) image.Color = Style.Green;
    }
}
