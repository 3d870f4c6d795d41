using System.Reflection;
using Xunit.Sdk;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>Runs a theory once on PostgreSQL with a Redis rank index, or reports it skipped with the reason.</summary>
public sealed class PostgresIndexedStoreAttribute : DataAttribute
{
    public PostgresIndexedStoreAttribute()
    {
        Skip = RedisProcess.SkipReason!;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.PostgresIndexed]];
}
