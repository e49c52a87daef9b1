/*
 * Exercises the file deletion that the start-up performs when "borrar" is stored as 1, with the
 * path taken from "borrarRuta". Pedir stores both before booting, since the start-up reads them,
 * and then steps one frame. The tests look at the disk, the logged messages and the saved
 * preferences, where the flag must be 0 again after both a deletion and a refusal.
 */
using Trazo.Gameplay;
namespace Trazo.Tests.SceneFlow;

[Collection("game")]
public sealed class DeferredDeletionTests
{
    /// <summary>
    /// A relative path is resolved against the data folder, and an absolute one is accepted when it
    /// lies inside it.
    /// </summary>
    [Theory]
    [InlineData("viejo.dat", false)]
    [InlineData("sub/viejo.dat", true)]
    public void A_file_inside_the_data_folder_is_deleted_and_the_flag_cleared(string relativa, bool absoluta)
    {
        using var juego = GameFlow.Create().Build();
        var archivo = Path.Combine(juego.Host.DataDir, relativa);
        Directory.CreateDirectory(Path.GetDirectoryName(archivo)!);
        File.WriteAllText(archivo, "x");
        Pedir(juego, absoluta ? archivo : relativa);

        Assert.False(File.Exists(archivo));
        Assert.Equal(0, StartupTests.Guardado(juego)["borrar"].GetInt32());
        Assert.DoesNotContain(juego.Messages, m => m.StartsWith("Error deleting ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_stored_path_the_file_named_0_in_the_data_folder_is_deleted()
    {
        using var juego = GameFlow.Create().Build();
        var archivo = Path.Combine(juego.Host.DataDir, "0");
        File.WriteAllText(archivo, "x");
        // Pedir is not used because it would store a path, and this case needs the key to be
        // absent.
        juego.Game.Prefs.SetInt("borrar", 1);
        juego.Boot();
        juego.Host.Step();

        Assert.False(File.Exists(archivo));
        Assert.Equal(0, StartupTests.Guardado(juego)["borrar"].GetInt32());
    }

    [Fact]
    public void A_path_outside_the_data_folder_is_refused_logged_and_not_retried()
    {
        var fuera = Path.Combine(Path.GetTempPath(), "trazo-fuera-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(fuera);
        var victima = Path.Combine(fuera, "importante.txt");
        File.WriteAllText(victima, "keep");
        try
        {
            // The first two reach the same outside file, once absolutely and once by climbing out
            // with "..". "sub/.." and "." name the data folder itself, which must survive as well.
            string[] rutas = [victima, "../" + Path.GetFileName(fuera) + "/importante.txt", "", "sub/..", "."];
            foreach (var ruta in rutas)
            {
                // A new data folder for each path keeps the saved flag of one round from reaching
                // the next.
                using var juego = GameFlow.Create().WithDataDir(Path.Combine(Path.GetTempPath(), "trazo-datos-" + Guid.NewGuid().ToString("N"))).Build();
                Pedir(juego, ruta);

                Assert.True(File.Exists(victima), ruta);
                Assert.Single(juego.Messages, m => m.StartsWith("Error deleting ", StringComparison.Ordinal));
                // Cleared and saved before the attempt, so the next start does not try again.
                Assert.Equal(0, StartupTests.Guardado(juego)["borrar"].GetInt32());
                Assert.True(Directory.Exists(juego.Host.DataDir));
                Directory.Delete(juego.Host.DataDir, recursive: true);
            }
        }
        finally
        {
            Directory.Delete(fuera, recursive: true);
        }
    }

    [Fact]
    public void A_failed_deletion_does_not_stop_the_start_up()
    {
        using var juego = GameFlow.Create().Build();
        // The path names a directory, which the deletion cannot remove, so the attempt fails
        // inside the permitted folder.
        Directory.CreateDirectory(Path.Combine(juego.Host.DataDir, "carpeta"));
        Pedir(juego, "carpeta");

        Assert.True(Directory.Exists(Path.Combine(juego.Host.DataDir, "carpeta")));
        Assert.Contains(juego.Messages, m => m.StartsWith("Error deleting ", StringComparison.Ordinal));
        Assert.True(juego.Host.RunUntil(() => juego.Scene == SceneNames.Splash, maxFrames: 60 * 12));
    }

    private static void Pedir(TestGame juego, string ruta)
    {
        juego.Game.Prefs.SetInt("borrar", 1);
        juego.Game.Prefs.SetString("borrarRuta", ruta);
        juego.Boot();
        juego.Host.Step();
    }
}
