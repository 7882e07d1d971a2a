namespace Shredline.Game.Platform;

/// <summary>One local notification waiting for its moment.</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Text, DateTime FireAtUtc);
