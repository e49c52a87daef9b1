using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Trazo.AdServer.Bench;

/// <summary>
/// The reference of the server benchmarks: a minimal ASP.NET Core app, run as a program of its own, that
/// answers each path with fixed bytes (those the stand-in answered) and does nothing else.
/// </summary>
public static class ReferenceApp
{
    public const string Mode = "reference";

    /// <summary>One path and the answer written for it.</summary>
    public sealed record Answer(string Path, string ContentType, string BodyFile);

    /// <summary>Fetches each path's answer from the stand-in and writes the manifest the reference reads.</summary>
    /// <returns>The manifest's path.</returns>
    public static async Task<string> CopyAnswersAsync(Uri standIn, string folder, IReadOnlyList<string> targets)
    {
        using var http = new HttpClient { BaseAddress = standIn };
        var answers = new List<Answer>();
        foreach (var target in targets)
        {
            using var response = await http.GetAsync(target);
            response.EnsureSuccessStatusCode();
            var file = Path.Combine(folder, $"answer{answers.Count}.bin");
            await File.WriteAllBytesAsync(file, await response.Content.ReadAsByteArrayAsync());
            var path = "/" + target.Split('?')[0];
            answers.Add(new Answer(path, response.Content.Headers.ContentType?.ToString() ?? "application/octet-stream", file));
        }

        var manifest = Path.Combine(folder, "reference.json");
        await File.WriteAllTextAsync(manifest, JsonSerializer.Serialize(answers));
        return manifest;
    }

    /// <summary>Throws unless the reference answers every target with the stand-in's bytes.</summary>
    public static async Task CheckSameBytesAsync(Uri standIn, Uri reference, IReadOnlyList<string> targets)
    {
        using var http = new HttpClient();
        foreach (var target in targets)
        {
            var ours = await http.GetByteArrayAsync(new Uri(standIn, target));
            var theirs = await http.GetByteArrayAsync(new Uri(reference, target));
            if (!ours.AsSpan().SequenceEqual(theirs))
            {
                throw new InvalidOperationException($"The reference does not answer {target} with the stand-in's bytes.");
            }
        }
    }

    /// <summary>The reference program itself: <c>reference PORT MANIFEST</c>.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var port = int.Parse(args[1], CultureInfo.InvariantCulture);
        var answers = JsonSerializer.Deserialize<Answer[]>(await File.ReadAllTextAsync(args[2]))
            ?? throw new InvalidDataException("No answers in " + args[2]);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        foreach (var answer in answers)
        {
            var body = await File.ReadAllBytesAsync(answer.BodyFile);
            var type = answer.ContentType;
            app.MapGet(answer.Path, (HttpContext context) =>
            {
                context.Response.ContentType = type;
                context.Response.ContentLength = body.Length;
                // The server's own way to write a body, as the stand-in writes its answers.
                var written = context.Response.BodyWriter.WriteAsync(body);
                return written.IsCompletedSuccessfully ? Task.CompletedTask : written.AsTask();
            });
        }

        await app.RunAsync();
        return 0;
    }
}
