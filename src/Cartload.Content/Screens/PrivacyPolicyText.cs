namespace Cartload.Content.Screens;

/// <summary>The privacy policy as shipped with the game, shown in the game when no browser can show its page.</summary>
internal static class PrivacyPolicyText
{
    public const string Title = "Privacy policy";

    public const string Body =
        "Cartload keeps your progress, coins, skins and settings in a save file on this computer. " +
        "Nothing about you is sent anywhere.\n\n" +
        "Once you accept, the game notes what happens in play (levels started, won and lost, " +
        "purchases with coins) in a file beside its logs, on this computer only, to help balance " +
        "the levels. It holds no name, address or account.\n\n" +
        "To update its settings the game asks its configuration address for a small file; that " +
        "request carries only what any web request carries.\n\n" +
        "Daily reminders are shown by your desktop and kept in the save file. Delete the game's " +
        "folders to remove everything it stored.";
}
