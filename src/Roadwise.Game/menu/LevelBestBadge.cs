using Roadwise.Engine.Core;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;
using Color = Roadwise.Engine.Color;

namespace Roadwise.Game.Menu;

/// <summary>
/// On a level button of the menu: the best score and stars kept for the level at build index
/// <see cref="Level"/>, read each time the button shows. A level never cleared shows nothing.
/// </summary>
public sealed class LevelBestBadge : Component
{
    public int Level;
    public Text? Score;
    public GameObject[] Stars = Array.Empty<GameObject>();
    public Color Earned = new(1f, 0.8f, 0.2f);
    public Color Missing = new(0.2f, 0.22f, 0.26f, 0.8f);

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var scores = World.Services.Get<BestScores>();
        bool known = scores != null && scores.TryGet(Level, out _);
        LevelBest best = default;
        if (known) scores!.TryGet(Level, out best);
        if (Score != null) Score.Value = known ? $"best {best.Score}" : "";
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] == null) continue;
            Stars[i].SetActive(known);
            var image = Stars[i].GetComponent<Image>();
            if (image != null) image.Color = i < best.Stars ? Earned : Missing;
        }
    }
}
