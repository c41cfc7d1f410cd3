namespace Contrail.Scores.Storage;

/// <summary>The schema, one step per version: a database at version N gets steps N+1 onwards at start.</summary>
internal static class SchemaSteps
{
    public static string[][] For(bool postgres)
    {
        string blob = postgres ? "BYTEA" : "BLOB";
        return
        [
            [
                "CREATE TABLE players (key_hash TEXT PRIMARY KEY, name TEXT NOT NULL, renamed_at BIGINT NOT NULL)",
                $"CREATE TABLE runs (id TEXT PRIMARY KEY, key_hash TEXT NOT NULL REFERENCES players (key_hash), aircraft TEXT NOT NULL, " +
                $"score INTEGER NOT NULL, at BIGINT NOT NULL, fingerprint TEXT NOT NULL UNIQUE, replay {blob} NOT NULL)",
                "CREATE INDEX runs_by_player ON runs (key_hash, score DESC, at)",
                "CREATE INDEX runs_by_aircraft ON runs (aircraft, score DESC, at)",
            ],
        ];
    }
}
