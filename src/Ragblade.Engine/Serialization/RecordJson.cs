using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ragblade.Engine.Serialization;

/// <summary>
/// The JSON serializer of records: compact, one line, members in declaration order, public fields and
/// [Serialized] private fields, enumerations as integers, nested records as objects, lists and arrays as
/// arrays, floats invariant and round-trippable. Reading keeps constructed values for missing members,
/// ignores unknown ones, accepts integers for floats; empty or non-object text is a failure.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions s_options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = false,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UseStoredFields } },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void UseStoredFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        info.Properties.Clear();
        foreach (FieldInfo field in StoredFields.Of(info.Type))
        {
            JsonPropertyInfo property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            FieldInfo f = field;
            property.Get = obj => f.GetValue(obj);
            property.Set = (obj, value) => f.SetValue(obj, value);
            info.Properties.Add(property);
        }
        if (info.CreateObject == null && info.Type.GetConstructor(Type.EmptyTypes) != null)
            info.CreateObject = () => Activator.CreateInstance(info.Type)!;
    }

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, s_options);

    /// <summary>
    /// Readies the serializer for <paramref name="types"/>: the first record of a type written or read in a
    /// process otherwise pays tens of milliseconds to make the serializer's code and its view of the type.
    /// A new record of each type is written and read back, and both are thrown away. Safe beside any other
    /// use of the serializer, so a host may run it on a worker thread while it starts.
    /// </summary>
    public static void WarmUp(IEnumerable<Type> types)
    {
        foreach (Type type in types) Deserialize(Serialize(Activator.CreateInstance(type, nonPublic: true)!, type), type);
    }

    public static string Serialize(object record, Type type) => JsonSerializer.Serialize(record, type, s_options);

    /// <summary>Parses a record; throws <see cref="FormatException"/> when the text is empty, not an object or malformed.</summary>
    public static T Deserialize<T>(string text) where T : class => (T)Deserialize(text, typeof(T));

    public static object Deserialize(string text, Type type)
    {
        using (JsonDocument document = JsonObjectText.Open(text))
        {
            try
            {
                return document.RootElement.Deserialize(type, s_options) ?? throw new FormatException("The text holds no record.");
            }
            catch (JsonException e) { throw new FormatException($"The text does not fit {type.Name}: {e.Message}", e); }
            catch (InvalidOperationException e) { throw new FormatException($"The text does not fit {type.Name}: {e.Message}", e); }
        }
    }

    public static bool TryDeserialize<T>(string text, out T? record, out string? error) where T : class
    {
        try
        {
            record = Deserialize<T>(text);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }
}
