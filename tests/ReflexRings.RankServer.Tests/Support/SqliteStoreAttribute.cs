using System.Reflection;
using Xunit.Sdk;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>Runs a theory once on SQLite.</summary>
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Sqlite]];
}
