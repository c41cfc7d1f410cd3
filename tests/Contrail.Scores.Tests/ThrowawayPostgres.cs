using Npgsql;

namespace Contrail.Scores.Tests;

/// <summary>
/// A fresh database on the PostgreSQL server named by CONTRAIL_TEST_POSTGRES (CI starts one with
/// scripts/throwaway-postgres.sh). In CI its absence fails the tests; elsewhere they are skipped, saying why.
/// </summary>
public static class ThrowawayPostgres
{
    public const string Variable = "CONTRAIL_TEST_POSTGRES";

    public static async Task<string> NewDatabaseAsync()
    {
        string? server = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(server))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                throw new InvalidOperationException($"{Variable} is not set: CI must start PostgreSQL (scripts/throwaway-postgres.sh) for these tests");
            Skip.If(true, $"no PostgreSQL server: set {Variable} to a connection string (scripts/throwaway-postgres.sh starts one)");
        }
        string name = "contrail_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    /// <summary>Removes a database made by <see cref="NewDatabaseAsync"/>, cutting off whoever is connected to it.</summary>
    public static async Task DropAsync(string connection)
    {
        var builder = new NpgsqlConnectionStringBuilder(connection);
        string name = builder.Database!;
        builder.Database = "postgres";
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(builder.ConnectionString);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
