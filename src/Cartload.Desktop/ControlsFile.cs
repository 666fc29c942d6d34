using System.Globalization;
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
/// stops the game.
/// </summary>
public static class ControlsFile
{
    public const string FileName = "controls.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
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
        if (path is null || !File.Exists(path))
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
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}: " : string.Empty;
            throw new FormatException(where + FirstSentence(e.Message), e);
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
                    throw new FormatException($"throttleSteps: \"{percent}\" is not a step (0, 20, 40, 60, 80 or 100)");
                }

                map = Apply(map, action, $"throttleSteps.{percent}", binding);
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
            keys.Add(KeyNames.TryParse(name, out Key key) ? key : throw new FormatException($"{field}.keys[{i}]: \"{name}\" is not a key name"));
        }

        var buttons = new List<PadButton>();
        foreach (var (name, i) in (binding.Buttons ?? []).Select((n, i) => (n, i)))
        {
            buttons.Add(KeyNames.TryParse(name, out PadButton button) ? button : throw new FormatException($"{field}.buttons[{i}]: \"{name}\" is not a gamepad button name"));
        }

        return map.With(action, keys, buttons);
    }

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
