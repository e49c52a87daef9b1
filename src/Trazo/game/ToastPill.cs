using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>Shows the toast's pill exactly while its text shows, at the text's alpha.</summary>
public class ToastPill : Component
{
    public ImageWidget? pill;
    public TextWidget? text;

    protected override void LateUpdate()
    {
        if (pill is null || text is null) return;
        pill.Visible = text.Enabled;
        pill.Alpha = text.Color.A;
    }
}
