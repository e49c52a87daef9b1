/*
 * Covers PreferenceStore on a disk that works: typed values, defaults, deletion, the dirty flag,
 * the backup, leftovers of a killed save and refused values. A store reads its files when it is
 * built, and setters change only memory until a save. Tests therefore call Open again after saving
 * to see what reached the disk. All stores of one test write to the same MemoryLog, so an empty
 * log vouches for every opening and save before it.
 */
using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;

namespace Trazo.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private PreferenceStore Open() => new(_dir.Path, _log);

    [Fact]
    public void Values_of_each_type_survive_a_save_and_reload_with_their_types()
    {
        var store = Open();
        store.SetInt("currentlvl", 12);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        // A whole number stored as a float must not come back as an int; the type check after the
        // reload depends on this value.
        store.SetFloat("uno", 1f);
        store.SetFloat("decimo", 0.1f);
        // Close to the lowest float, about -3.4028e38, to try the far end of the range.
        store.SetFloat("grande", -3.4e38f);
        // Quotes, line breaks and a backslash need escaping in JSON; the emoji is a surrogate
        // pair.
        store.SetString("borrarRuta", "línea \"uno\"\n\tdos \\ ñ 😀");
        store.SetString("vacio", "");
        Assert.True(store.Save());

        var again = Open();
        Assert.Equal(store.Snapshot(), again.Snapshot());
        Assert.IsType<float>(again.Snapshot()["uno"]);
        Assert.IsType<int>(again.Snapshot()["max"]);
        Assert.Equal(0.1f, again.GetFloat("decimo"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_key_read_as_another_type_or_missing_gives_the_default()
    {
        var store = Open();
        store.SetInt("entero", 7);
        store.SetFloat("real", 2.5f);
        store.SetString("texto", "9");

        Assert.Equal("def", store.GetString("entero", "def"));
        // Nothing is rounded or parsed: 2.5 does not become 2, and the text "9" does not become 9.
        Assert.Equal(-1, store.GetInt("real", -1));
        Assert.Equal(-1, store.GetInt("texto", -1));
        Assert.Equal(-1f, store.GetFloat("texto", -1f));
        // The one conversion made: an int can be read as a float, so 7 gives 7f and not the
        // default.
        Assert.Equal(7f, store.GetFloat("entero", -1f));
        Assert.Equal(5, store.GetInt("falta", 5));
        Assert.Equal(0, store.GetInt("falta"));
        Assert.Equal("", store.GetString("falta"));
        Assert.Equal(0f, store.GetFloat("falta"));
    }

    [Fact]
    public void Deleted_keys_are_gone_after_reload_and_a_key_may_change_type()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.SetString("c", "tres");
        store.DeleteKey("a");
        // Deleting a key that does not exist is allowed and does nothing.
        store.DeleteKey("nunca");
        Assert.True(store.Save());

        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
        Assert.Equal("tres", again.GetString("c"));
        // A key holds one value of one type, so setting the string replaced the 3 and an int read
        // falls back to 0.
        Assert.Equal(0, again.GetInt("c"));

        again.DeleteAll();
        // DeleteAll empties only the memory; the file keeps its keys until the save.
        Assert.True(again.IsDirty);
        Assert.True(again.Save());
        // The save before left a backup with keys in it, so an empty prefs.json must count as good
        // data and not bring that backup back.
        Assert.Empty(Open().Snapshot());
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_save_if_dirty_writes_them()
    {
        var store = Open();
        Assert.False(store.IsDirty);
        store.SaveIfDirty();
        Assert.False(File.Exists(_dir.Prefs));

        store.SetInt("Coins", 10);
        Assert.True(store.IsDirty);
        store.SaveIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal(10, Open().GetInt("Coins"));

        // Writing the value already held, or deleting a missing key, is no change, so it causes no
        // disk write.
        store.SetInt("Coins", 10);
        store.DeleteKey("nunca");
        Assert.False(store.IsDirty);
        // The number is the same but the type is stored too, so this counts as a change.
        store.SetFloat("Coins", 10f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup()
    {
        var store = Open();
        store.SetInt("maxlvl", 1);
        store.Save();
        var first = File.ReadAllBytes(_dir.Prefs);
        store.SetInt("maxlvl", 2);
        store.Save();

        // The backup is the earlier file byte for byte, one save behind prefs.json.
        Assert.Equal(first, File.ReadAllBytes(_dir.File("prefs.json.bak")));
        Assert.Equal(2, Open().GetInt("maxlvl"));
        Assert.Equal(["prefs.json", "prefs.json.bak"], _dir.Names());
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("ayudas", 3);
        store.Save();
        // Cut off and holding 9, so a store that read it would show either an error or the wrong
        // number.
        File.WriteAllText(_dir.File("prefs.json.tmp"), "{\"ayudas\": 9");
        File.WriteAllText(_dir.File("prefs.json.bak.tmp"), "");

        Assert.Equal(3, Open().GetInt("ayudas"));
        // Opening is enough to remove both leftovers. There is no backup, because the single save
        // had no earlier file to keep.
        Assert.Equal(["prefs.json"], _dir.Names());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Without_prefs_json_the_store_starts_empty_or_from_a_backup_left_behind()
    {
        Assert.Empty(Open().Snapshot());
        Assert.Empty(_log.Entries);

        File.WriteAllText(_dir.File("prefs.json.bak"), "{\"maxlvl\": 4}");
        var store = Open();
        Assert.Equal(4, store.GetInt("maxlvl"));
        // The restored values are not yet in a prefs.json, so the store is dirty and the next
        // SaveIfDirty writes them.
        Assert.True(store.IsDirty);
        // A missing file is a warning only; the error level is for damage and failed writes.
        Assert.Single(_log.Lines(LogLevel.Warning));
        Assert.Empty(_log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Values_json_cannot_hold_are_refused()
    {
        var store = Open();
        // JSON has no form for NaN or infinity. The setter throws at once, before anything
        // changes, so the mistake shows at the caller and not at a later save.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.PositiveInfinity));
        Assert.Throws<ArgumentNullException>(() => store.SetString("s", null!));
        Assert.False(store.IsDirty);
    }
}
