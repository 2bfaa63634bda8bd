using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace NineTrials.Engine.Storage;

/// <summary>
/// JSON for plain records with public fields: written in declaration order with no white space,
/// members missing from the text keep their defaults, unknown members are ignored, enums are numbers.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, options);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> when it is malformed.</summary>
    public static T FromJson<T>(string json) where T : new()
        => JsonSerializer.Deserialize<T>(json, options) ?? new T();

    /// <summary>Parses <paramref name="json"/>, or gives false and a reason.</summary>
    public static bool TryFromJson<T>(string? json, out T value, out string error) where T : new()
    {
        value = new T();
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(json, options);
            if (parsed == null)
            {
                error = "the text holds null, not a record";
                return false;
            }
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>A named piece of text shipped with the game.</summary>
public sealed class TextAsset
{
    public string Name { get; }
    public string Text { get; }

    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    /// <summary>Reads an embedded resource of an assembly; null (and a log line) if it is not there.</summary>
    public static TextAsset? FromResource(Assembly assembly, string resourceName, string? name = null)
    {
        using var stream = assembly.GetManifestResourceStream(resourceName);
        if (stream == null)
        {
            Log.Error($"Text asset '{resourceName}' is not in {assembly.GetName().Name}.");
            return null;
        }
        using var reader = new StreamReader(stream);
        return new TextAsset(name ?? resourceName, reader.ReadToEnd());
    }

    public override string ToString() => Name;
}
