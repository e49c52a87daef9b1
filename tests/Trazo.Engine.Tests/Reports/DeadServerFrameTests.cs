using Trazo.Engine.Reports;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;

namespace Trazo.Engine.Tests.Reports;

/// <summary>A server that takes a batch and never answers holds the queue's worker, never the game's frames.</summary>
public sealed class DeadServerFrameTests
{
    private sealed class Reporter : Component
    {
        public ReportQueue? Queue { get; set; }

        public int Made { get; private set; }

        protected internal override void Update()
        {
            Made++;
            Queue!.Add(QueueRig.Numbered(Made));
        }
    }

    [Fact]
    public async Task Frames_that_report_keep_running_while_the_server_hangs_and_their_reports_reach_the_disk()
    {
        await using var rig = new QueueRig(httpTimeout: TimeSpan.FromMinutes(5));
        rig.Server.Mode = ServerMode.Hang;
        using var host = new HeadlessHost();
        var reporter = host.Game.CreateObject("reporter").AddComponent<Reporter>(r => r.Queue = rig.Queue);

        // Until the first batch is out and held by the server.
        await QueueRig.Until(() =>
        {
            host.Step();
            return rig.Server.Hanging.IsSet;
        }, "the server to hold a batch");
        var before = host.Game.Time.FrameCount;
        host.RunFrames(600);

        Assert.Equal(before + 600, host.Game.Time.FrameCount);
        await QueueRig.Until(() => rig.Queue.Stored == reporter.Made, "every report made to reach the disk");
        // One batch in flight at a time: the held one is still the only request.
        Assert.Equal(1, rig.Server.Requests);
        Assert.Equal(reporter.Made, rig.Queue.OnDisk);
    }
}
