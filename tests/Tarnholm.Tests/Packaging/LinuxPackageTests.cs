using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Tarnholm.Platform.Timing;
using Tarnholm.Tests.Host;

namespace Tarnholm.Tests.Packaging;

/// <summary>
/// The Linux download as a player gets it: TARNHOLM_TEST_PACKAGE names a tarnholm-*-linux-x64.tar.gz (CI builds one
/// with tools/package.sh); without it these tests skip. The game runs from a fresh folder with a bare environment
/// (no DOTNET_* variables, no .NET on the PATH) and, where the system allows a private mount namespace, with the
/// machine's .NET folder covered by an empty one, so nothing outside the package can be used.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class LinuxPackageTests(LinuxPackageTests.Unpacked package) : IClassFixture<LinuxPackageTests.Unpacked>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void The_packaged_game_names_the_same_version_as_this_build()
    {
        package.SkipUnlessGiven();
        var packaged = package.Run(package.Game, "--version");
        Assert.True(packaged.Code == 0, packaged.Err);
        var built = GameProcess.Run(Patience, "--version");
        Assert.Equal(built.Out.Trim(), packaged.Out.Trim());
        Assert.Equal(packaged.Out.Trim(), "Tarnholm " + File.ReadAllText(Path.Combine(package.Top, "VERSION")).Trim());
    }

    [SkippableFact]
    public void The_packaged_demo_fights_the_same_battle_as_this_build()
    {
        package.SkipUnlessGiven();
        string[] demo = ["--headless", "--demo", "--seconds", "900", "--seed", "1"];
        var packaged = package.Run(package.Game, [.. demo, "--data-dir", package.NewFolder()]);
        Assert.True(packaged.Code == 0, packaged.Err);
        var built = GameProcess.Run(Patience, [.. demo, "--data-dir", package.NewFolder()]);
        Assert.True(built.Code == 0, built.Err);
        Assert.Equal(BattleLine(built.Out), BattleLine(packaged.Out));
    }

    [SkippableFact]
    public void The_packaged_game_opens_its_window_and_takes_a_screenshot()
    {
        package.SkipUnlessGiven();
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run to include the packaged window");
        var shot = Path.Combine(package.NewFolder(), "packaged.png");
        var run = package.Run(package.Game, "--demo", "--seed", "1", "--screenshot", shot, "--after", "5", "--no-msaa", "--data-dir", package.NewFolder());
        Assert.True(run.Code == 0, run.Err);
        var picture = PngReader.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < picture.Height; y += 9)
            for (var x = 0; x < picture.Width; x += 9)
                colours.Add(picture.At(x, y));
        Assert.True(colours.Count > 200, $"the screenshot has only {colours.Count} colours: the board and pieces did not draw");
    }

    [SkippableFact]
    public void Install_puts_the_game_in_the_menu_and_uninstall_takes_away_exactly_that()
    {
        package.SkipUnlessGiven();
        var home = package.NewFolder();
        var data = Path.Combine(home, ".local", "share");
        // Someone else's menu entry, in a folder the installer then shares: both stay.
        var other = Path.Combine(data, "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(other, "[Desktop Entry]\n");

        var install = package.Run("/bin/sh", [Path.Combine(package.Top, "install.sh")], home);
        Assert.True(install.Code == 0, install.Err + install.Out);

        var launcher = Path.Combine(home, ".local", "bin", "tarnholm");
        var version = package.Run(launcher, ["--version"], home);
        Assert.True(version.Code == 0, version.Err);
        Assert.StartsWith("Tarnholm ", version.Out, StringComparison.Ordinal);

        var entry = Path.Combine(data, "applications", "tarnholm.desktop");
        var validate = package.Run(package.DesktopFileValidate, [entry], home);
        Assert.True(validate.Code == 0 && validate.Out.Trim().Length == 0, $"desktop-file-validate: {validate.Out}{validate.Err}");
        var text = File.ReadAllText(entry);
        Assert.Contains($"Exec=\"{launcher}\"", text, StringComparison.Ordinal);
        Assert.Contains("Icon=tarnholm\n", text, StringComparison.Ordinal);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = PngReader.Read(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "tarnholm.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        // The player's data, made by playing, stays through an uninstall; --purge takes it too.
        var played = package.Run(launcher, ["--headless", "--seconds", "1"], home);
        Assert.True(played.Code == 0, played.Err);
        var uninstaller = Path.Combine(home, ".local", "lib", "tarnholm", "uninstall.sh");
        var uninstall = package.Run("/bin/sh", [uninstaller], home);
        Assert.True(uninstall.Code == 0, uninstall.Err + uninstall.Out);
        string[] kept = ["/.local", "/.local/share", "/.local/share/applications", "/.local/share/applications/other.desktop"];
        Assert.Equal(Sorted([.. kept, "/.config", "/.config/tarnholm", "/.local/share/tarnholm"]), TopOfTree(home));

        Assert.True(package.Run("/bin/sh", [Path.Combine(package.Top, "install.sh")], home).Code == 0);
        // The unpacked download's own uninstall.sh finds the installed game too.
        var purge = package.Run("/bin/sh", [Path.Combine(package.Top, "uninstall.sh"), "--purge"], home);
        Assert.True(purge.Code == 0, purge.Err + purge.Out);
        // Left: what was there before, and the empty ~/.config the game's first run made.
        Assert.Equal(Sorted([.. kept, "/.config"]), TopOfTree(home));
    }

    /// <summary>The battle line without its speed, which is the only figure that depends on the machine.</summary>
    private static string BattleLine(string output)
    {
        var line = output.Split('\n').Single(l => l.StartsWith("battle: ", StringComparison.Ordinal));
        return Regex.Replace(line, @" speed=\S+", "").Trim();
    }

    private static string[] Sorted(string[] paths) => paths.Order(StringComparer.Ordinal).ToArray();

    /// <summary>What is left in a home folder, down to the game's own data folders (their contents are the game's business).</summary>
    private static string[] TopOfTree(string home) =>
        Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Select(p => p[home.Length..])
            .Where(p => !p.StartsWith("/.config/tarnholm/", StringComparison.Ordinal) && !p.StartsWith("/.local/share/tarnholm/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>The package unpacked once into a fresh folder, and a bare way to run what is in it.</summary>
    public sealed class Unpacked : IDisposable
    {
        private static readonly string[] Tools =
            ["sh", "cat", "chmod", "cp", "cut", "dirname", "basename", "find", "ln", "mkdir", "mktemp", "rm", "rmdir", "sed", "sort", "tr", "wc"];

        private static readonly string[] ToolFolders = ["/usr/bin/", "/bin/"];

        private readonly string? archive = Environment.GetEnvironmentVariable("TARNHOLM_TEST_PACKAGE") is { Length: > 0 } a ? a : null;
        private readonly string root = Path.Combine(Path.GetTempPath(), "tarnholm-package-" + Guid.NewGuid().ToString("N"));
        private readonly string toolFolder;
        private readonly string? dotnetRoot;
        private readonly bool hideDotnet;
        private int folders;

        public Unpacked()
        {
            toolFolder = Path.Combine(root, "tools");
            if (archive is null) return;
            Directory.CreateDirectory(toolFolder);
            // The only programs on the PATH: what the install scripts use. No dotnet among them.
            foreach (var tool in Tools)
            {
                var found = ToolFolders.Select(d => d + tool).FirstOrDefault(File.Exists)
                    ?? throw new InvalidOperationException($"{tool} is not installed");
                File.CreateSymbolicLink(Path.Combine(toolFolder, tool), found);
            }

            var unpacked = Path.Combine(root, "unpacked");
            Directory.CreateDirectory(unpacked);
            if (!File.Exists(archive)) throw new FileNotFoundException($"TARNHOLM_TEST_PACKAGE names no file (did tools/package.sh fail?)", archive);
            var tar = Execute("/bin/tar", ["-xzf", archive, "-C", unpacked], null);
            if (tar.Code != 0) throw new InvalidOperationException("the package does not unpack: " + tar.Err);
            Top = Directory.GetDirectories(unpacked).Single();
            Game = Path.Combine(Top, "game", "Tarnholm");

            // The runtime folder is <root>/shared/Microsoft.NETCore.App/<version>/; covering <root> hides every .NET.
            dotnetRoot = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
            hideDotnet = File.Exists("/usr/bin/unshare") && Execute("/usr/bin/unshare", ["-m", "/bin/true"], null).Code == 0;
        }

        public string Top { get; } = "";

        public string Game { get; } = "";

        public string DesktopFileValidate =>
            File.Exists("/usr/bin/desktop-file-validate") ? "/usr/bin/desktop-file-validate"
            : throw new InvalidOperationException("desktop-file-validate is missing (Debian package desktop-file-utils; .ci/run installs it)");

        public void SkipUnlessGiven() =>
            Skip.If(archive is null, "TARNHOLM_TEST_PACKAGE is not set: tools/package.sh linux-x64 DIR builds a package to test");

        public string NewFolder()
        {
            var folder = Path.Combine(root, "f" + Interlocked.Increment(ref folders));
            Directory.CreateDirectory(folder);
            return folder;
        }

        public (int Code, string Out, string Err) Run(string file, params string[] args) => Run(file, args, NewFolder());

        /// <summary>Runs with a bare environment and <paramref name="home"/> as HOME, the .NET folder hidden where it can be.</summary>
        public (int Code, string Out, string Err) Run(string file, string[] args, string home)
        {
            var environment = new Dictionary<string, string>
            {
                ["HOME"] = home,
                ["PATH"] = toolFolder,
                ["ALSA_CONFIG_PATH"] = GameProcess.WriteNullAlsaConfig(),
            };
            foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
            {
                if (Environment.GetEnvironmentVariable(name) is { } value) environment[name] = value;
            }

            // Started in the home folder, as a menu entry starts it: nothing may depend on the test's own folder.
            if (!hideDotnet) return Execute(file, args, environment, home);
            string[] hidden = ["-m", "/bin/sh", "-c", "/bin/mount -t tmpfs no-dotnet \"$1\" && shift && exec \"$@\"", "sh", dotnetRoot!, file, .. args];
            return Execute("/usr/bin/unshare", hidden, environment, home);
        }

        private static (int Code, string Out, string Err) Execute(string file, string[] args, Dictionary<string, string>? environment, string? folder = null)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (folder is not null) psi.WorkingDirectory = folder;
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (environment is not null)
            {
                psi.Environment.Clear();
                foreach (var (name, value) in environment) psi.Environment[name] = value;
            }

            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Patience))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{file} did not exit within {Patience}");
            }

            if (!Task.WaitAll([stdout, stderr], Patience)) throw new TimeoutException($"the output of {file} did not end");
            return (p.ExitCode, stdout.CompletedResult(), stderr.CompletedResult());
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A folder still held by an exiting process is left to the system's temporary-file clean-up.
            }
        }
    }
}
