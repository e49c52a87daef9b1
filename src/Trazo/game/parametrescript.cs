/*
 * Turns button presses into animator parameters for two panels and into mute flags on the shared
 * audio manager. Each panel keeps its own pair of flags, which one shared helper reads and updates
 * by reference. The mute presses only flip a flag and swap a picture; the manager's Update copies
 * the flags to the players every frame.
 */
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// The settings panel's buttons: it opens and closes the settings and help panels and works the
/// music and sound switches of the audio manager.
/// </summary>
public class parametrescript : Component
{
    public Animator? parametreanim;
    public Animator? helpanim;

    public bool isthisfirst = true;
    public bool isthisfirsthelp = true;
    public bool isclosed;
    public bool isclosedhelp;

    public ImageWidget? soundimage;
    public ImageWidget? musicimage;
    public Picture? soundon;
    public Picture? soundoff;
    public Picture? musicon;
    public Picture? musicoff;

    protected override void Start()
    {
        // Overwrites whatever the scene data set, so each panel's next press counts as its first.
        isthisfirst = true;
        isthisfirsthelp = true;
        isclosed = false;
        isclosedhelp = false;
    }

    public void parametrebutton() => Toggle(parametreanim, ref isthisfirst, ref isclosed);

    /// <summary>
    /// Despite its name, this works the help panel and judges no answer.
    /// </summary>
    public void trueanswerbutton() => Toggle(helpanim, ref isthisfirsthelp, ref isclosedhelp);

    public void musicbutton()
    {
        var manager = manageraudio.instance;
        // With no live manager the picture stays unchanged too, so it never shows a switch that
        // did not happen.
        if (manager is null) return;
        if (manager.mutingmusic)
        {
            manager.mutingmusic = false;
            if (musicimage is not null) musicimage.Picture = musicon;
        }
        else
        {
            manager.mutingmusic = true;
            if (musicimage is not null) musicimage.Picture = musicoff;
        }
    }

    public void soundbutton()
    {
        var manager = manageraudio.instance;
        if (manager is null) return;
        if (manager.mutingsound)
        {
            manager.mutingsound = false;
            if (soundimage is not null) soundimage.Picture = soundon;
        }
        else
        {
            manager.mutingsound = true;
            if (soundimage is not null) soundimage.Picture = soundoff;
        }
    }

    // First press opens with the trigger; later presses flip the "close" bool.
    private static void Toggle(Animator? anim, ref bool first, ref bool closed)
    {
        // Returns before touching the flags, so a missing animator does not use up the first
        // press.
        if (anim is null) return;
        if (first)
        {
            first = false;
            anim.SetTrigger(AnimatedPanel.First);
            return;
        }
        // After the opening press closed is still false, so press two sets Close to true, press
        // three to false, and so on.
        if (closed)
        {
            anim.SetBool(AnimatedPanel.Close, false);
            closed = false;
        }
        else
        {
            anim.SetBool(AnimatedPanel.Close, true);
            closed = true;
        }
    }
}
