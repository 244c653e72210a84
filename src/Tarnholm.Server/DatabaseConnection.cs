/*
 * Works out the Npgsql connection settings and refuses to start, with a ServerStartException, when
 * the password comes in a way that is not accepted. Resolve looks at the command line alone first,
 * then parses the configured connection string, then lays a separately given password over it.
 * HasPassword and ReadPasswordFile do the checking for it and turn parse and file errors into that
 * same exception.
 */
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace Tarnholm.Server;

/// <summary>
/// The connection string the server uses: the configured one with the password laid in from the environment or
/// an owner-only file. A password on the command line is refused: every local user can read it there.
/// </summary>
internal static class DatabaseConnection
{
    public static NpgsqlConnectionStringBuilder Resolve(ServerSettings settings, IConfiguration commandLine)
    {
        if (HasPassword(commandLine[nameof(ServerSettings.ConnectionString)]) || !string.IsNullOrEmpty(commandLine[nameof(ServerSettings.DatabasePassword)]))
        {
            throw new ServerStartException(
                "The command line carries the database password, where every user of this machine can read it: leave it out of --db and set TARNHOLM_SERVER_DatabasePassword, or name an owner-only file in TARNHOLM_SERVER_DatabasePasswordFile.");
        }

        NpgsqlConnectionStringBuilder connection;
        try
        {
            connection = new NpgsqlConnectionStringBuilder(settings.ConnectionString);
        }
        catch (ArgumentException)
        {
            // Npgsql's message may quote the string, and with it the password.
            throw new ServerStartException("The database connection string cannot be read.");
        }

        var fromFile = string.IsNullOrWhiteSpace(settings.DatabasePasswordFile) ? null : ReadPasswordFile(settings.DatabasePasswordFile);
        if (fromFile is not null && !string.IsNullOrEmpty(settings.DatabasePassword))
        {
            throw new ServerStartException("Both DatabasePassword and DatabasePasswordFile are set: give the password one way.");
        }

        // A separate password replaces one written inside the connection string. With none given,
        // or an empty file, the string's own password stays.
        var password = fromFile ?? settings.DatabasePassword;
        if (!string.IsNullOrEmpty(password))
        {
            connection.Password = password;
        }

        return connection;
    }

    private static bool HasPassword(string? connectionString)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            return false;
        }

        try
        {
            // Npgsql's own parser finds the password under whatever keyword spelling or quoting it
            // accepts, which a text search would miss.
            return !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(connectionString).Password);
        }
        catch (ArgumentException)
        {
            throw new ServerStartException("The database connection string given with --db cannot be read.");
        }
    }

    private static string ReadPasswordFile(string path)
    {
        try
        {
            // Windows has no Unix file modes, so the check is skipped there. Elsewhere 0640 is
            // refused for its group-read bit and 0600 passes.
            if (!OperatingSystem.IsWindows()
                && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
            {
                throw new ServerStartException($"The database password file {path} can be read or written by other users: chmod 600 it.");
            }

            // Only line ends are cut, so an editor's final newline does not become part of the
            // password while trailing spaces still count.
            return File.ReadAllText(path).TrimEnd('\r', '\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerStartException($"The database password file {path} cannot be read: {ex.Message}");
        }
    }
}
