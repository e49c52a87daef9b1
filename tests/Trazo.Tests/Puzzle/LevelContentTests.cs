/*
 * Checks the level catalog without booting a game. One test loads the shipped content through the
 * file layer and looks up each picture; the others parse small JSON texts. Those start from one
 * valid level, and the refusal cases each change one piece of it, so a failure points to a single
 * rule.
 */
using System.Numerics;
using Trazo.Engine.Platform;
using Trazo.Gameplay;

namespace Trazo.Tests.Puzzle;

public sealed class LevelContentTests
{
    /// <summary>
    /// One valid level with a hint and a single target, which is why a requirement of 1 is accepted
    /// and 2 is refused. The refusal rows below search for exact pieces of this text, so a change
    /// in its spacing or values would make their replacements do nothing.
    /// </summary>
    private const string SoundLevel = """{"index":0,"brand":"Alfa","required":1,"incomplete":"pictures/a.png","complete":"pictures/b.png","logo":{"x":0.0,"y":0.6,"width":4.4,"height":4.4},"points":[{"tag":"PuntoPista","x":-1.0,"y":0.5},{"tag":"PuntoReal","x":0.25,"y":-0.75}],"stroke":[[-1.0,0.5],[0.25,-0.75]]}""";

    [Fact]
    public void The_game_content_holds_213_sound_levels_whose_pictures_exist()
    {
        var files = new GameFiles(TestContent.Game, Path.GetTempPath());
        var levels = LevelCatalog.Load(files);
        Assert.Equal(managergaming.LevelCount, levels.Count);
        Assert.All(levels, n =>
        {
            Assert.True(files.AssetExists(n.IncompletePicture), n.IncompletePicture);
            Assert.True(files.AssetExists(n.CompletePicture), n.CompletePicture);
            Assert.False(string.IsNullOrWhiteSpace(n.Brand));
            Assert.NotEmpty(n.Stroke);
        });
    }

    /// <summary>
    /// Picture paths get the list's folder in front, so "pictures/a.png" under "levels" becomes
    /// "levels/pictures/a.png"; marker positions are kept as written.
    /// </summary>
    [Fact]
    public void A_level_reads_into_asset_paths_and_world_positions()
    {
        var n = Assert.Single(LevelCatalog.Parse($"[{SoundLevel}]", "levels"));
        Assert.Equal("levels/pictures/a.png", n.IncompletePicture);
        Assert.Equal("levels/pictures/b.png", n.CompletePicture);
        Assert.Equal(new Vector2(0, 0.6f), n.LogoCenter);
        Assert.Equal([new LevelMarker("PuntoPista", new Vector2(-1, 0.5f)), new LevelMarker("PuntoReal", new Vector2(0.25f, -0.75f))], n.Markers);
        Assert.Equal(2, n.Stroke.Count);
    }

    [Theory]
    [InlineData("\"index\":0", "\"index\":4", "index 4")]
    [InlineData("\"required\":1", "\"required\":2", "required 2 with 1 targets")]
    [InlineData("\"required\":1", "\"required\":0", "required 0")]
    [InlineData("pictures/a.png", "../../secret.png", "must stay inside")]
    [InlineData("pictures/a.png", "/etc/passwd", "must stay inside")]
    [InlineData("\"brand\":\"Alfa\",", "", "brand")]
    public void A_level_that_is_not_sound_is_refused_by_its_index(string from, string to, string message)
    {
        // The error names the level by its place in the list: the row that changes the index to 4
        // still expects "level 0".
        var e = Assert.Throws<FormatException>(() => LevelCatalog.Parse($"[{SoundLevel}]".Replace(from, to), "levels"));
        Assert.Contains("level 0", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The first text is valid JSON but an object instead of an array, the second is cut short.
    /// Both must give a FormatException, since Assert.Throws accepts no other type, so a raw JSON
    /// error may not escape.
    /// </summary>
    [Fact]
    public void Text_that_is_not_a_level_list_is_refused()
    {
        Assert.Throws<FormatException>(() => LevelCatalog.Parse("{\"index\":0}", "levels"));
        Assert.Throws<FormatException>(() => LevelCatalog.Parse("[", "levels"));
    }
}
