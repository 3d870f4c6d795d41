using System.Reflection;
using Xunit.Sdk;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>Runs a theory once on PostgreSQL, or reports it skipped with the reason when none is reachable.</summary>
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        Skip = PostgresAvailability.SkipReason!;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres]];
}
