using System.Reflection;
using DbUp;
using DbUp.Builder;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Server;

/// <summary>Creates and migrates each store's schema with DbUp, from the SQL scripts embedded in this assembly.</summary>
public static class Schema
{
    public const string DatabaseFile = "scores.db";

    /// <summary>An arbitrary number of this service's own: processes starting together take turns at migrating.</summary>
    private const long MigrationLock = 0x5374_5275_6e00;

    public static string SqliteConnectionString(string file) =>
        new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, ForeignKeys = true }.ToString();

    /// <summary>Upgrades the database in <paramref name="folder"/> (made if missing, private to the user) and returns its file.</summary>
    public static string UpgradeSqlite(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string file = Path.Combine(folder, DatabaseFile);
        string cs = SqliteConnectionString(file);
        using (var conn = new SqliteConnection(cs))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // WAL is kept in the file; with synchronous FULL on every connection a commit is synced before it returns.
            cmd.CommandText = "PRAGMA journal_mode = WAL;";
            cmd.ExecuteNonQuery();
        }
        Run(DeployChanges.To.SqliteDatabase(cs), ".Store.Sqlite.");
        return file;
    }

    public static void UpgradePostgres(string connection)
    {
        EnsureDatabase.For.PostgresqlDatabase(connection, new DbUp.Engine.Output.NoOpUpgradeLog());
        using var conn = new NpgsqlConnection(connection);
        conn.Open();
        using (var take = new NpgsqlCommand("SELECT pg_advisory_lock(@k)", conn))
        {
            take.Parameters.AddWithValue("k", MigrationLock);
            take.ExecuteNonQuery();
        }
        try
        {
            Run(DeployChanges.To.PostgresqlDatabase(connection), ".Store.Postgres.");
        }
        finally
        {
            using var release = new NpgsqlCommand("SELECT pg_advisory_unlock(@k)", conn);
            release.Parameters.AddWithValue("k", MigrationLock);
            release.ExecuteNonQuery();
        }
    }

    private static void Run(UpgradeEngineBuilder builder, string folder)
    {
        var engine = builder
            .WithScriptsEmbeddedInAssembly(Assembly.GetExecutingAssembly(), name => name.Contains(folder, StringComparison.Ordinal))
            .WithTransactionPerScript()
            .LogTo(new DbUp.Engine.Output.NoOpUpgradeLog())
            .Build();
        var result = engine.PerformUpgrade();
        if (!result.Successful)
            throw new InvalidOperationException("the database schema could not be brought up to date: " + result.Error.Message, result.Error);
    }
}
