using System.Globalization;
using System.Text.Json;
using Trazo.Engine.Reports;
using Trazo.Engine.Tests.Prefs;
using Xunit.Abstractions;

namespace Trazo.Engine.Tests.Reports;

/// <summary>
/// Runs the probe (a process adding reports in a loop) and kills it with SIGKILL at random points,
/// round after round in the same folder: the queue must open each time, hold every report the probe
/// saw on disk, in order and once, and finally send them all.
/// </summary>
public sealed class KillDuringAppendTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 15;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(90);

    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private List<int> StoredNumbers(out int tornFiles)
    {
        using var journal = ReportJournal.OpenFolder(Path.Combine(_dir.Path, ReportQueue.FolderName), 50);
        tornFiles = journal.Segments.Count(s => File.ReadAllBytes(s.Path) is { Length: > 0 } b && b[^1] != '\n');
        return [.. journal.Segments.SelectMany(journal.Read).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            return int.Parse(doc.RootElement.GetProperty("placement").GetString()!, CultureInfo.InvariantCulture);
        })];
    }

    [Fact]
    public async Task A_process_killed_while_adding_reports_loses_none_it_had_stored()
    {
        var probe = KillProbe.Dll("Trazo.ReportsKillProbe");
        var stored = 0;
        var torn = 0;

        KillProbe.Rounds(output, Rounds, Budget, minimum: 5, (round, random) =>
        {
            var acks = KillProbe.RunAndKill(probe, [_dir.Path, (stored + 1).ToString(CultureInfo.InvariantCulture)], random, 10, output);

            var numbers = StoredNumbers(out var tornNow);
            torn += tornNow;
            // Whole, in order, each once; everything acknowledged is there.
            Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
            Assert.True(numbers.Count >= acks[^1], $"round {round}: {acks[^1]} acknowledged, {numbers.Count} on disk");
            stored = numbers.Count;
        });
        output.WriteLine($"{stored} reports, {torn} torn last lines seen");

        await using var rig = new QueueRig();
        using var http = new Trazo.Engine.Http.SystemHttp(new Trazo.Engine.Platform.MainThreadQueue());
        var queue = new ReportQueue(_dir.Path, rig.Server.BaseUrl, QueueRig.Sender, http, rig.Clock, rig.Log, QueueRig.Fast);
        await QueueRig.Until(() => queue.SentBatches > 0 && queue.OnDisk == 0, "everything stored to be sent");
        await queue.CloseAsync();
        Assert.Equal(Enumerable.Range(1, stored), rig.Server.Reports().Select(QueueRig.NumberOf));
    }
}
