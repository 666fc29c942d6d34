using System.Globalization;

namespace Cartload.Content.Levels;

/// <summary>
/// Finds and reads the shipped level files: one folder per road style ("style0", "style1") under
/// the "levels" folder next to the executable (never the working directory, which can be
/// anything), read in file-name order.
/// </summary>
public static class LevelLibrary
{
    public const string FolderName = "levels";

    /// <summary>The shipped levels folder beside the running executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string StyleFolderName(RoadStyle style) => "style" + ((int)style).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads every level file of one style. A refused file does not stop the others: it lands in
    /// <paramref name="refused"/> and the good ones are returned in order.
    /// </summary>
    public static List<LevelDefinition> ReadStyle(string levelsFolder, RoadStyle style, LevelVocabulary vocabulary, List<LevelFileException> refused)
    {
        ArgumentNullException.ThrowIfNull(refused);
        var styleName = StyleFolderName(style);
        var folder = Path.Combine(levelsFolder, styleName);
        var levels = new List<LevelDefinition>();
        if (!Directory.Exists(folder))
        {
            refused.Add(new LevelFileException($"{FolderName}/{styleName}", null, "is missing: no levels for this road style"));
            return levels;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var shown = $"{FolderName}/{styleName}/{Path.GetFileName(file)}";
            try
            {
                levels.Add(LevelFileReader.ReadFile(file, shown, $"{styleName}/{name}", style, vocabulary));
            }
            catch (LevelFileException e)
            {
                refused.Add(e);
            }
        }

        if (levels.Count == 0 && files.Length == 0)
        {
            refused.Add(new LevelFileException($"{FolderName}/{styleName}", null, "holds no level files"));
        }

        return levels;
    }
}
