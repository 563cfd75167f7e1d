using Lanekeep.RemoteData.Storage;
using Npgsql;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Lanekeep.Tests.RemoteData;

/// <summary>Marks a test class whose engine needs the PostgreSQL server named by <see cref="PostgresTestServer.Variable"/>.</summary>
public interface INeedsPostgres;

/// <summary>A fact of the shared storage suite: skipped with the reason when the class's engine is not available.</summary>
[XunitTestCaseDiscoverer("Lanekeep.Tests.RemoteData.StoreFactDiscoverer", "Lanekeep.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

/// <summary>A theory of the shared storage suite, skipped like <see cref="StoreFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Lanekeep.Tests.RemoteData.StoreTheoryDiscoverer", "Lanekeep.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    private readonly FactDiscoverer inner = new(sink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        PostgresTestServer.SkipReasonFor(method) is string reason
            ? [new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason)]
            : inner.Discover(options, method, attribute);
}

public sealed class StoreTheoryDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    private readonly TheoryDiscoverer inner = new(sink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        PostgresTestServer.SkipReasonFor(method) is string reason
            ? [new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason)]
            : inner.Discover(options, method, attribute);
}

/// <summary>The throw-away server that the CI script starts; its connection string comes from the environment.</summary>
public static class PostgresTestServer
{
    public const string Variable = "LANEKEEP_TEST_POSTGRES";

    private static readonly Lazy<string?> Reason = new(Probe);

    public static string ConnectionString => Environment.GetEnvironmentVariable(Variable) ?? "";

    /// <summary>Null when the server answers; otherwise why the PostgreSQL run is skipped.</summary>
    public static string? SkipReason => Reason.Value;

    internal static string? SkipReasonFor(ITestMethod method) =>
        typeof(INeedsPostgres).IsAssignableFrom(method.TestClass.Class.ToRuntimeType()) ? SkipReason : null;

    private static string? Probe()
    {
        string cs = ConnectionString;
        if (cs.Length == 0) return $"PostgreSQL run skipped: {Variable} is not set (bash .ci/run starts a server and sets it).";
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(cs) { Timeout = 5 };
            if (builder.Host is not ("127.0.0.1" or "localhost" or "::1"))
                return $"PostgreSQL run skipped: {Variable} names host '{builder.Host}'; tests talk only to 127.0.0.1.";
            using var connection = new NpgsqlConnection(builder.ToString());
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or InvalidOperationException or TimeoutException)
        {
            return $"PostgreSQL run skipped: the server in {Variable} cannot be reached ({e.GetType().Name}: {e.Message}).";
        }
    }

    /// <summary>A store in a fresh schema of its own, so test classes never see each other's rows.</summary>
    public static PostgresJsonTreeStore NewStore(string schema) => new(ConnectionString, schema);

    public static string NewSchemaName() => "lk_test_" + Guid.NewGuid().ToString("N")[..16];
}
