namespace Cartload.Desktop;

/// <summary>
/// The game's pictures and fonts, shipped in the "art" folder next to the executable. Paths come
/// from content (sprites, materials, fonts) and must stay inside that folder.
/// </summary>
public static class ArtFolder
{
    /// <summary>The folder next to the running executable; tests may point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "art");

    /// <summary>
    /// The full path of a file in the art folder, or null when the relative path is empty, rooted or
    /// climbs out of the folder (content never needs to, so such a path is a mistake, not a file to open).
    /// </summary>
    public static string? Resolve(string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
        {
            return null;
        }

        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
