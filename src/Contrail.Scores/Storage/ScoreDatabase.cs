/*
 * Keeps players and their runs in a SQL database and ranks each player's best run. Open picks the
 * database, and UpgradeAsync has to finish before runs are read or written, since it creates the
 * tables. Each operation takes its own connection from the shared data source and disposes it at
 * the end, so calls share nothing but the database. The schema upgrade and a submission each run
 * in one transaction, while the reads are single statements without one. The ranking reads build
 * on the same BestRuns text and order by score, then time, then id.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Contrail.Scores.Storage;

/// <summary>
/// Players and verified runs in SQLite (one machine) or PostgreSQL (several stateless instances sharing it).
/// Every value reaches SQL as a parameter; the two databases share one SQL text apart from the schema's types.
/// </summary>
public sealed class ScoreDatabase : IDisposable
{
    private readonly DbDataSource _source;
    private readonly bool _postgres;

    private ScoreDatabase(DbDataSource source, bool postgres)
    {
        _source = source;
        _postgres = postgres;
    }

    public string Kind => _postgres ? "PostgreSQL" : "SQLite";

    /// <summary>A PostgreSQL connection string (one with Host=) or else SQLite in <paramref name="dataFolder"/>.</summary>
    public static ScoreDatabase Open(string? connection, string dataFolder)
    {
        // Any string that is not blank goes to Npgsql as it is; null, empty or whitespace falls
        // through to a SQLite file in the data folder.
        if (!string.IsNullOrWhiteSpace(connection))
            return new ScoreDatabase(NpgsqlDataSource.Create(connection), postgres: true);
        // SQLite can create a missing file but not a missing folder; an existing folder is left
        // alone.
        Directory.CreateDirectory(dataFolder);
        var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataFolder, "scores.db"), Pooling = true, DefaultTimeout = 10 };
        return new ScoreDatabase(SqliteFactory.Instance.CreateDataSource(builder.ConnectionString), postgres: false);
    }

    /// <summary>Creates the schema or brings it up to this version; several instances starting at once take turns.</summary>
    public async Task UpgradeAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await BeginAsync(connection, ct);
        // Held until the transaction ends, so a second instance waits here and then reads the
        // version the first one committed. It comes before the first CREATE TABLE so that this
        // statement is covered too. SQLite needs no counterpart, because BeginAsync already takes
        // its write lock.
        if (_postgres) await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(582301)", ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        int version = 0;
        await using (var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version"))
        {
            object? found = await read.ExecuteScalarAsync(ct);
            // MAX over an empty table gives one row holding NULL, so a new database stays at
            // version 0 and gets every step.
            if (found is not null and not DBNull) version = Convert.ToInt32(found, System.Globalization.CultureInfo.InvariantCulture);
        }
        var steps = SchemaSteps.For(_postgres);
        // Entry v takes the database from version v to v + 1: with one step, version 0 runs
        // steps[0] and records 1, and version 1 runs nothing. New steps therefore belong at the
        // end, as a changed old one never reaches a database already past it.
        for (int v = version; v < steps.Length; v++)
        {
            foreach (string sql in steps[v]) await ExecuteAsync(connection, transaction, sql, ct);
            await using var mark = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)");
            Add(mark, "@v", v + 1);
            await mark.ExecuteNonQueryAsync(ct);
        }
        // Schema changes and version rows commit together; a failure before this rolls both back,
        // so the next start begins again from the old version.
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Records the player, looks for the fingerprint and only then inserts the run, all in one
    /// transaction, so a failed insert also undoes the change to the player.
    /// </summary>
    public async Task<SubmitOutcome> SubmitAsync(StoredRun run, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await BeginAsync(connection, ct);
        // The player row comes first because runs.key_hash references it. A known key gets the
        // submitted name and time, even when the run turns out to be kept already.
        await using (var player = Command(connection, transaction,
            "INSERT INTO players (key_hash, name, renamed_at) VALUES (@key, @name, @at) " +
            "ON CONFLICT (key_hash) DO UPDATE SET name = excluded.name, renamed_at = excluded.renamed_at"))
        {
            Add(player, "@key", run.KeyHash);
            Add(player, "@name", run.Name);
            Add(player, "@at", run.At.ToUnixTimeMilliseconds());
            await player.ExecuteNonQueryAsync(ct);
        }
        await using (var existing = Command(connection, transaction, "SELECT key_hash FROM runs WHERE fingerprint = @f"))
        {
            Add(existing, "@f", run.Fingerprint);
            if (await existing.ExecuteScalarAsync(ct) is string owner)
            {
                // Commits although no run is added, because the player's name and time were
                // written above and would otherwise be rolled back.
                await transaction.CommitAsync(ct);
                return owner == run.KeyHash ? SubmitOutcome.AlreadyKeptForThisPlayer : SubmitOutcome.AlreadyKeptForAnotherPlayer;
            }
        }
        await using (var insert = Command(connection, transaction,
            "INSERT INTO runs (id, key_hash, aircraft, score, at, fingerprint, replay) VALUES (@id, @key, @aircraft, @score, @at, @f, @replay)"))
        {
            Add(insert, "@id", run.Id);
            Add(insert, "@key", run.KeyHash);
            Add(insert, "@aircraft", run.Aircraft);
            Add(insert, "@score", run.Score);
            Add(insert, "@at", run.At.ToUnixTimeMilliseconds());
            Add(insert, "@f", run.Fingerprint);
            Add(insert, "@replay", run.Replay);
            await insert.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
        return SubmitOutcome.Stored;
    }

    /// <summary>The id, score and acceptance time of a run already kept under this fingerprint.</summary>
    public async Task<(string Id, int Score, long At)?> FindByFingerprintAsync(string fingerprint, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var find = Command(connection, null, "SELECT id, score, at FROM runs WHERE fingerprint = @f");
        Add(find, "@f", fingerprint);
        await using var reader = await find.ExecuteReaderAsync(ct);
        // The fingerprint column is UNIQUE, so one read is enough. The time stays in Unix
        // milliseconds, the unit RankAsync takes.
        if (!await reader.ReadAsync(ct)) return null;
        return (reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2));
    }

    /// <summary>Each player's best run, best first, ties going to the earlier one; one aircraft's only when named.</summary>
    public async Task<List<LeaderboardRow>> LeaderboardAsync(string? aircraft, int limit, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // With an aircraft named, the best runs are picked among that aircraft's runs alone, so a
        // player whose top score was flown on another one still appears. The limit counts players,
        // not runs, since n = 1 leaves one row for each.
        await using var query = Command(connection, null,
            $"{BestRuns(aircraft is not null)} SELECT b.id, p.name, b.aircraft, b.score, b.at FROM best b JOIN players p ON p.key_hash = b.key_hash " +
            "WHERE b.n = 1 ORDER BY b.score DESC, b.at ASC, b.id ASC LIMIT @limit");
        if (aircraft is not null) Add(query, "@aircraft", aircraft);
        Add(query, "@limit", limit);
        var rows = new List<LeaderboardRow>();
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // The rank is the row's position: the first row finds an empty list and gets 1, and
            // equal scores still get different ranks. The reader's indexes follow the SELECT list,
            // not the record's order.
            rows.Add(new LeaderboardRow(rows.Count + 1, reader.GetString(1), reader.GetInt32(3), reader.GetString(2),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)), reader.GetString(0)));
        }
        return rows;
    }

    /// <summary>A player's own best run with its rank on the board, or null when they have none there.</summary>
    public async Task<LeaderboardRow?> PlayerBestAsync(string keyHash, string? aircraft, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // The subquery counts the bests that come before this one, using the same order as
        // LeaderboardAsync; if one changes, the other must too. For a best of 900 against others
        // of 1000, 900 (earlier) and 800 it counts 2, so the rank is 3.
        await using var query = Command(connection, null,
            $"{BestRuns(aircraft is not null)} SELECT b.id, p.name, b.aircraft, b.score, b.at, " +
            "(SELECT COUNT(*) FROM best o WHERE o.n = 1 AND (o.score > b.score OR (o.score = b.score AND (o.at < b.at OR (o.at = b.at AND o.id < b.id))))) " +
            "FROM best b JOIN players p ON p.key_hash = b.key_hash WHERE b.n = 1 AND b.key_hash = @key");
        if (aircraft is not null) Add(query, "@aircraft", aircraft);
        Add(query, "@key", keyHash);
        await using var reader = await query.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        return new LeaderboardRow(reader.GetInt64(5) + 1, reader.GetString(1), reader.GetInt32(3), reader.GetString(2),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)), reader.GetString(0));
    }

    /// <summary>Where a run of this score, accepted at this moment, stands among the other players' bests.</summary>
    public async Task<long> RankAsync(string keyHash, int score, long at, string id, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Leaving out the player's own key means their better runs do not push this one down. With
        // an own best of 1200, a run of 900 against others' 1000 and 800 counts 1 and ranks 2. The
        // board is the one for all aircraft, and the run need not be stored.
        await using var query = Command(connection, null,
            $"{BestRuns(false)} SELECT COUNT(*) FROM best o WHERE o.n = 1 AND o.key_hash <> @key " +
            "AND (o.score > @score OR (o.score = @score AND (o.at < @at OR (o.at = @at AND o.id < @id))))");
        Add(query, "@key", keyHash);
        Add(query, "@score", score);
        Add(query, "@at", at);
        Add(query, "@id", id);
        object? count = await query.ExecuteScalarAsync(ct);
        return Convert.ToInt64(count, System.Globalization.CultureInfo.InvariantCulture) + 1;
    }

    /// <summary>
    /// Null when no run has this id, as the scalar is then null and the cast keeps it so.
    /// </summary>
    public async Task<byte[]?> ReplayAsync(string id, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = Command(connection, null, "SELECT replay FROM runs WHERE id = @id");
        Add(query, "@id", id);
        return await query.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>
    /// SELECT 1 needs no table, so this tests the connection and not the schema. A failure to
    /// connect or query reaches the caller as an exception.
    /// </summary>
    public async Task<bool> HealthyAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = Command(connection, null, "SELECT 1");
        return await query.ExecuteScalarAsync(ct) is not null;
    }

    private static string BestRuns(bool oneAircraft) =>
        "WITH best AS (SELECT id, key_hash, aircraft, score, at, " +
        "ROW_NUMBER() OVER (PARTITION BY key_hash ORDER BY score DESC, at ASC, id ASC) AS n FROM runs" +
        (oneAircraft ? " WHERE aircraft = @aircraft)" : ")");

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = await _source.OpenConnectionAsync(ct);
        if (!_postgres)
        {
            // WAL lets readers go on while a run is written; the busy timeout queues writers instead of failing them.
            await using var pragma = connection.CreateCommand();
            // The busy timeout belongs to a connection and not to the file, so it is set at each
            // open.
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA busy_timeout=10000;";
            await pragma.ExecuteNonQueryAsync(ct);
        }
        return connection;
    }

    /// <summary>
    /// The cast below holds because Open builds the source from SqliteFactory whenever _postgres is
    /// false.
    /// </summary>
    private async Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken ct)
    {
        if (_postgres) return await connection.BeginTransactionAsync(ct);
        // Taking the write lock at the start keeps two writers from deadlocking on an upgrade from read to write.
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    /// <summary>
    /// The caller disposes the command. Inside a transaction it must be passed in, as
    /// Microsoft.Data.Sqlite refuses a command that lacks its connection's open transaction; single
    /// reads pass null.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.CommandTimeout = 30;
        return command;
    }

    /// <summary>
    /// The name includes the @ and must match the one in the SQL text.
    /// </summary>
    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    /// <summary>
    /// For statements without parameters whose result does not matter.
    /// </summary>
    private static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Open made the data source for this object alone, so it is disposed along with it.
    /// </summary>
    public void Dispose() => _source.Dispose();
}
