using System.Collections.Concurrent;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Varnholt;

namespace Cartload.Content.Levels;

/// <summary>
/// Live level editing for development builds: a level file saved under the levels folder is read
/// again, put in its catalogue and the open level is rebuilt from it at once. A file that does not
/// read is named on screen with its field, and the last good level stays.
/// </summary>
public sealed class LevelWatcher : IHostSystem, IDisposable
{
    // Editors save in bursts (truncate, write, rename); a short quiet spell lets the file settle.
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(200);

    private readonly ContentLibrary _content;
    private readonly string _folder;
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentDictionary<string, DateTime> _changed = new(StringComparer.Ordinal);

    public LevelWatcher(ContentLibrary content, string levelsFolder)
    {
        _content = content;
        _folder = Path.GetFullPath(levelsFolder);
        _watcher = new FileSystemWatcher(_folder, "*.json")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Renamed += (_, e) => _changed[e.FullPath] = DateTime.UtcNow;
        _watcher.EnableRaisingEvents = true;
        Log.Info($"Watching {_folder} for level edits.");
    }

    /// <summary>Raised on the main thread after a level was rebuilt from its file.</summary>
    public event Action<LevelDefinition>? OnRebuilt;

    void IHostSystem.BeginFrame()
    {
        if (_changed.IsEmpty)
        {
            return;
        }

        var now = DateTime.UtcNow;
        foreach (var (path, when) in _changed)
        {
            if (now - when >= Settle && _changed.TryRemove(new KeyValuePair<string, DateTime>(path, when)))
            {
                Reload(path);
            }
        }
    }

    public void Reload(string path)
    {
        var style = Path.GetFileName(Path.GetDirectoryName(path)) switch
        {
            "style0" => RoadStyle.Meadow,
            "style1" => RoadStyle.Canyon,
            _ => (RoadStyle?)null,
        };
        if (style is not { } roadStyle || !File.Exists(path))
        {
            return;
        }

        var styleName = LevelLibrary.StyleFolderName(roadStyle);
        var shown = $"{LevelLibrary.FolderName}/{styleName}/{Path.GetFileName(path)}";
        LevelDefinition level;
        try
        {
            level = LevelFileReader.ReadFile(path, shown, $"{styleName}/{Path.GetFileNameWithoutExtension(path)}", roadStyle, _content.Vocabulary);
        }
        catch (LevelFileException e)
        {
            PlayerNotice.Show($"Level not changed: {e.Message}");
            return;
        }
        catch (IOException e)
        {
            // Still being written: the next change event brings it back.
            Log.Debug($"{shown} not readable yet: {e.Message}");
            return;
        }

        _content.Replace(level);
        Log.Info($"Rebuilt {shown}.");
        OnRebuilt?.Invoke(level);
        GameEvents.Instance?.OnReloadGame?.Invoke();
    }

    /// <summary>The folder a designer edits: the source tree's levels when the game runs from a build of it, else the shipped copy.</summary>
    public static string EditableFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Cartload.Content", LevelLibrary.FolderName);
            if (Directory.Exists(source))
            {
                return source;
            }
        }

        return LevelLibrary.DefaultFolder;
    }

    public string Folder => _folder;

    void IHostSystem.Reset() => Dispose();

    public void Dispose() => _watcher.Dispose();

    private void OnChanged(object sender, FileSystemEventArgs e) => _changed[e.FullPath] = DateTime.UtcNow;
}
