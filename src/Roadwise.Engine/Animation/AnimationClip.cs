using System.Numerics;

namespace Roadwise.Engine.Animation;

/// <summary>
/// A keyframed motion of one object, described in scene data. Key values are offsets from the
/// object's rest pose (its local position and rotation when the animator started), so one clip
/// serves every copy of a prefab wherever it stands.
/// <code>
/// { "Name": "Open", "Condition": { "Param": "Open", "Value": true }, "Target": "Bar",
///   "Keys": [ { "Time": 0, "Rotation": [0, 0, 0] }, { "Time": 1.5, "Rotation": [0, 0, 80] } ] }
/// </code>
/// </summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Starts over after the last key; otherwise the clip holds its last key.</summary>
    public bool Loop;

    /// <summary>The object moved: a child path below the animator's object ("Body", "Arm/Bar"); empty for the object itself.</summary>
    public string Target = "";

    /// <summary>When the clip may play; null means always (a clip without a condition at the end of the list is the fallback).</summary>
    public AnimationCondition? Condition;

    /// <summary>Straight interpolation between keys (a turntable); by default each step eases in and out.</summary>
    public bool Linear;

    /// <summary>The keys in time order, the first normally at time 0.</summary>
    public AnimationKey[] Keys = [];

    /// <summary>The time of the last key, in seconds.</summary>
    public float Duration => Keys.Length == 0 ? 0f : Keys[^1].Time;

    /// <summary>The offsets at <paramref name="time"/> (already wrapped or clamped to the clip).</summary>
    public void Sample(float time, out Vector3 position, out Vector3 rotation)
    {
        var keys = Keys;
        if (keys.Length == 0) { position = rotation = Vector3.Zero; return; }
        if (time <= keys[0].Time) { position = keys[0].Position; rotation = keys[0].Rotation; return; }
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float u = span > 0f ? (time - a.Time) / span : 1f;
            if (!Linear) u = u * u * (3f - 2f * u);
            position = Vector3.Lerp(a.Position, b.Position, u);
            rotation = Vector3.Lerp(a.Rotation, b.Rotation, u);
            return;
        }
        position = keys[^1].Position;
        rotation = keys[^1].Rotation;
    }
}

/// <summary>A test of one boolean parameter of the animator.</summary>
public sealed class AnimationCondition
{
    public string Param = "";
    public bool Value = true;
}

/// <summary>
/// One key of a clip: at <see cref="Time"/> seconds the object stands at <see cref="Position"/>
/// (added to its rest position, in its parent's space) and is turned by <see cref="Rotation"/>
/// (Euler degrees applied after its rest rotation; more than 360 turns further).
/// </summary>
public sealed class AnimationKey
{
    public float Time;
    public Vector3 Position;
    public Vector3 Rotation;
}
