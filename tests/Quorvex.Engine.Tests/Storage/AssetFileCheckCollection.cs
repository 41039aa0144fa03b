namespace Quorvex.Engine.Tests.Storage;

/// <summary>The file check tests run on their own, after the parallel ones.</summary>
[CollectionDefinition(AssetFileCheckTests.Name, DisableParallelization = true)]
public sealed class AssetFileCheckCollection
{
}
