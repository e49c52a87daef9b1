/*
 * Opens PreferenceStore on a damaged prefs.json and checks that the bytes are kept under a
 * prefs.json.corrupt name, that one error is logged, and that the values come from the backup or
 * start empty. Damaged holds the samples by name, and Cases pairs each name with and without a
 * backup. The other tests cover a backup that is damaged too, the numbering and pruning of kept
 * files, and a byte order mark. Folder and log are shared by all stores opened within one test, so
 * log counts add up unless the test clears them.
 */
using System.Text;
using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;

namespace Trazo.Engine.Tests.Prefs;

public sealed class CorruptFileTests : IDisposable
{
    /// <summary>
    /// Serves both as the good backup and as the source of the two cut samples. It has an int, a
    /// string and a float, so a restore is checked for each type.
    /// </summary>
    private const string Good = "{\n  \"currentlvl\": 8,\n  \"maxlvl\": 9,\n  \"borrarRuta\": \"algo\",\n  \"volumen\": 0.5\n}";

    /// <summary>
    /// Some samples are not JSON at all. Others are valid JSON of the wrong shape, since the store
    /// takes only a flat object of numbers and strings. 1e400 is well-formed too, but far above the
    /// largest float, about 3.4e38.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Damaged = new()
    {
        ["empty"] = [],
        ["cut short"] = Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]),
        ["cut before the closing brace"] = Encoding.UTF8.GetBytes(Good[..^1]),
        ["NUL bytes"] = new byte[512],
        ["random bytes"] = RandomBytes(),
        ["an array"] = Encoding.UTF8.GetBytes("[1, 2, 3]"),
        ["a bare number"] = Encoding.UTF8.GetBytes("8"),
        ["a nested object"] = Encoding.UTF8.GetBytes("{\"a\": 1, \"b\": {\"c\": 2}}"),
        ["a null value"] = Encoding.UTF8.GetBytes("{\"a\": null}"),
        ["a boolean value"] = Encoding.UTF8.GetBytes("{\"a\": true}"),
        ["an array value"] = Encoding.UTF8.GetBytes("{\"a\": [1]}"),
        ["a number no float holds"] = Encoding.UTF8.GetBytes("{\"a\": 1e400}"),
        ["trailing garbage"] = Encoding.UTF8.GetBytes("{\"a\": 1} {\"a\": 2}"),
    };

    private readonly TempDataDir _dir = new();
    private readonly MemoryLog _log = new();

    /// <summary>
    /// Hands over names instead of bytes, so a failing case can be read in the test list. The 13
    /// samples give 26 cases.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Damaged.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_the_backup_or_defaults(string damage, bool withBackup)
    {
        var bytes = Damaged[damage];
        File.WriteAllBytes(_dir.Prefs, bytes);
        if (withBackup) File.WriteAllText(_dir.File("prefs.json.bak"), Good);

        var store = new PreferenceStore(_dir.Path, _log);

        Assert.Equal(bytes, File.ReadAllBytes(_dir.File("prefs.json.corrupt")));
        Assert.Single(_log.Lines(LogLevel.Error));
        // Counts entries of all levels, so falling back to the backup after damage must not add a
        // warning to the error.
        Assert.Single(_log.Entries);
        if (withBackup)
        {
            // The values are compared as boxed objects, so 8 has to come back as an int and 0.5 as
            // a float; a double would not be equal.
            Assert.Equal(new Dictionary<string, object> { ["currentlvl"] = 8, ["maxlvl"] = 9, ["borrarRuta"] = "algo", ["volumen"] = 0.5f }, store.Snapshot());
        }
        else
        {
            Assert.Empty(store.Snapshot());
        }

        // The next save puts a good prefs.json back and leaves the damaged copy alone.
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(store.Snapshot(), new PreferenceStore(_dir.Path, _log).Snapshot());
        Assert.Equal(bytes, File.ReadAllBytes(_dir.File("prefs.json.corrupt")));
        // Still only the entry from the first opening: neither the save nor the reopening logged
        // anything.
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_damaged_backup_as_well_gives_defaults_with_one_error_line()
    {
        File.WriteAllText(_dir.Prefs, "{\"a\": ");
        // An empty array is valid JSON but not an object, so it counts as damaged as well.
        File.WriteAllText(_dir.File("prefs.json.bak"), "[]");

        var store = new PreferenceStore(_dir.Path, _log);

        Assert.Empty(store.Snapshot());
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("prefs.json.corrupt", line.Message);
        // Only prefs.json is moved aside; a damaged backup stays where it was.
        Assert.True(File.Exists(_dir.File("prefs.json.bak")));
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first_and_past_five_the_oldest_goes()
    {
        File.WriteAllText(_dir.File("prefs.json.bak"), Good);
        // Seven objects without their closing brace, each with its own number, so every kept file
        // can be traced back to its round.
        var damaged = Enumerable.Range(1, 7).Select(i => Encoding.UTF8.GetBytes($"{{\"maxlvl\": {i}")).ToArray();
        var names = new List<string>();
        foreach (var bytes in damaged)
        {
            File.WriteAllBytes(_dir.Prefs, bytes);
            // Without this the error lines of earlier rounds would add up and Single would fail
            // from the second round on.
            _log.Clear();
            var store = new PreferenceStore(_dir.Path, _log);
            // 9 is the backup's value; the damaged files hold 1 to 7, so none of their content was
            // used.
            Assert.Equal(9, store.GetInt("maxlvl"));
            var line = Assert.Single(_log.Lines(LogLevel.Error));
            // Leaves out the names seen in earlier rounds, so Single finds just the file this
            // opening created.
            var kept = Directory.GetFiles(_dir.Path, "prefs.json.corrupt*").Select(Path.GetFileName).Except(names).Single()!;
            Assert.Contains("kept aside as " + _dir.File(kept) + ";", line);
            names.Add(kept);

            if (names.Count == 2)
            {
                // Both damaged files are still on disk, whole.
                Assert.Equal(damaged[0], File.ReadAllBytes(_dir.File(names[0])));
                Assert.Equal(damaged[1], File.ReadAllBytes(_dir.File(names[1])));
            }
        }

        Assert.Equal(["prefs.json.corrupt", "prefs.json.corrupt.1", "prefs.json.corrupt.2", "prefs.json.corrupt.3",
            "prefs.json.corrupt.4", "prefs.json.corrupt.5", "prefs.json.corrupt.6"], names);
        // The name without a number counts as the oldest. It and .1 are gone, and .2 to .6 remain.
        // Numbers keep climbing and freed names are not taken again, so the highest number is the
        // newest file.
        Assert.Equal(names[2..], _dir.Names().Where(n => n.StartsWith("prefs.json.corrupt", StringComparison.Ordinal)).OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal));
        for (var i = 2; i < 7; i++) Assert.Equal(damaged[i], File.ReadAllBytes(_dir.File(names[i])));
    }

    [Fact]
    public void A_new_damaged_file_is_numbered_above_every_kept_one_and_foreign_names_are_left_alone()
    {
        // The new file must become .42, one above the highest number present, although the plain
        // name and the lower numbers are free. The ending "mine" is no number, so that file takes
        // no part in the count.
        File.WriteAllText(_dir.File("prefs.json.corrupt.41"), "old");
        File.WriteAllText(_dir.File("prefs.json.corrupt.mine"), "the player's own copy");
        File.WriteAllText(_dir.Prefs, "{\"a\": ");

        _ = new PreferenceStore(_dir.Path, _log);

        Assert.Equal("{\"a\": ", File.ReadAllText(_dir.File("prefs.json.corrupt.42")));
        Assert.Equal("old", File.ReadAllText(_dir.File("prefs.json.corrupt.41")));
        Assert.Equal("the player's own copy", File.ReadAllText(_dir.File("prefs.json.corrupt.mine")));
    }

    [Fact]
    public void A_byte_order_mark_from_a_hand_edit_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put in front of the text.
        File.WriteAllBytes(_dir.Prefs, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"maxlvl\": 3}")]);

        Assert.Equal(3, new PreferenceStore(_dir.Path, _log).GetInt("maxlvl"));
        Assert.Empty(_log.Entries);
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[300];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(20240611).NextBytes(bytes);
        return bytes;
    }
}
