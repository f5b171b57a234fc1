/*
 * Checks the lives label in a test level by setting the controller's count, running 0.05 s so the
 * label can follow, and reading its text and colour.
 */
using Roadwise.Engine.UI;
using Roadwise.Game.Hud;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Hud;

public class LivesLabelTests
{
    [Theory]
    [InlineData(3, "LIVES")]
    [InlineData(2, "LIVES")]
    [InlineData(1, "LAST LIFE!")]
    public void Label_SaysLives_OrPlainlyTheLastOne(int lives, string said)
    {
        var level = new TestLevel(extra: s =>
        {
            var go = s.CreateObject("Lives");
            go.AddComponent<LivesLabel>().Label = s.CreateObject("Label", go).AddComponent<Text>();
        }).Started();
        var label = level.Get("Lives").GetComponent<LivesLabel>()!;
        level.Controller.Lives = lives;
        level.Advance(0.05);
        Assert.Equal(said, label.Label!.Value);
        // The warning colour belongs to exactly one life; 2 and 3 share the normal one.
        Assert.Equal(lives == 1 ? label.LastLifeColor : label.LivesColor, label.Label.Color);
    }
}
