using System.Collections.Concurrent;

namespace Trazo.AdServer.Storage;

/// <summary>
/// Answers kept by the query string as the client sent it, so that a request whose answer is kept reads
/// nothing of its query and allocates nothing. Query strings are the client's to choose: at most a fixed
/// number is kept, each up to a length; the owner starts a new one when this one is full.
/// </summary>
internal sealed class QueryStringAnswers(int maxEntries)
{
    public const int DefaultMaxEntries = 4096;

    /// <summary>The game's query strings are a few hundred characters at most; longer ones are answered, not kept.</summary>
    public const int MaxLength = 1024;

    private readonly ConcurrentDictionary<string, byte[]> answers = new(StringComparer.Ordinal);

    // Slots taken, counted apart: a concurrent dictionary's own count locks every bucket.
    private int reserved;

    public int Count => answers.Count;

    public byte[]? Find(string queryString) => answers.GetValueOrDefault(queryString);

    /// <summary>Keeps the answer unless the query string is too long; false when this one is full.</summary>
    public bool TryKeep(string queryString, byte[] answer)
    {
        if (queryString.Length > MaxLength)
        {
            return true;
        }

        if (Interlocked.Increment(ref reserved) > maxEntries)
        {
            return false;
        }

        answers.TryAdd(queryString, answer);
        return true;
    }
}
