using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Cartload.Content.Levels;

/// <summary>
/// Reads one level file and checks it completely: its bytes (UTF-8, a byte-order mark allowed, at
/// most <see cref="MaxFileBytes"/> whatever the file is), its shape (the serializer refuses unknown,
/// repeated, missing and mistyped members), then every template name and range. The first fault is
/// refused with the file, the dotted field and what is wrong.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Larger files are refused; a level is a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Deepest nesting a level file may have (a fixed group's piece is four levels down).</summary>
    public const int MaxDepth = 16;

    /// <summary>Most cargo pieces a level may drop; the physics budget is set for this many.</summary>
    public const int MaxCargo = 48;

    /// <summary>Longest road, world units along x.</summary>
    public const float MaxRoadLength = 1000f;

    /// <summary>Highest and lowest a designed waypoint may stand.</summary>
    public const float MaxHeight = 60f;

    public const int MinGeneratedPoints = 2;

    public const float DefaultPercent = 5f;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>Reads a level file from disk: a regular file, or anything else that can be opened (a pipe, a device), never past the cap.</summary>
    /// <param name="fullPath">Where the file is.</param>
    /// <param name="sourcePath">The file as messages name it.</param>
    /// <param name="id">The level's catalogue-relative id.</param>
    public static LevelDefinition ReadFile(string fullPath, string sourcePath, string id, RoadStyle style, LevelVocabulary vocabulary)
    {
        byte[] bytes;
        int length;
        try
        {
            (bytes, length) = ReadCapped(fullPath, sourcePath);
        }
        catch (IOException e)
        {
            throw new LevelFileException(sourcePath, null, $"cannot be read: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new LevelFileException(sourcePath, null, $"cannot be read: {e.Message}", e);
        }

        return Read(bytes.AsMemory(0, length), sourcePath, id, style, vocabulary);
    }

    /// <summary>Reads a level from its text (UTF-8 bytes, with or without a byte-order mark).</summary>
    public static LevelDefinition Read(ReadOnlyMemory<byte> utf8, string sourcePath, string id, RoadStyle style, LevelVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        if (utf8.Length > MaxFileBytes)
        {
            throw new LevelFileException(sourcePath, null, $"is {utf8.Length} bytes; a level file may have at most {MaxFileBytes}");
        }

        var text = utf8.Span.StartsWith(Encoding.UTF8.Preamble) ? utf8[Encoding.UTF8.Preamble.Length..] : utf8;
        CheckUtf8(text.Span, sourcePath);

        LevelFile file;
        try
        {
            file = JsonSerializer.Deserialize(text.Span, LevelFileContext.Default.LevelFile)
                ?? throw new LevelFileException(sourcePath, null, "must hold one JSON object (found null)");
        }
        catch (JsonException e)
        {
            throw Refusal(text, sourcePath, e);
        }

        return new LevelChecks(sourcePath, vocabulary).Level(file, id, style);
    }

    public static LevelDefinition Read(string json, string sourcePath, string id, RoadStyle style, LevelVocabulary vocabulary) =>
        Read(Encoding.UTF8.GetBytes(json ?? string.Empty), sourcePath, id, style, vocabulary);

    /// <summary>
    /// Up to one byte past the cap, so a larger file is known to be too large without reading it all.
    /// The size a file claims is only a hint: a pipe or a device claims none, and a file can grow.
    /// </summary>
    private static (byte[] Bytes, int Length) ReadCapped(string fullPath, string sourcePath)
    {
        using var stream = new FileStream(fullPath, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.ReadWrite, BufferSize = 0 });
        var claimed = stream.CanSeek ? stream.Length : 0;
        if (claimed > MaxFileBytes)
        {
            throw new LevelFileException(sourcePath, null, $"is {claimed} bytes; a level file may have at most {MaxFileBytes}");
        }

        var buffer = new byte[claimed > 0 ? claimed + 1 : 16 * 1024];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxFileBytes)
                {
                    throw new LevelFileException(sourcePath, null, $"is more than {MaxFileBytes} bytes; a level file may have at most {MaxFileBytes}");
                }

                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxFileBytes + 1));
            }

            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                return (buffer, length);
            }

            length += read;
        }
    }

    /// <summary>A file that is not UTF-8 is named with the first bad byte, so a designer can find it.</summary>
    private static void CheckUtf8(ReadOnlySpan<byte> text, string sourcePath)
    {
        if (Utf8.IsValid(text))
        {
            return;
        }

        var at = 0;
        while (System.Text.Rune.DecodeFromUtf8(text[at..], out _, out var used) == System.Buffers.OperationStatus.Done)
        {
            at += used;
        }

        var lineStart = text[..at].LastIndexOf((byte)'\n') + 1;
        var line = text[..at].Count((byte)'\n') + 1;
        throw new LevelFileException(sourcePath, null, $"is not UTF-8 text (byte 0x{text[at]:X2} at line {line}, column {at - lineStart + 1}); save it as UTF-8");
    }

    private static LevelFileException Refusal(ReadOnlyMemory<byte> text, string sourcePath, JsonException e)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException syntax)
        {
            var where = syntax.LineNumber is { } line ? $" (line {line + 1}, column {(syntax.BytePositionInLine ?? 0) + 1})" : string.Empty;
            return new LevelFileException(sourcePath, null, $"is not valid JSON{where}", syntax);
        }

        using (doc)
        {
            var (field, problem) = LevelFileRefusal.Explain(doc.RootElement, e);
            return new LevelFileException(sourcePath, field, problem, e);
        }
    }
}
