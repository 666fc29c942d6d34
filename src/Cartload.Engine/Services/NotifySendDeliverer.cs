using System.ComponentModel;
using System.Diagnostics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Services;

/// <summary>
/// Shows reminders through the desktop's notification service with notify-send, when it is installed.
/// Title and text are separate arguments after "--" and no shell is involved, so no text is ever read
/// as an option or a command. Without notify-send a reminder is logged instead, with one line saying why.
/// </summary>
public sealed class NotifySendDeliverer : INotificationDeliverer
{
    public const string Program = "notify-send";

    private readonly string? _program;
    private readonly Func<string, string?> _iconPath;

    public NotifySendDeliverer(Func<string, string?> iconPath)
    {
        _iconPath = iconPath;
        _program = FindOnPath(Program);
        if (_program is null)
        {
            Log.Info("notify-send is not installed: reminders are written to the log instead.");
        }
    }

    public bool IsAvailable => _program is not null;

    public void Deliver(ScheduledNotification notification, NotificationChannel? channel)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (_program is null)
        {
            Log.Info($"Reminder: {notification.Title}: {notification.Text}");
            return;
        }

        try
        {
            using var process = Process.Start(StartInfo(_program, notification, channel, _iconPath(notification.SmallIcon)));
        }
        catch (Win32Exception e)
        {
            Log.Warning($"notify-send failed to start: {e.Message}");
        }
    }

    /// <summary>How notify-send is started for one reminder: each piece one argument, no shell.</summary>
    public static ProcessStartInfo StartInfo(string program, ScheduledNotification n, NotificationChannel? channel, string? icon)
    {
        ArgumentNullException.ThrowIfNull(n);
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add("--app-name=Cartload");
        info.ArgumentList.Add("--urgency=" + ((channel?.Importance ?? 3) >= 4 ? "critical" : (channel?.Importance ?? 3) <= 2 ? "low" : "normal"));
        if (channel is not null)
        {
            info.ArgumentList.Add("--category=" + channel.Id);
        }

        if (icon is not null)
        {
            info.ArgumentList.Add("--icon=" + icon);
        }

        info.ArgumentList.Add("--");
        info.ArgumentList.Add(n.Title);
        info.ArgumentList.Add(n.Text);
        return info;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
