using System.Runtime.InteropServices;
using Trazo.Engine;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Gives memory back to the system once a scene has settled: start-up and scene loads leave freed
/// buffers behind (parsed content, decoded pictures, the previous scene's objects) that neither the
/// managed heap nor the C allocator returns on its own while the game idles on a screen. A second
/// after each scene load the managed heap is compacted and its free space decommitted, then the C
/// allocator trims its free pages. The C allocator is also told to keep few per-thread pools, since
/// every thread that allocates would otherwise hold one of its own.
/// </summary>
public sealed partial class MemoryRelease : IDisposable
{
    /// <summary>Frames after a scene load before memory is given back (its first loads are done by then).</summary>
    public const int SettleFrames = 60;

    // glibc's mallopt parameter for the number of allocator pools.
    private const int ArenaMax = -8;

    private readonly Game _game;
    private int _countdown = -1;

    public MemoryRelease(Game game)
    {
        _game = game;
        _game.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Times memory was given back so far.</summary>
    public int Releases { get; private set; }

    /// <summary>
    /// Caps the C allocator's pools (threads that start later share them). Called first thing in the
    /// process; does nothing where the C library is not glibc.
    /// </summary>
    public static void LimitAllocatorPools()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stay.
        }
    }

    /// <summary>Counts down after a scene load and gives memory back when it runs out.</summary>
    public void AfterFrame()
    {
        if (_countdown < 0 || --_countdown > 0) return;
        _countdown = -1;
        Release();
    }

    /// <summary>Compacts the managed heap, decommitting its free space, and trims the C allocator.</summary>
    public void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Another C library: what it keeps stays kept.
            }
        }
        Releases++;
    }

    public void Dispose() => _game.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(string _) => _countdown = SettleFrames;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
