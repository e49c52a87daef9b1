/*
 * Exercises manageraudio: its two mute flags, the players it makes from its sound entries, lookup
 * by name, and survival across scene loads. Most tests make a manager through Manager, directly on
 * a game with no scene booted, while the survival test boots scene "a" and then loads "b". The
 * manager is reachable through a class-wide instance, so the game is built and disposed of around
 * each test to clear it.
 */
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Tests.Ui;

[Collection("game")]
public sealed class AudioTests : IDisposable
{
    private readonly TestGame _game;

    public AudioTests()
    {
        // Scenes "a" and "b" each build a manager, for the test of one surviving scene loads.
        _game = TestGame.Create()
            .WithScene("a", g => manageraudio.Build(g))
            .WithScene("b", g => manageraudio.Build(g))
            .Build();
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// The order matters: a test reaches "tap" as index 1. Only "theme" counts as music for the
    /// mute flags; the other two are effects.
    /// </summary>
    private static sound[] Sounds(bool effectMutedInData = false) =>
    [
        new() { name = "theme", clip = "sounds/theme.wav", loop = true },
        new() { name = "tap", clip = "sounds/tap.wav", mute = effectMutedInData },
        new() { name = "solve", clip = "sounds/solve.wav" },
    ];

    /// <summary>
    /// Steps one frame before returning, so the mute flags have already been applied to the
    /// players.
    /// </summary>
    private manageraudio Manager(bool effectMutedInData = false, bool playTheme = false)
    {
        var manager = manageraudio.Build(Host.Game, Sounds(effectMutedInData), playTheme);
        Host.Step();
        return manager;
    }

    /// <summary>
    /// Relies on Build having given every entry its player; a name missing from the list throws
    /// here.
    /// </summary>
    private static AudioPlayer Player(manageraudio m, string name) => m.sounds.First(s => s.name == name).source!;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Music_flag_mutes_only_the_theme_and_sound_flag_only_the_effects(bool music, bool effects)
    {
        var m = Manager();
        m.mutingmusic = music;
        m.mutingsound = effects;
        m.play("theme");
        m.play("tap");
        // The flags reach the players during a frame, so the step has to come before the checks.
        // "solve" was not started, yet it must follow the effects flag too.
        Host.Step();

        Assert.Equal(music, Player(m, "theme").Mute);
        Assert.Equal(effects, Player(m, "tap").Mute);
        Assert.Equal(effects, Player(m, "solve").Mute);
        // Muting is not stopping: what was started keeps playing underneath.
        Assert.True(Player(m, "theme").IsPlaying);
        Assert.True(Player(m, "tap").IsPlaying);
    }

    [Fact]
    public void Players_copy_their_entry_and_an_entry_muted_in_the_data_is_audible_after_the_first_frame()
    {
        var m = manageraudio.Build(Host.Game, Sounds(effectMutedInData: true), playTheme: false);
        m.sounds[1].pitch = 1.25f;
        m.sounds[1].volume = 0.4f;
        // Players exist from creation, before any frame, with the entry's settings.
        var tap = Player(m, "tap");
        Assert.True(tap.Mute);
        Assert.Equal("sounds/tap.wav", tap.Clip);
        Assert.True(Player(m, "theme").Loop);

        Host.Step();

        // The first frame replaces the entry's own mute with the manager's flag, which is false
        // here, so a mute set in the data does not last.
        Assert.False(tap.Mute);
        // One player for each of the three entries, all on the manager's own object.
        Assert.Equal(3, m.Owner.GetComponents<AudioPlayer>().Count());
    }

    [Fact]
    public void Play_starts_the_first_entry_of_that_exact_name_and_an_unknown_name_does_nothing()
    {
        var m = Manager();
        // Differs from "tap" only in its capital letter, so it must not match.
        m.play("Tap");
        m.play("nope");
        m.play("");
        Assert.All(m.sounds, s => Assert.False(s.source!.IsPlaying));
        Assert.Empty(Host.Log.Lines(Engine.Logging.LogLevel.Error));

        m.play("solve");
        Assert.True(Player(m, "solve").IsPlaying);
        Assert.Equal(1, Player(m, "solve").PlayCount);
    }

    [Fact]
    public void The_first_manager_survives_scene_loads_and_keeps_the_music_going_and_muted()
    {
        var game = Host.Game;
        _game.Boot("a");
        Host.Step();
        var first = manageraudio.instance!;
        var theme = Player(first, "theme");
        Assert.True(theme.IsPlaying);
        first.mutingmusic = true;

        // Building scene "b" makes a second manager. After a few frames only the first may remain,
        // still the shared instance and with its music flag unchanged.
        game.Scenes.Load("b");
        Host.RunFrames(3);

        Assert.Same(first, manageraudio.instance);
        Assert.Single(game.FindComponents<manageraudio>());
        Assert.True(first.mutingmusic);
        Assert.True(theme.Mute);
        // The copy of the later scene did not restart the music.
        Assert.Equal(1, theme.PlayCount);
    }
}
