namespace Cartload.Content.Levels;

/// <summary>A level file that is refused: which file, which field (when one is to blame), and why.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException()
        : this(string.Empty, null, "is refused")
    {
    }

    public LevelFileException(string message)
        : this(string.Empty, null, message)
    {
    }

    public LevelFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        FilePath = string.Empty;
        Problem = message;
    }

    public LevelFileException(string filePath, string? field, string problem, Exception? innerException = null)
        : base(Compose(filePath, field, problem), innerException)
    {
        FilePath = filePath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file as shown to designers, such as "levels/style0/level03.json".</summary>
    public string FilePath { get; }

    /// <summary>The dotted path of the wrong field, such as "road.fixedGroups[1].offset"; null when the file as a whole is wrong.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }

    private static string Compose(string filePath, string? field, string problem) =>
        field is null ? $"{filePath}: {problem}" : $"{filePath}: field '{field}' {problem}";
}
