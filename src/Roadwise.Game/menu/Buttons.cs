using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Menu;

/// <summary>Swaps the whole material of a list of objects when the button on its own object is clicked.</summary>
public sealed class Buttons : Component
{
    public Material? Mat;
    public List<GameObject> PaintObject = new();

    protected override void Start() => GetComponent<Button>()?.AddClickListener(Onclick);

    public void Onclick()
    {
        foreach (var target in PaintObject)
        {
            var renderer = target?.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Material = Mat;
        }
    }
}
