using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NineTrials.Engine.Storage;

/// <summary>What the game keeps between launches: integers, floats and strings by key, saved explicitly.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the store out; false (and a log line) if that failed. Values stay in memory either way.</summary>
    bool Save();
}

/// <summary>The values of a store; the file store adds loading and saving around it.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected enum Kind { Int, Float, String }

    protected readonly record struct Value(Kind Kind, int I, float F, string? S);

    protected readonly SortedDictionary<string, Value> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.Int) return v.I;
        WrongKind(key, v.Kind, "an integer");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.Float) return v.F;
        WrongKind(key, v.Kind, "a float");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.String) return v.S ?? defaultValue;
        WrongKind(key, v.Kind, "a string");
        return defaultValue;
    }

    static void WrongKind(string key, Kind held, string wanted)
        => Log.Warn($"Preference '{key}' holds {held.ToString().ToLowerInvariant()}, not {wanted}; using the default.");

    public void SetInt(string key, int value) => values[key] = new Value(Kind.Int, value, 0, null);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"Preference '{key}': {value} cannot be stored; keeping the old value.");
            return;
        }
        values[key] = new Value(Kind.Float, 0, value, null);
    }

    public void SetString(string key, string value) => values[key] = new Value(Kind.String, 0, 0, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public bool Save()
    {
        SaveCount++;
        return Write();
    }

    protected virtual bool Write() => true;

    /// <summary>The store as JSON: {"int":{…},"float":{…},"string":{…}}.</summary>
    public string ToJson()
    {
        var root = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in values)
        {
            switch (v.Kind)
            {
                case Kind.Int: ints[k] = v.I; break;
                case Kind.Float: floats[k] = v.F; break;
                default: strings[k] = v.S; break;
            }
        }
        root["int"] = ints;
        root["float"] = floats;
        root["string"] = strings;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Replaces the values from JSON written by <see cref="ToJson"/>; throws on anything malformed.</summary>
    protected void LoadJson(string json)
    {
        var parsed = new SortedDictionary<string, Value>(StringComparer.Ordinal);
        var root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("the top level is not an object");
        foreach (var (section, node) in root)
        {
            if (node is not JsonObject obj) throw new JsonException($"section '{section}' is not an object");
            foreach (var (k, n) in obj)
            {
                if (n is null) continue;
                switch (section)
                {
                    case "int": parsed[k] = new Value(Kind.Int, n.GetValue<int>(), 0, null); break;
                    case "float": parsed[k] = new Value(Kind.Float, 0, n.GetValue<float>(), null); break;
                    case "string": parsed[k] = new Value(Kind.String, 0, 0, n.GetValue<string>()); break;
                    default: throw new JsonException($"unknown section '{section}'");
                }
            }
        }
        values.Clear();
        foreach (var (k, v) in parsed) values[k] = v;
    }
}

/// <summary>
/// The player's preferences in a JSON file. Saving writes a temporary file, flushes it to disk and
/// renames it over the old one, so a crash mid-save leaves the previous file whole. A damaged file
/// is moved aside under a timestamped name and the game starts from defaults.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved, if one was found at load.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Test hook: fail after the temporary file is written and before the rename.</summary>
    internal bool FailBeforeRename { get; set; }

    public FilePreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Preferences in '{FilePath}' could not be opened ({e.Message}); starting from defaults this run.");
            return;
        }
        string? reason = null;
        try
        {
            LoadJson(Encoding.UTF8.GetString(bytes));
            return;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            reason = bytes.Length == 0 ? "the file is empty" : e.Message;
        }
        values.Clear();
        var kept = Salvage(bytes, values);
        QuarantinedPath = AtomicFile.MoveAside(FilePath, "damaged");
        var aside = QuarantinedPath != null ? $"kept the file as '{QuarantinedPath}'; " : "";
        var what = kept.Count == 0
            ? "nothing in it was readable, starting from defaults."
            : $"kept the {kept.Count} readable value(s) ({string.Join(", ", kept)}), the rest start from defaults.";
        Log.Warn($"Preferences in '{FilePath}' could not be read ({reason}); {aside}{what}");
    }

    /// <summary>
    /// Reads what it can of a damaged store into <paramref name="into"/>: values of the right kind,
    /// up to the first point where the text stops making sense. A number counts only when something
    /// ends it, so one cut short at the end of a truncated file is not taken.
    /// </summary>
    static List<string> Salvage(byte[] bytes, SortedDictionary<string, Value> into)
    {
        var kept = new List<string>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        string? section = null, key = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 1:
                        section = reader.GetString();
                        break;
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 2:
                        key = reader.GetString();
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray when reader.CurrentDepth >= 2:
                        reader.Skip();
                        key = null;
                        break;
                    case JsonTokenType.Number or JsonTokenType.String or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null
                        when reader.CurrentDepth == 2 && key != null:
                        if (reader.TokenType != JsonTokenType.Number || EndsHere(bytes, (int)reader.BytesConsumed))
                        {
                            var v = Read(ref reader, section);
                            if (v.HasValue)
                            {
                                into[key] = v.Value;
                                kept.Add(key);
                            }
                        }
                        key = null;
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The damage starts here; what was read before it stands.
        }
        return kept;
    }

    static bool EndsHere(byte[] bytes, int at)
    {
        while (at < bytes.Length && bytes[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') at++;
        return at < bytes.Length && bytes[at] is (byte)',' or (byte)'}' or (byte)']';
    }

    static Value? Read(ref Utf8JsonReader reader, string? section)
    {
        switch (section)
        {
            case "int" when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i):
                return new Value(Kind.Int, i, 0, null);
            case "float" when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f):
                return new Value(Kind.Float, 0, f, null);
            case "string" when reader.TokenType == JsonTokenType.String:
                return new Value(Kind.String, 0, 0, reader.GetString());
            default:
                return null;
        }
    }

    protected override bool Write()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, ToJson(), FailBeforeRename);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to '{FilePath}': {e.Message}. They are kept in memory and saved again at the next save.");
            return false;
        }
    }
}

/// <summary>Whole-file writes that never leave a half-written file in place.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool failBeforeRename = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        if (failBeforeRename) throw new IOException("simulated failure before rename");
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Renames a file to "name.reason-yyyyMMdd-HHmmss" beside it; returns the new path, or null if that failed.</summary>
    public static string? MoveAside(string path, string reason)
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.{reason}-{stamp}";
            for (var i = 1; File.Exists(target); i++) target = $"{path}.{reason}-{stamp}-{i}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not move '{path}' aside: {e.Message}");
            return null;
        }
    }
}

/// <summary>The current world's preference store.</summary>
public static class Prefs
{
    static IPreferenceStore S => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static bool Save() => S.Save();
}
