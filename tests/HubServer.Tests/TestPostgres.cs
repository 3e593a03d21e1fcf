using Npgsql;

namespace Quillmoor.HubServer.Tests;

/// <summary>
/// A fresh PostgreSQL database for one test on the server named by HUB_TEST_POSTGRES (a connection
/// string of a user that may create databases; .ci/run starts a throwaway cluster and sets it),
/// dropped at the end.
/// </summary>
internal sealed class TestPostgres : IDisposable
{
    public const string Variable = "HUB_TEST_POSTGRES";

    private readonly string _admin;
    private readonly string _name = "hub_test_" + Guid.NewGuid().ToString("N");

    private TestPostgres(string admin)
    {
        _admin = admin;
        Execute(_admin, $"CREATE DATABASE {_name};");
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = _name }.ToString();
    }

    /// <summary>The new database's connection string.</summary>
    public string ConnectionString { get; }

    /// <summary>A fresh database, or the test is skipped with the reason when no server is given.</summary>
    public static TestPostgres Create()
    {
        var admin = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrEmpty(admin),
            $"No PostgreSQL for the tests: {Variable} names none (.ci/run starts a throwaway cluster when PostgreSQL can be installed).");
        return new TestPostgres(admin);
    }

    /// <summary>Runs SQL on the database behind the servers' backs; the first column of the first row.</summary>
    public object? Run(string sql) => Execute(ConnectionString, sql);

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        Execute(_admin, $"DROP DATABASE IF EXISTS {_name} WITH (FORCE);");
    }

    private static object? Execute(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // Only this class's own names and the tests' constant SQL.
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
