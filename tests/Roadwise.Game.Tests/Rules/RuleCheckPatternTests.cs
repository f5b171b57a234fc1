/*
 * Runs the seven rule checks through the same tests to hold them to one shared pattern. Place
 * builds a named check in a rig and returns a Placed record with its handlers, messages, expected
 * messages, report counter and expected sound, so the tests need not know the concrete type. One
 * test follows the timing of reports, hiding and re-arming, one sends bodies without the player
 * tag, and one confirms that reporting leaves stored state, outcome and scene alone.
 */
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Rules;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Rules;

/// <summary>The pattern every rule check shares: filter, judge, report with a sound, hide, re-arm.</summary>
public class RuleCheckPatternTests
{
    /// <summary>One check in a tiny level, with the judgement set up to give <see cref="Shown"/>.</summary>
    private sealed record Placed(
        Component Check,
        Action<Collider> Enter,
        Action<Collider> Exit,
        GameObject[] Messages,
        GameObject[] Shown,
        Func<int> Reports,
        string? Sound);

    private static readonly AudioClip Wrong = new("sounds/wrong.wav", 1f);
    private static readonly AudioClip Correct = new("sounds/correct.wav", 1f);

    /// <summary>
    /// The setup must fix the judgement in advance, because Shown and Sound describe one particular
    /// verdict. The counter is a function, not a number, so that it is read afresh at every call.
    /// </summary>
    private static Placed Place(string check, RuleRig rig)
    {
        switch (check)
        {
            case nameof(RedLightCrossingTrig):
            {
                var c = rig.Check<RedLightCrossingTrig>("StopLine/RedCheck");
                c.RedLight_Text = rig.Message("RedLight_Text", RedLightCrossingTrig.MessageText);
                c.Source = rig.Source("lights");
                c.Clip = Wrong;
                return new(c, c.OnTriggerEnter, c.OnTriggerExit, [c.RedLight_Text], [c.RedLight_Text],
                    () => c.Source.PlayCount, "clip:sounds/wrong.wav");
            }
            case nameof(GreenLightCrossingTrig):
            {
                var c = rig.Check<GreenLightCrossingTrig>("StopLine/GreenCheck");
                c.GreenLight_Text = rig.Message("GreenLight_Text", GreenLightCrossingTrig.MessageText);
                c.Source = rig.Source("lights");
                c.Clip = Correct;
                return new(c, c.OnTriggerEnter, c.OnTriggerExit, [c.GreenLight_Text], [c.GreenLight_Text],
                    () => c.Source.PlayCount, "clip:sounds/correct.wav");
            }
            case nameof(RightIndicatorCheck):
            {
                var c = rig.Check<RightIndicatorCheck>("RightTurn");
                c.Rightindicator_On = rig.Message("RightOn");
                c.Rightindicator_Off = rig.Message("RightOff");
                c.Source = rig.Source("indicator");
                c.Clip = [Wrong, Correct];
                // The right check is set up to pass and the left one to fail, so between them the
                // shared tests see both indicator verdicts.
                rig.Vehicle.Indicator = IndicatorState.Right;
                return new(c, c.OnTriggerEnter, c.OnTriggerExit, [c.Rightindicator_On, c.Rightindicator_Off],
                    [c.Rightindicator_On], () => c.Source.PlayCount, "clip:sounds/correct.wav");
            }
            case nameof(LeftIndicatorCheck):
            {
                var c = rig.Check<LeftIndicatorCheck>("LeftTurn");
                c.Leftindicator_On = rig.Message("LeftOn");
                c.Leftindicator_Off = rig.Message("LeftOff");
                c.Source = rig.Source("indicator");
                c.Clip = [Wrong, Correct];
                rig.Vehicle.Indicator = IndicatorState.Off;
                return new(c, c.OnTriggerEnter, c.OnTriggerExit, [c.Leftindicator_On, c.Leftindicator_Off],
                    [c.Leftindicator_Off], () => c.Source.PlayCount, "clip:sounds/wrong.wav");
            }
            case nameof(SpeedCheckingTrigger):
            {
                var c = rig.Check<SpeedCheckingTrigger>("SpeedTrap");
                c.OverSpeed_Txt = rig.Message("OverSpeed");
                c.NormalSpeed_Txt = rig.Message("NormalSpeed");
                rig.Vehicle.SpeedKmh = 72f;
                // No sound is expected from this check, so its reports are counted by their log
                // line. The speed of 72 set above has to be judged as too fast for OverSpeed_Txt
                // to be the message shown.
                return new(c, c.OnTriggerEnter, c.OnTriggerExit, [c.OverSpeed_Txt, c.NormalSpeed_Txt],
                    [c.OverSpeed_Txt], () => rig.World.Log.Count(SpeedCheckingTrigger.OverSpeedLine), null);
            }
            case nameof(DoubleLineCrossing):
            {
                var c = rig.Check<DoubleLineCrossing>("DoubleLine");
                c.DoubleLine_Txt = rig.Message("DoubleLine");
                c.Source = rig.Source("doubleline");
                // The expected event starts with "play:" where the checks given a Clip use
                // "clip:". The prefix is part of the comparison, so the way the sound is started
                // is tested too.
                return new(c, c.OnTriggerEnter, c.OnTriggerExit, [c.DoubleLine_Txt], [c.DoubleLine_Txt],
                    () => c.Source.PlayCount, "play:sounds/doubleline.wav");
            }
            case nameof(WrongWayTrigger):
            {
                var c = rig.Check<WrongWayTrigger>("WrongWay");
                c.WrongWayText = rig.Message("WrongWay");
                // The traffic-light messages and their sound source are wired in as well, so a
                // later test can confirm that other road users leave them untouched.
                c.Redlight_Text = rig.Message("RedLight_Text", RedLightCrossingTrig.MessageText);
                c.Greenlight_Text = rig.Message("GreenLight_Text", GreenLightCrossingTrig.MessageText);
                c.Source = rig.Source("wrongway");
                c.AllTrafficLights_Source = rig.Source("lights");
                return new(c, c.OnTriggerEnter, c.OnTriggerExit, [c.WrongWayText], [c.WrongWayText],
                    () => c.Source.PlayCount, "play:sounds/wrongway.wav");
            }
            default:
                // A name without a case fails loudly instead of passing with nothing tested.
                throw new ArgumentException(check);
        }
    }

    /// <summary>
    /// Each name must have a case in Place. A check added here also needs its own row of times in
    /// the timing test below, which does not read this list.
    /// </summary>
    public static TheoryData<string> AllChecks => new()
    {
        nameof(RedLightCrossingTrig), nameof(GreenLightCrossingTrig), nameof(RightIndicatorCheck),
        nameof(LeftIndicatorCheck), nameof(SpeedCheckingTrigger), nameof(DoubleLineCrossing), nameof(WrongWayTrigger),
    };

    // rearmAfter: seconds after a report until the next one counts; 0 means every event is judged.
    [Theory]
    [InlineData(nameof(RedLightCrossingTrig), true, 1f, 1f)]
    [InlineData(nameof(GreenLightCrossingTrig), true, 1f, 1f)]
    [InlineData(nameof(RightIndicatorCheck), true, 1f, 0f)]
    [InlineData(nameof(LeftIndicatorCheck), true, 1f, 0f)]
    [InlineData(nameof(SpeedCheckingTrigger), false, 1f, 0f)]
    [InlineData(nameof(DoubleLineCrossing), false, 1f, 6f)]
    [InlineData(nameof(WrongWayTrigger), false, 3f, 0f)]
    public void Check_PlayerPasses_ReportsWithSoundHidesAndRearmsOnTime(string check, bool firesOnExit, float hideAfter, float rearmAfter)
    {
        var rig = new RuleRig();
        var p = Place(check, rig);
        // Some checks judge on leaving and others on entering. Naming the two handlers by role
        // lets one test body serve both kinds.
        var fire = firesOnExit ? p.Exit : p.Enter;
        var otherSide = firesOnExit ? p.Enter : p.Exit;
        rig.Step();

        // The event on the other side must not report or show anything, whichever side it is.
        otherSide(rig.Player);
        Assert.Equal(0, p.Reports());
        Assert.All(p.Messages, m => Assert.False(m.ActiveSelf));

        double t0 = rig.Now;
        fire(rig.Player);
        Assert.Equal(1, p.Reports());
        Assert.All(p.Messages, m => Assert.Equal(p.Shown.Contains(m), m.ActiveSelf));
        // Collected before the second event, which would add another sound for checks that judge
        // each event.
        var sounds = rig.Events.Where(e => e.StartsWith("clip:") || e.StartsWith("play:")).ToList();
        Assert.Equal(p.Sound is null ? [] : new[] { p.Sound }, sounds);

        // No frame passes between the two events, so both fall at t0. A check without a re-arm
        // wait counts 2 here, and one with a wait stays at 1.
        fire(rig.Player);
        Assert.Equal(rearmAfter == 0f ? 2 : 1, p.Reports());

        rig.RunUntil(t0, hideAfter - 0.05);
        Assert.All(p.Shown, m => Assert.True(m.ActiveSelf));
        rig.RunUntil(t0, hideAfter + 0.05);
        Assert.All(p.Messages, m => Assert.False(m.ActiveSelf));

        int before = p.Reports();
        // Only the double-line row gets here, with 6 against 1. Its events at 1.05 and 5.95
        // seconds must not count, while the one after 6.05 must. Rows whose re-arm time equals
        // their hide time are already armed again at this point.
        if (rearmAfter > hideAfter)
        {
            fire(rig.Player);
            rig.RunUntil(t0, rearmAfter - 0.05);
            fire(rig.Player);
            Assert.Equal(before, p.Reports());
            rig.RunUntil(t0, rearmAfter + 0.05);
        }
        // The final event must add exactly one report and show the message again, which proves
        // that hiding did not leave the check stuck.
        fire(rig.Player);
        Assert.Equal(before + 1, p.Reports());
        Assert.All(p.Shown, m => Assert.True(m.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(AllChecks))]
    public void Check_BodyNotTaggedPlayer_NeverTriggersAnything(string check)
    {
        var rig = new RuleRig();
        var p = Place(check, rig);
        rig.Step();
        var wrongWay = p.Check as WrongWayTrigger;

        foreach (var body in new[] { rig.Traffic, rig.Untagged })
        {
            p.Enter(body);
            p.Check.OnTriggerStay(body);
            p.Exit(body);
        }
        // Seven seconds outlast the longest delay in the timing table, six seconds, so a late
        // reaction would have shown by now.
        rig.RunUntil(rig.Now, 7);

        Assert.All(p.Messages, m => Assert.False(m.ActiveSelf));
        Assert.Equal(0, p.Reports());
        Assert.Empty(rig.Events);
        // Neither a running sequence nor a pending call may remain. This catches a check that
        // schedules work before it filters by tag.
        Assert.Equal(0, rig.World.Scheduler.SequenceCount + rig.World.Scheduler.PendingCount);
        // For the wrong-way check the lights must also be left alone: their source stays enabled
        // and the red-light title keeps its text.
        if (wrongWay != null)
        {
            Assert.True(wrongWay.AllTrafficLights_Source!.Enabled);
            Assert.Equal(RedLightCrossingTrig.MessageText, wrongWay.Redlight_Text!.GetComponent<Roadwise.Engine.UI.Text>()!.Value);
        }
    }

    [Theory]
    [MemberData(nameof(AllChecks))]
    public void Check_ReportsAndHides_NeverTouchesPrefsOutcomeOrScene(string check)
    {
        // A level without any level hub: a check that reached for one, or for the stored state,
        // would show up as a write, an outcome, or an object that came or went.
        var rig = new RuleRig();
        var p = Place(check, rig);
        // A known number of lives is set so that any loss would be seen at the end.
        rig.Report.Lives = 3;
        rig.Step();
        int objects = CountObjects(rig.World);

        // Passes come 2.5 seconds apart, which is shorter than the double-line check's six-second
        // wait. That check reports only the first, so the test asks for more than zero reports
        // rather than three.
        for (int i = 0; i < 3; i++)
        {
            p.Enter(rig.Player);
            p.Exit(rig.Player);
            rig.RunUntil(rig.Now, 2.5);
        }
        // Lets the remaining hides and re-arms finish, so their effects are included in the
        // comparison.
        rig.RunUntil(rig.Now, 7);

        Assert.True(p.Reports() > 0);
        Assert.Empty(rig.Prefs.Writes);
        Assert.Equal("none", rig.Report.Outcome);
        Assert.Equal(3, rig.Report.Lives);
        Assert.Equal(objects, CountObjects(rig.World));
        Assert.False(rig.World.QuitRequested);
        Assert.False(rig.World.Scenes.IsLoading);
    }

    /// <summary>
    /// Walks the active scene from its roots and counts each object with all its descendants, so a
    /// root with two childless children gives 3. Comparing totals reveals a net gain or loss at any
    /// depth.
    /// </summary>
    private static int CountObjects(World world)
    {
        int n = 0;
        void Walk(GameObject go) { n++; foreach (var c in go.Children) Walk(c); }
        foreach (var root in world.ActiveScene.Roots) Walk(root);
        return n;
    }
}
