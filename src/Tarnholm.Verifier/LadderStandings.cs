using Npgsql;
using Tarnholm.Rules;

namespace Tarnholm.Verifier;

/// <summary>
/// A player's place on the ladder: a rank and CP of its own, moved by verified ranked battles alone, by the rank
/// rules the record follows. Whatever else moves the record's CP (a battle left early) does not move the ladder.
/// </summary>
internal static class LadderStandings
{
    public static async Task AdvanceAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string userId, long submission, int cp, CancellationToken ct)
    {
        var (rank, rankCp) = (0, 0);
        await using (var read = new NpgsqlCommand("SELECT rank, rank_cp FROM ladder_standings WHERE user_id = @id FOR UPDATE;", connection, transaction))
        {
            read.Parameters.AddWithValue("id", userId);
            await using var reader = await read.ExecuteReaderAsync(ct);
            if (await reader.ReadAsync(ct)) (rank, rankCp) = (reader.GetInt32(0), reader.GetInt32(1));
        }

        var change = RankRules.Compute(rank, rankCp, cp);
        // The time a standing was reached breaks ties, so a battle that leaves it where it was keeps its time.
        await using var write = new NpgsqlCommand(
            """
            INSERT INTO ladder_standings (user_id, rank, rank_cp, submission_id, reached_at) VALUES (@id, @rank, @cp, @submission, now())
            ON CONFLICT (user_id) DO UPDATE SET rank = excluded.rank, rank_cp = excluded.rank_cp, submission_id = excluded.submission_id,
                reached_at = CASE WHEN ladder_standings.rank = excluded.rank AND ladder_standings.rank_cp = excluded.rank_cp
                                  THEN ladder_standings.reached_at ELSE excluded.reached_at END;
            """,
            connection,
            transaction);
        write.Parameters.AddWithValue("id", userId);
        write.Parameters.AddWithValue("rank", change.ToRank);
        write.Parameters.AddWithValue("cp", change.ToCp);
        write.Parameters.AddWithValue("submission", submission);
        await write.ExecuteNonQueryAsync(ct);
    }
}
