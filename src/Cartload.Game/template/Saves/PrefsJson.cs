using System.Text.Json;
using Cartload.Engine.Core;

namespace Modules.Saves;

/// <summary>The compact JSON form of the array holders: {"Array":[0,2,5]}.</summary>
internal static class PrefsJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Write<T>(T wrapper) => JsonSerializer.Serialize(wrapper, Options);

    /// <summary>
    /// The array stored under the key, or null when the key is missing or its text is not a wrapper
    /// document. An unreadable text is logged and then treated like a missing key: one damaged value
    /// must not stop the game from starting.
    /// </summary>
    public static TElement[]? Read<TWrapper, TElement>(string key, Func<TWrapper, TElement[]?> array)
        where TWrapper : class
    {
        var store = PrefsStore.Current;
        if (!store.HasKey(key))
        {
            return null;
        }

        var text = store.GetString(key);
        try
        {
            var wrapper = JsonSerializer.Deserialize<TWrapper>(text, Options);
            var result = wrapper is null ? null : array(wrapper);
            if (result is not null)
            {
                return result;
            }
        }
        catch (JsonException)
        {
        }

        Log.Warning($"Saved value '{key}' is not a readable array ('{text}'); using the default.");
        return null;
    }
}
