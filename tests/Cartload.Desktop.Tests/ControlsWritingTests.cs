/*
 * Saves control maps with ControlsFileWriter and reads them back with ControlsFile, on real files
 * in a temporary folder. Save reports through its result: null means written, a text says what
 * went wrong, so failures are checked without catching exceptions. The last test goes through
 * InputAdapter, which puts a map to use as well as saving it.
 */
using Cartload.Engine.Core;

namespace Cartload.Desktop.Tests;

/// <summary>The controls screen's changes written back to a real controls file.</summary>
[Collection("Host")]
public sealed class ControlsWritingTests : IDisposable
{
    private readonly TempFolder _dir = new("controls-write");

    public ControlsWritingTests()
    {
        Engine.Core.Host.Reset();
        Log.WriteToStandardError = false;
    }

    public void Dispose()
    {
        Engine.Core.Host.Reset();
        _dir.Dispose();
    }

    [Fact]
    public void A_changed_map_is_written_in_the_file_format_and_reads_back_the_same()
    {
        // The cartload folder does not exist yet, so Save has to create it.
        var path = Path.Combine(_dir.Path, "cartload", ControlsFile.FileName);
        // Three kinds of change in one map: a new key, a new gamepad button, and an action with
        // both lists emptied.
        var map = ControlMap.Default
            .Rebind(InputAction.ThrottleUp, Key.P, out _)
            .Rebind(InputAction.Back, PadButton.North, out _)
            .With(InputAction.Throttle40, [], []);

        Assert.Null(ControlsFileWriter.Save(path, map));

        Assert.True(ControlsFile.Load(path).SameAs(map), File.ReadAllText(path));
        Assert.Equal(ControlsFile.Text(map), File.ReadAllText(path));
        // P takes the first place in the list, while the second key and the button stay.
        Assert.Contains("\"throttleUp\": { \"keys\": [\"P\", \"Up\"], \"buttons\": [\"DpadUp\"] },", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains("\"40\": { \"keys\": [] },", File.ReadAllText(path), StringComparison.Ordinal);
        // The target is the only file in its folder, so no temporary file is left behind.
        Assert.Equal([ControlsFile.FileName], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        // Written again over the old file: replaced whole.
        Assert.Null(ControlsFileWriter.Save(path, ControlMap.Default));
        Assert.Equal(ControlsFile.DefaultText(), File.ReadAllText(path));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_said_and_the_old_one_stays_whole()
    {
        // The target's folder is a plain file: nothing can be written under it.
        var blocker = Path.Combine(_dir.Path, "cartload");
        File.WriteAllText(blocker, "not a folder");
        // The parent of the target is a file, so creating the folder must fail, and the failure
        // must come back as text.
        var error = ControlsFileWriter.Save(Path.Combine(blocker, ControlsFile.FileName), ControlMap.Default);
        Assert.NotNull(error);
        Assert.Contains(ControlsFile.FileName, error, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        // The target itself is a folder: the new text cannot replace it, and nothing is left beside it.
        var folderInTheWay = Path.Combine(_dir.Path, "in-the-way.json");
        Directory.CreateDirectory(folderInTheWay);
        Assert.NotNull(ControlsFileWriter.Save(folderInTheWay, ControlMap.Default));
        // The first half of the test left its blocker named cartload here, so it is filtered out.
        Assert.Equal(["in-the-way.json"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Where(n => n != "cartload"));
    }

    [Fact]
    public void The_window_input_takes_a_change_at_once_and_keeps_it_in_its_file()
    {
        var path = Path.Combine(_dir.Path, ControlsFile.FileName);
        var adapter = new InputAdapter(null, path);
        var map = ControlMap.Default.Rebind(InputAction.Pause, Key.Space, out _);

        Assert.Null(adapter.Save(map));
        // The adapter holds the very map it was given, without reading the file again.
        Assert.Same(map, adapter.Controls);
        Assert.True(ControlsFile.Load(path).SameAs(map));

        var nowhere = new InputAdapter();
        // With no path there is nowhere to save: the caller gets an error, yet the change still
        // applies to the running game.
        Assert.NotNull(nowhere.Save(map));
        Assert.Same(map, nowhere.Controls);
    }
}
