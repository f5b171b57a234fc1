/*
 * Runs an Animator inside a small World and checks which clip it picks, how clip time advances and
 * what pose ends up on the transforms. K and Clip build keys and clips, and Gate assembles a
 * three-clip animator used by several tests. Every test creates its own World, so nothing carries
 * over between them. Time moves only through world.Step and world.RunFor: the frame that starts a
 * clip shows it at time 0, so tests that check exact times step once first and count seconds from
 * there.
 */
using System.Numerics;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Tests.Content;

namespace Roadwise.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The lengths given to RunFor are whole multiples of this frame, so 1.25 s is 25 frames and
    /// expected clip times fall on a frame boundary.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Position and rotation are offsets from the object's rest pose, so K(0) means "at rest" and
    /// K(1, rotY: 90) means a quarter turn from rest at one second.
    /// </summary>
    private static AnimationKey K(float t, float y = 0, float rotY = 0) =>
        new() { Time = t, Position = new Vector3(0, y, 0), Rotation = new Vector3(0, rotY, 0) };

    /// <summary>
    /// A null param leaves Condition null, which makes the clip eligible whatever the parameters
    /// are; value is then ignored.
    /// </summary>
    private static AnimationClip Clip(string name, string? param, bool value, bool loop, params AnimationKey[] keys) => new()
    {
        Name = name,
        Loop = loop,
        Condition = param == null ? null : new AnimationCondition { Param = param, Value = value },
        Keys = keys,
    };

    // A gate: "Open" swings it open, "Close" swings it shut; nothing set plays the closed pose.
    private static Animator Gate(World world)
    {
        var gate = world.CreateObject("gate");
        var a = gate.AddComponent<Animator>();
        // Array order is priority. "Closed" has no condition and so matches at any time; it must
        // stay last, because in front it would hide the other two.
        a.Clips = new[]
        {
            Clip("Opening", "Open", true, false, K(0), K(1, rotY: 90)),
            Clip("Closing", "Close", true, false, K(0, rotY: 90), K(1)),
            Clip("Closed", null, false, false, K(0)),
        };
        return a;
    }

    [Theory]
    [InlineData(false, false, "Closed")]
    [InlineData(true, false, "Opening")]
    [InlineData(false, true, "Closing")]
    [InlineData(true, true, "Opening")] // the first matching clip wins
    public void Clip_ChosenByParameters_FirstMatchThenFallback(bool open, bool close, string expected)
    {
        var world = new World();
        var a = Gate(world);
        a.SetBool("Open", open);
        a.SetBool("Close", close);
        // Parameters are set before the step because the clip is chosen while the frame runs, not
        // inside SetBool.
        world.Step(Frame);
        Assert.Equal(expected, a.CurrentClip);
    }

    [Fact]
    public void DefaultClip_UsedWhenNoConditionHolds_OtherwiseNothingPlays()
    {
        var world = new World();
        var a = world.CreateObject("ped").AddComponent<Animator>();
        // Both conditions need a parameter to be true and neither is set, so no clip matches.
        // CurrentClip is then an empty string, not null. Naming "Idle" as DefaultClip plays it
        // even though its own condition still fails.
        a.Clips = new[] { Clip("Walk", "Walk", true, true, K(0), K(1, 0.1f)), Clip("Idle", "Idle", true, false, K(0)) };
        world.Step(Frame);
        Assert.Equal("", a.CurrentClip);
        a.DefaultClip = "Idle";
        world.Step(Frame);
        Assert.Equal("Idle", a.CurrentClip);
    }

    /// <summary>
    /// The clip lasts until its last key, at 1 s. A looping clip wraps, so 2.5 s reads as 0.5 and
    /// is not finished; a clip without loop stops at 1.0 and is finished from that moment on,
    /// including exactly at the end.
    /// </summary>
    [Theory]
    // loop, seconds after the clip started, expected clip time, finished
    [InlineData(false, 0.5f, 0.5f, false)]
    [InlineData(false, 1.0f, 1.0f, true)]
    [InlineData(false, 3.0f, 1.0f, true)]
    [InlineData(true, 1.25f, 0.25f, false)]
    [InlineData(true, 2.5f, 0.5f, false)]
    public void ClipTime_LoopWrapsOnceHolds(bool loop, float seconds, float expectedTime, bool finished)
    {
        var world = new World();
        var a = world.CreateObject("lift").AddComponent<Animator>();
        a.Clips = new[] { Clip("Up", null, false, loop, K(0), K(1, 4f)) };
        world.Step(Frame); // the clip starts at time 0 in this frame
        world.RunFor(seconds, Frame);
        // Three decimals leave room for the rounding that builds up when many 0.05 s frames are
        // added.
        Assert.Equal(expectedTime, a.ClipTime, 3);
        Assert.Equal(finished, a.IsFinished);
    }

    [Fact]
    public void Pose_OffsetsFromRestPose_EasedBetweenKeys_HeldAfterOnce()
    {
        var world = new World();
        var barrier = world.CreateObject("barrier");
        barrier.Transform.LocalPosition = new Vector3(5, 0, -2);
        var a = barrier.AddComponent<Animator>();
        // The lift happens in the first second; the keys at 1 s and 2 s share the same height, so
        // the second half of the clip is flat.
        a.Clips = new[] { Clip("Raise", null, false, false, K(0), K(1, 2f), K(2, 2f)) };
        world.Step(Frame);
        Assert.Equal(new Vector3(5, 0, -2), barrier.Transform.LocalPosition);

        world.RunFor(0.25f, Frame); // a quarter into the first step: eased, so below a straight line's 0.5
        float y = barrier.Transform.LocalPosition.Y;
        // A straight line would give 2 * 0.25 = 0.5. An ease-in lags behind it early on; a
        // smoothstep, for instance, would give 2 * 0.15625 = 0.3125, inside this range.
        Assert.InRange(y, 0.25f, 0.4f);
        // This runs well past the clip's 2 s, so the last key is held: rest (5, 0, -2) plus offset
        // (0, 2, 0).
        world.RunFor(5f, Frame);
        Assert.Equal(new Vector3(5, 2, -2), barrier.Transform.LocalPosition);
    }

    [Fact]
    public void Turntable_LinearLoop_TurnsPastHalfAndKeepsGoing()
    {
        var world = new World();
        var table = world.CreateObject("turntable");
        var a = table.AddComponent<Animator>();
        // Angles must be interpolated as plain numbers. As orientations 0 and 360 are equal, and
        // blending those would not turn the table at all.
        var spin = Clip("Spin", null, false, true, K(0), K(4, rotY: 360));
        // With easing off the angle is proportional to time: 3 s of 4 s gives 270, and 5 s wraps
        // to 1 s and gives 90.
        spin.Linear = true;
        a.Clips = new[] { spin };
        world.Step(Frame);
        world.RunFor(3f, Frame);
        Assert.Equal(270f, table.Transform.LocalEulerAngles.Y, 1);
        world.RunFor(2f, Frame); // 5 s: once round and a quarter
        Assert.Equal(90f, table.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Target_NamedChild_IsMovedAndParentStays()
    {
        var world = new World();
        var ped = world.CreateObject("pedestrian");
        var body = world.CreateObject("Body", ped);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = ped.AddComponent<Animator>();
        // The offset is added to the child's own rest height, 1 - 0.7 = 0.3, and a pitch of -90
        // reads back as 270 because Euler angles are reported as positive here.
        var death = Clip("Death", "Death", true, false, new AnimationKey { Time = 0 },
            new AnimationKey { Time = 0.5f, Position = new Vector3(0, -0.7f, 0), Rotation = new Vector3(-90, 0, 0) });
        death.Target = "Body";
        a.Clips = new[] { death };
        a.SetBool("Death", true);
        world.RunFor(1f, Frame);
        Assert.Equal(0.3f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(270f, body.Transform.LocalEulerAngles.X, 1);
        // The animator sits on the parent, so this proves that Target redirects the whole pose
        // instead of adding to it.
        Assert.Equal(Vector3.Zero, ped.Transform.LocalPosition);
        Assert.Null(a.Problem);
    }

    [Fact]
    public void Target_Missing_ReportedAndNothingMoves()
    {
        var world = new World();
        var go = world.CreateObject("x");
        var a = go.AddComponent<Animator>();
        var c = Clip("Walk", null, false, true, K(0), K(1, 1));
        c.Target = "Nope";
        a.Clips = new[] { c };
        world.RunFor(0.5f, Frame);
        // The problem text quotes the missing name. The next assertion checks that the animator
        // does not fall back to moving its own object.
        Assert.Contains("'Nope'", a.Problem);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void Disabled_HoldsPoseAndPlace_ParametersStillSettable()
    {
        var world = new World();
        var a = Gate(world);
        a.SetBool("Open", true);
        world.Step(Frame);
        world.RunFor(0.5f, Frame);
        float angle = a.Transform.LocalEulerAngles.Y;
        // "Open" goes false and back to true while the animator is off. No clip is chosen in that
        // time, so "Opening" is not restarted when it is enabled again.
        a.Enabled = false;
        a.SetBool("Open", false);
        world.RunFor(1f, Frame);
        Assert.Equal(angle, a.Transform.LocalEulerAngles.Y, 3);
        Assert.False(a.GetBool("Open"));
        a.SetBool("Open", true);
        a.Enabled = true;
        world.Step(Frame);
        Assert.Equal("Opening", a.CurrentClip);
        // 0.5 s before disabling plus one 0.05 s frame after enabling; the second spent disabled
        // adds nothing.
        Assert.Equal(0.55f, a.ClipTime, 3);
    }

    [Fact]
    public void Clips_FromSceneFile_BindAndPlay()
    {
        using var content = new TempContentFolder();
        // "Shut" is both the DefaultClip and the clip for Open = false, so it plays before any
        // parameter is set. Both clips move the child "Bar", not the gate that holds the animator.
        var world = content.LoadWorld("gate.json", """
        { "objects": [ { "name": "Gate", "position": [2, 0, 0], "children": [ { "name": "Bar" } ],
          "components": [ { "type": "Animator", "DefaultClip": "Shut", "Clips": [
            { "Name": "Open", "Target": "Bar", "Condition": { "Param": "Open", "Value": true },
              "Keys": [ { "Time": 0 }, { "Time": 1, "Rotation": [0, 0, 80] } ] },
            { "Name": "Shut", "Target": "Bar", "Keys": [ { "Time": 0 } ], "Condition": { "Param": "Open", "Value": false } }
          ] } ] } ] }
        """);
        var gate = world.Find("Gate")!;
        var a = gate.GetComponent<Animator>()!;
        world.Step(Frame);
        Assert.Equal("Shut", a.CurrentClip);
        a.SetBool("Open", true);
        // Two seconds cover the starting frame and the 1 s clip, so the bar rests on its last key
        // of 80 degrees.
        world.RunFor(2f, Frame);
        Assert.Equal("Open", a.CurrentClip);
        Assert.Equal(80f, gate.FindChild("Bar")!.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void LateUpdate_SteadyState_AllocatesNothing()
    {
        var world = new World();
        var a = Gate(world);
        a.SetBool("Open", true);
        // These frames start the clip and get one-time work done, so that the probe sees repeated
        // updates of an already playing clip.
        for (int i = 0; i < 5; i++) world.Step(Frame);
        // The animator alone: the rest of the frame is measured by the benchmarks.
        Assert.Equal(0, AllocationProbe.SteadyState(a.LateUpdate, calls: 100));
    }
}
