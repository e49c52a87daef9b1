using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;
using Xunit.Abstractions;

namespace Trazo.Engine.Tests.Prefs;

/// <summary>
/// Runs the probe (a process saving in a loop) and kills it with SIGKILL at random points, round after round
/// in the same folder; each time the file must read whole and hold at least the last acknowledged save.
/// </summary>
public sealed class KillDuringSaveTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 30;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(120);

    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_process_killed_mid_save_leaves_a_whole_file_holding_every_acknowledged_save()
    {
        var probe = KillProbe.Dll("Trazo.PrefsKillProbe");
        var stored = 0;
        var killedWithTempFile = 0;

        KillProbe.Rounds(output, Rounds, Budget, minimum: 10, (round, random) =>
        {
            var acks = KillProbe.RunAndKill(probe, [_dir.Path], random, 21, output);

            Assert.Equal(Enumerable.Range(stored + 1, acks.Count), acks);
            if (File.Exists(_dir.File("prefs.json.tmp"))) killedWithTempFile++;

            var log = new MemoryLog();
            var store = new PreferenceStore(_dir.Path, log);
            var counter = store.GetInt(ProbeValues.CounterKey);
            // The save after the last ack may have reached the disk before the kill, never further.
            Assert.InRange(counter, acks[^1], acks[^1] + 1);
            Assert.Equal(new Dictionary<string, object>(ProbeValues.For(counter)), store.Snapshot());
            Assert.Empty(log.Entries);
            Assert.False(File.Exists(_dir.File("prefs.json.corrupt")));
            stored = counter;
        });

        output.WriteLine($"{stored} saves, {killedWithTempFile} kills left a temporary file");
    }
}
