namespace Roadwise.LevelGen.City;

public sealed partial class CityBuilder
{
    /// <summary>How one kind of frontage fills the plots along a street: sizes, set-back, gaps and look.</summary>
    private sealed record LotKind(float Width, float WidthSpread, float Depth, float DepthSpread, float Height, float HeightSteps, float Step,
        float SetBack, float Gap, string[] Walls, bool Gabled, bool Hedge, bool Doors);

    private static readonly LotKind s_houses = new(10, 4, 8, 1.5f, 4.5f, 2, 1.5f, 7, 6, ["Render1", "Render2", "Facade1", "Brick", "Render3"], true, true, false);
    private static readonly LotKind s_terraces = new(6, 2, 9, 1, 7, 2, 1.5f, 4.5f, 0.2f, ["Render1", "Render2", "Render3", "Facade5", "Brick", "Facade6"], true, false, false);
    private static readonly LotKind s_sheds = new(24, 12, 16, 6, 7, 2, 1.5f, 9, 5, ["Cladding1", "Cladding2", "Concrete", "Brick"], false, false, true);
    private static readonly LotKind s_offices = new(16, 8, 14, 4, 12, 3, 4, 6, 5, ["Glass", "Facade2", "Facade6", "Glass"], false, false, false);

    // Plots side by side along both sides of a street, each a building set back from the pavement;
    // houses get a pitched roof and a hedge along their front garden, sheds a loading door.
    private void Lots(Street s, string kind)
    {
        var k = kind switch { "terraces" => s_terraces, "sheds" => s_sheds, "offices" => s_offices, _ => s_houses };
        foreach (int side in new[] { -1, 1 })
        {
            float p = s.Lo + 2;
            int n = 0;
            while (p < s.Hi - 4)
            {
                float width = k.Width + (float)_random.NextDouble() * k.WidthSpread;
                float depth = k.Depth + (float)_random.NextDouble() * k.DepthSpread;
                float height = k.Height + (float)Math.Round(_random.NextDouble() * k.HeightSteps) * k.Step;
                float front = s.At + side * (s.HalfWidth + k.SetBack);
                float back = front + side * depth;
                var foot = s.AlongZ ? Rect.Of(front, p, back, p + width) : Rect.Of(p, front, p + width, back);
                if (!Free(foot)) { p += 2; continue; }
                string name = $"{s.Name} {(side < 0 ? "L" : "R")} {kind} {++n}";
                PlaceBuilding(_buildings, name, foot, height, k.Walls[_random.Next(k.Walls.Length)]);
                if (k.Gabled) GableRoof(name, foot, height, s.AlongZ, _random.Next(2) == 0 ? "RoofTile" : "RoofSlate");
                if (k.Hedge)
                {
                    float at = s.At + side * (s.HalfWidth + Street.PavementWidth + 0.6f);
                    var hedge = s.AlongZ ? Rect.Of(at - 0.3f, p + 1, at + 0.3f, p + width - 1) : Rect.Of(p + 1, at - 0.3f, p + width - 1, at + 0.3f);
                    _props.Add(Box($"{name} hedge", hedge.CX, 0.45f, hedge.CZ, hedge.W, 0.9f, hedge.D, "Hedge", solid: true));
                }
                if (k.Doors)
                {
                    // A roller door in the face towards the street.
                    float face = front - side * 0.05f, mid = p + width / 2;
                    _buildings.Add(s.AlongZ ? Box($"{name} door", face, 2.2f, mid, 0.12f, 4.4f, 5, "Door") : Box($"{name} door", mid, 2.2f, face, 5, 4.4f, 0.12f, "Door"));
                }
                p += width + k.Gap;
            }
        }
    }

    // A roof of two 45-degree slopes: a square beam turned on its edge along the ridge, its lower
    // half hidden in the walls, as deep as the house across the ridge. It stops just inside the
    // gable walls: any overhang there would show the lower half of its end in front of them.
    private void GableRoof(string name, Rect foot, float height, bool ridgeAlongZ, string material)
    {
        float across = ridgeAlongZ ? foot.W : foot.D, along = ridgeAlongZ ? foot.D : foot.W;
        float side = across / MathF.Sqrt(2);
        var roof = ridgeAlongZ
            ? Box($"{name} roof", foot.CX, height, foot.CZ, side, side, along - 0.04f, material)
            : Box($"{name} roof", foot.CX, height, foot.CZ, along - 0.04f, side, side, material);
        roof.Rotation = ridgeAlongZ ? [0, 0, 45] : [45, 0, 0];
        _buildings.Add(roof);
    }
}
