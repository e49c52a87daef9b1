using System.Globalization;
using System.Text.Json;
using Trazo.Engine.Prefs;

namespace Trazo.Engine.Reports;

/// <summary>
/// The reports on disk: a folder of segment files, each one future batch. A segment is named
/// <c>SEQUENCE-BATCHID.jsonl</c> and holds one report per line; new reports are appended to the
/// newest segment and flushed to disk, and a segment is sealed (never written again) once it holds
/// a batch's worth, once it is picked for sending, or when the journal is opened again. Its batch id
/// is fixed when the segment is made, so a resend carries the same id and the same reports. A
/// process killed mid-append leaves at most a torn last line, which is skipped on reading. Used by
/// one thread at a time (the queue's worker).
/// </summary>
internal sealed class ReportJournal : IDisposable
{
    public const string Extension = ".jsonl";

    private readonly List<Segment> _segments = [];
    private readonly int _batchSize;
    private FileStream? _openStream;
    private long _nextSequence = 1;

    private ReportJournal(string folder, int batchSize)
    {
        Folder = folder;
        _batchSize = batchSize;
    }

    public string Folder { get; }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<Segment> Segments => _segments;

    public int TotalReports => _segments.Sum(s => s.Count);

    public long TotalBytes => _segments.Sum(s => s.Bytes);

    /// <summary>The segment taking appends, if any.</summary>
    public Segment? Open => _segments.Count > 0 && !_segments[^1].Sealed ? _segments[^1] : null;

    /// <summary>Opens the folder, sealing every segment found; segments with no whole report are removed.</summary>
    public static ReportJournal OpenFolder(string folder, int batchSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var journal = new ReportJournal(folder, batchSize);
        var found = new List<Segment>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            if (Segment.Parse(path) is not { } segment) continue;
            segment.Count = ReadLines(path).Count;
            segment.Bytes = new FileInfo(path).Length;
            segment.Sealed = true;
            if (segment.Count == 0) TryDelete(path);
            else found.Add(segment);
            journal._nextSequence = Math.Max(journal._nextSequence, segment.Sequence + 1);
        }
        journal._segments.AddRange(found.OrderBy(s => s.Sequence));
        return journal;
    }

    /// <summary>Appends reports (one JSON object each, no line break) and flushes them to disk.</summary>
    public void Append(IReadOnlyList<byte[]> reports, long now)
    {
        for (var i = 0; i < reports.Count;)
        {
            var segment = Open ?? StartSegment(now);
            var stream = _openStream!;
            var room = _batchSize - segment.Count;
            var take = Math.Min(room, reports.Count - i);
            // One write per report, each whole with its line break: a kill tears at most the last.
            for (var k = 0; k < take; k++)
            {
                var line = reports[i + k];
                var buffer = new byte[line.Length + 1];
                line.CopyTo(buffer, 0);
                buffer[^1] = (byte)'\n';
                stream.Write(buffer);
                segment.Bytes += buffer.Length;
            }
            stream.Flush(flushToDisk: true);
            segment.Count += take;
            i += take;
            if (segment.Count >= _batchSize) Seal();
        }
    }

    /// <summary>Ends appends to the newest segment; the next report starts a new one.</summary>
    public void Seal()
    {
        if (Open is { } open) open.Sealed = true;
        _openStream?.Dispose();
        _openStream = null;
    }

    /// <summary>The whole reports of a segment, in order; a torn or garbled line is skipped.</summary>
    public IReadOnlyList<byte[]> Read(Segment segment) => ReadLines(segment.Path);

    /// <summary>Removes a segment (sent, or dropped to make room).</summary>
    public void Remove(Segment segment)
    {
        if (Open == segment) Seal();
        _segments.Remove(segment);
        TryDelete(segment.Path);
    }

    public void Dispose() => Seal();

    private Segment StartSegment(long now)
    {
        var segment = new Segment(_nextSequence++, NewBatchId(), Folder) { OpenedAt = now };
        _openStream = new FileStream(segment.Path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 1);
        // The new name must outlive a crash as its reports do.
        DiskPrefsFileSystem.Instance.FlushDirectory(Folder);
        _segments.Add(segment);
        return segment;
    }

    /// <summary>A batch id of the wire's alphabet: 32 hexadecimal digits.</summary>
    public static string NewBatchId() => Guid.NewGuid().ToString("N");

    internal static IReadOnlyList<byte[]> ReadLines(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return [];
        }
        var lines = new List<byte[]>();
        var start = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            var line = bytes.AsSpan(start, i - start);
            if (IsReport(line)) lines.Add(line.ToArray());
            start = i + 1;
        }
        // Bytes after the last line break are a report cut short by a kill.
        return lines;
    }

    private static bool IsReport(ReadOnlySpan<byte> line)
    {
        if (line.IsEmpty) return false;
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>One segment file; its counts follow what was written through the journal.</summary>
    internal sealed class Segment(long sequence, string batchId, string folder)
    {
        public long Sequence { get; } = sequence;

        public string BatchId { get; } = batchId;

        public string Path { get; } = System.IO.Path.Combine(folder, sequence.ToString("D10", CultureInfo.InvariantCulture) + "-" + batchId + Extension);

        public int Count { get; set; }

        public long Bytes { get; set; }

        public bool Sealed { get; set; }

        /// <summary>When its first report was written, in the queue's milliseconds (0 for a segment of an earlier run).</summary>
        public long OpenedAt { get; init; }

        public static Segment? Parse(string path)
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            var dash = name.IndexOf('-', StringComparison.Ordinal);
            if (dash <= 0 || !long.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var sequence)) return null;
            var id = name[(dash + 1)..];
            if (!ReportBatch.IsBatchId(id)) return null;
            var segment = new Segment(sequence, id, System.IO.Path.GetDirectoryName(path)!);
            // Only the journal's own spelling of a name, so no file is read under two sequences.
            return System.IO.Path.GetFileName(segment.Path) == System.IO.Path.GetFileName(path) ? segment : null;
        }
    }
}
