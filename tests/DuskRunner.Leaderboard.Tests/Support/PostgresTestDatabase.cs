using Npgsql;

namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>A database of its own on the test PostgreSQL server, dropped (with any open connection) afterwards.</summary>
public sealed class PostgresTestDatabase
{
    private readonly string adminConnection;
    private readonly string name;

    private PostgresTestDatabase(string adminConnection, string name, string connectionString)
    {
        this.adminConnection = adminConnection;
        this.name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static PostgresTestDatabase Create()
    {
        string admin = StoreKinds.PostgresConnection
            ?? throw new InvalidOperationException($"{StoreKinds.PostgresVariable} names no PostgreSQL server");
        // The name is made here from a fresh GUID, never from outside input; identifiers cannot be parameters.
        string name = "duskrunner_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\";", connection);
            create.ExecuteNonQuery();
        }
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new PostgresTestDatabase(admin, name, builder.ToString());
    }

    public void Drop()
    {
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(adminConnection);
        connection.Open();
        using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE);", connection);
        drop.ExecuteNonQuery();
    }
}
