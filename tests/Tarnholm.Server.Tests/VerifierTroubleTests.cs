/*
 * Checks the line DatabaseTrouble.Describe makes of a failed verifier call. One test gets a real
 * error from a PostgreSQL database without the server's full tables, the other builds a connection
 * error by hand and needs no database.
 */
using Npgsql;
using Tarnholm.Verifier;

namespace Tarnholm.Server.Tests;

/// <summary>What the verifier says when it is started on a database the server has not prepared.</summary>
[Collection(PostgresCollection.Name)]
public sealed class VerifierTroubleTests(PostgresFixture postgres)
{
    /// <summary>
    /// The empty case leaves the new database bare; the other makes the table with nothing but its
    /// id column, so the table's mere presence must not pass for a prepared database.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("CREATE TABLE battle_submissions (id bigint PRIMARY KEY);")]
    public async Task A_database_without_the_servers_tables_is_named_as_such_not_as_one_that_did_not_answer(string before)
    {
        postgres.SkipUnlessAvailable();
        var connection = await postgres.CreateDatabaseAsync();
        await using var db = NpgsqlDataSource.Create(connection);
        if (before.Length > 0)
        {
            await using var prepare = db.CreateCommand(before);
            await prepare.ExecuteNonQueryAsync();
        }

        // ThrowsAny also accepts types derived from NpgsqlException, such as the PostgresException
        // raised for an error the database itself reports.
        var error = await Assert.ThrowsAnyAsync<NpgsqlException>(() => new BattleVerifier(db).VerifyNextAsync(CancellationToken.None));
        var line = DatabaseTrouble.Describe(error);
        Assert.StartsWith("verifier: " + DatabaseTrouble.TablesMissing, line, StringComparison.Ordinal);
        Assert.EndsWith("trying again.", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_database_that_cannot_be_reached_still_did_not_answer()
    {
        var line = DatabaseTrouble.Describe(new NpgsqlException("Failed to connect to 127.0.0.1:1"));
        Assert.Equal("verifier: the database did not answer (Failed to connect to 127.0.0.1:1); trying again.", line);
    }
}
