/*
 * Each test runs statements through a WriteSession on an in-memory database and holds the outcome
 * against the provider's behaviour, either by running the provider's command beside it or by
 * stating the expected answer. The session and the provider's commands share one connection, so
 * both see the same tables. The test class is constructed anew for each case, which gives each an
 * empty database.
 */
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Tests;

/// <summary>
/// The writer's session runs SQLite statements directly: what it stores, answers and throws must be what
/// the provider's own command gives for the same text and values.
/// </summary>
public sealed class WriteSessionTests : IDisposable
{
    private const string Insert = "INSERT INTO t (k, v) VALUES (@k, @v) RETURNING v;";

    private readonly SqliteConnection _connection = new("Data Source=:memory:");
    private readonly WriteSession _session;

    public WriteSessionTests()
    {
        _connection.Open();
        using var create = _connection.CreateCommand();
        // Column v has no declared type, so SQLite converts nothing on the way in, and a value
        // bound with the wrong type shows up in Stored.
        create.CommandText = "CREATE TABLE t (k INTEGER PRIMARY KEY, v); CREATE TABLE p (k INTEGER PRIMARY KEY, v);";
        create.ExecuteNonQuery();
        _session = new WriteSession(_connection);
    }

    public void Dispose()
    {
        // The session works on the connection, so it's disposed while that is still open.
        _session.Dispose();
        _connection.Dispose();
    }

    public static TheoryData<object?> Values() => new()
    {
        null, DBNull.Value, 42L, -7, true, false, 0.25, double.MaxValue, "", "Zoë ✓", new byte[] { 0, 1, 255 },
        // Left to the provider's command: it decides how these are stored.
        1.5f, 12.34m, (short)3, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), Guid.Empty,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void StoresAndAnswersEveryValueAsTheProvidersCommandDoes(object? value)
    {
        var answer = _session.Scalar(Insert, ("@k", 1L), ("@v", value));
        // Writing the same value again covers binding through Execute as well as Scalar; the row
        // compared below is the one this update left.
        Assert.Equal(1, _session.Execute("UPDATE t SET v = @v WHERE k = @k;", ("@k", 1L), ("@v", value)));

        using var provider = _connection.CreateCommand();
        provider.CommandText = Insert.Replace("INTO t", "INTO p", StringComparison.Ordinal);
        provider.Parameters.AddWithValue("@k", 1L);
        // The provider wants DBNull for a null value, while the session is given the plain null.
        provider.Parameters.AddWithValue("@v", value ?? DBNull.Value);
        Assert.Equal(provider.ExecuteScalar(), answer);
        Assert.Equal(Stored("p"), Stored("t"));
    }

    [Fact]
    public void AnswersAsTheProvidersCommandWhenNothingIsChangedOrReturned()
    {
        Assert.Equal(0, _session.Execute("UPDATE t SET v = 1 WHERE k = @k;", ("@k", 5L)));
        // A SELECT reports -1 and not 0, which tells it apart from an update that matched no row.
        Assert.Equal(-1, _session.Execute("SELECT v FROM t WHERE k = @k;", ("@k", 5L)));
        Assert.Null(_session.Scalar("SELECT v FROM t WHERE k = @k;", ("@k", 5L)));
        Assert.Equal(2, _session.Execute("INSERT INTO t (k, v) VALUES (1, @v), (2, @v);", ("@v", "x")));
    }

    [Fact]
    public void AFaultIsTheProvidersExceptionAndTheStatementRunsAgainAfterIt()
    {
        _session.Execute(Insert, ("@k", 1L), ("@v", "first"));

        var fault = Assert.Throws<SqliteException>(() => _session.Execute(Insert, ("@k", 1L), ("@v", "again")));
        Assert.Equal(SQLitePCL.raw.SQLITE_CONSTRAINT_PRIMARYKEY, fault.SqliteExtendedErrorCode);
        Assert.Contains("UNIQUE constraint failed: t.k", fault.Message, StringComparison.Ordinal);
        // A parameter the text does not use, or one it lacks, is reported by the provider in its own words.
        Assert.Throws<InvalidOperationException>(() => _session.Execute(Insert, ("@k", 3L)));
        // The same text has now failed twice, once in the database and once over its parameters;
        // neither may leave a state behind that spoils this run.
        Assert.Equal("second", _session.Scalar(Insert, ("@k", 2L), ("@v", "second")));
    }

    private string Stored(string table)
    {
        using var read = _connection.CreateCommand();
        // Type and literal together tell apart values that print alike: 42L gives integer:42, and
        // null gives null:NULL.
        read.CommandText = $"SELECT typeof(v) || ':' || quote(v) FROM {table};";
        return (string)read.ExecuteScalar()!;
    }
}
