/*
 * Checks that broken rules, touches and losses on the shipped levels reach the DrivingRecord, the
 * run summary, the debrief screen and the stored best score. The direct tests call Load for a
 * world with its own record, then Carry, which leads the car along a straight line at a set speed
 * so that it meets one chosen check or object. The other tests run the whole game through
 * ShippedContentRun, with a script of mistakes or the autopilot, and read the summary, a scene
 * dump and BestScores.
 */
using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Record;

/// <summary>The driving record on the shipped levels: what the checks warn about lands in it, once, with its place and time.</summary>
public class DrivingRecordInLevelsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The path relies on the content folder and the tests folder having the same parent; moving
    /// either one breaks the lookup.
    /// </summary>
    public static string MistakesScript { get; } =
        Path.Combine(Path.GetDirectoryName(ShippedContentRun.ContentRoot)!, "tests", "Roadwise.App.Tests", "Record", "level1-mistakes.txt");

    /// <summary>
    /// Builds a headless world with one level in it and returns it with the record that the level
    /// writes to. The services are registered before the scene is loaded, so the level's objects
    /// can find them from their first frame.
    /// </summary>
    private static (World World, DrivingRecord Record) Load(int level)
    {
        var world = new World();
        // 2 keeps the level's rate-us or remove-ads prompt away: it would hold the car 3 s in.
        world.Prefs.SetInt("RATEUS", 2);
        world.Prefs.SetInt("REMOVEAD", 2);
        Packages.Register(world, new RunOptions { Headless = true });
        world.Services.Register(new LevelReport());
        var record = new DrivingRecord();
        world.Services.Register(record);
        var loader = Bootstrap.CreateLoader(new ContentFolder(ShippedContentRun.ContentRoot), []);
        var file = $"scenes/level{level}.json";
        // The level's file is the only scene added, so its index is 0 for level 1 and level 2
        // alike, and LoadSceneNow gets 0 rather than the level number.
        world.Scenes.Source = new DelegateSceneSource().Add(file, scene => loader.Load(scene, file));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        ShippedContentRun.DismissTutorial(world);
        return (world, record);
    }

    // The same lines as the rule-check tests: each breaks one rule the way a careless driver would.
    [Theory]
    [InlineData(1, WarningRule.RedLight, "Traffic light 1", 30.0, 2.5, -44, 2.5, -56, 30)]
    [InlineData(1, WarningRule.RightIndicator, "Right turn check", 2.0, 2.5, -28, 2.5, -44, 30)]
    [InlineData(1, WarningRule.Speeding, "Speed trap", 2.0, 60, -57.5, 100, -57.5, 70)]
    [InlineData(1, WarningRule.DoubleLine, "Double line check", 2.0, 150, -57.5, 150, -63, 20)]
    [InlineData(1, WarningRule.WrongWay, "Wrong way check", 2.0, 0, -60, -16, -60, 25)]
    [InlineData(2, WarningRule.RedLight, "Traffic light 1", 30.0, 2.5, -64, 2.5, -76, 30)]
    [InlineData(2, WarningRule.LeftIndicator, "Left turn check", 2.0, 2.5, -48, 2.5, -62, 30)]
    [InlineData(2, WarningRule.Speeding, "Speed trap", 2.0, -60, -82.5, -110, -82.5, 70)]
    [InlineData(2, WarningRule.DoubleLine, "Double line check", 2.0, -140, -82.5, -140, -77, 20)]
    [InlineData(2, WarningRule.WrongWay, "Wrong way check", 2.0, 0, -80, 16, -80, 25)]
    public void Level_CarBreaksARule_RecordsOneWarningWhereAndWhenItHappened(
        int level, WarningRule rule, string check, double at, float x0, float z0, float x1, float z1, float kmh)
    {
        var (world, record) = Load(level);
        var car = world.FindWithTag("Player")!;
        // The wait sets the moment at which the drive begins. The red-light rows wait 30 s so that
        // the car meets the light while it is red; the other rows need only 2 s.
        world.RunFor((float)at, Frame);
        double started = world.Clock.TimeAsDouble;

        Carry(world, car, new Vector2(x0, z0), new Vector2(x1, z1), kmh);

        // Single fails on no warning and also on a second one, so a check that fires again while
        // the car is still inside it is caught.
        var w = Assert.Single(record.Warnings);
        Assert.Equal(rule, w.Rule);
        Assert.Equal(check, w.Check);
        Assert.True(DistanceToSegment(w.Position, new Vector2(x0, z0), new Vector2(x1, z1)) < 0.5f, $"recorded at {w.Position}");
        // The time is the run's own clock: the moment the car reached that point of the line.
        float along = Vector2.Distance(new Vector2(x0, z0), w.Position) / (kmh / 3.6f);
        // In the first row 30 km/h is 8.33 m/s, so a warning recorded at z -50, 6 m past the start
        // at z -44, is due 0.72 s after the drive began. The 0.1 s either way is six frames.
        Assert.InRange(w.Time, started + along - 0.1, started + along + 0.1);
        Assert.InRange(w.SpeedKmh, kmh - 1, kmh + 1);
        if (rule is WarningRule.LeftIndicator) Assert.Equal(IndicatorState.Left, w.Turn);
        if (rule is WarningRule.RightIndicator) Assert.Equal(IndicatorState.Right, w.Turn);
        // A warning on its own must neither be entered as a loss nor end the level.
        Assert.Empty(record.Losses);
        Assert.Equal("none", record.Outcome);
    }

    // Running into a traffic car and then into a walker: two touches, each counted once, none before.
    [Fact]
    public void Level_CarRunsIntoATrafficCarAndAWalker_CountsEachTouchOnce()
    {
        var (world, record) = Load(1);
        var car = world.FindWithTag("Player")!;
        world.RunFor(1f, Frame);
        Assert.Equal(0, record.Touches);

        // The position is read once, before the drive. Carry starts 10 m away along z and covers
        // that at 15 km/h in 2.4 s, while traffic goes on moving.
        var traffic = world.ActiveScene.AllObjects().First(o => o.ActiveInHierarchy && o.Tag == SceneTags.Traffic).Transform.Position;
        Carry(world, car, new Vector2(traffic.X, traffic.Z + 10f), new Vector2(traffic.X, traffic.Z), 15f);
        Assert.Equal(1, record.Touches);

        var walker = world.ActiveScene.AllObjects().First(o => o.ActiveInHierarchy && o.GetComponent<Game.Pedestrians.LocomotionScript>() != null).Transform.Position;
        Carry(world, car, new Vector2(walker.X + 10f, walker.Z), new Vector2(walker.X, walker.Z), 15f);
        // The count is a running total, so 2 means that the walker added one and the traffic car
        // was not counted again.
        Assert.Equal(2, record.Touches);
    }

    [Fact]
    public void InputScript_RedLightIndicatorAndSpeedThenThePit_RecordsEachOnceInOrderAndTheLoss()
    {
        using var run = new ShippedContentRun();
        var (_, summary, _) = run.Run("--headless", "--scene", "1", "--input", MistakesScript, "--seconds", "40");

        Assert.Equal("gameover", summary.GetProperty("outcome").GetString());
        Assert.Equal(0, summary.GetProperty("touches").GetInt32()); // the mistakes are the rules', not bumps
        var warnings = summary.GetProperty("warnings");
        Assert.Equal(3, warnings.GetProperty("count").GetInt32());
        // Sorting by name makes this a check of the counts alone; the order in which the rules
        // were broken is checked on the debrief below.
        Assert.Equal(
            new[] { ("RedLight", 1), ("RightIndicator", 1), ("Speeding", 1) },
            warnings.GetProperty("byRule").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).OrderBy(p => p.Name));
    }

    [Fact]
    public void InputScript_Mistakes_DebriefListsThemInOrderWithTheirRulesAndScoresTheRun()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");
        run.Run("--headless", "--scene", "1", "--input", MistakesScript, "--seconds", "40", "--dump", dump);

        var state = new SceneState(dump);
        Assert.True(state.Active("Canvas/Debrief/Screen"));
        Assert.True(state.Active("Canvas/GameOverMenu"), "the game-over panel waits under the debrief");
        Assert.Equal("Game over: what happened", state.Text("Canvas/Debrief/Screen/Card/Title"));
        Assert.Equal("35 / 100", state.Text("Canvas/Debrief/Screen/Card/Score")); // 100 - 10 - 20 - 10 - 25 for the pit
        var list = state.Text("Canvas/Debrief/Screen/Card/Entries").Split('\n');
        // The first line of an entry begins with its number. The lines under it hold the
        // explanation and are left out here.
        var heads = list.Where(l => char.IsDigit(l[0])).ToList();
        // Collection requires exactly four heads in this order. The patterns fix the times to ten
        // seconds at the closest, so a small shift in the drive does not fail them.
        Assert.Collection(heads,
            h => Assert.Matches(@"^1\.  0:\d\d  No right indicator before a right turn \(Right turn check\)$", h),
            h => Assert.Matches(@"^2\.  0:2\d  Drove through a red light \(Traffic light 1\)$", h),
            h => Assert.Matches(@"^3\.  0:3\d  Too fast: \d\d km/h where 40 is the limit \(Speed trap\)$", h),
            h => Assert.Matches(@"^4\.  0:3\d  Drove off the road into danger$", h));
        // Each mistake is followed by its rule in plain words.
        string text = string.Join(" ", list.Select(l => l.Trim()));
        // The lines were joined into one text, so an explanation that is spread over several lines
        // is still found whole.
        foreach (var rule in new[] { WarningRule.RightIndicator, WarningRule.RedLight, WarningRule.Speeding })
            Assert.Contains(RuleLessons.Explanation(rule), text);
        Assert.Contains(RuleLessons.Explanation(LossCause.FatalZone), text);
        for (int n = 1; n <= 4; n++)
            Assert.Equal(n.ToString(), state.Text($"Canvas/Debrief/Screen/Card/Map/Drawing/Marker {n}/Number"));
        // The loss has a marker as well: three warnings and the pit make four, so there must be no
        // fifth.
        Assert.False(state.Has("Canvas/Debrief/Screen/Card/Map/Drawing/Marker 5"));
    }

    [Fact]
    public void Autopilot_CleanRun_ScoresOneHundredWithThreeStarsAndKeepsItAsTheBest()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");
        run.Run("--headless", "--scene", "1", "--autopilot", "--seconds", "180", "--dump", dump);

        var state = new SceneState(dump);
        Assert.Equal("Level cleared: your drive", state.Text("Canvas/Debrief/Screen/Card/Title"));
        Assert.Equal("100 / 100", state.Text("Canvas/Debrief/Screen/Card/Score"));
        Assert.Equal("A clean drive: no warnings at all. Well done!", state.Text("Canvas/Debrief/Screen/Card/Entries"));
        Assert.Equal("A new best for this level!", state.Text("Canvas/Debrief/Screen/Card/Best"));
        // The best score has its own file, found from the preference file's path, so this reads
        // what the finished run left on disk.
        var best = new Engine.Storage.BestScores(Engine.Storage.BestScores.FileFor(run.PrefsFile));
        Assert.True(best.TryGet(1, out var kept));
        Assert.Equal(new Engine.Storage.LevelBest(100, 3), kept);
    }

    public static string FiveMistakesScript { get; } = Path.Combine(Path.GetDirectoryName(MistakesScript)!, "level1-five-mistakes.txt");

    [Fact]
    public void InputScript_FiveRulesBrokenOnTheWayToTheGoal_EachOnceInOrder_TheBestScoreOnlyEverRises()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");
        var (_, summary, _) = run.Run("--headless", "--scene", "1", "--input", FiveMistakesScript, "--seconds", "70", "--dump", dump);

        Assert.Equal("cleared", summary.GetProperty("outcome").GetString());
        var byRule = summary.GetProperty("warnings").GetProperty("byRule").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(5, byRule.Count);
        Assert.All(byRule.Values, n => Assert.Equal(1, n));
        Assert.DoesNotContain("WrongWay", byRule.Keys);

        var state = new SceneState(dump);
        Assert.Equal("Level cleared: your drive", state.Text("Canvas/Debrief/Screen/Card/Title"));
        Assert.Equal("35 / 100", state.Text("Canvas/Debrief/Screen/Card/Score")); // 100 - 10 - 20 - 10 - 15 - 10
        // The length is tested first because l[0] throws on an empty line.
        var heads = state.Text("Canvas/Debrief/Screen/Card/Entries").Split('\n').Where(l => l.Length > 0 && char.IsDigit(l[0])).ToList();
        Assert.Collection(heads,
            h => Assert.EndsWith("No right indicator before a right turn (Right turn check)", h),
            h => Assert.EndsWith("Drove through a red light (Traffic light 1)", h),
            h => Assert.Contains("(Speed trap)", h),
            h => Assert.EndsWith("Crossed the double line (Double line check)", h));
        // The card lists four entries and sums up the rest in its last line, so five mistakes
        // leave 5 - 4 = 1 for the map.
        Assert.EndsWith("...and 1 more mistake on the map.", state.Text("Canvas/Debrief/Screen/Card/Entries"));
        // Two spaces separate the parts of a head: "1.  0:12  No right indicator..." splits into
        // "1.", "0:12" and the text, so index 1 is the time.
        var times = heads.Select(h => TimeSpan.ParseExact(h.Split("  ")[1], @"m\:ss", null)).ToList();
        Assert.Equal(times.OrderBy(t => t), times);
        // Max compares the paths as text, which finds the highest marker as long as the numbers
        // have one digit.
        Assert.Equal("Marker 5", state.Children("Canvas/Debrief/Screen/Card/Map/Drawing").Where(p => p.Contains("Marker")).Max()!.Split('/')[^1]);

        // This is a function so that each call opens the file anew and sees what the latest run
        // has written.
        var scores = () => new Engine.Storage.BestScores(Engine.Storage.BestScores.FileFor(run.PrefsFile));
        Assert.True(scores().TryGet(1, out var first));
        Assert.Equal(new Engine.Storage.LevelBest(35, 1), first);

        // A clean drive raises the best; the five mistakes again, after a restart, do not lower it.
        run.Run("--headless", "--scene", "1", "--autopilot", "--seconds", "300");
        // This run scores 35 again, below the stored 100, so both the file and the debrief must
        // still show the clean drive.
        run.Run("--headless", "--scene", "1", "--input", FiveMistakesScript, "--seconds", "70", "--dump", dump);
        Assert.True(scores().TryGet(1, out var best));
        Assert.Equal(new Engine.Storage.LevelBest(100, 3), best);
        Assert.Equal("Your best here: 100 (3 stars)", new SceneState(dump).Text("Canvas/Debrief/Screen/Card/Best"));
    }

    /// <summary>
    /// Leads the car from one ground point to another at constant speed by setting its position,
    /// rotation and velocity before each step, so physics cannot push it off the line. The two
    /// points must differ, or the direction cannot be normalized.
    /// </summary>
    private static void Carry(World world, GameObject car, Vector2 from, Vector2 to, float kmh)
    {
        var body = car.GetComponent<Rigidbody>()!;
        var d = Vector2.Normalize(to - from);
        // An unturned car faces -z, hence the minus signs: driving towards -z, d = (0, -1), gives
        // an angle of 0, and towards +x, d = (1, 0), gives -90 degrees.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Y));
        float speed = kmh / 3.6f, length = Vector2.Distance(from, to);
        // At 30 km/h each frame advances 8.33 / 60 = 0.139 m, so a 12 m line takes 87 steps. The
        // last one may stop short of the end by less than one advance.
        for (float s = 0; s <= length; s += speed * Frame)
        {
            // The y of these two-dimensional points is the world's z; the height stays at 0.8.
            var p = from + d * s;
            car.Transform.Position = new Vector3(p.X, 0.8f, p.Y);
            car.Transform.Rotation = rotation;
            body.Velocity = new Vector3(d.X, 0, d.Y) * speed;
            body.AngularVelocity = Vector3.Zero;
            world.Step(Frame);
        }
        // The car is stopped before the extra second, since its last velocity would otherwise
        // carry it on, perhaps into another check. That second gives late reactions time to reach
        // the record.
        body.Velocity = Vector3.Zero;
        world.RunFor(1f, Frame);
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment. With a (0,
    /// 0), b (10, 0) and p (12, 0), t is 1.2, clamped to 1, and the distance is 2. The ends must
    /// differ, because the squared length is the divisor.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
