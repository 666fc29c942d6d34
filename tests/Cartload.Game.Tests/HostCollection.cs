namespace Cartload.Game.Tests;

/// <summary>
/// Tests that touch process-wide engine state run one at a time. Classes outside it (child
/// processes, plain code) run beside it, so they must leave that state alone.
/// </summary>
[CollectionDefinition("Host")]
public sealed class HostCollection
{
}
