using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>Shows the toast's pill exactly while its text shows, at the text's alpha.</summary>
public class FondoToast : Component
{
    public ImageWidget? fondo;
    public TextWidget? texto;

    protected override void LateUpdate()
    {
        if (fondo is null || texto is null) return;
        fondo.Visible = texto.Enabled;
        fondo.Alpha = texto.Color.A;
    }
}
