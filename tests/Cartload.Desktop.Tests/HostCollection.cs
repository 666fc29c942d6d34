namespace Cartload.Desktop.Tests;

/// <summary>
/// Tests that touch process-wide engine state run one at a time, sharing the one window. Classes
/// outside it (child processes, plain code) run beside it, so they must leave that state alone.
/// </summary>
[CollectionDefinition("Host")]
public sealed class HostCollection : ICollectionFixture<WindowFixture>
{
}
