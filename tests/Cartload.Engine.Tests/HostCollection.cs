namespace Cartload.Engine.Tests;

/// <summary>Tests that touch process-wide engine state run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}
