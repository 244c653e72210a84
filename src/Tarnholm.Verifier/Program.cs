/*
 * Runs the verifier as a polling loop, one verdict per pass, until a stop is requested. A missing
 * connection string, or one carrying a password, ends it with exit code 2 before the database is
 * touched; a requested stop ends it with 0. The token from stop reaches both the verification and
 * the wait, so either can be cut short.
 */
using Npgsql;
using Tarnholm.Verifier;

// Settings from the environment, so the password never shows on the command line: the connection string in
// TARNHOLM_VERIFIER_ConnectionString (without its password) and the password in TARNHOLM_VERIFIER_DatabasePassword.
var connectionString = Environment.GetEnvironmentVariable("TARNHOLM_VERIFIER_ConnectionString");
if (string.IsNullOrWhiteSpace(connectionString))
{
    Console.Error.WriteLine("verifier: set TARNHOLM_VERIFIER_ConnectionString to the server's database (without its password).");
    return 2;
}

var builder = new NpgsqlConnectionStringBuilder(connectionString);
if (!string.IsNullOrEmpty(builder.Password))
{
    Console.Error.WriteLine("verifier: the connection string carries a password; give it in TARNHOLM_VERIFIER_DatabasePassword instead.");
    return 2;
}

builder.Password = Environment.GetEnvironmentVariable("TARNHOLM_VERIFIER_DatabasePassword");
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps Ctrl+C from ending the process at once, so the loop can unwind and return 0.
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();

await using var db = NpgsqlDataSource.Create(builder.ConnectionString);
var verifier = new BattleVerifier(db);
var idle = TimeSpan.FromMilliseconds(250);
try
{
    while (!stop.IsCancellationRequested)
    {
        try
        {
            if (await verifier.VerifyNextAsync(stop.Token) is { } verdict)
            {
                Console.WriteLine(verdict.Verified ? $"verified and paid {verdict.Id}" : $"refused {verdict.Id}: {verdict.Reason}");
                // Skips the wait, so a backlog is worked through without 250 ms between battles.
                continue;
            }
        }
        catch (NpgsqlException ex)
        {
            Console.Error.WriteLine(DatabaseTrouble.Describe(ex));
        }

        // Reached after no verdict or a database error, so neither makes the loop spin.
        await Task.Delay(idle, stop.Token);
    }
}
catch (OperationCanceledException) when (stop.IsCancellationRequested)
{
}

return 0;
