using System.Text.Json;

namespace Trazo.AdServer.Reports;

/// <summary>Reads a batch body; a field that does not read throws <see cref="ReportFormatException"/> naming it.</summary>
internal static class ReportReader
{
    public static ReportBatch Read(ReadOnlyMemory<byte> body)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ReportFormatException("body", "not valid JSON (" + e.Message.Split('.')[0] + ")");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ReportFormatException("body", "not a JSON object");
            }

            var id = Text(root, "batch", "batch");
            if (id.Length is < 8 or > 64 || id.AsSpan().ContainsAnyExcept(BatchIdChars))
            {
                throw new ReportFormatException("batch", "8 to 64 letters, digits or \"-\"");
            }

            var app = Identifier(root, "app");
            var install = Text(root, "install", "install");
            if (install.Length == 0)
            {
                throw new ReportFormatException("install", "empty");
            }

            var country = OptionalText(root, "country", "country") ?? "";
            var sent = Integer(root, "sent", "sent") ?? throw new ReportFormatException("sent", "missing");
            if (!root.TryGetProperty("reports", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new ReportFormatException("reports", "missing or not a list");
            }

            if (list.GetArrayLength() > ReportFormat.MaxReports)
            {
                throw new BatchTooLargeException($"more than {ReportFormat.MaxReports} reports in one batch");
            }

            var reports = new List<Report>(list.GetArrayLength());
            var skipped = 0;
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = $"reports[{index++}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new ReportFormatException(at, "not an object");
                }

                var kind = Text(item, "kind", at + ".kind");
                Report? report = kind switch
                {
                    "ad" => ReadAd(item, at),
                    "analytics" => ReadAnalytics(item, at),
                    "waterfall" => ReadWaterfall(item, at),
                    "dropped" => ReadDropped(item, at),
                    _ => null,
                };
                if (report is null)
                {
                    // A kind of a newer game: its batch still counts, the report is left out.
                    skipped++;
                }
                else
                {
                    reports.Add(report);
                }
            }

            return new ReportBatch(id, app, install, country.Trim().ToUpperInvariant(), sent, reports, skipped);
        }
    }

    private const string BatchIdChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-";

    private static AdReport ReadAd(JsonElement item, string at)
    {
        var latency = Integer(item, "latency_ms", at + ".latency_ms");
        if (latency is < 0 or > int.MaxValue)
        {
            throw new ReportFormatException(at + ".latency_ms", "must be 0 or more");
        }

        return new AdReport(
            Time(item, at),
            Text(item, "network", at + ".network") is { Length: > 0 } network ? network.ToLowerInvariant()
                : throw new ReportFormatException(at + ".network", "empty"),
            OneOf(item, "format", at, ReportFormat.AdFormats),
            OneOf(item, "event", at, ReportFormat.AdEvents),
            OptionalText(item, "placement", at + ".placement") ?? "",
            (int?)latency,
            OptionalText(item, "error", at + ".error") is { Length: > 0 } error ? error : null);
    }

    private static DroppedReport ReadDropped(JsonElement item, string at)
    {
        var count = Integer(item, "count", at + ".count") ?? throw new ReportFormatException(at + ".count", "missing");
        if (count < 0)
        {
            throw new ReportFormatException(at + ".count", "below 0");
        }

        return new DroppedReport(Time(item, at), count);
    }

    private static AnalyticsReport ReadAnalytics(JsonElement item, string at)
    {
        var sdk = Text(item, "sdk", at + ".sdk");
        var name = Text(item, "name", at + ".name");
        if (sdk.Length == 0 || name.Length == 0)
        {
            throw new ReportFormatException(at + (sdk.Length == 0 ? ".sdk" : ".name"), "empty");
        }

        string? parameters = null;
        if (item.TryGetProperty("params", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            if (p.ValueKind != JsonValueKind.Object)
            {
                throw new ReportFormatException(at + ".params", "not an object");
            }

            parameters = p.GetRawText();
        }

        return new AnalyticsReport(Time(item, at), sdk, name, parameters);
    }

    private static WaterfallReport ReadWaterfall(JsonElement item, string at)
    {
        var format = OneOf(item, "format", at, ReportFormat.WaterfallFormats);
        var placement = Integer(item, "placement", at + ".placement") ?? throw new ReportFormatException(at + ".placement", "missing");
        if (placement is < 0 or > 1000)
        {
            throw new ReportFormatException(at + ".placement", "a placement index from 0 to 1000");
        }

        if (!item.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new ReportFormatException(at + ".steps", "missing or not a list");
        }

        var steps = new List<WaterfallStep>(list.GetArrayLength());
        foreach (var step in list.EnumerateArray())
        {
            var where = $"{at}.steps[{steps.Count}]";
            if (step.ValueKind != JsonValueKind.Object)
            {
                throw new ReportFormatException(where, "not an object");
            }

            var ms = Integer(step, "ms", where + ".ms") ?? throw new ReportFormatException(where + ".ms", "missing");
            steps.Add(new WaterfallStep(
                Text(step, "network", where + ".network") is { Length: > 0 } network ? network.ToLowerInvariant()
                    : throw new ReportFormatException(where + ".network", "empty"),
                OneOf(step, "answer", where, ReportFormat.StepAnswers),
                Milliseconds(ms, where + ".ms")));
        }

        int? served = null;
        if (item.TryGetProperty("served_step", out var s) && s.ValueKind != JsonValueKind.Null)
        {
            var value = Integer(item, "served_step", at + ".served_step");
            if (value < 1 || value > steps.Count)
            {
                throw new ReportFormatException(at + ".served_step", $"a step from 1 to {steps.Count}, or null");
            }

            served = (int)value!.Value;
        }

        var total = Integer(item, "total_ms", at + ".total_ms") ?? throw new ReportFormatException(at + ".total_ms", "missing");
        return new WaterfallReport(Time(item, at), format, (int)placement, steps, served, Milliseconds(total, at + ".total_ms"));
    }

    private static int Milliseconds(long value, string field) =>
        value is >= 0 and <= int.MaxValue ? (int)value : throw new ReportFormatException(field, "must be 0 or more");

    private static long Time(JsonElement item, string at)
    {
        var time = Integer(item, "time", at + ".time") ?? throw new ReportFormatException(at + ".time", "missing");
        return time is >= ReportFormat.MinTime and <= ReportFormat.MaxTime
            ? time
            : throw new ReportFormatException(at + ".time", "unix milliseconds between 2001 and 2100");
    }

    private static string OneOf(JsonElement item, string name, string at, string[] allowed)
    {
        var value = Text(item, name, at + "." + name);
        return Array.IndexOf(allowed, value) >= 0
            ? value
            : throw new ReportFormatException(at + "." + name, "one of " + string.Join(", ", allowed));
    }

    private static string Identifier(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            throw new ReportFormatException(name, "missing");
        }

        var text = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number when value.TryGetInt64(out var n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => throw new ReportFormatException(name, "not a text or a whole number"),
        };
        return text.Length > 0 ? text : throw new ReportFormatException(name, "empty");
    }

    private static string Text(JsonElement item, string name, string field) =>
        OptionalText(item, name, field) ?? throw new ReportFormatException(field, "missing");

    private static string? OptionalText(JsonElement item, string name, string field)
    {
        if (!item.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ReportFormatException(field, "not a text");
        }

        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            throw new ReportFormatException(field, "not valid Unicode");
        }
    }

    private static long? Integer(JsonElement item, string name, string field)
    {
        if (!item.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n)
            ? n
            : throw new ReportFormatException(field, "not a whole number");
    }
}
