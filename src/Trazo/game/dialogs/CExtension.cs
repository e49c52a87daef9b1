/*
 * Puts text into widgets: given a scene object, it looks for the TextWidget there and does nothing
 * when either is missing.
 */
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay.Dialogs;

public static class CExtension
{
    public static void SetText(this SceneObject? obj, string value)
    {
        var text = obj?.GetComponent<TextWidget>();
        if (text is not null) text.Text = value;
    }

    public static void SetText(this TextWidget objText, string value) => objText.Text = value;

    /// <summary>The prefix, then minutes and seconds as mm:ss; whole hours are dropped.</summary>
    public static void SetTimeText(this TextWidget text, string preFix, int time)
    {
        // 3725 seconds is 1 h 2 min 5 s, so the text reads 02:05 after the prefix.
        var span = TimeSpan.FromSeconds(time);
        text.Text = preFix + string.Format("{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }
}
