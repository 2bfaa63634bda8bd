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

    /// <summary>Writes the store out; false if that failed (with a log line) or the store is read-only. Values stay in memory either way.</summary>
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

    public void SetInt(string key, int value) { values[key] = new Value(Kind.Int, value, 0, null); changed = true; }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"Preference '{key}': {value} cannot be stored; keeping the old value.");
            return;
        }
        values[key] = new Value(Kind.Float, 0, value, null);
        changed = true;
    }

    public void SetString(string key, string value) { values[key] = new Value(Kind.String, 0, 0, value ?? ""); changed = true; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => changed |= values.Remove(key);
    public void DeleteAll() { values.Clear(); changed = true; }

    bool changed = true;
    ulong contentDigest;

    /// <summary>A hash of every key and value, for the game's state digest; worked out again only after a change.</summary>
    public ulong ContentDigest
    {
        get
        {
            if (!changed) return contentDigest;
            changed = false;
            var h = 0xCBF29CE484222325UL;
            void Mix(ulong v) { h ^= v; h *= 0x100000001B3UL; h ^= h >> 31; }
            foreach (var (key, v) in values)
            {
                foreach (var c in key) Mix(c);
                Mix((ulong)v.Kind);
                Mix((ulong)(uint)v.I);
                Mix(BitConverter.SingleToUInt32Bits(v.F));
                foreach (var c in v.S ?? "") Mix(c);
            }
            return contentDigest = h;
        }
    }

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
}

/// <summary>
/// The player's preferences in a JSON file. Saving writes a temporary file, flushes it to disk and
/// renames it over the old one, so a crash mid-save leaves the previous file whole. A damaged file
/// is moved aside under a timestamped name and every value that could still be read is kept.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    // Longest key name quoted in a log line, and how many damaged keys one line names.
    const int NameShown = 60, NamesShown = 12;

    public string FilePath { get; }

    /// <summary>Loads the file but never writes, renames or moves it (another copy of the game owns it).</summary>
    public bool ReadOnly { get; }

    /// <summary>Where a damaged file was moved, if one was found at load.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Test hook: fail after the temporary file is written and before the rename.</summary>
    internal bool FailBeforeRename { get; set; }

    public FilePreferenceStore(string filePath, bool readOnly = false)
    {
        FilePath = filePath;
        ReadOnly = readOnly;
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
        var damage = ReadValues(bytes, values);
        if (damage.Count == 0) return;
        if (!ReadOnly) QuarantinedPath = AtomicFile.MoveAside(FilePath, "damaged");
        var aside = QuarantinedPath != null ? $"kept the file as '{QuarantinedPath}'; " : "";
        var what = values.Count == 0
            ? "nothing in it was readable, starting from defaults."
            : $"kept the other {values.Count} value(s), the rest start from defaults.";
        var shown = string.Join(", ", damage.Take(NamesShown));
        if (damage.Count > NamesShown) shown += $" and {damage.Count - NamesShown} more";
        Log.Warn($"Preferences in '{FilePath}' could not be read in full ({shown}); {aside}{what}");
    }

    /// <summary>
    /// Reads <paramref name="bytes"/> key by key into <paramref name="into"/> and says what was lost.
    /// A value of the wrong kind, out of range, not finite, nested or not valid text loses its key
    /// alone, as does a section the store does not have; only where the text itself stops making
    /// sense (cut short, not JSON) is the rest lost. A number cut short at the end of a truncated
    /// file is not taken: the reader wants something after it.
    /// </summary>
    static List<string> ReadValues(byte[] bytes, SortedDictionary<string, Value> into)
    {
        var damage = new List<string>();
        if (bytes.Length == 0)
        {
            damage.Add("the file is empty");
            return damage;
        }
        // Depth is no damage in itself: a deeply nested value is skipped and loses its key alone.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = int.MaxValue });
        string? reading = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                damage.Add("the top level is not an object");
                return damage;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reading = NameOf(ref reader);
                reader.Read();
                Kind? kind = section switch { "int" => Kind.Int, "float" => Kind.Float, "string" => Kind.String, _ => null };
                if (kind == null || reader.TokenType != JsonTokenType.StartObject)
                {
                    damage.Add($"{Quote(section)} ({(kind == null ? "not a section of the store" : "not a section of values")})");
                    reader.Skip();
                    reading = null;
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reading = NameOf(ref reader);
                    reader.Read();
                    var problem = Decode(ref reader, kind.Value, out var v);
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                    if (key == null) damage.Add("a key whose name is not valid text");
                    else if (problem == null) into[key] = v;
                    else if (problem.Length > 0) damage.Add($"{Quote(key)} ({problem})");
                    reading = null;
                }
                reading = null;
            }
            // Whatever follows the store's closing brace must be nothing but white space.
            if (reader.Read()) throw new JsonException("text follows the end of the store");
        }
        catch (JsonException e)
        {
            var where = reading != null ? $" in {Quote(reading)}" : "";
            damage.Add($"the text stops making sense{where}, and all after it is lost: {e.Message}");
        }
        return damage;
    }

    /// <summary>The value under the reader as <paramref name="kind"/>: null when it is good, "" for a null (no value, no damage), else what is wrong.</summary>
    static string? Decode(ref Utf8JsonReader reader, Kind kind, out Value value)
    {
        value = default;
        var token = reader.TokenType;
        if (token == JsonTokenType.Null) return "";
        if (token is JsonTokenType.StartObject or JsonTokenType.StartArray) return "a nested value";
        switch (kind)
        {
            case Kind.Int:
                if (token != JsonTokenType.Number) return "not a number";
                if (!reader.TryGetInt32(out var i)) return "not a whole number in the integer range";
                value = new Value(Kind.Int, i, 0, null);
                return null;
            case Kind.Float:
                if (token != JsonTokenType.Number) return "not a number";
                if (!reader.TryGetSingle(out var f) || !float.IsFinite(f)) return "out of the float range";
                value = new Value(Kind.Float, 0, f, null);
                return null;
            default:
                if (token != JsonTokenType.String) return "not a string";
                try
                {
                    value = new Value(Kind.String, 0, 0, reader.GetString());
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return "text that is not valid Unicode";
                }
        }
    }

    static string? NameOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    static string Quote(string? name)
        => name == null ? "a name that is not valid text" : name.Length <= NameShown ? $"'{name}'" : $"'{name[..NameShown]}…'";

    protected override bool Write()
    {
        if (ReadOnly) return false;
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
