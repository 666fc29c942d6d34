namespace Varnholt;

/// <summary>One configured reminder: its title and text.</summary>
public sealed class NotificationItem
{
    public string _title = string.Empty;

    public string _text = string.Empty;

    public string Title => _title;

    public string Text => _text;
}
