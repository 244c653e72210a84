/*
 * Runs the file-backed credential store against real files in a temporary folder. Each test writes
 * through one store instance and then either opens a second instance on the same paths or inspects
 * the files themselves, so what is checked comes from disk and not from memory. Two files matter:
 * the store file and the key file it is read with. The tests cover persistence and deletion,
 * hidden contents, Unix modes, and recovery when either file is damaged or missing.
 */
using System.Security.Cryptography;
using System.Text;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Storage;

public class FileCredentialStoreTests
{
    private const string Secret = "correct horse battery staple";

    [Fact]
    public void SecretsSurviveANewInstance()
    {
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        var store = new FileCredentialStore(paths, new MemoryLog());
        store.Set("password", Secret);
        store.Set("other", "x");
        Assert.True(store.Delete("other"));
        // The second delete finds the key already gone and must report false.
        Assert.False(store.Delete("other"));

        var reread = new FileCredentialStore(paths, new MemoryLog());

        Assert.Equal(Secret, reread.Get("password"));
        Assert.Null(reread.Get("other"));
    }

    [Fact]
    public void TheStoreFileHoldsNoPlainText()
    {
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        new FileCredentialStore(paths, new MemoryLog()).Set("password", Secret);

        var bytes = File.ReadAllBytes(paths.CredentialStoreFile);

        // IndexOf gives -1 only when the byte sequence occurs nowhere in the file.
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Secret)));
        // The entry's name has to be hidden as well, not just its value.
        Assert.Equal(-1, bytes.AsSpan().IndexOf("password"u8));
    }

    [Fact]
    public void BothFilesAreReadableByTheOwnerOnly()
    {
        // Windows has no Unix modes, so there the test returns early and passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        new FileCredentialStore(paths, new MemoryLog()).Set("password", Secret);

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(paths.CredentialStoreFile));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(paths.CredentialKeyFile));
    }

    [Fact]
    public void ALooserModeOnAnExistingFileIsNarrowed()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        new FileCredentialStore(paths, new MemoryLog()).Set("password", Secret);
        File.SetUnixFileMode(paths.CredentialKeyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        // Constructing the store is enough to narrow the mode; no Get or Set is called.
        _ = new FileCredentialStore(paths, new MemoryLog());

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(paths.CredentialKeyFile));
    }

    public static TheoryData<string> Damages => ["other key", "short key", "no key", "truncated store", "flipped byte"];

    /// <summary>
    /// Each case damages one of the two files after a good write, then expects the lost secret to
    /// read as null rather than throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void AWrongKeyOrDamagedStoreReadsAsEmptyAndLogsNoSecret(string damage)
    {
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(temp.Path);
        new FileCredentialStore(paths, new MemoryLog()).Set("password", Secret);
        var store = File.ReadAllBytes(paths.CredentialStoreFile);
        switch (damage)
        {
            case "other key":
                File.WriteAllBytes(paths.CredentialKeyFile, RandomNumberGenerator.GetBytes(32));
                break;
            case "short key":
                // Seven bytes, against the 32 of the other-key case, tests a key of the wrong
                // length rather than of the wrong value.
                File.WriteAllBytes(paths.CredentialKeyFile, RandomNumberGenerator.GetBytes(7));
                break;
            case "no key":
                File.Delete(paths.CredentialKeyFile);
                break;
            case "truncated store":
                File.WriteAllBytes(paths.CredentialStoreFile, store[..20]);
                break;
            // Takes the flipped-byte case, and would also take any new name in Damages that has no
            // case of its own.
            default:
                // Inverts a single bit of the last byte, so the length stays right and only the
                // content is wrong.
                store[^1] ^= 0x40;
                File.WriteAllBytes(paths.CredentialStoreFile, store);
                break;
        }

        var log = new MemoryLog();
        var reread = new FileCredentialStore(paths, log);

        Assert.Null(reread.Get("password"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Secret, StringComparison.Ordinal));

        // After damage the store must still accept writes, and a further instance must be able to
        // read them back.
        reread.Set("password", "new secret");
        Assert.Equal("new secret", new FileCredentialStore(paths, new MemoryLog()).Get("password"));
    }
}
