/*
 * Supplies the disk steps by which PreferenceStore swaps in a new file: write a temporary file
 * durably, give the old one a second name, rename over it, then flush the directory. Each step
 * relies on the one before having reached the device. It holds no state, so one shared instance
 * serves all stores.
 */
using System.Runtime.InteropServices;

namespace Trazo.Engine.Prefs;

/// <summary>The real file system; on Unix it hard-links backups and fsyncs directories through libc.</summary>
public sealed class DiskPrefsFileSystem : IPrefsFileSystem
{
    public static DiskPrefsFileSystem Instance { get; } = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(data);
        // Forces the bytes to the device before the caller renames this file into place; otherwise
        // a power cut could leave the new name on incomplete content.
        stream.Flush(flushToDisk: true);
    }

    public void LinkOrCopy(string source, string destination)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // Zero means linked. Any other result falls through to the copy, which throws
                // IOException if the destination already exists.
                if (Posix.link(source, destination) == 0) return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        // No hard links here (another OS, or a file system without them): copy and flush.
        File.Copy(source, destination, overwrite: false);
        // File.Copy does not force data to the device, so the copy is reopened, with the write
        // access a flush needs on Windows.
        using var copy = new FileStream(destination, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        copy.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix) =>
        Directory.Exists(directory)
            ? [.. Directory.EnumerateFiles(directory).Select(Path.GetFileName).OfType<string>().Where(n => n.StartsWith(prefix, StringComparison.Ordinal))]
            : [];

    /// <summary>
    /// On Unix a rename lives in the directory, so it needs an fsync of its own. If the directory
    /// cannot be opened, this returns quietly and the save still counts.
    /// </summary>
    public void FlushDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            // Flags of 0 open read-only, enough for fsync; the Linux flag keeps child processes
            // from inheriting the descriptor.
            var flags = OperatingSystem.IsLinux() ? Posix.O_CLOEXEC_LINUX : 0;
            var fd = Posix.open(path, flags);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class Posix
    {
        public const int O_CLOEXEC_LINUX = 0x80000;

        [DllImport("libc", SetLastError = true)]
        public static extern int link(string oldpath, string newpath);

        [DllImport("libc", SetLastError = true)]
        public static extern int open(string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
