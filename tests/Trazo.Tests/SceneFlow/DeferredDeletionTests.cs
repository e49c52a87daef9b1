/*
 * Covers the file deletion that start-up carries out when the preference "borrar" is 1, with the
 * path taken from "borrarRuta". Tests store the request before booting, run one frame, then look
 * at the disk, the saved preferences and the logged messages. Paths inside the data folder are
 * deleted, whereas those leading outside it or naming the folder itself are refused with a logged
 * error. In the cases that check the flag it ends at 0, whether or not the file went.
 */
using Trazo.Gameplay;
namespace Trazo.Tests.SceneFlow;

[Collection("game")]
public sealed class DeferredDeletionTests
{
    [Theory]
    [InlineData("viejo.dat", false)]
    [InlineData("sub/viejo.dat", true)]
    public void A_file_inside_the_data_folder_is_deleted_and_the_flag_cleared(string relative, bool absolute)
    {
        using var game = GameFlow.Create().Build();
        var file = Path.Combine(game.Host.DataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "x");
        RequestDeletion(game, absolute ? file : relative);

        Assert.False(File.Exists(file));
        Assert.Equal(0, StartupTests.SavedPrefs(game)["borrar"].GetInt32());
        Assert.DoesNotContain(game.Messages, m => m.StartsWith("Error deleting ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The preferences are set by hand because RequestDeletion would also store a path, and the
    /// missing path is the case under test.
    /// </summary>
    [Fact]
    public void Without_a_stored_path_the_file_named_0_in_the_data_folder_is_deleted()
    {
        using var game = GameFlow.Create().Build();
        var file = Path.Combine(game.Host.DataDir, "0");
        File.WriteAllText(file, "x");
        game.Game.Prefs.SetInt("borrar", 1);
        game.Boot();
        game.Host.Step();

        Assert.False(File.Exists(file));
        Assert.Equal(0, StartupTests.SavedPrefs(game)["borrar"].GetInt32());
    }

    [Fact]
    public void A_path_outside_the_data_folder_is_refused_logged_and_not_retried()
    {
        var outside = Path.Combine(Path.GetTempPath(), "trazo-fuera-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "importante.txt");
        File.WriteAllText(victim, "keep");
        try
        {
            // The second path climbs out of the data folder and back down to the victim, which
            // works only while both folders sit directly in the temp folder. "sub/.." and "."
            // resolve to the data folder itself.
            string[] paths = [victim, "../" + Path.GetFileName(outside) + "/importante.txt", "", "sub/..", "."];
            foreach (var path in paths)
            {
                using var game = GameFlow.Create().WithDataDir(Path.Combine(Path.GetTempPath(), "trazo-datos-" + Guid.NewGuid().ToString("N"))).Build();
                RequestDeletion(game, path);

                Assert.True(File.Exists(victim), path);
                Assert.Single(game.Messages, m => m.StartsWith("Error deleting ", StringComparison.Ordinal));
                // Cleared and saved before the attempt, so the next start does not try again.
                Assert.Equal(0, StartupTests.SavedPrefs(game)["borrar"].GetInt32());
                // Guards the paths that resolve to the data folder: a recursive delete there would
                // take all the game's data.
                Assert.True(Directory.Exists(game.Host.DataDir));
                Directory.Delete(game.Host.DataDir, recursive: true);
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// The path is inside the data folder but names a directory, so the attempt fails: the folder
    /// stays, an error is logged, and the splash must still open within 720 frames.
    /// </summary>
    [Fact]
    public void A_failed_deletion_does_not_stop_the_start_up()
    {
        using var game = GameFlow.Create().Build();
        Directory.CreateDirectory(Path.Combine(game.Host.DataDir, "carpeta"));
        RequestDeletion(game, "carpeta");

        Assert.True(Directory.Exists(Path.Combine(game.Host.DataDir, "carpeta")));
        Assert.Contains(game.Messages, m => m.StartsWith("Error deleting ", StringComparison.Ordinal));
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Splash, maxFrames: 60 * 12));
    }

    /// <summary>
    /// Both preferences must be in place before Boot, since start-up is what reads them; by the end
    /// of the one step the deletion has been tried.
    /// </summary>
    private static void RequestDeletion(TestGame game, string path)
    {
        game.Game.Prefs.SetInt("borrar", 1);
        game.Game.Prefs.SetString("borrarRuta", path);
        game.Boot();
        game.Host.Step();
    }
}
