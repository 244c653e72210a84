using System.Runtime.InteropServices;

namespace Tarnholm.Tests.Host.Audio;

/// <summary>
/// Points ALSA (and PulseAudio) at a chosen configuration for the duration of a test. The
/// native environment has to be changed, because libasound reads it, not .NET's copy; ALSA
/// re-reads its configuration on every device open, so the change takes effect at once.
/// </summary>
internal sealed class AlsaEnvironment : IDisposable
{
    private readonly string configFile;
    private readonly string? previousConfig;
    private readonly string? previousPulse;

    private AlsaEnvironment(string config)
    {
        configFile = Path.Combine(Path.GetTempPath(), $"tarnholm-alsa-{Guid.NewGuid():N}.conf");
        File.WriteAllText(configFile, config);
        previousConfig = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        previousPulse = Environment.GetEnvironmentVariable("PULSE_SERVER");
        Set("ALSA_CONFIG_PATH", configFile);
        Set("PULSE_SERVER", "unix:/nonexistent/tarnholm-no-pulse");
    }

    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>A device that accepts audio and discards it: exercises the real playback path.</summary>
    public static AlsaEnvironment NullDevice() => new("pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

    /// <summary>A default device that cannot be opened, as on a machine without a sound card.</summary>
    public static AlsaEnvironment NoDevice() => new("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");

    public void Dispose()
    {
        Set("ALSA_CONFIG_PATH", previousConfig);
        Set("PULSE_SERVER", previousPulse);
        File.Delete(configFile);
    }

    private static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null)
            _ = unsetenv(Utf8(name));
        else
            _ = setenv(Utf8(name), Utf8(value), 1);
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");

    [DllImport("libc")]
    private static extern int setenv(byte[] name, byte[] value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(byte[] name);
}
