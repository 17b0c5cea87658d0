using Npgsql;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>
/// The PostgreSQL server the tests may use, named by ONDRAVEL_TEST_DB (a connection string; .ci/run starts a
/// throw-away one). Each store gets a schema of its own, dropped when the test is done. With ONDRAVEL_TEST_STORE
/// set to "postgres", every test server runs on PostgreSQL instead of a SQLite file.
/// </summary>
internal static class TestDatabase
{
    public const string ConnectionVariable = "ONDRAVEL_TEST_DB";
    public const string StoreVariable = "ONDRAVEL_TEST_STORE";

    public const string SkipReason =
        "no PostgreSQL server is given: set " + ConnectionVariable + " to a connection string (.ci/run starts one of its own)";

    public static string? Connection => Environment.GetEnvironmentVariable(ConnectionVariable) is { Length: > 0 } text ? text : null;

    public static bool Available => Connection is not null;

    /// <summary>True when the whole server suite is to run on PostgreSQL.</summary>
    public static bool ServersUsePostgres =>
        string.Equals(Environment.GetEnvironmentVariable(StoreVariable), "postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>A new empty schema; the connection string returned works only in it.</summary>
    public static string NewSchema()
    {
        string schema = "t_" + Guid.NewGuid().ToString("N");
        Admin($"CREATE SCHEMA {schema};");
        var settings = PostgresConnectionText.Parse(Connection ?? throw new InvalidOperationException(SkipReason));
        settings.SearchPath = schema;
        return settings.ConnectionString;
    }

    public static void DropSchema(string connection)
    {
        string? schema = new NpgsqlConnectionStringBuilder(connection).SearchPath;
        if (schema is not null && schema.StartsWith("t_", StringComparison.Ordinal))
            Admin($"DROP SCHEMA IF EXISTS {schema} CASCADE;");
    }

    /// <summary>One statement on the test server, outside any store.</summary>
    public static object? Admin(string sql, string? connection = null)
    {
        using var open = new NpgsqlConnection(connection ?? Connection ?? throw new InvalidOperationException(SkipReason));
        open.Open();
        using var command = new NpgsqlCommand(sql, open);
        return command.ExecuteScalar();
    }
}
