using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;

namespace Roadwise.Game.Hud;

/// <summary>
/// The label beside the life icons: "Lives" while continues remain, and a plain warning on the
/// last life, so three hearts read as lives and one heart reads as the last chance.
/// </summary>
public sealed class LivesLabel : Component
{
    public Text? Label;
    public string LivesText = "LIVES";
    public string LastLifeText = "LAST LIFE!";
    public Engine.Color LivesColor = Engine.Color.White;
    public Engine.Color LastLifeColor = new(1f, 0.35f, 0.3f);

    private GameController? _controller;

    protected override void Start() => _controller = LevelScene.ControllerOn(LevelScene.FindController(World));

    protected override void Update()
    {
        if (_controller == null || Label == null) return;
        bool last = _controller.Lives <= 1;
        Label.Value = last ? LastLifeText : LivesText;
        Label.Color = last ? LastLifeColor : LivesColor;
    }
}
