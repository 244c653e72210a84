namespace Tarnholm.Server;

/// <summary>
/// Drops expired sessions, reset codes and old idempotency keys once an hour. Every instance may run
/// it; the deletes are harmless when two do.
/// </summary>
internal sealed class Housekeeping(AccountStore accounts, ILogger<Housekeeping> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1));
        do
        {
            try
            {
                var removed = await accounts.PurgeAsync(stoppingToken);
                log.LogInformation("Housekeeping removed {Rows} expired rows", removed);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                log.LogWarning("Housekeeping failed: {Error}", ex.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
