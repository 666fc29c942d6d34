/*
 * Finds the field and the wording for a level file that is valid JSON but that the serializer
 * refused. Explain cuts the exception's path into steps and follows them through the parsed
 * elements and the declared types side by side, with a Place holding both. It stops early at a
 * step that does not fit; otherwise it judges the place it reached as a repeated member, a faulty
 * object or a value of the wrong kind. Member names and required flags come from LevelFileContext,
 * so they match what the serializer itself enforces. The elements belong to the caller's
 * JsonDocument, which must stay open during the call.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cartload.Engine.Core;

namespace Cartload.Content.Levels;

/// <summary>
/// Words the serializer's refusal of a level file for a designer: the dotted field it points at and
/// what is wrong there, found by following the exception's path through the file and through the
/// members the records declare.
/// </summary>
internal static class LevelFileRefusal
{
    /// <summary>
    /// Keyed by the declared type after Unwrap, so an optional int is found under int. Record types
    /// have no entry, and Mismatch then says "must be an object".
    /// </summary>
    private static readonly Dictionary<Type, string> Expected = new()
    {
        [typeof(string)] = "must be a text",
        [typeof(int)] = "must be a whole number",
        [typeof(float)] = "must be a number",
        [typeof(List<string?>)] = "must be a list of tile names",
        [typeof(List<float[]?>)] = "must be a list of [x, y] points",
        [typeof(float[])] = "must be a point [x, y]",
        [typeof(List<FixedGroupFile?>)] = "must be a list of groups",
        [typeof(List<List<string?>?>)] = "must be a non-empty list of pieces, each a list of tiles",
    };

    public static (string? Field, string Problem) Explain(JsonElement root, JsonException e)
    {
        var at = new Place(root, typeof(LevelFile), null, null);
        foreach (var step in Steps(e.Path))
        {
            if (step is string name)
            {
                if (at.Element.ValueKind != JsonValueKind.Object)
                {
                    return Mismatch(at);
                }

                if (Member(at.Type, name) is not { } member)
                {
                    return (Join(at.Field, Echo.Cut(name)), Unknown(at.Type));
                }

                // For a repeated name GetProperty gives the last one, so the walk may stand on a
                // sound value; the check for repeats after the loop covers that.
                at = new Place(at.Element.GetProperty(name), Unwrap(member.PropertyType), Join(at.Field, name), at);
            }
            else
            {
                var index = (int)step;
                if (at.Element.ValueKind != JsonValueKind.Array || index >= at.Element.GetArrayLength())
                {
                    return Mismatch(at);
                }

                at = new Place(at.Element[index], ElementType(at.Type), $"{at.Field}[{index}]", at);
            }
        }

        // Comes before the kind checks because a repeated member can hold a perfectly good value.
        // The name is the part after the last dot, "tile" for "road.tile"; list entries are
        // skipped since their parent is no object.
        if (at.Parent is { Element.ValueKind: JsonValueKind.Object } parent && at.Field is { } dotted)
        {
            var name = dotted[(dotted.LastIndexOf('.') + 1)..];
            if (parent.Element.EnumerateObject().Count(p => p.Name == name) > 1)
            {
                return (dotted, "appears twice");
            }
        }

        if (IsRecord(at.Type) && at.Element.ValueKind == JsonValueKind.Object)
        {
            return Inside(at);
        }

        // A value of the right kind was refused for some other reason, so only the serializer's
        // own message, shortened, can say why.
        return Holds(at) ? (at.Field, $"cannot be read ({Echo.Cut(e.Message, 120)})") : Mismatch(at);
    }

    /// <summary>Faults of an object itself: a member twice, one the game does not know, one left out.</summary>
    private static (string? Field, string Problem) Inside(Place at)
    {
        // Ordinal, as member names are case-sensitive: "Name" and "name" count as two. The set
        // then serves the search for missing members.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in at.Element.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                return (Join(at.Field, Echo.Cut(p.Name)), "appears twice");
            }

            if (Member(at.Type, p.Name) is null)
            {
                return (Join(at.Field, Echo.Cut(p.Name)), Unknown(at.Type));
            }
        }

        // Runs after the unknown names are ruled out, so a misspelled "passfraction" is reported
        // as unknown and not as a missing "passFraction".
        foreach (var member in Info(at.Type).Properties)
        {
            if (member.IsRequired && !seen.Contains(member.Name))
            {
                return (Join(at.Field, member.Name), "is missing");
            }
        }

        return (at.Field, "is refused");
    }

    /// <summary>
    /// For a cargo.count of "3" in quotes this gives 'must be a whole number (found the text "3")'.
    /// Only the root has no field, and it gets its own wording.
    /// </summary>
    private static (string? Field, string Problem) Mismatch(Place at)
    {
        var found = $"(found {Describe(at.Element)})";
        if (at.Field is null)
        {
            return (null, $"must hold one JSON object {found}");
        }

        return (at.Field, $"{(Expected.TryGetValue(at.Type, out var want) ? want : "must be an object")} {found}");
    }

    /// <summary>Whether the element is of the kind the member takes; a fault elsewhere was then not its kind.</summary>
    private static bool Holds(Place at) => at.Element.ValueKind switch
    {
        JsonValueKind.String => at.Type == typeof(string),
        JsonValueKind.Number => at.Type == typeof(float) || (at.Type == typeof(int) && at.Element.TryGetInt32(out _)),
        JsonValueKind.Array => at.Type.IsArray || (at.Type.IsGenericType && at.Type.GetGenericTypeDefinition() == typeof(List<>)),
        JsonValueKind.Object => IsRecord(at.Type),
        _ => false,
    };

    private static string Unknown(Type type) =>
        $"is not a field the game knows; known here: {string.Join(", ", Info(type).Properties.Select(p => p.Name))}";

    /// <summary>
    /// Numbers are quoted from the raw text, so 1e2 is shown as the designer wrote it and not as
    /// 100.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Echo.Cut(e.GetString())}\"",
        JsonValueKind.Number => $"the number {Echo.Cut(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>"$.road.fixedGroups[1]['odd name']" as member names and indexes.</summary>
    private static List<object> Steps(string? path)
    {
        // "$.road.fixedGroups[1].offset" becomes "road", "fixedGroups", 1, "offset": strings for
        // members, ints for indexes. A null path gives no steps, and Explain then judges the root.
        var steps = new List<object>();
        if (path is null)
        {
            return steps;
        }

        var i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? path.Length : end;
                steps.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (i + 1 < path.Length && path[i] == '[' && path[i + 1] == '\'')
            {
                // A quoted name may itself contain dots or brackets, so it runs to the closing
                // quote and bracket. This branch must be tried before the plain index, which
                // starts with the same bracket.
                var end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                end = end < 0 ? path.Length : end;
                steps.Add(path[(i + 2)..end]);
                i = Math.Min(path.Length, end + 2);
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                end = end < 0 ? path.Length : end;
                steps.Add(int.TryParse(path.AsSpan(i + 1, end - i - 1), out var index) ? index : 0);
                i = end + 1;
            }
            else
            {
                // Text that fits no form ends the walk; the steps found so far still lead to the
                // nearest known place.
                break;
            }
        }

        return steps;
    }

    /// <summary>
    /// Gives metadata only for types the generated context covers, those reachable from LevelFile;
    /// another type would yield null here.
    /// </summary>
    private static JsonTypeInfo Info(Type type) => LevelFileContext.Default.GetTypeInfo(type)!;

    /// <summary>
    /// The namespace test comes first, so metadata is not requested for types such as string or
    /// List.
    /// </summary>
    private static bool IsRecord(Type type) => type.Namespace == typeof(LevelFile).Namespace && Info(type).Kind == JsonTypeInfoKind.Object;

    private static JsonPropertyInfo? Member(Type type, string name) =>
        IsRecord(type) ? Info(type).Properties.FirstOrDefault(p => p.Name == name) : null;

    /// <summary>
    /// Applied once per index: a list of points gives float[], and an index into a point gives
    /// float.
    /// </summary>
    private static Type ElementType(Type list) => Unwrap(list.IsArray ? list.GetElementType()! : list.GetGenericArguments()[0]);

    private static Type Unwrap(Type type) => Nullable.GetUnderlyingType(type) ?? type;

    private static string Join(string? at, string field) => at is null ? field : at + "." + field;

    /// <summary>Where the walk stands: the element, the type its member declares, its dotted field, and where it came from.</summary>
    private sealed record Place(JsonElement Element, Type Type, string? Field, Place? Parent);
}
