using System.Globalization;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Reports;
using Trazo.Engine.Timing;

// Adds numbered reports to a queue in DATA_DIR as fast as it takes them, with no server to send
// to, printing "acked N" once reports FIRST..N are on disk; runs until killed.
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var first))
{
    Console.Error.WriteLine("usage: Trazo.ReportsKillProbe DATA_DIR FIRST");
    return 2;
}

using var http = new SystemHttp(new MainThreadQueue());
// Port 9 refuses; the backoff keeps the worker on the disk.
var settings = new ReportQueueSettings { BatchSize = 50, MaxReports = int.MaxValue, MaxBytes = long.MaxValue, FlushDelay = TimeSpan.FromHours(1), MinBackoff = TimeSpan.FromHours(1), MaxBackoff = TimeSpan.FromHours(1) };
var queue = new ReportQueue(args[0], "http://127.0.0.1:9/", new ReportSender("1", "0123456789abcdef", "ES"), http, new ManualClock(), new FileLog(null), settings);
long acked = 0;
for (var n = first; ; n++)
{
    queue.Add(new AdReport(n, "admob", "banner", AdEvents.Impression, n.ToString(CultureInfo.InvariantCulture)) { Error = new string('e', n % 300) });
    // Keep the hand-off short, so an ack is close to the kill.
    while (n - first + 1 - queue.Stored > 64) Thread.Yield();
    var stored = queue.Stored;
    if (stored == acked) continue;
    acked = stored;
    Console.Out.WriteLine($"acked {first + acked - 1}");
    Console.Out.Flush();
}
