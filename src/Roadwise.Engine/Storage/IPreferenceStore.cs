namespace Roadwise.Engine.Storage;

/// <summary>
/// The persistent map from string keys to 32-bit integers that outlives scenes and runs. Reading a
/// key that was never written yields 0; a write replaces the value and is kept across runs.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);

    /// <summary>Every stored key and value, sorted by key (for the headless summary and tools).</summary>
    IReadOnlyDictionary<string, int> Snapshot();
}

/// <summary>A store that lives in memory only (tests, and a fallback when no file can be written).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
}
