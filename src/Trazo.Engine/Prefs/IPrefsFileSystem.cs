namespace Trazo.Engine.Prefs;

/// <summary>
/// The file operations the preference store needs. Any failure is an exception
/// (<see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>); the store absorbs it.
/// </summary>
public interface IPrefsFileSystem
{
    bool Exists(string path);

    byte[] ReadAll(string path);

    void CreateDirectory(string path);

    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="data"/> and flushes it to the device.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> data);

    /// <summary>
    /// Makes <paramref name="destination"/> (which must not exist) a durable copy of <paramref name="source"/>,
    /// by hard link where the file system allows it.
    /// </summary>
    void LinkOrCopy(string source, string destination);

    /// <summary>Renames atomically, replacing <paramref name="destination"/> when it exists.</summary>
    void Replace(string source, string destination);

    void Delete(string path);

    /// <summary>The names (not paths) of the files in <paramref name="directory"/> that start with <paramref name="prefix"/>.</summary>
    IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix);

    /// <summary>Flushes the directory entry changes to the device; does nothing where that is unsupported.</summary>
    void FlushDirectory(string path);
}
