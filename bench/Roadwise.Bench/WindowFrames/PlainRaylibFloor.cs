/*
 * Builds one static mesh from a ground slab and a coloured box per object, then draws it in a
 * window of its own and times the frames. Run holds the window from opening to closing: it gets
 * the mesh from BuildStreet, uploads it, wraps it in a model and loops over the frames.
 * BuildStreet lays out the boxes and has Face write each side into the mesh's arrays, moving one
 * shared write index forward.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Roadwise.Bench.WindowFrames;

/// <summary>
/// The floor a level's frame rate is measured against: what plain raylib does for the same number
/// of objects when they are one merged mesh drawn with its default shader (a textured, coloured
/// box per object along both sides of a street, the ground under them, no lights or shadows, no
/// HUD), at the same window size, with the camera driving down the street as the level's
/// autopilot does.
/// </summary>
internal static class PlainRaylibFloor
{
    public readonly record struct Result(double Fps, int DrawCalls, int Objects);

    public static unsafe Result Run(int objects, int frames, int width, int height)
    {
        objects = Math.Max(objects, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "plain raylib floor");
        try
        {
            var image = Raylib.GenImageChecked(256, 256, 32, 32, new Color(235, 235, 235, 255), new Color(170, 170, 170, 255));
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // The mip levels must exist before the filter is set, since trilinear filtering blends
            // between them; the call takes the texture by reference to update its mip count.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var mesh = BuildStreet(objects, out float length);
            // Upload comes before LoadModelFromMesh because the model takes a copy of the mesh
            // struct, and that copy must already hold the GPU buffer ids.
            Raylib.UploadMesh(ref mesh, false);
            var model = Raylib.LoadModelFromMesh(mesh);
            model.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

            const int warmup = 30;
            var clock = new Stopwatch();
            for (int frame = 0; frame < warmup + frames; frame++)
            {
                // The first 30 frames are drawn but not timed, which keeps start-up costs out of
                // the rate.
                if (frame == warmup) clock.Start();
                // Moves 10 m per 60 frames towards -Z, whatever the real frame rate. C#'s
                // remainder keeps the sign, so z runs from 0 down and jumps back to 0: 400 objects
                // give a length of 920 and a wrap at 860 m. The lower bound of 1 keeps the divisor
                // positive on short streets.
                float z = -(frame * 10f / 60f) % Math.Max(length - 60f, 1f);
                var camera = new Camera3D(new Vector3(0.8f, 2.4f, z + 6f), new Vector3(0.8f, 1.6f, z - 20f), Vector3.UnitY, 60f, CameraProjection.Perspective);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(150, 190, 235, 255));
                Raylib.BeginMode3D(camera);
                Raylib.DrawModel(model, Vector3.Zero, 1f, Color.White);
                Raylib.EndMode3D();
                // The shot is taken before EndDrawing swaps the buffers, and inside the timed
                // stretch, so setting the variable lowers the reported rate.
                if (frame == warmup + frames - 1 && Environment.GetEnvironmentVariable("ROADWISE_FLOOR_SHOT") is { Length: > 0 } shot)
                    Raylib.TakeScreenshot(shot);
                Raylib.EndDrawing();
            }
            clock.Stop();
            // Unloading the model also frees its mesh, but not the texture, which needs its own
            // call. Both need the GL context, so they precede CloseWindow.
            Raylib.UnloadModel(model);
            Raylib.UnloadTexture(texture);
            return new Result(frames / clock.Elapsed.TotalSeconds, 1, objects);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Houses in two rows each side of a 12 m street, 9 m apart, 6 to 24 m tall; the ground is one
    // more box under them.
    private static unsafe Mesh BuildStreet(int objects, out float length)
    {
        // Rounds up so that a part-filled last rank still has ground: 10 objects give 3 per row
        // and a length of 47, with the slab reaching from z = 10 to z = -37.
        int perRow = (objects + 3) / 4;
        length = perRow * 9f + 20f;
        var boxes = new List<(Vector3 Centre, Vector3 Size, Color Colour)>(objects + 1)
        {
            (new Vector3(0, -0.05f, -length / 2 + 10f), new Vector3(80f, 0.1f, length), new Color(90, 90, 95, 255)),
        };
        // The fixed seed gives the same street for the same count, so rounds stay comparable.
        var random = new Random(15);
        for (int i = 0; i < objects; i++)
        {
            // Objects fill the four rows rank by rank: i = 5 is row 1, k = 1, so it stands at x =
            // -19, z = -9.
            int row = i % 4, k = i / 4;
            float x = row switch { 0 => -10f, 1 => -19f, 2 => 10f, _ => 19f };
            float h = 6f + (float)random.NextDouble() * 18f;
            var colour = new Color((byte)random.Next(120, 250), (byte)random.Next(110, 240), (byte)random.Next(100, 230), (byte)255);
            boxes.Add((new Vector3(x, h / 2, -k * 9f), new Vector3(7f, h, 7f), colour));
        }
        // 36 vertices per box are 6 faces of 2 triangles, with none shared. Without an index
        // buffer, raylib's 16-bit indices put no limit on the street's size.
        var mesh = new Mesh(boxes.Count * 36, boxes.Count * 12);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Color>();
        int o = 0;
        foreach (var (c, s, colour) in boxes)
        {
            var h = s / 2;
            // Six faces, two triangles each, counter-clockwise seen from outside.
            Face(pos, nrm, uv, col, ref o, c, new(h.X, 0, 0), new(0, 0, -h.Z), new(0, h.Y, 0), Vector3.UnitX, colour);
            Face(pos, nrm, uv, col, ref o, c, new(-h.X, 0, 0), new(0, 0, h.Z), new(0, h.Y, 0), -Vector3.UnitX, colour);
            Face(pos, nrm, uv, col, ref o, c, new(0, h.Y, 0), new(h.X, 0, 0), new(0, 0, -h.Z), Vector3.UnitY, colour);
            Face(pos, nrm, uv, col, ref o, c, new(0, -h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), -Vector3.UnitY, colour);
            Face(pos, nrm, uv, col, ref o, c, new(0, 0, h.Z), new(h.X, 0, 0), new(0, h.Y, 0), Vector3.UnitZ, colour);
            Face(pos, nrm, uv, col, ref o, c, new(0, 0, -h.Z), new(-h.X, 0, 0), new(0, h.Y, 0), -Vector3.UnitZ, colour);
        }
        return mesh;
    }

    /// <summary>
    /// Writes six vertices at o and moves it on. right and up are half extents, and right × up must
    /// point along normal; otherwise the winding turns round and back-face culling hides the side.
    /// </summary>
    private static void Face(Span<Vector3> pos, Span<Vector3> nrm, Span<Vector2> uv, Span<Color> col, ref int o,
        Vector3 centre, Vector3 toFace, Vector3 right, Vector3 up, Vector3 normal, Color colour)
    {
        var f = centre + toFace;
        Vector3 a = f - right - up, b = f + right - up, c = f + right + up, d = f - right + up;
        // Half extent over 2 is a quarter of the full side, so the texture repeats every 4 m: a 7
        // m wall gets 1.75 repeats.
        float us = right.Length() / 2f, vs = up.Length() / 2f;
        Span<(Vector3 P, Vector2 T)> corners = [(a, new(0, vs)), (b, new(us, vs)), (c, new(us, 0)), (a, new(0, vs)), (c, new(us, 0)), (d, new(0, 0))];
        foreach (var (p, t) in corners)
        {
            pos[o] = p;
            nrm[o] = normal;
            uv[o] = t;
            col[o] = colour;
            o++;
        }
    }
}
