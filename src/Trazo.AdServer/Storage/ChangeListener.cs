using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Trazo.AdServer.Storage;

/// <summary>
/// On a database that several servers share: listens for the notice that the answers' tables changed (sent by
/// their triggers as a write commits, by whichever server or tool made it) and rebuilds this server's kept
/// answers at once. The stores' own check of the change counter, once a second, stays as the fallback for a
/// notice missed while this connection was down.
/// </summary>
internal sealed class ChangeListener(
    AdDatabase database, AppConfigStore configurations, CampaignAnswers campaigns, Network.NetworkSettingsStore networks, ILogger<ChangeListener> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = (NpgsqlConnection)await database.OpenAsync(stoppingToken);
                // Each channel rebuilds only what it announces.
                connection.Notification += (_, e) => ThreadPool.UnsafeQueueUserWorkItem(
                    channel => Rebuild(answers: channel != PostgresEngine.NetworkChannel, settings: channel == PostgresEngine.NetworkChannel), e.Channel, preferLocal: false);
                await using (var listen = connection.CreateCommand())
                {
                    listen.CommandText = $"LISTEN {PostgresEngine.ChangesChannel}; LISTEN {PostgresEngine.NetworkChannel}";
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                }

                // Whatever changed while no one listened.
                Rebuild();
                while (!stoppingToken.IsCancellationRequested)
                {
                    await connection.WaitAsync(stoppingToken);
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is not ObjectDisposedException)
            {
                log.LogWarning("Not listening for configuration changes ({Message}); trying again in a second", e.Message);
                await Task.Delay(TimeSpan.FromSeconds(1), stoppingToken).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }

    private void Rebuild(bool answers = true, bool settings = true)
    {
        try
        {
            if (answers)
            {
                configurations.Refresh();
                campaigns.Refresh();
            }

            if (settings)
            {
                networks.Refresh();
            }
        }
        catch (ObjectDisposedException)
        {
            // The server is stopping.
        }
        catch (Exception e)
        {
            // On a pool thread: nothing may escape. The kept answers stay in service; the next check tries again.
            log.LogWarning("Could not rebuild the kept answers after a change ({Message}); the next check tries again", e.Message);
        }
    }
}
