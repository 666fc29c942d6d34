namespace Cartload.Engine.Services;

/// <summary>A channel notifications are shown on: identifier, name and description for the player, importance (3 is ordinary).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
