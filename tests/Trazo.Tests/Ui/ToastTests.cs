/*
 * Checks the toast's timing and looks by stepping a headless game in fixed frames and sampling the
 * text after each one. A toast fades in for half a second, holds for the given seconds and fades
 * out for another half, all in game time. Each test builds its toast first, then calls showToast,
 * then advances the host.
 */
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Tests.Ui;

[Collection("game")]
public sealed class ToastTests : IDisposable
{
    // A binary fraction, so that sums of frame times are exact.
    private const float Dt = 1f / 64f;

    private readonly TestGame _game = TestGame.Create().Build();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Steps one frame before returning, so that the toast has been through a frame before a test
    /// shows anything.
    /// </summary>
    private (toastMessage Toast, TextWidget Text) Build()
    {
        var toast = toastMessage.Build(Host.Game);
        Host.Step(Dt);
        return (toast, toast.txt!);
    }

    private sealed record Sample(double Time, bool Enabled, float Alpha);

    /// <summary>
    /// Samples are taken after each step, so the first one is already a frame later than the call
    /// to showToast.
    /// </summary>
    private List<Sample> Record(TextWidget text, int frames)
    {
        var samples = new List<Sample>();
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Dt);
            samples.Add(new Sample(Host.Game.Time.Time, text.Enabled, text.Color.A));
        }
        return samples;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(1)]
    public void Fades_in_holds_and_fades_out_in_game_time(int hold)
    {
        var (toast, text) = Build();
        var start = Host.Game.Time.Time;
        // A hold of 2 goes through the overload without a duration, which pins the default at two
        // seconds.
        if (hold == 2) toast.showToast("hola");
        else toast.showToast("hola", hold);
        Assert.True(text.Enabled);
        Assert.Equal("hola", text.Text);

        // Records one second more than the toast lasts: a hold of 2 gives 4 * 64 = 256 frames,
        // while the toast ends after 3 seconds. The last sample must therefore be a hidden one.
        var samples = Record(text, (int)((hold + 2) / Dt));

        var shown = samples.Where(s => s.Enabled).ToList();
        var full = shown.Where(s => s.Alpha == 1f).ToList();
        var end = shown[^1].Time - start;
        // The tolerance of 0.05 s is about three frames of 1/64 s.
        Assert.InRange(end, 1.0 + hold - 0.05, 1.0 + hold + 0.05);
        // Even a hold of 0 needs one sample at exactly full alpha, or full[0] would throw.
        Assert.InRange(full[^1].Time - full[0].Time, hold - 0.05, hold + 0.05);
        Assert.InRange(full[0].Time - start, 0.45, 0.55);
        // Rising before the hold, falling after it.
        var rise = shown.TakeWhile(s => s.Alpha < 1f).Select(s => s.Alpha).ToList();
        var fall = shown.SkipWhile(s => s.Alpha < 1f).SkipWhile(s => s.Alpha == 1f).Select(s => s.Alpha).ToList();
        // A list equal to its own sorted copy never goes the wrong way.
        Assert.Equal(rise.Order(), rise);
        Assert.Equal(fall.OrderDescending(), fall);
        Assert.Equal(0f, fall[^1]);
        Assert.False(samples[^1].Enabled);
        // The text ends disabled but opaque white, not at the zero alpha of its last visible
        // frame.
        Assert.Equal(Color.White, text.Color);
    }

    [Fact]
    public void Stands_still_while_game_time_is_paused_and_goes_on_after()
    {
        var (toast, text) = Build();
        toast.showToast("pausa");
        // Ten frames are about 0.16 s, which is inside the half-second fade-in.
        Host.RunFrames(10, Dt);
        var alpha = text.Color.A;
        Assert.InRange(alpha, 0.1f, 0.9f);

        Host.Game.Time.TimeScale = 0;
        // Five seconds would outlast the whole three-second toast if the pause did not hold it.
        Host.RunSeconds(5, Dt);
        Assert.Equal(alpha, text.Color.A);
        Assert.True(text.Enabled);

        Host.Game.Time.TimeScale = 1;
        Host.RunSeconds(3, Dt);
        Assert.False(text.Enabled);
    }

    [Fact]
    public void A_text_coloured_in_the_scene_shows_white_and_is_left_white_and_the_pill_follows_it()
    {
        var (toast, text) = Build();
        text.Color = new Color(1, 0, 0);
        var pill = toast.Owner.GetComponent<ImageWidget>()!;
        Assert.False(pill.Visible);

        toast.showToast("rojo", 1);
        // With a hold of 1 the text is at full alpha from 0.5 s to 1.5 s, so one second falls in
        // the middle. The later 1.5 s pass the end at 2 s.
        Host.RunSeconds(1, Dt);
        Assert.Equal(Color.White, text.Color);
        Assert.True(pill.Visible);
        Assert.Equal(1f, pill.Alpha);

        Host.RunSeconds(1.5, Dt);
        Assert.Equal(Color.White, text.Color);
        Assert.False(text.Enabled);
        Assert.False(pill.Visible);
    }
}
