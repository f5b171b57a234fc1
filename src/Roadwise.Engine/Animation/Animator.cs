namespace Roadwise.Engine.Animation;

/// <summary>Plays the clips a scene gives, chosen by boolean parameters ("Walk", "Death", "Open", "Close").</summary>
public sealed class Animator : Core.Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
