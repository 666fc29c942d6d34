using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Cartload.Engine.Core;

namespace Cartload.Desktop;

/// <summary>
/// The player's controls file, <c>controls.json</c>: on Linux in <c>$XDG_CONFIG_HOME/cartload</c>
/// (else <c>~/.config/cartload</c>), elsewhere in the roaming application-data folder. Each action
/// lists its keys and gamepad buttons; an action left out keeps its defaults. A missing file means
/// the defaults; a broken one is said in one log line and the defaults are used, so a typo never
/// stops the game. Something at the path that is not a regular file (a folder, a named pipe, a
/// device) is said the same way and never opened: a pipe's opening would wait for a writer.
/// </summary>
public static partial class ControlsFile
{
    public const string FileName = "controls.json";

    // Linux's statx: the current folder, the file type asked for, the record's size and where its mode sits.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,

        // The last of two would win unseen: an action given twice is a mistake to say, not to guess.
        AllowDuplicateProperties = false,
    };

    private static readonly JsonSerializerOptions Compact = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private static readonly (string Name, InputAction Action)[] Plain =
    [
        ("throttleUp", InputAction.ThrottleUp),
        ("throttleDown", InputAction.ThrottleDown),
        ("back", InputAction.Back),
        ("fullScreen", InputAction.FullScreen),
        ("pause", InputAction.Pause),
    ];

    /// <summary>Where the file is looked for in this environment; null when there is no home to look in.</summary>
    public static string? DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    public static string? DefaultPath(Func<string, string?> getEnv, bool linux)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (!linux)
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return string.IsNullOrEmpty(roaming) ? null : Path.Combine(roaming, "cartload", FileName);
        }

        // A relative XDG value is invalid and ignored, as the rules say.
        var config = getEnv("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(config) && Path.IsPathFullyQualified(config))
        {
            return Path.Combine(config, "cartload", FileName);
        }

        var home = getEnv("HOME");
        return string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) ? null : Path.Combine(home, ".config", "cartload", FileName);
    }

    /// <summary>The player's controls from the file at <paramref name="path"/>; the defaults when it is missing or broken.</summary>
    public static ControlMap Load(string? path)
    {
        if (path is null)
        {
            return ControlMap.Default;
        }

        if (NotARegularFile(path) is { } what)
        {
            Log.Warning($"Controls file {path} {what}, not a file; using the default controls.");
            return ControlMap.Default;
        }

        if (!File.Exists(path))
        {
            return ControlMap.Default;
        }

        try
        {
            return Parse(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Controls file {path} could not be read ({e.Message}); using the default controls.");
        }
        catch (FormatException e)
        {
            Log.Warning($"Controls file {path} is broken: {e.Message}; using the default controls.");
        }

        return ControlMap.Default;
    }

    /// <summary>Reads a controls document over the defaults.</summary>
    /// <exception cref="FormatException">The text is not a controls document; the message says where.</exception>
    public static ControlMap Parse(string text)
    {
        ControlsDocument? doc;
        try
        {
            doc = JsonSerializer.Deserialize<ControlsDocument>(text, Json);
        }
        catch (JsonException e) when (e.Message.StartsWith("Duplicate propert", StringComparison.Ordinal))
        {
            throw new FormatException($"\"{Echo.Cut(e.Path?.TrimStart('$', '.'), 100)}\" is given twice", e);
        }
        catch (JsonException e)
        {
            // The serializer quotes what it could not read (a member's name) whole; the message stays a line.
            var where = e.LineNumber is { } line ? $"line {line + 1}: " : string.Empty;
            throw new FormatException(where + Echo.Cut(FirstSentence(e.Message), 300), e);
        }

        if (doc is null)
        {
            throw new FormatException("the file holds null, not a set of controls");
        }

        var map = ControlMap.Default;
        foreach (var (name, action) in Plain)
        {
            map = Apply(map, action, name, doc.Binding(name));
        }

        if (doc.ThrottleSteps is { } steps)
        {
            foreach (var (percent, binding) in steps)
            {
                if (!int.TryParse(percent, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var p) ||
                    !ControlMap.TryStepAction(p, out var action))
                {
                    throw new FormatException($"throttleSteps: \"{Echo.Cut(percent)}\" is not a step (0, 20, 40, 60, 80 or 100)");
                }

                map = Apply(map, action, $"throttleSteps.{Echo.Cut(percent)}", binding);
            }
        }

        return map;
    }

    /// <summary>The file as it would read with every default written out, one action a line: what the README shows.</summary>
    public static string DefaultText() => Text(ControlMap.Default);

    /// <summary>The file as it reads for <paramref name="map"/>, every action written out, one a line.</summary>
    public static string Text(ControlMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var text = new StringBuilder("{\n");
        foreach (var (name, action) in Plain.Take(2))
        {
            text.Append(CultureInfo.InvariantCulture, $"  \"{name}\": {Line(map, action)},\n");
        }

        text.Append("  \"throttleSteps\": {\n");
        for (var p = 0; p <= 100; p += 20)
        {
            ControlMap.TryStepAction(p, out var action);
            text.Append(CultureInfo.InvariantCulture, $"    \"{p}\": {Line(map, action)}{(p < 100 ? "," : string.Empty)}\n");
        }

        text.Append("  },\n");
        foreach (var (name, action) in Plain.Skip(2))
        {
            text.Append(CultureInfo.InvariantCulture, $"  \"{name}\": {Line(map, action)}{(action == InputAction.Pause ? string.Empty : ",")}\n");
        }

        return text.Append("}\n").ToString();
    }

    private static string Line(ControlMap map, InputAction action) =>
        JsonSerializer.Serialize(Binding.Of(map, action), Compact).Replace(",", ", ", StringComparison.Ordinal).Replace(":", ": ", StringComparison.Ordinal)
            .Replace("{", "{ ", StringComparison.Ordinal).Replace("}", " }", StringComparison.Ordinal);

    private static ControlMap Apply(ControlMap map, InputAction action, string field, Binding? binding)
    {
        if (binding is null)
        {
            return map;
        }

        var keys = new List<Key>();
        foreach (var (name, i) in (binding.Keys ?? []).Select((n, i) => (n, i)))
        {
            keys.Add(KeyNames.TryParse(name, out Key key) ? key : throw new FormatException($"{field}.keys[{i}]: \"{Echo.Cut(name)}\" is not a key name"));
        }

        var buttons = new List<PadButton>();
        foreach (var (name, i) in (binding.Buttons ?? []).Select((n, i) => (n, i)))
        {
            buttons.Add(KeyNames.TryParse(name, out PadButton button) ? button : throw new FormatException($"{field}.buttons[{i}]: \"{Echo.Cut(name)}\" is not a gamepad button name"));
        }

        return map.With(action, keys, buttons);
    }

    /// <summary>What is at <paramref name="path"/> when it is there and is not a regular file ("is a folder"), found without opening it; else null.</summary>
    private static string? NotARegularFile(string path)
    {
        if (Directory.Exists(path))
        {
            return "is a folder";
        }

        // Elsewhere .NET cannot tell a pipe from a file without opening it; on Linux statx can.
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        Span<byte> status = stackalloc byte[StatxSize];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, status) != 0)
            {
                // Missing or out of reach: reading it says which.
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx: the file is read, as before.
            return null;
        }

        return (MemoryMarshal.Read<ushort>(status[StatxModeOffset..]) & FileTypeMask) switch
        {
            RegularFileType => null,
            0x1000 => "is a named pipe",
            0x2000 => "is a character device",
            0x6000 => "is a block device",
            0xC000 => "is a socket",
            _ => "is not a regular file",
        };
    }

    // Linux's statx: the same record layout on every architecture. The linux-x64 build runs on glibc,
    // whose library has this name; "libc" alone can resolve to the development package's linker script.
    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, Span<byte> status);

    // The serializer's message goes on about paths and positions that the line number already says.
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message.TrimEnd('.') : message[..cut];
    }

    private sealed record ControlsDocument(
        Binding? ThrottleUp,
        Binding? ThrottleDown,
        Dictionary<string, Binding>? ThrottleSteps,
        Binding? Back,
        Binding? FullScreen,
        Binding? Pause)
    {
        public Binding? Binding(string name) => name switch
        {
            "throttleUp" => ThrottleUp,
            "throttleDown" => ThrottleDown,
            "back" => Back,
            "fullScreen" => FullScreen,
            _ => Pause,
        };
    }

    private sealed record Binding(string[]? Keys, string[]? Buttons)
    {
        public static Binding Of(ControlMap map, InputAction action) => new(
            [.. map.KeysFor(action).Select(KeyNames.Name)],
            map.ButtonsFor(action).Count == 0 ? null : [.. map.ButtonsFor(action).Select(b => b.ToString())]);
    }
}
