/*
 * Runs a real report queue against a fake server over real HTTP, to check that reports survive
 * outages, lost answers, refusals, overflow and damaged files. Each test builds its own QueueRig,
 * sets how the server behaves, adds numbered reports and later lets the server accept. The queue's
 * worker and the server run on their own threads, so each step polls through QueueRig.Until before
 * it asserts or changes the server's behaviour. A report's number travels as its placement, which
 * lets the final comparison show loss, duplicates and wrong order at once.
 */
using System.Text.Json;
using Trazo.Engine.Logging;
using Trazo.Engine.Reports;

namespace Trazo.Engine.Tests.Reports;

public sealed class ReportQueueTests
{
    /// <summary>
    /// Two requests with the same value here are tries of one batch, so counting distinct values
    /// tells resends from new batches.
    /// </summary>
    private static string IdOf(JsonElement batch) => batch.GetProperty("batch").GetString()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Reports_made_offline_all_reach_the_server_in_order_once_it_answers(bool restartedMeanwhile)
    {
        await using var rig = new QueueRig(online: false);
        // 230 is more than the 200 reports a batch may hold, so at least two batches are needed
        // and the order across them is tested too.
        rig.Add(1, 230);
        // Waiting for two attempts as well as for storage makes sure that sends have failed before
        // the count on disk is checked.
        await QueueRig.Until(() => rig.Queue.Stored == 230 && rig.Queue.Attempts >= 2, "failed sends while offline");
        Assert.Equal(230, rig.Queue.OnDisk);
        // After a reopen the new queue has only the folder to read from, so the reports must come
        // back from its files.
        if (restartedMeanwhile) await rig.Reopen();

        rig.Server.GoOnline();

        await rig.UntilSent();
        Assert.Equal(Enumerable.Range(1, 230), rig.Server.Reports().Select(QueueRig.NumberOf));
        var batches = rig.Server.Accepted.ToArray();
        Assert.All(batches, b => Assert.InRange(b.GetProperty("reports").GetArrayLength(), 1, 200));
        Assert.Equal(batches.Length, batches.Select(IdOf).Distinct().Count());
        Assert.All(batches.Select(IdOf), id => Assert.Matches("^[A-Za-z0-9-]{8,64}$", id));
        var first = batches[0];
        Assert.Equal(("1", "0123456789abcdef", "ES"), (first.GetProperty("app").GetString(), first.GetProperty("install").GetString(), first.GetProperty("country").GetString()));
        // The test never moves the rig's clock, so the send time can be compared exactly.
        Assert.Equal(rig.Clock.UtcNow.ToUnixTimeMilliseconds(), first.GetProperty("sent").GetInt64());
        Assert.Empty(Directory.GetFiles(rig.Queue.Folder));
    }

    [Fact]
    public async Task A_batch_whose_answer_was_lost_is_sent_again_with_the_same_id_and_counted_once()
    {
        await using var rig = new QueueRig();
        rig.Server.Mode = ServerMode.DropAfterRead;
        rig.Add(1, 7);
        await QueueRig.Until(() => rig.Server.Requests >= 3, "resends");

        rig.Server.Mode = ServerMode.Accept;

        await rig.UntilSent();
        // Received has every copy that came in, while Reports has what was counted: three or more
        // requests still give the numbers 1 to 7 once.
        var sent = rig.Server.Received.ToArray();
        Assert.Single(sent.Select(IdOf).Distinct());
        Assert.All(sent, b => Assert.Equal(Enumerable.Range(1, 7), b.GetProperty("reports").EnumerateArray().Select(QueueRig.NumberOf)));
        Assert.Equal(Enumerable.Range(1, 7), rig.Server.Reports().Select(QueueRig.NumberOf));
    }

    [Theory]
    [InlineData(ServerMode.ServerError)]
    [InlineData(ServerMode.NotJson)]
    [InlineData(ServerMode.Huge)]
    [InlineData(ServerMode.Hang)]
    [InlineData(ServerMode.Redirect)]
    public async Task An_answer_that_is_not_an_acknowledgement_keeps_the_batch(ServerMode mode)
    {
        // The rig's HTTP limit is 3 seconds, so two hung tries stay well inside the 30 seconds
        // Until allows.
        await using var rig = new QueueRig();
        rig.Server.Mode = mode;
        rig.Add(1, 3);
        // A hung server is cut by the transport's time limit, so two tries take a few seconds.
        await QueueRig.Until(() => rig.Server.Requests >= 2 && rig.Queue.Attempts >= 2, "two refused sends");
        Assert.Equal(3, rig.Queue.OnDisk);

        rig.Server.Mode = ServerMode.Accept;

        await rig.UntilSent();
        Assert.Single(rig.Server.Received.Select(IdOf).Distinct());
        Assert.Equal([1, 2, 3], rig.Server.Reports().Select(QueueRig.NumberOf));
    }

    [Fact]
    public async Task A_batch_the_server_refuses_as_malformed_is_dropped_and_counted_so_later_ones_still_go()
    {
        await using var rig = new QueueRig(settings: QueueRig.Fast with { BatchSize = 3 });
        rig.Server.Mode = ServerMode.Refuse;
        rig.Add(1, 3);
        // The server must go on refusing until the drop is counted; accepting earlier could let a
        // resend of 1 to 3 through.
        await QueueRig.Until(() => rig.Queue.Dropped == 3, "the refused batch to be dropped");

        rig.Server.Mode = ServerMode.Accept;
        rig.Add(4, 5);

        await rig.UntilSent();
        var reports = rig.Server.Reports();
        // The loss itself arrives as a report of kind "dropped", which has no placement, so it
        // must be filtered out before NumberOf reads one.
        var taken = reports.Where(r => r.GetProperty("kind").GetString() == "ad").Select(QueueRig.NumberOf).ToList();
        Assert.Contains(4, taken);
        Assert.Contains(5, taken);
        Assert.Equal(3, reports.Where(r => r.GetProperty("kind").GetString() == "dropped").Sum(r => r.GetProperty("count").GetInt64()));
        Assert.Contains(rig.Log.Lines(LogLevel.Warning), l => l.Contains("refused batch", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_full_queue_drops_its_oldest_reports_and_sends_their_count()
    {
        await using var rig = new QueueRig(online: false, QueueRig.Fast with { MaxReports = 20, BatchSize = 5 });
        rig.Add(1, 53);
        // What is on disk is counted after the room is made, a moment after the last is stored.
        await QueueRig.Until(() => rig.Queue.Stored == 53 && rig.Queue.OnDisk is >= 1 and <= 20 + 5, "the reports to reach the disk within its bound");

        rig.Server.GoOnline();

        await rig.UntilSent();
        var reports = rig.Server.Reports();
        var kept = reports.Where(r => r.GetProperty("kind").GetString() == "ad").Select(QueueRig.NumberOf).ToList();
        var dropped = reports.Where(r => r.GetProperty("kind").GetString() == "dropped").Sum(r => r.GetProperty("count").GetInt64());
        Assert.True(dropped > 0);
        // Every report is either delivered or counted as lost: if 25 arrive, the dropped counts
        // must add up to 28.
        Assert.Equal(53, kept.Count + dropped);
        Assert.Equal(rig.Queue.Dropped, dropped);
        Assert.Equal(kept.Order(), kept);
        // The newest survive; what went was older.
        Assert.Equal(Enumerable.Range(49, 5), kept.TakeLast(5));
        Assert.Single(rig.Log.Lines(LogLevel.Warning), l => l.Contains("the oldest are dropped", StringComparison.Ordinal));
        // The single warning covers all the drops, and the failed sends while offline add none of
        // their own.
        Assert.Single(rig.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public async Task A_torn_last_line_is_skipped_and_the_rest_is_sent()
    {
        await using var rig = new QueueRig(online: false);
        rig.Add(1, 4);
        await QueueRig.Until(() => rig.Queue.Stored == 4, "the reports to reach the disk");
        // Closing first leaves the file to the test, which then damages it by hand.
        await rig.Queue.CloseAsync();
        var segment = Assert.Single(Directory.GetFiles(rig.Queue.Folder));
        // Cut off inside a string and without a newline, as a write that was interrupted would
        // leave it.
        File.AppendAllText(segment, """{"kind":"ad","time":1,"network":"adm""");
        // This line does end in a newline but is not JSON, so it tests a different kind of damage.
        // The file must still be removed for the folder to end up empty.
        File.WriteAllText(Path.Combine(rig.Queue.Folder, "0000000099-" + new string('a', 32) + ".jsonl"), "\0\0\0garbage\n");

        rig.Server.GoOnline();
        // Reopen closes the queue again before opening the next one, so CloseAsync has to accept a
        // second call.
        await rig.Reopen();

        await rig.UntilSent();
        Assert.Empty(Directory.GetFiles(rig.Queue.Folder));
        Assert.Equal([1, 2, 3, 4], rig.Server.Reports().Select(QueueRig.NumberOf));
    }
}
