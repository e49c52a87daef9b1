/*
 * Checks when a ResourceCache loads, keeps and drops its entries, on a clock in seconds that the
 * tests pass in. The cache's loader and unloader write to two lists, which start empty because
 * xUnit builds a new instance for each test.
 */
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;



namespace Trazo.Desktop.Tests;

public class ResourceCacheTests
{
    private readonly List<string> _loads = [];
    private readonly List<int> _unloads = [];

    /// <summary>
    /// The value is the key's length, so a 6 in _unloads stands for "level1".
    /// </summary>
    private ResourceCache<int> Cache() => new(key =>
    {
        _loads.Add(key);
        return key.StartsWith("missing", StringComparison.Ordinal) ? null : key.Length;
    }, v => _unloads.Add(v), idleSeconds: 2);

    [Fact]
    public void Pictures_load_once_while_drawn_and_unload_after_two_idle_seconds()
    {
        var cache = Cache();
        for (var t = 0.0; t <= 5; t += 0.5)
        {
            Assert.Equal(4, cache.Get("logo", t));
            // Last asked for at 0.5, so by the trim at 3 it has been idle for 2.5 s.
            if (t < 1) cache.Get("level1", t);
            cache.Trim(t);
        }

        Assert.Equal(["logo", "level1"], _loads);
        Assert.Equal([6], _unloads);
        Assert.True(cache.IsLoaded("logo"));
        Assert.False(cache.IsLoaded("level1"));
        Assert.Equal(1, cache.LoadedCount);

        cache.Get("level1", 6);
        Assert.Equal(["logo", "level1", "level1"], _loads);
    }

    [Fact]
    public void Memory_follows_what_is_drawn_not_how_many_pictures_were_ever_shown()
    {
        var cache = Cache();
        for (var level = 0; level < 200; level++)
        {
            var now = level * 1.0;
            cache.Get($"levels/{level}.png", now);
            cache.Trim(now);
            // With one picture a second, only those aged 0, 1 and 2 s may remain.
            Assert.True(cache.LoadedCount <= 3);
        }
        Assert.Equal(200 - cache.LoadedCount, _unloads.Count);
    }

    [Fact]
    public void A_picture_that_fails_to_load_is_not_retried_every_frame()
    {
        var cache = Cache();
        for (var t = 0.0; t < 1; t += 0.1)
        {
            Assert.Null(cache.Get("missing.png", t));
            cache.Trim(t);
        }

        Assert.Single(_loads);
        cache.Clear();
        Assert.Empty(_unloads);
    }
}
