/*
 * Climbs from the program's base directory towards the root and returns the first "content" folder
 * that holds levels/levels.json, so an unrelated folder of that name is passed over; throws if
 * none does.
 */
namespace Trazo.Bench.Benchmarks;

/// <summary>Finds the game's packaged content from wherever the benchmark process runs.</summary>
public static class Contenido
{
    public static string Carpeta()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidato = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidato, "levels", "levels.json"))) return candidato;
        }
        throw new DirectoryNotFoundException("content/levels/levels.json not found above " + AppContext.BaseDirectory);
    }
}
