using System.Text;
using Cartload.Engine.Core;

namespace Cartload.Desktop;

/// <summary>
/// Writes the controls the player changed in the game back to <c>controls.json</c>, in the file's own
/// format (every action written out, as <see cref="ControlsFile.DefaultText"/> shows them). The new
/// text goes to a file beside it that then replaces the old one, so a crash or a full disk mid-write
/// leaves the old file whole, never half of the new one.
/// </summary>
public static class ControlsFileWriter
{
    /// <summary>Writes <paramref name="map"/> to <paramref name="path"/>; null when written, else what went wrong.</summary>
    public static string? Save(string path, ControlMap map)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(map);
        var temporary = path + ".new";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(Encoding.UTF8.GetBytes(ControlsFile.Text(map)));
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Log.Warning($"Controls file {path} could not be written ({e.Message}); the new controls last until the game is closed.");
            return $"could not write {Path.GetFileName(path)}: {e.Message}";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Left {path} behind: {e.Message}");
        }
    }
}
