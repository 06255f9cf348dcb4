using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Nubero.Engine;

/// <summary>
/// The shared serializer settings of the three JSON styles. Instances are read-only and cached, so that the
/// serializer keeps its per-type metadata between calls.
/// </summary>
public static class JsonOptions
{
    static readonly JsonSerializerOptions?[] attributed = new JsonSerializerOptions?[8];

    /// <summary>Attribute-named models: names from <c>[JsonPropertyName]</c> (else the member name), public fields included, unknown keys ignored.</summary>
    public static JsonSerializerOptions Attributed => AttributedWith();

    /// <summary>
    /// Attribute-named models with the per-client switches: names matched ignoring case, nulls left out when
    /// writing, numbers also read from numeric strings ("7").
    /// </summary>
    public static JsonSerializerOptions AttributedWith(bool ignoreCase = false, bool omitNulls = false, bool numbersFromStrings = false)
    {
        int index = (ignoreCase ? 1 : 0) | (omitNulls ? 2 : 0) | (numbersFromStrings ? 4 : 0);
        var cached = Volatile.Read(ref attributed[index]);
        if (cached != null) return cached;
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = ignoreCase,
            DefaultIgnoreCondition = omitNulls ? System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull : System.Text.Json.Serialization.JsonIgnoreCondition.Never,
            NumberHandling = numbersFromStrings ? System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString : System.Text.Json.Serialization.JsonNumberHandling.Strict,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return Interlocked.CompareExchange(ref attributed[index], options, null) ?? options;
    }

    /// <summary>Field-based records (<see cref="FieldJson"/>), compact output.</summary>
    public static JsonSerializerOptions Field { get; } = CreateField(indented: false);

    /// <summary>Field-based records (<see cref="FieldJson"/>), indented output.</summary>
    public static JsonSerializerOptions FieldIndented { get; } = CreateField(indented: true);

    /// <summary>Writing a JSON object model on one line.</summary>
    public static JsonSerializerOptions Compact { get; } = CreateNodeWriter(indented: false);

    /// <summary>Writing a JSON object model indented.</summary>
    public static JsonSerializerOptions Indented { get; } = CreateNodeWriter(indented: true);

    static JsonSerializerOptions CreateField(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldContract.Apply);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new FieldDateTimeConverter());
        options.MakeReadOnly();
        return options;
    }

    static JsonSerializerOptions CreateNodeWriter(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return options;
    }
}
