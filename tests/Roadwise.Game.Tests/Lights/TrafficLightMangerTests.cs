/*
 * Runs a traffic light through its 46-second cycle and compares lamps, trigger objects and the
 * walk flag with an expected timeline. Place builds a light and runs its first frame, RunTo moves
 * the clock to an offset from that moment, and State condenses what is visible into a short
 * string. The cycle is 20 s for the first main phase, 3 s of yellow, 20 s for the other main phase
 * and 3 s of yellow. Time within a test only moves forward, so checks must be made in rising
 * order.
 */
using System.Text;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Lights;

namespace Roadwise.Game.Tests.Lights;

public class TrafficLightMangerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Keeps the clock reading taken after the first frame together with the light, because phase
    /// offsets are measured from there and not from zero.
    /// </summary>
    private sealed class Signal
    {
        public required World World;
        public required TrafficLightManger Manager;
        public required double StartedAt;
    }

    /// <summary>
    /// Gives each lamp a Halo component, which Lit later looks up by name; a count of zero yields
    /// an empty array.
    /// </summary>
    private static GameObject[] Lamps(World world, string colour, int count)
    {
        var lamps = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            lamps[i] = world.CreateObject($"{colour}Lamp{i}");
            lamps[i].AddComponent<Halo>();
        }
        return lamps;
    }

    /// <summary>
    /// The fields are filled in before the single step, so the light already has its lamps, flags
    /// and triggers when it starts.
    /// </summary>
    private static Signal Place(bool firstRed, bool firstGreen, bool zebra, int lampsPerColour = 2)
    {
        var world = new World();
        var mgr = world.CreateObject("TrafficLight").AddComponent<TrafficLightManger>();
        mgr.GreenLightHalo = Lamps(world, "Green", lampsPerColour);
        mgr.YellowLightHalo = Lamps(world, "Yellow", lampsPerColour);
        mgr.RedLightHalo = Lamps(world, "Red", lampsPerColour);
        mgr.FirstEnableRedLight = firstRed;
        mgr.FirstEnableGreenLight = firstGreen;
        // The scene leaves everything on, so a phase that forgets a step shows.
        mgr.GreenlightTrigger = world.CreateObject("GreenCheck");
        mgr.RedlightTrigger = world.CreateObject("RedCheck");
        mgr.EnableZebraCrossing = zebra;
        world.Step(Frame);
        return new Signal { World = world, Manager = mgr, StartedAt = world.Clock.TimeAsDouble };
    }

    /// <summary>
    /// Stops at the first frame that reaches the requested offset. The small tolerance keeps
    /// rounding in the summed frame times from adding an extra frame, and an offset already passed
    /// runs nothing.
    /// </summary>
    private static void RunTo(Signal s, double sinceStart)
    {
        while (s.World.Clock.TimeAsDouble < s.StartedAt + sinceStart - 1e-9) s.World.Step(Frame);
    }

    /// <summary>Lit colours, active checks and the walk flag, as "GR/g/walk".</summary>
    private static string State(TrafficLightManger m)
    {
        var sb = new StringBuilder();
        sb.Append(Lit(m.GreenLightHalo, "G")).Append(Lit(m.YellowLightHalo, "Y")).Append(Lit(m.RedLightHalo, "R"));
        if (sb.Length == 0) sb.Append('-');
        sb.Append('/');
        // Remembering the length after the slash shows whether either trigger added a letter. With
        // green lamps lit, both triggers inactive and walking off, the result is "G/-/wait".
        int checks = sb.Length;
        if (m.GreenlightTrigger!.ActiveSelf) sb.Append('g');
        if (m.RedlightTrigger!.ActiveSelf) sb.Append('r');
        if (sb.Length == checks) sb.Append('-');
        sb.Append(m.EnableZebraCrossing ? "/walk" : "/wait");
        return sb.ToString();
    }

    private static string Lit(GameObject[] lamps, string letter)
    {
        // Without lamps there is no first element to read, so the colour counts as unlit.
        if (lamps.Length == 0) return "";
        bool first = lamps[0].GetComponent("Halo")!.Enabled;
        Assert.All(lamps, l => Assert.Equal(first, l.GetComponent("Halo")!.Enabled)); // a colour lights as one
        return first ? letter : "";
    }

    [Theory]
    //           red    green  zebra  first period 0-20  20-23       23-43       43-46       later 0-20
    [InlineData(false, true,  true,  "G/g/wait", "Y/-/wait", "R/r/walk", "Y/-/walk", "G/g/wait")]
    [InlineData(true,  false, false, "R/r/walk", "Y/-/walk", "G/g/wait", "Y/-/wait", "R/r/walk")]
    // Both flags: the green steps run last, so it behaves as green-first.
    [InlineData(true,  true,  true,  "G/g/wait", "Y/-/wait", "R/r/walk", "Y/-/walk", "G/g/wait")]
    // Neither: only yellow ever lights; the first 20 s keep what the scene set; walking never changes.
    [InlineData(false, false, true,  "GR/gr/walk", "Y/-/walk", "-/-/walk", "Y/-/walk", "-/-/walk")]
    [InlineData(false, false, false, "GR/gr/wait", "Y/-/wait", "-/-/wait", "Y/-/wait", "-/-/wait")]
    public void Cycle_EachPhaseBoundary_LampsChecksAndWalkFlagFollowTheTimeline(
        bool firstRed, bool firstGreen, bool zebra, string first, string yellow1, string second, string yellow2, string laterFirst)
    {
        var s = Place(firstRed, firstGreen, zebra);
        (double From, double To, string Expected)[] phases =
        [
            (0, 20, first), (20, 23, yellow1), (23, 43, second), (43, 46, yellow2),
        ];

        // Period 5 begins at 5 × 46 = 230 s; RunTo steps through periods 3 and 4 unchecked, so
        // timing error that builds up over many cycles would still show.
        foreach (int period in new[] { 0, 1, 2, 5 })
        {
            foreach (var (from, to, expected) in phases)
            {
                // The opening 20 s of later periods can differ from the first. With neither flag
                // set, "GR/gr/walk" becomes "-/-/walk", because the yellow phase put everything
                // out and no step lights it again.
                string want = period > 0 && from == 0 ? laterFirst : expected;
                double start = period * 46.0;
                // Sampling 0.1 s inside both ends, about six frames, pins each boundary without
                // depending on the exact frame of the change. For the first yellow phase that
                // means 20.1 s and 22.9 s.
                RunTo(s, start + from + 0.1);
                Assert.True(want == State(s.Manager), $"period {period}, {from + 0.1} s: expected {want}, was {State(s.Manager)}");
                RunTo(s, start + to - 0.1);
                Assert.True(want == State(s.Manager), $"period {period}, {to - 0.1} s: expected {want}, was {State(s.Manager)}");
            }
        }
    }

    [Fact]
    public void Cycle_StartedTogetherWithOppositeFlags_OppositeMainPhasesAndYellowTogether()
    {
        var world = new World();
        // Both lights share one world and hence one clock, and differ only in their names and
        // opposite flags.
        TrafficLightManger Make(string name, bool red)
        {
            var m = world.CreateObject(name).AddComponent<TrafficLightManger>();
            m.GreenLightHalo = Lamps(world, name + "G", 1);
            m.YellowLightHalo = Lamps(world, name + "Y", 1);
            m.RedLightHalo = Lamps(world, name + "R", 1);
            m.FirstEnableRedLight = red;
            m.FirstEnableGreenLight = !red;
            m.GreenlightTrigger = world.CreateObject(name + "GreenCheck");
            m.RedlightTrigger = world.CreateObject(name + "RedCheck");
            return m;
        }
        var a = Make("A", red: false);
        var b = Make("B", red: true);

        // 46 × 2 × 60 = 5520 frames, or two full periods at 60 frames a second.
        for (int i = 0; i < 46 * 2 * 60; i++)
        {
            world.Step(Frame);
            string sa = State(a), sb = State(b);
            bool aYellow = sa.StartsWith("Y/"), bYellow = sb.StartsWith("Y/");
            // A frame either side of a change the two may differ by one pass; they never disagree on the colours.
            Assert.Equal(aYellow, bYellow);
            // Outside yellow the first character is the main colour, so a green light at one
            // manager demands red at the other.
            if (!aYellow) Assert.Equal(sa[0] == 'G' ? 'R' : 'G', sb[0]);
        }
    }

    /// <summary>
    /// With no halos the lamp part stays "-", while the triggers and walk flag must still follow
    /// the phases: green at 0.1 s, none at 21 s, red at 24 s.
    /// </summary>
    [Fact]
    public void Cycle_EmptyHaloArrays_ChecksStillSwitch()
    {
        var s = Place(firstRed: false, firstGreen: true, zebra: true, lampsPerColour: 0);
        RunTo(s, 0.1);
        Assert.Equal("-/g/wait", State(s.Manager));
        RunTo(s, 21);
        Assert.Equal("-/-/wait", State(s.Manager));
        RunTo(s, 24);
        Assert.Equal("-/r/walk", State(s.Manager));
    }

    /// <summary>
    /// The names are plain strings, so renaming one of these methods in the manager breaks this
    /// test without a compile error. Each query comes shortly after a phase change and asks which
    /// call is pending next.
    /// </summary>
    [Fact]
    public void Cycle_RepeatingCall_IsScheduledByNameAtOnceThenEvery46Seconds()
    {
        var s = Place(firstRed: true, firstGreen: false, zebra: false);
        Assert.True(s.Manager.IsInvoking("EnableGreenLight"));
        Assert.True(s.Manager.IsInvoking("EnableYellowLight"));
        RunTo(s, 20.1);
        Assert.True(s.Manager.IsInvoking("EnableRedLight"));
        RunTo(s, 23.1);
        Assert.True(s.Manager.IsInvoking("EnableYellowLight_SecondTime"));
        RunTo(s, 46.1);
        Assert.True(s.Manager.IsInvoking("EnableYellowLight"));
    }
}
