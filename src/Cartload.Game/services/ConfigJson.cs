using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt;

/// <summary>The remote configuration document, and its cached form: two interstitial cool-downs, one per player group.</summary>
public sealed class ConfigJson
{
    public int InterstitialCooldownA { get; set; }

    public int InterstitialCooldownB { get; set; }

    /// <summary>The built-in document of a fresh installation.</summary>
    public static ConfigJson Defaults => new() { InterstitialCooldownA = 30, InterstitialCooldownB = 60 };

    /// <summary>
    /// Reads a document: a JSON object naming at least one of the two members, each a 32-bit integer;
    /// a missing member reads 0 and other members play no part. Null for the JSON literal null.
    /// </summary>
    /// <exception cref="JsonException">
    /// Anything else: not JSON, not an object, a member that is not an integer, an object that names
    /// neither member (a portal's or a proxy's JSON, say, which would otherwise read as 0 and 0).
    /// </exception>
    public static ConfigJson? Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"the document is a JSON {root.ValueKind}, not an object");
        }

        if (!root.TryGetProperty(nameof(InterstitialCooldownA), out _) && !root.TryGetProperty(nameof(InterstitialCooldownB), out _))
        {
            throw new JsonException($"the object names neither {nameof(InterstitialCooldownA)} nor {nameof(InterstitialCooldownB)}");
        }

        return root.Deserialize(ConfigJsonContext.Default.ConfigJson);
    }

    /// <summary>The compact cached form, members in their fixed order.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, ConfigJsonContext.Default.ConfigJson);
}

[JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(ConfigJson))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext;
