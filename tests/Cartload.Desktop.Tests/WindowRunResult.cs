using Cartload.Engine.Storage;

namespace Cartload.Desktop.Tests;

/// <summary>What a <see cref="WindowRun"/> left: exit code, output, screenshots and the save file.</summary>
public sealed record WindowRunResult(int ExitCode, string Output, string ShotFolder, string DataFolder)
{
    public Pixels Shot(string name)
    {
        var path = Path.Combine(ShotFolder, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot '{name}'. Output:\n{Output}");
        return Pixels.FromFile(path);
    }

    /// <summary>Opens the run's save file (read it, then dispose).</summary>
    public SqliteKeyValueStore OpenSave() => new(Engine.Storage.DataFolder.SaveFilePath(DataFolder));
}
