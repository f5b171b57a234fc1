/*
 * Supplies components and small data types for tests that set fields from scene files and then
 * inspect the result. Everything mixes plain values, object references, arrays and lists with
 * members that differ in writability or attributes, so a test can compare what was set with what
 * kept its default. Receiver logs each void call as text, which lets a test check both the method
 * chosen and the argument passed.
 */
using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Tests.Content;

public enum Mood { Calm, Angry }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

public sealed class Waypoint
{
    public Vector3 Point;
    public float Wait;
}

/// <summary>A component with one field of each kind a scene file can set.</summary>
public sealed class Everything : Component
{
    public int Count;
    public float Speed = 5f;
    public double Precise;
    public bool Flag;
    public string Label = "";
    public Mood Mood;
    public Sides Sides;
    public Vector2 Size;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public GameObject? Target;
    public Transform? Anchor;
    public AudioSource? Speaker;
    public AudioClip? Clip;
    public Texture? Picture;
    public Material? Paint;
    public GameObject[] Targets = [];
    public List<int> Numbers = new();
    public List<Waypoint> Route = new();
    public readonly int Fixed = 1;

    private int _clamped;

    /// <summary>
    /// The setter clamps to 0..10, so 25 is stored as 10 and -3 as 0; a raw 25 here would mean the
    /// setter was bypassed.
    /// </summary>
    [SceneField]
    public int Clamped
    {
        get => _clamped;
        set => _clamped = Math.Clamp(value, 0, 10);
    }

    public int NotBindable { get; set; }

    /// <summary>
    /// Filled during Awake, so it shows whether Target was already set when the component woke.
    /// </summary>
    public readonly List<string> AwakeSaw = new();

    protected internal override void Awake() => AwakeSaw.Add(Target?.Name ?? "(no target)");
}

/// <summary>Operations for UI bindings to call, recording what they were called with.</summary>
public sealed class Receiver : Component
{
    public readonly List<string> Calls = new();

    public void Go() => Calls.Add("Go");
    public void Pick(int index) => Calls.Add($"Pick {index}");
    public void Changed(Slider slider) => Calls.Add($"Changed {slider.Value}");
    public int NotAnOperation() => 0;
}
