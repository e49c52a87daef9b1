using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Gameplay;

/// <summary>
/// A short message that fades in, holds and fades out, all in game time: a paused game holds the
/// toast where it is.
/// </summary>
public class toastMessage : Component
{
    public const float FadeInTime = 0.5f;
    public const float FadeOutTime = 0.5f;
    public const int DefaultDuration = 2;

    public TextWidget? txt;

    public void showToast(string s) => showToast(s, DefaultDuration);

    public void showToast(string text, int duration) => StartTask(showToastCOR(text, duration));

    public IEnumerator<Wait?> showToastCOR(string text, int duration)
    {
        var orgColor = Color.White;
        var target = txt ?? throw new InvalidOperationException("toastMessage has no text widget");
        target.Text = text;
        target.Enabled = true;

        yield return Wait.Routine(fadeInAndOut(target, true, FadeInTime));

        float counter = 0;
        while (counter < duration)
        {
            counter += Game.Time.DeltaTime;
            yield return Wait.Frame;
        }

        yield return Wait.Routine(fadeInAndOut(target, false, FadeOutTime));

        target.Enabled = false;
        target.Color = orgColor;
    }

    public IEnumerator<Wait?> fadeInAndOut(TextWidget targetText, bool fadeIn, float duration)
    {
        float a = fadeIn ? 0 : 1;
        float b = fadeIn ? 1 : 0;
        float counter = 0;
        while (counter < duration)
        {
            counter += Game.Time.DeltaTime;
            var t = Math.Clamp(counter / duration, 0f, 1f);
            targetText.Color = new Color(1, 1, 1, a + t * (b - a));
            yield return Wait.Frame;
        }
    }

    /// <summary>
    /// A toast at the foot of the screen: a dark pill that follows the white text, hidden until a
    /// toast shows. The component sits on the returned object.
    /// </summary>
    public static toastMessage Build(Game game, SceneObject? parent = null, float bottomOffset = 150)
    {
        var root = game.CreateObject("Toast", parent);
        var pill = root.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.ToastFill;
            i.CornerRadius = 36;
            i.RaycastTarget = false;
            i.SortOrder = Style.ToastLayer;
            i.Visible = false;
        });
        pill.Place(UiKit.Bottom, new Vector2(0, -bottomOffset), new Vector2(460, 84), new Vector2(0.5f, 1f));
        var text = game.CreateObject("Texto", root).AddComponent<TextWidget>(t =>
        {
            t.FontSize = Style.BodySize;
            t.Color = Color.White;
            t.Enabled = false;
        });
        text.Stretch(inset: 14);
        root.AddComponent<ToastPill>(f =>
        {
            f.pill = pill;
            f.text = text;
        });
        return root.AddComponent<toastMessage>(c => c.txt = text);
    }
}
