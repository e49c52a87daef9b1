/*
 * Takes a posted batch through a fixed chain: media type, size, parsing, storing, JSON answer. The
 * first three steps can each end the request through NetworkEndpoints.Refuse, so the store sees
 * only what ReportReader accepted. The store's nullable result then shapes the whole answer.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Reports;

namespace Trazo.AdServer.Endpoints;

/// <summary>
/// <c>POST reports</c>: the game's batches of ad events, analytics events and walked waterfalls. Open, as the
/// game's other endpoints are; a batch stored before answers <c>duplicate</c> and counts nothing again.
/// </summary>
internal static class ReportEndpoints
{
    public const string Path = "reports";

    public static void MapReportEndpoints(this IEndpointRouteBuilder routes)
    {
        // Resolved once, while routes are mapped, so every request shares this instance and calls
        // to it may overlap.
        var store = routes.ServiceProvider.GetRequiredService<ReportStore>();
        routes.MapPost("/" + Path, context => Receive(context, store));
    }

    private static async Task Receive(HttpContext context, ReportStore store)
    {
        if (!Body.IsJson(context.Request, untypedToo: true))
        {
            await NetworkEndpoints.Refuse(context, StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
            return;
        }

        if (await Body.ReadAtMost(context, ReportFormat.MaxBodyBytes) is not { } body)
        {
            await NetworkEndpoints.Refuse(context, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {ReportFormat.MaxBodyBytes} bytes");
            return;
        }

        // A body within the byte limit can still be refused as too large here, with the same 413
        // status; only format errors pass on a field name.
        ReportBatch batch;
        try
        {
            batch = ReportReader.Read(body);
        }
        catch (BatchTooLargeException e)
        {
            await NetworkEndpoints.Refuse(context, StatusCodes.Status413PayloadTooLarge, e.Message);
            return;
        }
        catch (ReportFormatException e)
        {
            await NetworkEndpoints.Refuse(context, StatusCodes.Status400BadRequest, e.Message, e.Field);
            return;
        }

        // Null means duplicate, while 0 is still a new batch. A batch with 2 skipped entries, sent
        // again, answers accepted 0, duplicate true, skipped 0.
        var stored = await store.StoreAsync(batch);
        var buffer = new ArrayBufferWriter<byte>(64);
        // Disposing the writer flushes it, so the buffer is read only after this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("accepted", stored ?? 0);
            json.WriteBoolean("duplicate", stored is null);
            json.WriteNumber("skipped", stored is null ? 0 : batch.Skipped);
            json.WriteEndObject();
        }

        await Answers.Json(context, buffer.WrittenSpan.ToArray());
    }
}
