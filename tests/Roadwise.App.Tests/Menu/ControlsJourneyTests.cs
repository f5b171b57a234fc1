/*
 * Rebinds keys on the shipped game's controls screen through input scripts in headless runs, then
 * checks the screen, the stored settings and the steering. Each test owns one ShippedContentRun,
 * whose preference file links its Run calls, so a later run acts as a restart. The screen is read
 * from a scene dump through SceneState, and the bindings through PlayerSettings at the path
 * derived from that preference file.
 */
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Storage;

namespace Roadwise.App.Tests.Menu;

/// <summary>A player moves the steering to other keys on the controls screen, and drives with them after a restart.</summary>
public class ControlsJourneyTests
{
    /// <summary>
    /// A refused key leaves the slot waiting, so J follows D without another tap. Backspace empties
    /// the second slot.
    /// </summary>
    private const string MoveSteeringToJAndL = """
        0.5  tap Canvas/Main Menu/Settings
        1.0  tap Canvas/Settings/Controls
        1.5  tap Canvas/Controls/Rows/SteerLeft/Key 1
        1.6  key D down
        1.7  key D up
        1.8  key J down
        1.9  key J up
        2.0  tap Canvas/Controls/Rows/SteerLeft/Key 2
        2.1  key Backspace down
        2.2  key Backspace up
        2.5  tap Canvas/Controls/Rows/SteerRight/Key 1
        2.6  key L down
        2.7  key L up
        """;

    // Read the tutorial, then drive with one key held for steering.
    private static string DriveSteering(string key) => $"""
        0.3 key W down
        3.0 tap Canvas/Tutorial/Got it
        4.0 key {key} down
        4.6 key {key} up
        """;

    [Fact]
    public void SteeringMovedToOtherKeys_IsKeptAfterARestart_TheNewKeySteersAndTheOldOneNoLonger()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");
        run.Run("--headless", "--seconds", "3", "--input", run.WriteScript(MoveSteeringToJAndL), "--dump", dump);

        var menu = new SceneState(dump);
        // D belongs to steering right: refused, and the screen said so; J was then taken.
        Assert.Equal("J", menu.Text("Canvas/Controls/Rows/SteerLeft/Key 1/Label"));
        Assert.Equal("-", menu.Text("Canvas/Controls/Rows/SteerLeft/Key 2/Label"));
        Assert.Equal("L", menu.Text("Canvas/Controls/Rows/SteerRight/Key 1/Label"));
        var settings = new PlayerSettings(PlayerSettings.FileFor(run.PrefsFile));
        // Both slots share one comma-separated value: the emptied slot is stored as None, and the
        // untouched second key of SteerRight stays Right.
        Assert.Equal("J,None", settings.GetString("Key.SteerLeft"));
        Assert.Equal("L,Right", settings.GetString("Key.SteerRight"));

        // Each call is a new six-second run of level 1 on the same preference file, so it starts
        // with the saved bindings; the result is the car's final x.
        float X(string key) =>
            run.Run("--headless", "--scene", "1", "--seconds", "6", "--input", run.WriteScript(DriveSteering(key)))
                .Summary.GetProperty("player").GetProperty("position")[0].GetSingle();
        // K gives the unsteered x to compare with: a new key must move the car more than 0.5 from
        // it, and a replaced key must match it to two decimals.
        float straight = X("K");
        Assert.True(X("J") < straight - 0.5f, "J steers left");
        Assert.True(X("L") > straight + 0.5f, "L steers right");
        Assert.Equal(straight, X("A"), 2);
        Assert.Equal(straight, X("Left"), 2);
        Assert.Equal(straight, X("D"), 2);
    }

    [Fact]
    public void RebindingToAKeyInUse_IsRefusedAndTheScreenNamesTheActionThatHasIt()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");
        run.Run("--headless", "--seconds", "2", "--dump", dump, "--input", run.WriteScript("""
            0.5  tap Canvas/Main Menu/Settings
            1.0  tap Canvas/Settings/Controls
            1.5  tap Canvas/Controls/Rows/Camera/Key 1
            1.6  key Q down
            1.7  key Q up
            """));

        var menu = new SceneState(dump);
        Assert.Equal("Q is already Left indicator. Press another key, or change Left indicator first.", menu.Text("Canvas/Controls/Message"));
        // The slot still shows its waiting mark because a refusal does not end the capture, and no
        // binding is stored for Camera.
        Assert.Equal("...", menu.Text("Canvas/Controls/Rows/Camera/Key 1/Label"));
        Assert.Equal("Q", menu.Text("Canvas/Controls/Rows/LeftIndicator/Key 1/Label"));
        Assert.Null(new PlayerSettings(PlayerSettings.FileFor(run.PrefsFile)).GetString("Key.Camera"));
    }

    [Fact]
    public void DamagedSettingsFile_IsSetAsideAndReported_TheGameStartsWithDefaultControls()
    {
        using var run = new ShippedContentRun();
        string file = PlayerSettings.FileFor(run.PrefsFile);
        // The text stops after a comma with no closing brace, so it is not valid JSON.
        File.WriteAllText(file, "{\"Key.SteerLeft\": \"J\",");

        var (_, _, output) = run.Run("--headless", "--seconds", "0.5");

        Assert.Contains($"The player settings file {file} is damaged", output);
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, PlayerSettings.FileName + ".damaged-*"));
        Assert.Equal("{\"Key.SteerLeft\": \"J\",", File.ReadAllText(aside));
    }
}
