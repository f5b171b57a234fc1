/*
 * Covers the level objects that end a level or record progress: goal, fatal zone, hazard,
 * explosive, parking bay and progress markers. The tests place one such object through the extra
 * callback, start the level, and call its trigger or collision method directly, so no physics
 * contact has to be produced. Where someone other than the player must be ignored, a foreign
 * collider goes first and the car second; the explosive is the exception and reacts to a traffic
 * car. Delayed effects are checked just before and just after they fall due.
 */
using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.Storage;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Level;

public class OutcomeTriggerTests
{
    /// <summary>
    /// The materials are compared by reference, so the hazard, its renderer and the asserts must
    /// share these two instances.
    /// </summary>
    private static readonly Material Glow = new("glow");
    private static readonly Material Normal = new("normal");

    /// <summary>
    /// The vectors are the same for all contacts, which leaves the collider as the only thing that
    /// varies.
    /// </summary>
    private static Collision Touch(Collider other) => new(other, Vector3.Zero, Vector3.Zero, Vector3.UnitY);

    /// <summary>
    /// The trigger box is added before the component under test, so it is already there when that
    /// component is created.
    /// </summary>
    private static T Place<T>(Scene scene, string name) where T : Component, new()
    {
        var go = scene.CreateObject(name);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Goal_PlayerEnters_FreezesCarHidesEffectAndClearsEveryTime()
    {
        var level = new TestLevel(extra: s =>
        {
            var goal = Place<levelclear>(s, "Goal");
            goal.particles = s.CreateObject("GoalEffect", goal.GameObject);
        }).Started();
        var goal = level.Get("Goal").GetComponent<levelclear>()!;
        // The set-up assigns only the effect, so the controller reference must have been found by
        // the goal itself during start-up.
        Assert.Same(level.Get(SceneObjects.GameController), goal.gamecontroller);

        goal.OnTriggerEnter(level.MakeCollider("Truck", "traffic"));
        Assert.False(level.Shown("LevelFinishMenu"));
        Assert.True(level.Shown("GoalEffect"));

        goal.OnTriggerEnter(level.CarCollider);
        Assert.False(level.Shown("GoalEffect"));
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        Assert.True(level.Shown("LevelFinishMenu"));
        Assert.Equal("cleared", level.Report.Outcome);

        // A second collider of the car entering a moment later raises the flag again.
        level.World.Prefs.SetInt(PrefKeys.AdsLevelClear, 0);
        goal.OnTriggerEnter(level.CarCollider);
        Assert.Equal(1, level.World.Prefs.GetInt(PrefKeys.AdsLevelClear));
    }

    [Fact]
    public void FatalZone_PlayerEntersWithThreeLives_LastLifeGameOverHalfASecondLater()
    {
        var level = new TestLevel(extra: s => Place<decreasinglives>(s, "Pit")).Started();
        var pit = level.Get("Pit").GetComponent<decreasinglives>()!;
        pit.OnTriggerEnter(level.MakeCollider("Walker", "Untagged"));
        // A full second is longer than the half-second delay checked below, so a late effect of
        // the stranger's entry would already have shown in the count.
        level.Advance(1);
        Assert.Equal(3, level.Controller.Lives);

        double t0 = level.World.Clock.TimeAsDouble;
        pit.OnTriggerEnter(level.CarCollider);
        // The zone takes the count from 3 straight to 1, not to 2. That is why the game over that
        // follows already has the last-life form.
        Assert.Equal(1, level.Controller.Lives);
        level.AdvanceTo(t0 + 0.49);
        Assert.False(level.Shown("GameOverMenu"));
        level.AdvanceTo(t0 + 0.51);
        Assert.True(level.Shown("GameOverMenu"));
        Assert.False(level.ResumeButton.Interactable);
        Assert.True(level.Shown("SkipLevel"));
        Assert.Equal(TestLevel.GameOverText, level.GameOverLine.Value);
        // Unlike the goal, this path leaves the car free to move.
        Assert.Equal(RigidbodyConstraints.None, level.CarBody.Constraints);
    }

    private static TestLevel HazardLevel() => new TestLevel(extra: s =>
    {
        var go = s.CreateObject("Hazard");
        // The box is left as a solid collider, not a trigger, because the hazard is driven through
        // OnCollisionEnter.
        go.AddComponent<BoxCollider>();
        go.AddComponent<MeshRenderer>().Material = Normal;
        var h = go.AddComponent<triggerscript>();
        h.glowmaterial = Glow;
        h.orignalmaterial = Normal;
    }).Started();

    [Fact]
    public void Hazard_PlayerTouches_GameOverAtPointTwoAndSixLookChanges()
    {
        var level = HazardLevel();
        var hazard = level.Get("Hazard").GetComponent<triggerscript>()!;
        var look = level.Get("Hazard").GetComponent<MeshRenderer>()!;
        Assert.Same(level.Get(SceneObjects.GameController), hazard.Gamecntrlr);

        hazard.OnCollisionEnter(Touch(level.MakeCollider("Truck", "traffic")));
        // Three seconds outlast the last look change, due at 2.6 s, so a blink wrongly started by
        // the truck would have had time to run.
        level.Advance(3);
        Assert.Same(Normal, look.Material);
        Assert.False(level.Shown("GameOverMenu"));

        double t0 = level.World.Clock.TimeAsDouble;
        hazard.OnCollisionEnter(Touch(level.CarCollider));
        var timeline = new (double At, Material Look)[]
        {
            (0.1, Glow), (0.6, Normal), (1.1, Glow), (1.6, Normal), (2.1, Glow), (2.6, Normal),
        };
        var before = Normal;
        foreach (var (at, expected) in timeline)
        {
            // Each change is bracketed by 5 ms: the previous look must hold just before it and the
            // new one just after. A change that is early, late or missing fails at its own entry.
            level.AdvanceTo(t0 + at - 0.005);
            Assert.Same(before, look.Material);
            // Read just before each change: at 0.095 s the game over is not up yet, and at 0.595 s
            // it has been since 0.2 s. Comparing with at works because no change lies between 0.1
            // and 0.6.
            Assert.Equal(at > 0.2, level.Shown("GameOverMenu"));
            level.AdvanceTo(t0 + at + 0.005);
            Assert.Same(expected, look.Material);
            before = expected;
        }
        level.AdvanceTo(t0 + 0.195 + 3);
        Assert.Same(Normal, look.Material);
        // An empty scheduler shows that the blinking ends by itself after six changes instead of
        // rescheduling.
        Assert.Equal(0, level.World.Scheduler.PendingCount);
    }

    [Fact]
    public void Hazard_SecondContactAfterContinue_StartsItsOwnGameOver()
    {
        var level = HazardLevel();
        var hazard = level.Get("Hazard").GetComponent<triggerscript>()!;
        // With two lives, one continue leads to the last life, so the second game over must come
        // with the continue button disabled.
        level.Controller.Lives = 2;
        double t0 = level.World.Clock.TimeAsDouble;
        hazard.OnCollisionEnter(Touch(level.CarCollider));
        level.AdvanceTo(t0 + 0.25);
        Assert.True(level.Shown("GameOverMenu"));
        level.Controller.resume();
        Assert.Equal(1, level.Controller.Lives);

        // This contact comes at about 0.25 s, so its game over is due near 0.45 s, which the next
        // two times bracket. Look changes from the first contact are still pending until 2.6 s and
        // must not block or hasten it.
        hazard.OnCollisionEnter(Touch(level.CarCollider));
        level.AdvanceTo(t0 + 0.44);
        Assert.False(level.Shown("GameOverMenu"));
        level.AdvanceTo(t0 + 0.46);
        Assert.True(level.Shown("GameOverMenu"));
        Assert.False(level.ResumeButton.Interactable);
    }

    private static TestLevel ExplosiveLevel() => new TestLevel(extra: s =>
    {
        var go = s.CreateObject("Barrel");
        go.AddComponent<MeshCollider>().IsTrigger = true;
        go.AddComponent<MeshRenderer>().Mesh = "cylinder";
        s.CreateObject("Lid", go);
        var e = go.AddComponent<explosionscript>();
        // Both blast objects are created active and nothing here hides them. The test's first
        // checks therefore prove that the component does so at start-up.
        e.blastcollider = s.CreateObject("BlastShape");
        e.particless = s.CreateObject("BlastEffect");
        e.particless.AddComponent<AudioSource>().Clip = new AudioClip("sounds/blast.wav", 1.5f);
    }).Started();

    [Fact]
    public void Explosive_AnyBodyEnters_BlastsThenGameOverAfterPointEight()
    {
        var level = ExplosiveLevel();
        var barrel = level.Get("Barrel");
        Assert.False(level.Shown("BlastShape"));
        Assert.False(level.Shown("BlastEffect"));

        double t0 = level.World.Clock.TimeAsDouble;
        // A traffic car is enough to set this one off; the player need not be involved.
        barrel.GetComponent<explosionscript>()!.OnTriggerEnter(level.MakeCollider("Traffic car", "traffic"));
        Assert.False(barrel.GetComponent<MeshCollider>()!.Enabled);
        Assert.False(barrel.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(level.Shown("Lid"));
        Assert.True(level.Shown("BlastShape"));
        Assert.True(level.Shown("BlastEffect"));
        Assert.Equal(1, level.Get("BlastEffect").GetComponent<AudioSource>()!.PlayCount);

        level.AdvanceTo(t0 + 0.79);
        Assert.False(level.Shown("GameOverMenu"));
        Assert.True(level.Shown("BlastEffect"));
        level.AdvanceTo(t0 + 0.81);
        Assert.True(level.Shown("GameOverMenu"));
        Assert.False(level.Shown("BlastShape"));
        Assert.False(level.Shown("BlastEffect"));
        // The explosion ends the attempt without taking a life itself.
        Assert.Equal(3, level.Controller.Lives);
    }

    [Fact]
    public void Parking_StaysAndLeaves_LogsOnceAtFinalTimeAndCountsAgainAfterReentry()
    {
        var level = new TestLevel(extra: s =>
        {
            var bay = Place<Parking>(s, "Bay");
            // FinalTime counts stay calls made with the car, not seconds.
            bay.FinalTime = 100;
            bay.Parkingimage = s.CreateObject("ParkingSign");
            bay.Parkingimage.SetActive(false);
        }).Started();
        var bay = level.Get("Bay").GetComponent<Parking>()!;
        var stranger = level.MakeCollider("Walker", "Untagged");
        int LogCount() => level.World.Log.Lines.Count(l => l == "Level Clear");

        // The stranger's calls are mixed in to prove they do not count. With them the total would
        // reach 198 and the line would already be logged.
        for (int i = 0; i < 99; i++) { bay.OnTriggerStay(level.CarCollider); bay.OnTriggerStay(stranger); }
        Assert.True(level.Shown("ParkingSign"));
        Assert.Equal(0, LogCount());
        bay.OnTriggerStay(level.CarCollider);
        Assert.Equal(1, LogCount());
        for (int i = 0; i < 150; i++) bay.OnTriggerStay(level.CarCollider);
        Assert.Equal(1, LogCount());
        // 99 + 1 + 150 = 250: counting goes on past FinalTime, but the line is logged only when
        // 100 is reached.
        Assert.Equal(250, bay.Count);
        Assert.False(level.Shown("LevelFinishMenu"));

        bay.OnTriggerExit(stranger);
        Assert.True(level.Shown("ParkingSign"));
        bay.OnTriggerExit(level.CarCollider);
        Assert.Equal(0, bay.Count);
        Assert.False(level.Shown("ParkingSign"));

        // The car's exit set the count back to zero, so a full 100 calls are needed again before
        // the second line appears.
        for (int i = 0; i < 100; i++) bay.OnTriggerStay(level.CarCollider);
        Assert.Equal(2, LogCount());
    }

    [Theory]
    // theme, value, stored count before, expected: unlock key value ("Theme<n-1>"), stored count
    [InlineData(1, 2, 0, null, 2)]
    [InlineData(1, 3, 6, null, 6)]   // replaying an early level keeps the levels earned since
    [InlineData(1, 3, 3, null, 3)]
    [InlineData(2, 1, 0, 1, 1)]
    [InlineData(3, 2, 0, 1, 2)]
    [InlineData(4, 5, 9, 1, 9)]
    [InlineData(2, 4, 2, 1, 4)]
    public void ProgressMarker_PlayerEnters_WritesCountAndUnlocksItsTheme(int theme, int value, int before, int? unlock, int expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelsClearedFor(theme), before);
        var level = new TestLevel(prefs, s =>
        {
            var go = s.CreateObject("Marker");
            // The marker types differ only in the number at the end of their names, so the type is
            // looked up from the theme and its value field set through reflection. Renaming a type
            // or that field breaks this test at run time, not at compile time.
            var type = typeof(levelclear).Assembly.GetType($"Roadwise.Game.Level.setplayerpreftriggerfortheme{theme}")!;
            var marker = go.AddComponent(type);
            type.GetField("value")!.SetValue(marker, value);
        }).Started();
        // The marker is the only component added to this object, so index 0 reaches it without
        // knowing its type.
        var marker = level.Get("Marker").Components[0];

        marker.OnTriggerEnter(level.MakeCollider("Walker", "Untagged"));
        Assert.Equal(before, prefs.GetInt(PrefKeys.LevelsClearedFor(theme)));

        marker.OnTriggerEnter(level.CarCollider);
        Assert.Equal(expected, prefs.GetInt(PrefKeys.LevelsClearedFor(theme)));
        var themeKeys = new[] { PrefKeys.Theme1, PrefKeys.Theme2, PrefKeys.Theme3 };
        // Theme n unlocks key n - 1, which is index n - 2 in this zero-based array: theme 3 gives
        // index 1, Theme2. Theme 1 has nothing before it to unlock, and the other keys must stay
        // 0.
        for (int i = 0; i < 3; i++)
            Assert.Equal(unlock.HasValue && i == theme - 2 ? 1 : 0, prefs.GetInt(themeKeys[i]));
    }
}
