namespace CartGame;

/// <summary>Payload names for bus events.</summary>
public static class E
{
    /// <summary>The empty payload, for events that carry nothing.</summary>
    public const object? NOTHING = null;
}
