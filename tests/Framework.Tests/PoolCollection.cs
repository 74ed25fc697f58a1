namespace Framework.Tests;

/// <summary>Tests that need the reference pool to hand back exactly the object they released, or that change its global switches.</summary>
[CollectionDefinition(Name)]
public sealed class PoolCollection
{
    public const string Name = "Reference pool";
}
