using Trazo.Engine.Prefs;

namespace Trazo.Engine.Tests.Prefs;

/// <summary>The real file system, with one operation made to fail the way a full or read-only disk does.</summary>
public sealed class FaultyFileSystem : IPrefsFileSystem
{
    private readonly DiskPrefsFileSystem _disk = DiskPrefsFileSystem.Instance;

    /// <summary>Operation name ("write", "link", "replace") and the file name it fails on; null for no fault.</summary>
    public (string Operation, string FileName)? Fault { get; set; }

    public int Failures { get; private set; }

    public bool Exists(string path) => _disk.Exists(path);

    public byte[] ReadAll(string path) => _disk.ReadAll(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> data)
    {
        if (Hits("write", path))
        {
            // A full disk takes part of the data before refusing the rest.
            _disk.WriteDurably(path, data[..(data.Length / 2)]);
            throw Fail("No space left on device");
        }
        _disk.WriteDurably(path, data);
    }

    public void LinkOrCopy(string source, string destination)
    {
        if (Hits("link", destination)) throw Fail("No space left on device");
        _disk.LinkOrCopy(source, destination);
    }

    public void Replace(string source, string destination)
    {
        if (Hits("replace", destination)) throw Fail("Permission denied");
        _disk.Replace(source, destination);
    }

    public void Delete(string path) => _disk.Delete(path);

    public IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix) => _disk.FileNamesStartingWith(directory, prefix);

    public void FlushDirectory(string path) => _disk.FlushDirectory(path);

    private bool Hits(string operation, string path) =>
        Fault is var (op, name) && op == operation && Path.GetFileName(path) == name;

    private IOException Fail(string message)
    {
        Failures++;
        return new IOException(message);
    }
}
