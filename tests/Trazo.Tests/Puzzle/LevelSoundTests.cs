/*
 * Boots the fixture level with the theme off and counts how often each named sound has played. The
 * counts add up through the one running game, so each step checks the new total, including sounds
 * that must not have played.
 */
using System.Numerics;
using Trazo.Gameplay;

namespace Trazo.Tests.Puzzle;

[Collection("game")]
public sealed class LevelSoundTests
{
    private static int Plays(string name) =>
        manageraudio.instance!.sounds.First(s => s.name == name).source!.PlayCount;

    [Fact]
    public void A_stroke_taps_a_solve_plays_its_fanfare_and_a_button_clicks_but_is_no_tap()
    {
        using var table = LevelTable.Create().BootLevel();
        manageraudio.Build(table.Game, playTheme: false);
        table.Host.Step();

        table.Draw(new Vector2(-2.6f, 2.5f), new Vector2(-2.5f, 2.4f)); // beside the logo, away from targets and buttons
        Assert.Equal(1, Plays("tap"));
        Assert.Equal(0, Plays("solve"));

        table.Solve();
        // Solving is itself a stroke, so taps go from 1 to 2.
        Assert.Equal(2, Plays("tap"));
        Assert.Equal(1, Plays("solve"));

        table.Host.Click(table.Button(table.Manager.buttonNext));
        Assert.Equal(2, Plays("tap"));
        Assert.Equal(1, Plays("button"));
    }
}
