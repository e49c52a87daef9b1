/*
 * Makes one file operation fail through FaultyFileSystem and checks that PreferenceStore loses
 * neither the file on disk nor the unsaved values. A fault stays in force until Fault is set
 * again, so every retry meets it. The stores opened just to read back use the real disk and a log
 * of their own, which keeps the counts in _log to the store under test.
 */
using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;

namespace Trazo.Engine.Tests.Prefs;

public sealed class SaveFaultTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly MemoryLog _log = new();
    private readonly FaultyFileSystem _fs = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("write", "prefs.json.tmp")]
    [InlineData("link", "prefs.json.bak.tmp")]
    [InlineData("replace", "prefs.json.bak")]
    [InlineData("replace", "prefs.json")]
    public void A_save_that_cannot_be_written_keeps_the_old_file_and_a_later_save_retries(string operation, string fileName)
    {
        var store = new PreferenceStore(_dir.Path, _log, _fs);
        // Two good saves come first, so prefs.json (2) and its backup (1) both exist when the
        // fault strikes.
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        store.SetInt("Coins", 2);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(_dir.Prefs);

        _fs.Fault = (operation, fileName);
        store.SetInt("Coins", 3);
        Assert.False(store.Save());

        // A single failure: the save gives up at the first failed operation and leaves the retry
        // to a later call.
        Assert.Equal(1, _fs.Failures);
        Assert.Equal(before, File.ReadAllBytes(_dir.Prefs));
        Assert.True(store.IsDirty);
        Assert.Single(_log.Lines(LogLevel.Error));
        // The failed write left half the data in this file, so the store has to clear it away.
        Assert.DoesNotContain("prefs.json.tmp", _dir.Names());
        Assert.Equal(2, new PreferenceStore(_dir.Path, new MemoryLog()).GetInt("Coins"));

        // Retried every frame while the fault lasts, without an error line per frame.
        store.SaveIfDirty();
        store.SaveIfDirty();
        // One failure from Save and two from SaveIfDirty, yet still a single error line.
        Assert.Equal(3, _fs.Failures);
        Assert.Single(_log.Lines(LogLevel.Error));

        _fs.Fault = null;
        store.SaveIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal(3, new PreferenceStore(_dir.Path, new MemoryLog()).GetInt("Coins"));
        // The backup holds the file with 2, the last one saved in full; the failed attempts did
        // not push it out.
        Assert.Equal(before, File.ReadAllBytes(_dir.File("prefs.json.bak")));
        Assert.Single(_log.Lines(LogLevel.Error));
    }

    [Fact]
    public void An_explicit_save_reports_each_failure()
    {
        var store = new PreferenceStore(_dir.Path, _log, _fs);
        _fs.Fault = ("write", "prefs.json.tmp");
        store.SetInt("Coins", 1);

        Assert.False(store.Save());
        Assert.False(store.Save());
        // Save logs each time it fails, unlike the repeated SaveIfDirty, which stays quiet after
        // the first error.
        Assert.Equal(2, _log.Lines(LogLevel.Error).Count());
        Assert.False(File.Exists(_dir.Prefs));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_never_overwritten()
    {
        File.WriteAllText(_dir.Prefs, "{\"Coins\": ");
        _fs.Fault = ("replace", "prefs.json.corrupt");

        var store = new PreferenceStore(_dir.Path, _log, _fs);
        store.SetInt("Coins", 5);

        // The damaged file is still the only copy of its content, so the store refuses to save
        // over it.
        Assert.False(store.Save());
        Assert.Equal("{\"Coins\": ", File.ReadAllText(_dir.Prefs));
        Assert.Equal(2, _log.Lines(LogLevel.Error).Count());
    }
}
