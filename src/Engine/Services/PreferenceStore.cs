namespace Crestline.Engine;

// Placeholder: replaced by the full store (atomic JSON file with a backup).
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new();
    private PreferenceStore() { }
    public static PreferenceStore InMemory(DebugLog log) => new();
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void Flush() { }
}
