/*
 * Holds named secrets in a dictionary that is filled from disk once, in the constructor, and
 * answers lookups from memory. Each change updates the dictionary and then encrypts and rewrites
 * the whole store under the same lock, creating a key first if none was loaded. Read, decryption
 * and save failures caught here go to the log instead of the caller.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Storage;

/// <summary>
/// Secrets encrypted with AES-GCM under a random 256-bit key kept in a separate key file.
/// Both files are created readable and writable by their owner only. A store or key that
/// cannot be read gives an empty store (logged without any secret); the next change replaces it.
/// Store file layout: version byte, 12-byte nonce, 16-byte tag, ciphertext of a JSON object.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    private const byte FormatVersion = 1;
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    /// <summary>
    /// 1 + 12 + 16 = 29, the offset where the ciphertext starts and the smallest length a store can
    /// have.
    /// </summary>
    private const int HeaderSize = 1 + NonceSize + TagSize;
    /// <summary>
    /// Authenticated with the ciphertext but not written to the file. Decryption must pass the same
    /// bytes, so changing them makes existing stores unreadable.
    /// </summary>
    private static readonly byte[] AssociatedData = "tarnholm-credentials"u8.ToArray();

    private readonly Lock gate = new();
    private readonly string storeFile;
    private readonly string keyFile;
    private readonly ILog log;
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Load finds a key file of exactly 32 bytes or the first save generates a key.
    /// </summary>
    private byte[]? key;

    public FileCredentialStore(string storeFile, string keyFile, ILog log)
    {
        this.storeFile = storeFile;
        this.keyFile = keyFile;
        this.log = log;
        Load();
    }

    /// <summary>
    /// Asking DataPaths for these two paths also creates their folder.
    /// </summary>
    public FileCredentialStore(DataPaths paths, ILog log)
        : this(paths.CredentialStoreFile, paths.CredentialKeyFile, log)
    {
    }

    public string? Get(string name)
    {
        lock (gate)
        {
            return secrets.TryGetValue(name, out var secret) ? secret : null;
        }
    }

    public void Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(secret);
        lock (gate)
        {
            secrets[name] = secret;
            SaveLocked();
        }
    }

    public bool Delete(string name)
    {
        lock (gate)
        {
            // An unknown name leaves the files untouched, since nothing changed.
            if (!secrets.Remove(name))
            {
                return false;
            }

            SaveLocked();
            return true;
        }
    }

    private void Load()
    {
        try
        {
            // Permissions are narrowed before either file is read. This sits inside the try, so a
            // failure here also ends in an empty store.
            AtomicFile.RestrictToOwner(keyFile);
            AtomicFile.RestrictToOwner(storeFile);
            if (File.Exists(keyFile))
            {
                var bytes = File.ReadAllBytes(keyFile);
                if (bytes.Length == KeySize)
                {
                    key = bytes;
                }
                else
                {
                    log.Warn($"Credential key file {keyFile} is damaged; stored credentials are ignored.");
                }
            }

            if (!File.Exists(storeFile))
            {
                return;
            }

            if (key is null)
            {
                log.Warn($"Credential store {storeFile} has no usable key; starting with no stored credentials.");
                return;
            }

            if (!TryDecrypt(File.ReadAllBytes(storeFile), key, secrets))
            {
                // Drops anything copied in before the failure, so the store starts out empty and
                // not half filled.
                secrets.Clear();
                log.Warn($"Credential store {storeFile} could not be decrypted; starting with no stored credentials.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            secrets.Clear();
            log.Warn($"Credential store could not be read: {ex.Message}; starting with no stored credentials.");
        }
    }

    /// <summary>
    /// The caller must hold the gate, because this reads the dictionary and may set the key.
    /// </summary>
    private void SaveLocked()
    {
        try
        {
            if (key is null)
            {
                // The old store, if any, is unreadable without its key: start a new pair.
                key = RandomNumberGenerator.GetBytes(KeySize);
                // The key goes to disk before the store, so a failed key write stops the method
                // before it writes a store that no saved key could open.
                AtomicFile.Write(keyFile, key, ownerOnly: true);
            }

            AtomicFile.Write(storeFile, Encrypt(secrets, key), ownerOnly: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory after a failed save, and the next successful save writes
            // it, since the full dictionary is encrypted each time.
            log.Error($"Credential store could not be saved: {ex.Message}");
        }
    }

    private static byte[] Encrypt(Dictionary<string, string> secrets, byte[] key)
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(secrets);
        var output = new byte[HeaderSize + plain.Length];
        output[0] = FormatVersion;
        var nonce = output.AsSpan(1, NonceSize);
        // GCM needs a new nonce for every encryption under the same key; repeating one would break
        // both secrecy and authentication. The span is a view into the output, so this also writes
        // the nonce to its place in the header.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
        {
            // GCM ciphertext is as long as the plaintext: an empty dictionary serializes to the 2
            // bytes {} and gives a 31-byte file.
            aes.Encrypt(nonce, plain, output.AsSpan(HeaderSize), output.AsSpan(1 + NonceSize, TagSize), AssociatedData);
        }

        CryptographicOperations.ZeroMemory(plain);
        return output;
    }

    private static bool TryDecrypt(byte[] data, byte[] key, Dictionary<string, string> into)
    {
        // The length check comes first so that an empty or truncated file is rejected before the
        // version byte and the header slices are read.
        if (data.Length < HeaderSize || data[0] != FormatVersion)
        {
            return false;
        }

        var plain = new byte[data.Length - HeaderSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            // Throws a CryptographicException when the tag does not match, as with a wrong key or
            // altered bytes, so the JSON is parsed only after authentication succeeds.
            aes.Decrypt(
                data.AsSpan(1, NonceSize),
                data.AsSpan(HeaderSize),
                data.AsSpan(1 + NonceSize, TagSize),
                plain,
                AssociatedData);
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(plain);
            if (read is null)
            {
                return false;
            }

            foreach (var (name, secret) in read)
            {
                into[name] = secret;
            }

            return true;
        }
        catch (Exception ex) when (ex is CryptographicException or JsonException)
        {
            return false;
        }
        finally
        {
            // Runs on success and failure alike, clearing the decrypted buffer; the strings copied
            // into the dictionary remain.
            CryptographicOperations.ZeroMemory(plain);
        }
    }
}
