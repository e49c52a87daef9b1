/*
 * Checks the feedback shown when a player's action leads nowhere: a toast on a locked level, a
 * fading line with a sound for a missed stroke, and a toast plus a clipboard copy for an address
 * that fails to open. Each test drives the real scenes through the fake host's input, then reads
 * the widgets. Counterpart checks make sure that a solving stroke does not fade and that an
 * address that opens leaves toast and clipboard alone.
 */
using System.Numerics;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Tests.SceneFlow;

/// <summary>What the player is told where nothing happened before: locked levels, missed strokes, pages that cannot open.</summary>
[Collection("game")]
public sealed class FeedbackTests
{
    /// <summary>
    /// Looks the widget up afresh on each call, so it can be used after any scene change.
    /// </summary>
    private static TextWidget Toast(TestGame j) => j.Game.FindByName("Toast")!.Find("Texto")!.GetComponent<TextWidget>()!;

    /// <summary>
    /// Cells count from 0 and the message from 1, so the cell's index is also the number of the
    /// level before it: cell 7 is the eighth level and asks for level 7.
    /// </summary>
    [Theory]
    [InlineData("English", 1, "Solve level 1 to open this one")]
    [InlineData("English", 7, "Solve level 7 to open this one")]
    [InlineData("Spanish", 3, "Resuelve el nivel 3 para abrir este")]
    public void A_press_on_a_locked_level_says_which_level_opens_it(string language, int cell, string says)
    {
        using var j = GameFlow.Create().WithLanguage(language).Build();
        j.UntilSplash();
        j.Load(SceneNames.LevelSelect, 5);
        j.Grid.ScrollTo(0);
        j.Host.Step();
        Assert.True(j.HasLock(cell));

        // Taken after the scroll and the step, because the cell's place on screen depends on both.
        var press = j.Centre(j.CellButton(cell));
        j.Host.Press(press);
        j.Host.Step();
        j.Host.Release(press);
        j.Host.Step();

        Assert.Equal(SceneNames.LevelSelect, j.Scene);
        Assert.True(Toast(j).Enabled);
        Assert.Equal(says, Toast(j).Text);
        // The toast must be gone by 3.2 s after the release was handled.
        j.Host.RunSeconds(3.2);
        Assert.False(Toast(j).Enabled);
    }

    [Fact]
    public void A_missed_stroke_fades_out_with_its_cue_and_a_solving_one_is_not_faded()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        j.Load(SceneNames.Level, 5);
        var fade = j.Game.FindComponent<StrokeFade>()!;
        var cue = manageraudio.instance!.sounds.Single(s => s.name == StrokeFade.Cue).source!;

        // A short stroke in an empty corner of the logo card hits nothing.
        j.Host.DrawStroke([new Vector3(-2f, -1.4f, 0), new Vector3(-1.6f, -1.4f, 0), new Vector3(-1.2f, -1.4f, 0)]);
        j.Host.Step();
        Assert.Equal(1, j.Game.FindComponent<managergaming>()!.numIntentos);
        Assert.True(fade.Fading);
        Assert.Equal(3, fade.line!.PositionCount);
        Assert.True(cue.IsPlaying);
        // Alpha is compared with its own starting value: after 0.2 s it must have dropped by at
        // least 0.1 yet still be visible, and by 0.5 s the fade is over and the line has no points
        // left.
        var before = fade.line.Color.A;
        j.Host.RunSeconds(0.2);
        Assert.InRange(fade.line.Color.A, 0.01f, before - 0.1f);
        j.Host.RunSeconds(0.3);
        Assert.False(fade.Fading);
        Assert.Equal(0, fade.line.PositionCount);

        // The first level's own stroke solves it, which raises "maxlvl" from 0 to 1 and must leave
        // the emptied fade line untouched.
        var level = LevelCatalog.Load(j.Game.Files)[0];
        j.Host.DrawStroke([.. level.Stroke.Select(p => new Vector3(p, 0))]);
        j.Host.Step();
        Assert.Equal(1, j.Game.Prefs.GetInt("maxlvl", 0));
        Assert.False(fade.Fading);
        Assert.Equal(0, fade.line.PositionCount);
    }

    /// <summary>
    /// The first address is built on the SiteUrl given at launch, the second on the device's
    /// PackageId, so both follow from the options set below.
    /// </summary>
    [Theory]
    [InlineData("Entrada4", "http://127.0.0.1:5999/privacy.php")]
    [InlineData("Entrada2", "https://play.google.com/store/apps/details?id=com.trazo.game")]
    public void An_address_that_cannot_be_opened_goes_on_the_clipboard_and_a_toast_says_so(string button, string address)
    {
        using var j = GameFlow.Create()
            .WithLaunch(new Trazo.Platform.LaunchOptions { SiteUrl = "http://127.0.0.1:5999/" })
            .WithDevice(d => d.PackageId = "com.trazo.game")
            .Build();
        j.UntilSplash();
        j.Host.Urls.Fails = true;

        j.Host.Click(j.Button(button));

        // The host records the attempt even though opening fails, so one entry means the game
        // tried once and did not retry.
        Assert.Single(j.Host.Urls.Opened);
        Assert.Equal(address, j.Host.Clipboard.GetText());
        Assert.True(Toast(j).Enabled);
        Assert.Equal(Texts.AddressNotOpened.English, Toast(j).Text);
    }

    [Fact]
    public void An_address_that_opens_leaves_the_clipboard_and_the_toast_alone()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        j.Host.Click(j.Button("Entrada4"));

        Assert.Single(j.Host.Urls.Opened);
        Assert.Equal("", j.Host.Clipboard.GetText());
        Assert.False(Toast(j).Enabled);
    }
}
