using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tuvix.Player;

/// <summary>
/// Reads what can be read of a stored record text that the plain read refuses: a text cut short is
/// read up to its last whole value, and each member is read on its own, so a member of the wrong
/// kind (or one entry of a map or list) falls back to its default and the rest is kept.
/// </summary>
public static class RecordReader
{
    /// <summary>What a tolerant read made of a text.</summary>
    public sealed record Result(BaseData Record, IReadOnlyList<string> FellBack, bool CutShort)
    {
        /// <summary>Something of the stored text did not reach the record.</summary>
        public bool LostSomething => CutShort || FellBack.Count > 0;
    }

    private const int MaxDepth = 64;

    // As the plain read, and a number written as text reads as the number.
    private static readonly JsonSerializerOptions Options = new(PrefsDataService.JsonOptions)
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        MaxDepth = MaxDepth,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>A record of <paramref name="type"/> (made by <paramref name="make"/> with its defaults) with every member of the text that can be read.</summary>
    public static Result Read(Type type, Func<BaseData> make, string text)
    {
        var record = make();
        var fellBack = new List<string>();
        using var document = ParseOrRepair(Encoding.UTF8.GetBytes(text), out bool cutShort);
        if (document == null || document.RootElement.ValueKind != JsonValueKind.Object)
        {
            fellBack.Add("(the whole record)");
            return new Result(record, fellBack, cutShort);
        }
        FillObject(record, type, document.RootElement, "", fellBack);
        if (record is IJsonOnDeserialized done)
            done.OnDeserialized();
        return new Result(record, fellBack, cutShort);
    }

    private static void FillObject(object target, Type type, JsonElement element, string path, List<string> fellBack)
    {
        foreach (var member in element.EnumerateObject())
        {
            if (NameOf(member) is not { } name)
            {
                fellBack.Add(path + "(a member with a broken name)");
                continue;
            }
            var (memberType, set) = Member(type, name);
            if (memberType == null)
                continue;
            var at = path.Length == 0 ? name : path + "." + name;
            if (TryReadValue(member.Value, memberType, at, fellBack, out var value))
                set!(target, value);
        }
    }

    private static (Type? Type, Action<object, object?>? Set) Member(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field != null && !field.IsInitOnly)
            return (field.FieldType, field.SetValue);
        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        var setter = property?.GetSetMethod(nonPublic: property.IsDefined(typeof(JsonIncludeAttribute)));
        if (property != null && setter != null)
            return (property.PropertyType, (o, v) => setter.Invoke(o, [v]));
        return (null, null);
    }

    private static bool TryReadValue(JsonElement element, Type type, string path, List<string> fellBack, out object? value)
    {
        try
        {
            value = element.Deserialize(type, Options);
            if (value != null || element.ValueKind == JsonValueKind.Null && IsNullable(type))
                return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
        }
        // Read what is whole inside a map, a list or a nested record.
        value = null;
        if (element.ValueKind == JsonValueKind.Object && IsStringMap(type, out var valueType))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var entry in element.EnumerateObject())
            {
                if (NameOf(entry) is not { } name)
                {
                    fellBack.Add(path + "[a broken key]");
                    continue;
                }
                if (TryReadValue(entry.Value, valueType!, path + "[" + name + "]", fellBack, out var v))
                    map[name] = v;
            }
            value = map;
            return true;
        }
        if (element.ValueKind == JsonValueKind.Array && IsList(type, out var itemType))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (TryReadValue(item, itemType!, path + "[" + i + "]", fellBack, out var v))
                    list.Add(v);
                i++;
            }
            value = list;
            return true;
        }
        if (element.ValueKind == JsonValueKind.Object && type.IsClass && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            value = Activator.CreateInstance(type)!;
            FillObject(value, type, element, path, fellBack);
            return true;
        }
        fellBack.Add(path);
        return false;
    }

    // A name with a broken escape (a lone surrogate) parses but cannot be read as text.
    private static string? NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsNullable(Type type) => !type.IsValueType || Nullable.GetUnderlyingType(type) != null;

    private static bool IsStringMap(Type type, out Type? valueType)
    {
        valueType = null;
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(Dictionary<,>)) return false;
        var args = type.GetGenericArguments();
        if (args[0] != typeof(string)) return false;
        valueType = args[1];
        return true;
    }

    private static bool IsList(Type type, out Type? itemType)
    {
        itemType = null;
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) return false;
        itemType = type.GetGenericArguments()[0];
        return true;
    }

    /// <summary>
    /// The text as a document; a text that is not whole JSON keeps its longest prefix ending in a
    /// whole value, with the objects and arrays it leaves open closed (<paramref name="cutShort"/>).
    /// Null when not even that is JSON.
    /// </summary>
    private static JsonDocument? ParseOrRepair(byte[] utf8, out bool cutShort)
    {
        cutShort = false;
        try
        {
            return JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException)
        {
        }
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = MaxDepth,
        });
        var open = new StringBuilder();
        long cut = -1;
        string closers = "";
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        open.Append('}');
                        break;
                    case JsonTokenType.StartArray:
                        open.Append(']');
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.Length--;
                        break;
                    case JsonTokenType.PropertyName:
                    case JsonTokenType.Comment:
                        continue;
                    case JsonTokenType.Number when reader.BytesConsumed == utf8.Length:
                        // A number at the very end may have lost digits.
                        continue;
                }
                cut = reader.BytesConsumed;
                closers = new string(open.ToString().Reverse().ToArray());
                if (open.Length == 0)
                    break;
            }
        }
        catch (JsonException)
        {
        }
        if (cut < 0)
            return null;
        cutShort = closers.Length > 0;
        var repaired = new byte[cut + closers.Length];
        Array.Copy(utf8, repaired, cut);
        Encoding.ASCII.GetBytes(closers, 0, closers.Length, repaired, (int)cut);
        try
        {
            return JsonDocument.Parse(repaired, DocumentOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
