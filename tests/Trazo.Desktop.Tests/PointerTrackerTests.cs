/*
 * Feeds a PointerTracker one poll at a time, as a frame loop would, and checks which input events
 * each poll adds. The tracker keeps state between polls, so the order of the assertions matters.
 */
using System.Numerics;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Engine.Input;



namespace Trazo.Desktop.Tests;

public class PointerTrackerTests
{
    [Fact]
    public void A_held_drag_becomes_down_moves_and_up_and_a_still_pointer_says_nothing()
    {
        var tracker = new PointerTracker();
        List<InputEvent> Poll(bool held, float x, float y, bool back = false, float wheel = 0)
        {
            var events = new List<InputEvent>();
            tracker.Collect(held, new Vector2(x, y), back, wheel, events);
            return events;
        }

        Assert.Equal([InputEvent.Move(5, 5)], Poll(false, 5, 5));
        Assert.Empty(Poll(false, 5, 5));
        Assert.Equal([InputEvent.Down(10, 10)], Poll(true, 10, 10));
        Assert.Empty(Poll(true, 10, 10));
        Assert.Equal([InputEvent.Move(12, 14)], Poll(true, 12, 14));
        // Release and movement in one poll give only an Up, which carries the new point (13, 15).
        Assert.Equal([InputEvent.Up(13, 15)], Poll(false, 13, 15));
        Assert.Equal([InputEvent.Wheel(13, 15, -1), InputEvent.BackKey()], Poll(false, 13, 15, back: true, wheel: -1));
    }
}
