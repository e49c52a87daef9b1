/*
 * Sends pointer, wheel, back key and typed keys through a headless game and checks who receives
 * them: a surface lying over the game, or the game itself. The stage supplies the host, a button
 * belonging to the game and a spy that notes what the game's input showed. OpenWithButton adds a
 * surface with a button and a list of its pointer events. Tests that press, move and release by
 * hand call Step after each, so each one lands in its own frame.
 */
using System.Drawing;
using System.Numerics;
using Trazo.Engine.Input;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;

namespace Trazo.Engine.Tests.Surfaces;

public sealed class SurfaceInputTests : IDisposable
{
    /// <summary>
    /// The game's own button lies under this point too, so a tap that gets past the surfaces shows
    /// up as a click on it.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private readonly SurfaceStage _stage = new();

    [Fact]
    public void A_tap_on_a_surface_clicks_its_button_and_the_game_sees_nothing()
    {
        var (_, lower, lowerEvents) = _stage.OpenWithButton("Lower", new RectangleF(70, 380, 400, 200));
        // Opened second, so it lies on top. Its rectangle is wholly inside the lower one, and at
        // the centre both could claim the tap.
        var (_, upper, upperEvents) = _stage.OpenWithButton("Upper", new RectangleF(170, 430, 200, 100));
        // Starts at -1 so that a handler that never sees an Up cannot be mistaken for one that saw
        // no click.
        var clicksWhenUpSeen = -1;
        // Assigning Pointer replaces the handler set before, so this one has to fill upperEvents
        // itself.
        _stage.Game.Surfaces.Find("Upper")!.Pointer = e =>
        {
            upperEvents.Add(e);
            if (e.Kind == SurfacePointerKind.Up) clicksWhenUpSeen = upper.Clicks;
        };

        // No Step of its own: the wheel is handled along with the tap and must come first in the
        // events.
        _stage.Host.Scroll(Centre, -2);
        _stage.Tap(Centre);

        Assert.Equal(1, upper.Clicks);
        Assert.Equal(0, lower.Clicks);
        Assert.Equal(0, _stage.GameButton.Clicks);
        Assert.Empty(_stage.Spy.Seen);
        Assert.Empty(lowerEvents);
        // Local to the rectangle, and raised once the button has clicked.
        Assert.Equal(
            [new(SurfacePointerKind.Wheel, new Vector2(100, 50), -2), new(SurfacePointerKind.Down, new Vector2(100, 50)), new(SurfacePointerKind.Up, new Vector2(100, 50))],
            upperEvents);
        Assert.Equal(1, clicksWhenUpSeen);

        // Where only the lower one lies, it takes the tap; outside both, the game does.
        _stage.Tap(new Vector2(100, 400));
        // At x 100 the tap is left of the upper rectangle, which starts at 170, but inside the
        // lower one, which spans 70 to 470.
        Assert.Equal(1, lower.Clicks);
        _stage.Tap(new Vector2(270, 100));
        Assert.Equal(1, _stage.GameButton.Clicks);
        // One press and one release, both from the last tap; the two taps on surfaces left no
        // trace here.
        Assert.Equal(["press", "release"], _stage.Spy.Seen);
    }

    [Fact]
    public void The_pointer_stays_with_whoever_took_the_press_until_it_is_released()
    {
        // The banner covers y 860 to 960, so 900 is on it and 300 is in the game.
        var (_, button, events) = _stage.OpenWithButton("Banner", new RectangleF(0, 860, 540, 100));

        // Pressed on the banner, dragged into the game and released there: all of it is the banner's.
        _stage.Host.Press(new Vector2(270, 900));
        _stage.Host.Step();
        _stage.Host.Move(new Vector2(270, 300));
        _stage.Host.Step();
        _stage.Host.Release(new Vector2(270, 300));
        _stage.Host.Step();
        Assert.Empty(_stage.Spy.Seen);
        Assert.Equal(0, _stage.GameButton.Clicks);
        // The press began on the button, but a release away from it is no click.
        Assert.Equal(0, button.Clicks);
        Assert.Equal([SurfacePointerKind.Down, SurfacePointerKind.Move, SurfacePointerKind.Up], events.Select(e => e.Kind));
        // Positions stay local to the surface that took the press, even outside it: 300 - 860 =
        // -560.
        Assert.Equal(new Vector2(270, -560), events[^1].Position);

        // Pressed in the game (a stroke), ended over the banner: the game sees its release.
        events.Clear();
        _stage.Host.Press(new Vector2(270, 300));
        _stage.Host.Step();
        _stage.Host.Move(new Vector2(270, 900));
        _stage.Host.Step();
        _stage.Host.Release(new Vector2(270, 900));
        _stage.Host.Step();
        Assert.Equal(["press", "release"], _stage.Spy.Seen);
        // Had the banner taken the release, the game would think the pointer still down and the
        // stroke would never end.
        Assert.False(_stage.Game.Input.PointerHeld);
        Assert.Empty(events);
        Assert.Equal(0, button.Clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_modal_surface_swallows_presses_outside_its_rectangle(bool modal)
    {
        var (surface, button, events) = _stage.OpenWithButton("Interstitial", new RectangleF(120, 380, 300, 200));
        // The same tap is tried both ways; only Modal decides whether the surface or the game gets
        // it.
        surface.Modal = modal;

        _stage.Tap(new Vector2(20, 20));

        Assert.Equal(modal ? 0 : 1, _stage.GameButton.Clicks);
        Assert.Equal(modal ? [] : ["press", "release"], _stage.Spy.Seen);
        // A modal surface is told of presses outside it, in local terms: 20 - 120 = -100 and 20 -
        // 380 = -360.
        Assert.Equal(modal ? [new(SurfacePointerKind.Down, new Vector2(-100, -360)), new(SurfacePointerKind.Up, new Vector2(-100, -360))] : [], events);
        Assert.Equal(0, button.Clicks);
        // TargetAt tells who would get the pointer, so it counts a modal surface everywhere. TopAt
        // asks only whose rectangle lies at the point, and finds none in either case.
        Assert.Equal(modal ? surface : null, _stage.Game.Surfaces.TargetAt(new Vector2(20, 20)));
        Assert.Null(_stage.Game.Surfaces.TopAt(new Vector2(20, 20)));
    }

    [Fact]
    public void A_hidden_surface_is_not_drawn_and_lets_the_game_have_the_pointer()
    {
        var (surface, button, events) = _stage.OpenWithButton("Banner", new RectangleF(170, 430, 200, 100));
        // Modal as well, to show that being hidden wins: a hidden modal surface must not block the
        // game.
        surface.Modal = true;
        surface.Visible = false;

        _stage.Tap(Centre);

        Assert.Equal(1, _stage.GameButton.Clicks);
        Assert.Equal(0, button.Clicks);
        Assert.Empty(events);
        Assert.DoesNotContain(button, _stage.Game.Ui.DrawList());
        // The lookup passes over the hidden button at the same point and finds the game's.
        Assert.Same(_stage.GameButton, _stage.Game.Ui.ButtonAt(Centre));
    }

    [Theory]
    [InlineData(true, true, "top", "")]
    [InlineData(false, true, "top bottom", "")]
    [InlineData(false, false, "top bottom", "back")]
    public void The_back_key_goes_down_the_surfaces_that_want_it_and_then_to_the_game(bool topTakes, bool bottomTakes, string asked, string gameSees)
    {
        // Collects the names in the order asked. The surface opened last is asked first, and a
        // handler that returns true takes the key and ends the round.
        var journal = new List<string>();
        var bottom = _stage.Game.Surfaces.Open("Bottom", new RectangleF(0, 0, 10, 10));
        bottom.Back = () =>
        {
            journal.Add("bottom");
            return bottomTakes;
        };
        // A surface without a Back handler is passed over and the key goes on to the one below.
        _stage.Game.Surfaces.Open("NoHandler", new RectangleF(0, 0, 10, 10));
        var hidden = _stage.Game.Surfaces.Open("Hidden", new RectangleF(0, 0, 10, 10));
        hidden.Visible = false;
        // Would take the key if asked, so "hidden" in the journal, or "bottom" missing from it,
        // would show that hidden surfaces are not skipped.
        hidden.Back = () =>
        {
            journal.Add("hidden");
            return true;
        };
        _stage.Game.Surfaces.Open("Top", new RectangleF(0, 0, 10, 10)).Back = () =>
        {
            journal.Add("top");
            return topTakes;
        };

        _stage.Host.Back();
        _stage.Host.Step();

        Assert.Equal(asked, string.Join(' ', journal));
        // The game sees the key only when both handlers return false, as in the third row.
        Assert.Equal(gameSees, string.Join(' ', _stage.Spy.Seen));
    }

    [Fact]
    public void Typed_keys_go_to_the_surface_pressed_last_and_not_once_the_game_was_pressed()
    {
        var (surface, _, _) = _stage.OpenWithButton("Page", new RectangleF(0, 0, 540, 400));
        var typed = new List<SurfaceKeyEvent>();
        surface.Key = typed.Add;

        _stage.Host.Type("ñ😀");
        _stage.Host.Step();
        // Opening a surface does not give it the focus; it needs a press first.
        Assert.Empty(typed);

        _stage.Tap(new Vector2(100, 100));
        Assert.True(surface.HasFocus);
        _stage.Host.Type("ñ😀");
        _stage.Host.Key(SpecialKey.Backspace);
        _stage.Host.Step();
        // One event per character: the emoji is two UTF-16 units but arrives whole. A special key
        // carries null as its text.
        Assert.Equal([new("ñ", SpecialKey.None), new("😀", SpecialKey.None), new(null, SpecialKey.Backspace)], typed);

        // At y 800 the tap is below the page, which ends at 400, so it goes to the game and the
        // page loses the focus.
        _stage.Tap(new Vector2(270, 800));
        _stage.Host.Type("x");
        _stage.Host.Step();
        Assert.Equal(3, typed.Count);
        Assert.False(surface.HasFocus);
    }

    /// <summary>
    /// The empty string has no character and "ab" has two; the limit is on characters and not
    /// UTF-16 units, as the emoji above is accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("\ud83d")]
    public void A_typed_key_event_holds_exactly_one_character(string text) =>
        Assert.Throws<ArgumentException>(() => InputEvent.Typed(text));

    [Fact]
    public void A_surface_closed_by_its_owner_loses_its_content_and_gives_the_pointer_back()
    {
        var (surface, button, events) = _stage.OpenWithButton("Ad", new RectangleF(170, 430, 200, 100));
        // Label and probe hang from the button's object, so they show whether closing takes down
        // the whole tree under the surface.
        var label = _stage.Game.CreateObject("Label", button.Owner).AddComponent<Trazo.Engine.Widgets.TextWidget>(t => t.Text = "Close");
        var probe = button.Owner.AddComponent<Core.Probe>();
        // The button is found by the text of the label beneath it, so the label has to exist
        // first.
        Assert.Same(button, HeadlessHost.FindButton(surface.Content, "Close"));

        // Closed in the middle of a press: the rest of that press still reaches neither side.
        _stage.Host.Press(Centre);
        _stage.Host.Step();
        surface.Close();
        // Closing twice must do no harm, since an owner may not know that the surface is already
        // gone.
        surface.Close();
        Assert.True(surface.IsClosed);
        Assert.Empty(_stage.Game.Surfaces.All);
        Assert.Null(_stage.Game.Surfaces.Find("Ad"));
        Assert.DoesNotContain(label, _stage.Game.Ui.DrawList());
        _stage.Host.Release(Centre);
        _stage.Host.Step();
        Assert.Equal(0, button.Clicks);
        Assert.Equal(0, _stage.GameButton.Clicks);
        Assert.Empty(_stage.Spy.Seen);
        Assert.True(surface.Content.IsDestroyed);
        Assert.Contains("p.OnDestroy", probe.Journal);
        // Only the Down; the release after closing raises no event on the closed surface.
        Assert.Single(events);

        // The old press has ended, so a new one at the same point goes to the game's button.
        _stage.Tap(Centre);
        Assert.Equal(1, _stage.GameButton.Clicks);
        Assert.Same(_stage.GameButton, _stage.Game.Ui.ButtonAt(Centre));
    }

    public void Dispose() => _stage.Dispose();
}
