namespace Tarnholm.Platform.Storage;

/// <summary>
/// Named secrets kept encrypted for the current user (the remembered password lives here,
/// never in the plain preferences). Safe to call from any thread.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The secret stored under <paramref name="name"/>, or null when there is none.</summary>
    string? Get(string name);

    void Set(string name, string secret);

    /// <summary>Removes the secret; returns false when there was none.</summary>
    bool Delete(string name);
}
