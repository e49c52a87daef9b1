/*
 * Checks when Game.DrawVersion moves and, through HeadlessHost.FramesDrawn, that a frame is drawn
 * just when it does. One theory finds the settable properties of the drawn widgets by reflection
 * and sets each to its old value and then to another. A second applies named changes to one shared
 * scene and also watches the part of the version that belongs to the game beneath the surfaces.
 * The last two tests cover pictures that change by themselves, an animation and a particle burst,
 * which must stop drawing once they end.
 */
using System.Drawing;
using System.Numerics;
using System.Reflection;
using Trazo.Engine.Scenes;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Color = Trazo.Engine.Widgets.Color;

namespace Trazo.Engine.Tests.Rendering;

/// <summary>
/// The window shows its last picture again while <see cref="Game.DrawVersion"/> stays put, so every
/// change to what is drawn must move it, and a frame that changes nothing must not.
/// </summary>
public sealed class DrawVersionTests : IDisposable
{
    // Settable properties of drawn widgets that the window does not draw: what they change shows
    // through other properties (a burst's particles, a scroll view's content offset) or not at all.
    private static readonly HashSet<string> NotDrawn =
    [
        nameof(Widget.RaycastTarget), nameof(ButtonWidget.Interactable),
        nameof(ParticleEffect.BurstCount), nameof(ParticleEffect.Lifetime), nameof(ParticleEffect.Speed),
        nameof(ParticleEffect.Gravity), nameof(ParticleEffect.ParticleSize), nameof(ParticleEffect.Shape),
        nameof(ParticleEffect.Colors), nameof(ParticleEffect.PlayOnStart),
    ];

    private readonly HeadlessHost _host = new();
    private Game Game => _host.Game;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reflection feeds the theory, so a new public settable property on one of these types,
    /// inherited ones included, is tested without being listed. It must either move the version or
    /// be named in NotDrawn.
    /// </summary>
    public static TheoryData<Type, string> DrawnProperties()
    {
        var data = new TheoryData<Type, string>();
        foreach (var type in new[] { typeof(TextWidget), typeof(ImageWidget), typeof(ButtonWidget), typeof(LineDisplay), typeof(ParticleEffect) })
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.SetMethod is { IsPublic: true } && !NotDrawn.Contains(p.Name)) data.Add(type, p.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(DrawnProperties))]
    public void A_new_value_of_any_drawn_property_marks_the_picture_and_the_same_value_does_not(Type type, string name)
    {
        var owner = Game.CreateObject("o");
        // The type is known only at run time, so the generic method is built by reflection. The
        // null stands for the configure callback, since Invoke does not fill in optional
        // arguments.
        var widget = (Component)typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent))!.MakeGenericMethod(type)
            .Invoke(owner, [null])!;
        var property = type.GetProperty(name)!;
        // Lets the new widget go through its first frame. No step runs after this, so only the
        // setter can move the version below.
        _host.Step();

        var before = Game.DrawVersion;
        // Writing back the value just read must be recognised as no change; a setter that marks
        // the picture unconditionally fails here.
        property.SetValue(widget, property.GetValue(widget));
        Assert.Equal(before, Game.DrawVersion);
        property.SetValue(widget, Other(property.PropertyType, property.GetValue(widget)));
        Assert.NotEqual(before, Game.DrawVersion);
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below, which throws for one it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "object moved", "child moved with its parent's move", "object hidden", "object shown", "object put under another",
        "widget added", "widget destroyed", "object destroyed", "widget disabled", "line point moved", "line points replaced",
        "camera moved", "camera zoomed", "screen resized", "button pressed", "scroll view scrolled", "particles emitted",
        "surface opened", "surface closed", "surface moved", "surface hidden", "surface picture set", "surface picture updated",
        "surface picture fit", "surface picture matte", "surface content text",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_to_what_is_drawn_gives_a_new_frame(string change)
    {
        // The same scene is built for every change, so each is tested with all the other kinds of
        // drawn things present.
        var root = Game.CreateObject("root");
        var text = root.AddComponent<TextWidget>(t => t.Text = "hello");
        var child = Game.CreateObject("child", root);
        var line = child.AddComponent<LineDisplay>(l => l.PositionCount = 3);
        var other = Game.CreateObject("other");
        var button = other.AddComponent<ButtonWidget>(b => b.Size = new Vector2(200, 200));
        // Must stay silent until Emit: live particles draw every frame and would spoil the count
        // taken below.
        var particles = Game.CreateObject("burst").AddComponent<ParticleEffect>(p => p.PlayOnStart = false);
        var scroll = ScrollViewWithTallContent();
        var surface = Game.Surfaces.Open("s", new RectangleF(0, 0, 100, 50));
        // The label is a scene object under the surface's content, so its change counts for the
        // game beneath and not as one of the surface's own.
        var label = Game.CreateObject("label", surface.Content).AddComponent<TextWidget>();
        var picture = new SurfacePicture();
        surface.Picture = picture;
        // Lets the drawing caused by building the scene finish, so that the count read next is a
        // steady baseline.
        _host.RunFrames(3);
        var drawn = _host.FramesDrawn;

        // Only builds the action; nothing changes until act is called, after the versions have
        // been read.
        Action act = change switch
        {
            "object moved" => () => root.Position = new Vector3(1, 0, 0),
            "child moved with its parent's move" => () => root.LocalPosition = new Vector3(0, 2, 0),
            "object hidden" => () => child.SetActive(false),
            "object shown" => () => { },
            "object put under another" => () => other.SetParent(root),
            "widget added" => () => other.AddComponent<ImageWidget>(),
            "widget destroyed" => () => Game.Destroy(text),
            "object destroyed" => () => child.Destroy(),
            "widget disabled" => () => text.Enabled = false,
            "line point moved" => () => line.SetPosition(1, Vector3.One),
            "line points replaced" => () => line.SetPositions([Vector3.One, Vector3.One, Vector3.One]),
            "camera moved" => () => Game.Camera.Center = new Vector2(1, 1),
            "camera zoomed" => () => Game.Camera.ViewHeight = 5,
            "screen resized" => () => _host.SetScreenSize(800, 600),
            "button pressed" => () => _host.Press(Centre(Game.Ui.ScreenRect(button))),
            "scroll view scrolled" => () => _host.Scroll(Centre(Game.Ui.ScreenRect(scroll)), -1),
            "particles emitted" => particles.Emit,
            "surface opened" => () => Game.Surfaces.Open("t", new RectangleF(0, 0, 10, 10)),
            "surface closed" => surface.Close,
            "surface moved" => () => surface.Rect = new RectangleF(0, 10, 100, 50),
            "surface hidden" => () => surface.Visible = false,
            "surface picture set" => () => surface.Picture = new SurfacePicture(),
            "surface picture updated" => () => picture.Update(new byte[4], 1, 1),
            "surface picture fit" => () => picture.Fit = PictureFit.Cover,
            "surface picture matte" => () => picture.Matte = Color.Black,
            "surface content text" => () => label.Text = "new",
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        // Showing needs a child that is already hidden. Hiding it draws a frame of its own, so the
        // baseline is read again after that has settled, and the empty action from the switch is
        // replaced.
        if (change == "object shown")
        {
            child.SetActive(false);
            _host.RunFrames(2);
            drawn = _host.FramesDrawn;
            act = () => child.SetActive(true);
        }
        // DrawVersion includes the surfaces' version, so the difference stands for everything
        // else. For example, a surface change that takes them from 50 and 8 to 51 and 9 leaves it
        // at 42.
        var beneath = Game.DrawVersion - Game.Surfaces.Version;
        act();
        _host.Step();
        Assert.Equal(drawn + 1, _host.FramesDrawn);
        // The game beneath the surfaces counts as changed for everything but the surfaces' own
        // changes, so a window showing it from a kept picture never shows it stale.
        var beneathMoved = Game.DrawVersion - Game.Surfaces.Version != beneath;
        // Six surface changes must leave the rest untouched. Opening and closing are checked by
        // neither branch, and the content text falls to the second one with the ordinary scene
        // changes.
        if (change.StartsWith("surface", StringComparison.Ordinal) && change is not "surface opened" and not "surface closed" and not "surface content text")
            Assert.False(beneathMoved);
        else if (change is not "surface opened" and not "surface closed")
            Assert.True(beneathMoved);
        // And once it has happened, the picture stands still again.
        _host.RunFrames(3);
        // Particles in flight go on drawing after the change, so a standstill cannot be asked for
        // here; the burst test below covers their end.
        if (change is not "particles emitted" and not "button pressed") Assert.Equal(drawn + 1, _host.FramesDrawn);
    }

    [Fact]
    public void A_scene_that_changes_nothing_is_drawn_once_and_an_animation_every_frame_it_runs()
    {
        // The still widgets are here to show that none of them asks for a frame by merely existing
        // once the fade is over.
        var root = Game.CreateObject("menu");
        root.AddComponent<ImageWidget>(i => i.Picture = new Picture("card.png"));
        Game.CreateObject("title", root).AddComponent<TextWidget>(t => t.Text = "Title");
        Game.CreateObject("button", root).AddComponent<ButtonWidget>();
        ScrollViewWithTallContent();
        var fading = Game.CreateObject("fading").AddComponent<ImageWidget>();
        // The fade starts without a call to Play and writes a new Alpha on each frame it runs,
        // which is what moves the version.
        var animator = fading.Owner.AddComponent<Animator>().AddState(new AnimatorState("Fade", 0.5f, (_, t) => fading.Alpha = 1 - t));
        _host.Step();

        // The half second of the fade draws every frame; after it, nothing does, whatever the time.
        _host.RunSeconds(0.5);
        var afterFade = _host.FramesDrawn;
        // About 30 frames make up the half second; the bounds leave room for the first step and
        // for rounding at the end.
        Assert.InRange(afterFade, 29, 32);
        _host.RunSeconds(2);
        Assert.Equal(afterFade, _host.FramesDrawn);

        animator.Play("Fade");
        // Ten frames lie well inside the fade of about 30, so every one of them must draw.
        _host.RunFrames(10);
        Assert.Equal(afterFade + 10, _host.FramesDrawn);
    }

    [Fact]
    public void A_live_burst_of_particles_draws_every_frame_until_its_last_particle_is_gone()
    {
        // PlayOnStart keeps its default here, and the burst is alive after the first step.
        var burst = Game.CreateObject("burst").AddComponent<ParticleEffect>(p => p.Lifetime = 0.5f);
        _host.Step();
        Assert.True(burst.IsAlive);
        var frames = 0;
        // The limit of 120 frames keeps a burst that never dies from hanging the test; the check
        // after the loop then fails instead.
        while (burst.IsAlive && frames < 120)
        {
            var before = Game.DrawVersion;
            _host.Step();
            // IsAlive is read before the step, so this also covers the step in which the last
            // particle goes. Without a new version there, the window would keep showing it.
            Assert.NotEqual(before, Game.DrawVersion);
            frames++;
        }
        Assert.False(burst.IsAlive);
        var gone = _host.FramesDrawn;
        _host.RunFrames(5);
        Assert.Equal(gone, _host.FramesDrawn);
    }

    /// <summary>
    /// The content is 1000 high in a view of 200, so there is something to scroll; with content
    /// that fits, the scroll change would have nothing to move.
    /// </summary>
    private ScrollView ScrollViewWithTallContent()
    {
        var view = Game.CreateObject("scroll").AddComponent<ScrollView>(s =>
        {
            s.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(200, 200), Vector2.Zero);
            s.ContentHeight = 1000;
        });
        var content = Game.CreateObject("content", view.Owner);
        content.AddComponent<ImageWidget>(i => i.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(200, 1000), new Vector2(0.5f, 0)));
        view.Content = content;
        return view;
    }

    /// <summary>
    /// Presses and scrolls aim here to land inside the widget: a rectangle at 0, 0 of 200 by 200
    /// gives 100, 100.
    /// </summary>
    private static Vector2 Centre(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Gives a value that differs from the current one, or throws for a type it does not know, so a
    /// property of a new type fails loudly. White becomes R 0 with A 0.5; changing A as well helps
    /// where R is 0.5, which 1 - R leaves as it is. An enum needs at least two distinct values, and
    /// null is handled only for Picture, so a null string throws.
    /// </summary>
    private static object Other(Type type, object? value) => value switch
    {
        bool b => !b,
        int i => i + 1,
        float f => f + 1,
        string s => s + "x",
        Vector2 v => v + Vector2.One,
        Color c => c with { R = 1 - c.R, A = 0.5f },
        Enum e => Enum.GetValues(type).Cast<object>().First(x => !x.Equals(e)),
        null when type == typeof(Picture) => new Picture("other.png"),
        Picture => new Picture("other.png"),
        _ => throw new NotSupportedException($"no other value of {type.Name} for the test: add one"),
    };
}
