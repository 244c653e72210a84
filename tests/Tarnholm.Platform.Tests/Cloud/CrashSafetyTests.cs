/*
 * Checks that writes reported as completed are still stored after the writing process is killed. A
 * separate writer program works on the test's data folder and prints a number per completed write;
 * the test reads these through a pipe, kills the process and remembers the highest number. After
 * three such rounds it opens the store itself, signs in with the writer's account and compares the
 * stored record with that number.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tarnholm.Platform.Cloud;
using Xunit.Abstractions;

namespace Tarnholm.Platform.Tests.Cloud;

public class CrashSafetyTests(ITestOutputHelper output)
{
    private const string Email = "writer@example.com";
    private const string Password = "writer-password";

    [Fact]
    public async Task EveryCompletedWriteSurvivesAKilledProcess()
    {
        await using var cloud = new CloudTestStore();
        // Only the folder is needed at first: the store is closed so that this process does not
        // hold it while the writers run. ReopenAsync opens it again afterwards.
        await cloud.Store.DisposeAsync();

        var lastPrinted = 0L;
        // The kill comes after 40, 65 and 90 printed values, so it falls at a different point in
        // each round.
        for (var round = 0; round < 3; round++)
        {
            // Each new writer continues from the stored counter, so its values must all lie above the
            // last completed write of the killed one.
            lastPrinted = await RunWriterUntilKilledAsync(cloud.Paths.DataRoot, 40 + (round * 25), lastPrinted);
        }

        await cloud.ReopenAsync();
        var user = await cloud.Store.SignInWithEmailAndPasswordAsync(Email, Password);
        var record = JsonNode.Parse((await cloud.Store.GetJsonAsync($"users/{user.UserId}"))!)!;
        var counter = (long)record["progress"]!["counter"]!;
        output.WriteLine($"last completed write {lastPrinted}, stored counter {counter}");
        // The stored counter may be ahead, since the kill can fall between storing a value and
        // printing it. A lower one means a completed write was lost.
        Assert.True(counter >= lastPrinted, $"stored {counter}, but {lastPrinted} had completed");
        Assert.Equal(6000, ((string)record["progress"]!["padding"]!).Length);
        // Items must match the counter, for example [120, 121] for 120, so a record mixed from two
        // writes fails here.
        Assert.Equal([counter, counter + 1], record["progress"]!["items"]!.AsArray().Select(n => (long)n!));
    }

    /// <summary>Starts the writer, kills it once it has printed <paramref name="writes"/> values, returns the last one.</summary>
    private static async Task<long> RunWriterUntilKilledAsync(string dataDir, int writes, long completedBefore)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Tarnholm.StoreWriter.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add(Email);
        info.ArgumentList.Add(Password);
        info.ArgumentList.Add(CloudTestStore.FastIterations.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(info)!;
        // Errors are drained in the background, because a writer blocked on a full error pipe
        // would stop printing values.
        var errors = process.StandardError.ReadToEndAsync();
        var last = completedBefore;
        var seen = 0;
        try
        {
            // The two minutes cover the whole loop, not each line.
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            while (seen < writes)
            {
                var line = await process.StandardOutput.ReadLineAsync(timeout.Token)
                    ?? throw new InvalidOperationException($"The writer ended early: {await errors}");
                // NumberStyles.None accepts digits alone, so other output is skipped without being
                // counted.
                if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                {
                    Assert.True(value > last);
                    last = value;
                    seen++;
                }
            }
        }
        finally
        {
            // SIGKILL on Unix: no clean-up code of the writer runs.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        // Values printed after the last one we read may exist too; read what the pipe still holds.
        while (await process.StandardOutput.ReadLineAsync() is { } rest)
        {
            if (long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                // A number cut short by the kill, such as 12 out of 123, would still parse; taking
                // the maximum keeps it from lowering the result.
                last = Math.Max(last, value);
            }
        }

        return last;
    }

    /// <summary>
    /// Prefers the dotnet host running the tests, then the one under DOTNET_ROOT if that file
    /// exists, and finally the bare name, which the system looks up on the search path.
    /// </summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return current;
        }

        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        var candidate = root is null ? null : Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return candidate is not null && File.Exists(candidate) ? candidate : "dotnet";
    }
}
