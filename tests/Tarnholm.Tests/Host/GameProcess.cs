/*
 * Starts the game under dotnet, waits for it to exit and hands back its exit code with all it
 * wrote, so that tests can judge it from outside. Each run gets a sound configuration with a null
 * output device.
 */
using System.Diagnostics;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Tests.Host;

/// <summary>Runs the built game as a child process, as a player's shell would.</summary>
internal static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tarnholm.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int Code, string Out, string Err) Run(TimeSpan timeout, params string[] args) =>
        Run(timeout, new Dictionary<string, string>(), args);

    /// <summary>
    /// Entries in environment are applied after the ALSA path and so can replace it. A run past the
    /// timeout is killed with its children and reported as a TimeoutException.
    /// </summary>
    public static (int Code, string Out, string Err) Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = WriteNullAlsaConfig();
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a child that fills a pipe nobody reads
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout}");
        }
        // The output streams close when the process ends; reading them to the end follows at once.
        if (!Task.WaitAll([stdout, stderr], timeout))
        {
            throw new TimeoutException("the game's output did not end after it exited");
        }

        return (p.ExitCode, stdout.CompletedResult(), stderr.CompletedResult());
    }

    internal static string WriteNullAlsaConfig()
    {
        var path = Path.Combine(Path.GetTempPath(), "tarnholm-test-alsa.conf");
        File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return path;
    }

    /// <summary>
    /// The GUID gives each call a folder of its own, so saved data from one test cannot reach
    /// another.
    /// </summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tarnholm-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
