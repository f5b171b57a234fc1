using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Animation;

/// <summary>
/// Plays the clips a scene gives, chosen by boolean parameters ("Walk", "Death", "Open", "Close").
/// Every frame, after the delayed calls (in LateUpdate), the first clip in <see cref="Clips"/> whose
/// condition holds is the one that plays; when none holds, the clip named <see cref="DefaultClip"/>
/// plays, or nothing (the objects keep their pose). A clip starts from its beginning in the frame it
/// is chosen and keeps running while it stays chosen. A disabled animator holds its pose and its
/// place in the clip; its parameters can still be set.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The clips, in the order they are tried.</summary>
    public AnimationClip[] Clips = [];

    /// <summary>The clip that plays when no condition holds; empty for none.</summary>
    public string DefaultClip = "";

    /// <summary>Playback speed; 1 is the clips' own timing.</summary>
    public float Speed = 1f;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimationClip[]? _boundClips;
    private Transform?[] _targets = [];
    private Vector3[] _restPosition = [];
    private Quaternion[] _restRotation = [];
    // The rest pose of every object a clip has moved, as first seen; a few per animator, so plain
    // arrays searched in order (a dictionary of poses would be compiled while the level's first
    // frame runs, as the precompiled code has no such instantiation).
    private Transform[] _seen = [];
    private Vector3[] _seenPosition = [];
    private Quaternion[] _seenRotation = [];
    private int _seenCount;
    private int _current = -1;
    private float _time;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>The name of the clip playing, or empty.</summary>
    public string CurrentClip => _current >= 0 && _boundClips != null ? _boundClips[_current].Name : "";

    /// <summary>Seconds into the current clip (wrapped for a looping clip).</summary>
    public float ClipTime => _time;

    /// <summary>True when the current clip plays once and has reached its last key.</summary>
    public bool IsFinished => _current >= 0 && _boundClips != null && !_boundClips[_current].Loop && _time >= _boundClips[_current].Duration;

    /// <summary>What is wrong with the clip data (a target that does not exist), or null. Such clips move nothing.</summary>
    public string? Problem { get; private set; }

    protected internal override void Start() => Bind();

    protected internal override void LateUpdate()
    {
        if (!ReferenceEquals(_boundClips, Clips)) Bind();
        var clips = _boundClips!;
        int chosen = Choose(clips);
        if (chosen != _current)
        {
            _current = chosen;
            _time = 0f;
        }
        else if (chosen >= 0)
        {
            var clip = clips[chosen];
            _time += World.Clock.DeltaTime * Speed;
            float d = clip.Duration;
            if (clip.Loop) _time = d > 0f ? _time % d : 0f;
            else if (_time > d) _time = d;
        }
        if (chosen >= 0) Apply(chosen);
    }

    private int Choose(AnimationClip[] clips)
    {
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i].Condition;
            if (c == null || GetBool(c.Param) == c.Value) return i;
        }
        if (DefaultClip.Length > 0)
            for (int i = 0; i < clips.Length; i++)
                if (clips[i].Name == DefaultClip) return i;
        return -1;
    }

    private void Apply(int index)
    {
        var target = _targets[index];
        if (target == null) return;
        _boundClips![index].Sample(_time, out var offset, out var euler);
        target.LocalPosition = _restPosition[index] + offset;
        target.LocalRotation = _restRotation[index] * MathUtil.FromEulerDegrees(euler);
    }

    // Finds each clip's target and remembers its rest pose, once (again only when the clip list is replaced).
    private void Bind()
    {
        var clips = Clips ?? [];
        _boundClips = clips;
        _current = -1;
        _time = 0f;
        Problem = null;
        MakeRoom();
        for (int i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            _targets[i] = null;
            if (clip.Keys.Length > 1 && !IsSorted(clip.Keys))
                clip.Keys = clip.Keys.OrderBy(k => k.Time).ToArray();
            var go = string.IsNullOrEmpty(clip.Target) ? GameObject : GameObject.FindChild(clip.Target);
            if (go == null)
            {
                Problem ??= $"clip '{clip.Name}' of the animator on '{GameObject.Path}' moves '{clip.Target}', which is not below it";
                continue;
            }
            var t = go.Transform;
            // The rest pose is taken the first time an object is seen, before anything moved it.
            int seen = RestPose(t);
            _targets[i] = t;
            _restPosition[i] = _seenPosition[seen];
            _restRotation[i] = _seenRotation[seen];
        }
    }

    /// <summary>
    /// Makes the room that binding the clips and setting their parameters needs. Called while the
    /// scene loads, so a walker first switched on in the middle of a level allocates nothing when
    /// it starts.
    /// </summary>
    internal void MakeRoom()
    {
        var clips = Clips ?? [];
        if (_targets.Length != clips.Length)
        {
            _targets = new Transform?[clips.Length];
            _restPosition = new Vector3[clips.Length];
            _restRotation = new Quaternion[clips.Length];
        }
        if (_seen.Length < clips.Length) GrowSeen(clips.Length);
        _bools.EnsureCapacity(Math.Max(4, clips.Length));
    }

    // The index of the transform's rest pose, taken now if it was not seen before.
    private int RestPose(Transform t)
    {
        for (int i = 0; i < _seenCount; i++)
            if (ReferenceEquals(_seen[i], t)) return i;
        if (_seenCount == _seen.Length) GrowSeen(Math.Max(4, _seen.Length * 2));
        _seen[_seenCount] = t;
        _seenPosition[_seenCount] = t.LocalPosition;
        _seenRotation[_seenCount] = t.LocalRotation;
        return _seenCount++;
    }

    private void GrowSeen(int size)
    {
        var seen = new Transform[size];
        var position = new Vector3[size];
        var rotation = new Quaternion[size];
        Array.Copy(_seen, seen, _seenCount);
        Array.Copy(_seenPosition, position, _seenCount);
        Array.Copy(_seenRotation, rotation, _seenCount);
        _seen = seen;
        _seenPosition = position;
        _seenRotation = rotation;
    }

    private static bool IsSorted(AnimationKey[] keys)
    {
        for (int i = 1; i < keys.Length; i++) if (keys[i].Time < keys[i - 1].Time) return false;
        return true;
    }
}
