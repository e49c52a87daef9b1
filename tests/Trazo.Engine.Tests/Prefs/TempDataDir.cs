/*
 * Builds a uniquely named folder under the system's temporary path, so tests running side by side
 * never share a prefs.json, and gives paths inside it.
 */
namespace Trazo.Engine.Tests.Prefs;

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trazo-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Prefs => File(Trazo.Engine.Prefs.PreferenceStore.FileName);

    /// <summary>
    /// Sorted by ordinal value, so expected lists hold under any culture.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted is left behind without failing the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
