/*
 * Checks the install id, which stands in for a device id and is kept in a file in the data folder.
 * Most tests run the whole game on a folder through Run and compare the id in the identity record
 * with the file that Kept reads. Running again on the same folder plays the part of a later start.
 * The last test calls InstallId.Load directly, with a file system whose writes fail.
 */
using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;
using Trazo.Platform;
using static Trazo.Analytics.InAnaliticaController;

namespace Trazo.Tests.Identity;

[Collection("game")]
public sealed class InstallIdTests : IDisposable
{
    /// <summary>
    /// Every folder name handed out, for Dispose to clean up; xUnit creates a new instance for each
    /// test case.
    /// </summary>
    private readonly List<string> _dirs = [];

    public void Dispose()
    {
        // A folder may never have been created, as with UnwritableFiles, and deleting a missing
        // one would throw.
        foreach (var d in _dirs.Where(Directory.Exists)) Directory.Delete(d, recursive: true);
    }

    /// <summary>
    /// Only picks a name. The folder does not exist yet, so a first run meets a truly new one.
    /// </summary>
    private string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "trazo-install-" + Guid.NewGuid().ToString("N"));
        _dirs.Add(d);
        return d;
    }

    /// <summary>One run of the game on <paramref name="dir"/>: the device id its identity record got, and its log.</summary>
    private static (string Id, MemoryLog Log) Run(string dir)
    {
        // The game is disposed on return, after the id has been read from the static record, so a
        // following Run starts afresh.
        using var game = IdentityScene.Create().WithDataDir(dir).WithInstallId().Boot(IdentityScene.First);
        game.Host.Step();
        Assert.True(inicializada);
        return (id_telefono, game.Host.Log);
    }

    private static string Kept(string dir) => File.ReadAllText(Path.Combine(dir, InstallId.FileName));

    [Fact]
    public void The_id_is_made_on_first_start_and_the_same_for_every_later_run_of_the_folder()
    {
        var dir = NewDir();
        var (first, log) = Run(dir);

        Assert.Matches("^[0-9a-f]{16}$", first);
        Assert.Equal(first, Kept(dir));
        // A missing file is normal on a first start and must not warn.
        Assert.Empty(log.Lines(LogLevel.Warning));
        Assert.Equal(first, Run(dir).Id);
        Assert.Equal(first, Run(dir).Id);
        // No temporary file may remain beside the finished one.
        Assert.False(File.Exists(Path.Combine(dir, InstallId.FileName + ".tmp")));
    }

    [Fact]
    public void Two_data_folders_on_one_machine_get_different_ids()
    {
        var ids = Enumerable.Range(0, 4).Select(_ => Run(NewDir()).Id).ToList();

        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// A valid id is exactly 16 lowercase hex digits. The rows give other text, nothing, 15 digits,
    /// 17 digits, capitals, and a line break in the middle.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("9774d56d682e549")]
    [InlineData("9774d56d682e549c0")]
    [InlineData("9774D56D682E549C")]
    [InlineData("9774d56d\n682e549c")]
    public void A_damaged_file_is_replaced_by_a_new_id_with_a_warning(string damaged)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, InstallId.FileName), damaged);

        var (id, log) = Run(dir);

        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal(id, Kept(dir));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("damaged") && l.Contains(Path.Combine(dir, InstallId.FileName)));
        // The new id must have been saved, or each start would make another.
        Assert.Equal(id, Run(dir).Id);
    }

    [Fact]
    public void A_file_lost_from_a_folder_in_use_is_made_again_with_a_warning()
    {
        var dir = NewDir();
        var first = Run(dir).Id;
        // Saved preferences mark the folder as used, so a missing id is a loss and earns the
        // warning a first start does not.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"maxlvl":12}""");
        File.Delete(Path.Combine(dir, InstallId.FileName));

        var (id, log) = Run(dir);

        Assert.NotEqual(first, id);
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("missing"));
        Assert.Equal(id, Kept(dir));
    }

    [Fact]
    public void A_folder_that_cannot_keep_the_id_still_gives_the_run_one_with_a_warning()
    {
        var dir = NewDir();
        var log = new MemoryLog();

        // The write error must not escape: the run gets a valid id that lasts only as long as it
        // does.
        var id = InstallId.Load(dir, log, new UnwritableFiles());

        Assert.True(InstallId.IsWellFormed(id));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("could not be kept"));
    }

    /// <summary>A disk that is full: nothing exists, and every write fails.</summary>
    private sealed class UnwritableFiles : IPrefsFileSystem
    {
        public bool Exists(string path) => false;

        public byte[] ReadAll(string path) => throw new FileNotFoundException(path);

        /// <summary>
        /// Succeeds without doing anything, so the failure comes from writing the file and not from
        /// preparing the folder.
        /// </summary>
        public void CreateDirectory(string path)
        {
        }

        public void WriteDurably(string path, ReadOnlySpan<byte> data) => throw new IOException("No space left on device");

        public void LinkOrCopy(string source, string destination) => throw new IOException("No space left on device");

        public void Replace(string source, string destination) => throw new IOException("No space left on device");

        public void Delete(string path)
        {
        }

        public IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix) => [];

        public void FlushDirectory(string path)
        {
        }
    }
}
