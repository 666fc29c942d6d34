namespace Cartload.Desktop.Tests;

/// <summary>Tests that touch process-wide engine state run one at a time, sharing the one window.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection : ICollectionFixture<WindowFixture>
{
}
