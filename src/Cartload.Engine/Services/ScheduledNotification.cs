using Cartload.Engine.Core;

namespace Cartload.Engine.Services;

/// <summary>One reminder: where, what, with which small icon, when (local time) and in which accent colour.</summary>
public sealed record ScheduledNotification(string Channel, string Title, string Text, string SmallIcon, DateTime FireTime, Color Colour);
