using System.Reflection;
using Newtonsoft.Json;

namespace Platform.Storage;

/// <summary>
/// Stands in front of one of the JSON library's built-in converters for ADO.NET types (tables, data sets, SQL
/// binaries) and answers by the type's name first: the library asks every built-in converter about every type it
/// makes a contract for, and the converters' own checks name their types, which loads System.Data.Common and with
/// it System.Private.Xml and System.ComponentModel.TypeConverter (about 1.5–3 MiB resident) in a game that has no
/// such type. A type whose name matches is still decided by the converter itself, which then reads and writes it, so
/// every type is converted exactly as before.
/// </summary>
public sealed class BuiltInConverterGuard : JsonConverter
{
    // The library's converter type, then the full names of the types it may take (the type itself or a base class).
    private static readonly (string Converter, string[] Types)[] Guarded =
    [
        ("Newtonsoft.Json.Converters.BinaryConverter", ["System.Data.Linq.Binary", "System.Data.SqlTypes.SqlBinary"]),
        ("Newtonsoft.Json.Converters.DataSetConverter", ["System.Data.DataSet"]),
        ("Newtonsoft.Json.Converters.DataTableConverter", ["System.Data.DataTable"]),
    ];

    private readonly string[] typeNames;

    private BuiltInConverterGuard(JsonConverter inner, string[] typeNames)
    {
        Inner = inner;
        this.typeNames = typeNames;
    }

    /// <summary>The library's converter that decides and converts the types whose names match.</summary>
    public JsonConverter Inner { get; }

    public override bool CanRead => Inner.CanRead;

    public override bool CanWrite => Inner.CanWrite;

    /// <summary>
    /// Puts a guard in front of each of those converters in the library's default contract resolver (which every
    /// resolver made from it shares); true when it did or they already have one. Call it before the first JSON
    /// contract is made. A library without that list is left as it is.
    /// </summary>
    public static bool Install()
    {
        var field = typeof(Newtonsoft.Json.Serialization.DefaultContractResolver).GetField("BuiltInConverters", BindingFlags.NonPublic | BindingFlags.Static);
        if (field?.GetValue(null) is not JsonConverter[] converters) return false;
        lock (converters)
        {
            for (var i = 0; i < converters.Length; i++)
            {
                converters[i] = Guard(converters[i]);
            }
        }
        return true;
    }

    /// <summary>A guard in front of <paramref name="converter"/> when it is one of those converters; else the converter itself.</summary>
    public static JsonConverter Guard(JsonConverter converter)
    {
        var name = converter.GetType().FullName;
        foreach (var (guarded, types) in Guarded)
        {
            if (name == guarded) return new BuiltInConverterGuard(converter, types);
        }
        return converter;
    }

    public override bool CanConvert(Type objectType) => NameMatches(objectType) && Inner.CanConvert(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        Inner.ReadJson(reader, objectType, existingValue, serializer);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => Inner.WriteJson(writer, value, serializer);

    private bool NameMatches(Type objectType)
    {
        var type = Nullable.GetUnderlyingType(objectType) ?? objectType;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (Array.IndexOf(typeNames, t.FullName) >= 0) return true;
        }
        return false;
    }
}
