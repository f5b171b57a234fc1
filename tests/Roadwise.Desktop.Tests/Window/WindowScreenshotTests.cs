/*
 * Runs scenes in a real window through WindowRunner and judges them by the saved screenshot and by
 * the counters in RenderStats. A typical test skips without a display, loads a scene built by a
 * delegate into a World, runs it for a fixed time and checks the exit code before it opens the
 * picture. Add, AddCamera, AddPost and Textured put the scenes together; CountPixels, Analyse and
 * DifferingPixels turn pictures into numbers. The test-drive test goes through the command line
 * and shipped content instead. Limits are loose on purpose where drivers may shade a pixel
 * slightly differently.
 */
using System.Numerics;
using Raylib_cs;
using Roadwise.Desktop.Window;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Xunit.Abstractions;
using EngineColor = Roadwise.Engine.Color;
using EngineMaterial = Roadwise.Engine.Rendering.Material;

namespace Roadwise.Desktop.Tests.Window;

[Collection(RaylibCollection.Name)]
public sealed class WindowScreenshotTests
{
    private readonly ITestOutputHelper _out;

    public WindowScreenshotTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void Run_WithSecondsAndScreenshot_SavesAPictureOfTheScene()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        using var dir = new TempFolder("roadwise-window-");
        var shot = Path.Combine(dir.Path, "shots", "frame.png");
        // The renderer reads its shaders from the content folder.
        var world = new World { Content = new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root) };
        world.Scenes.Source = new DelegateSceneSource().Add("fixture", BuildFixture);
        Assert.True(world.Scenes.LoadSceneNow(0));

        using var summary = new StringWriter();
        var stats = new Roadwise.Desktop.Rendering.RenderStats();
        // One block keeps moving from the 40th frame on: it must leave the merged scenery and be drawn on its own.
        int frames = 0;
        // Find can return the block because LoadSceneNow has already built the scene. In a run of
        // 60 calls the first 40 leave it still and the last 20 move it 0.05 m each, 1 m in all.
        var mover = world.Find("Block0")!;
        int code = WindowRunner.Run(world, new WindowRunOptions
        {
            Seconds = 1f, ScreenshotPath = shot, StatsWriter = summary, Stats = stats,
            ScriptedInput = w => { if (++frames > 40) mover.Transform.Position += new Vector3(0, 0, -0.05f); },
        });
        _out.WriteLine(summary.ToString());

        // DisplayAvailable can succeed and the window still be refused. This has to come before
        // the file checks, since a refused window leaves no picture to read.
        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(WindowRunner.ExitOk, code);
        Assert.True(File.Exists(shot), "no screenshot was written");
        Assert.False(File.Exists(shot + ".part.png"), "the temporary screenshot file was left behind");
        var (distinct, largestShare, width, height) = Analyse(shot);
        _out.WriteLine($"{width}x{height}, {distinct} distinct colours, the most common covers {largestShare:P0}");
        Assert.Equal((1280, 720), (width, height));
        Assert.True(distinct >= 32, $"only {distinct} distinct colours: the picture is blank or nearly so");
        // At 1280x720 the picture has 921,600 pixels, so a single colour must stay below 552,960
        // of them.
        Assert.True(largestShare < 0.6, $"one colour covers {largestShare:P0} of the picture");
        // Game time ran: the fixed frame time gives exactly 1 s (60 frames).
        Assert.Equal(60, world.Clock.FrameCount);
        // Everything that stood still was merged; the moving block was not.
        Assert.Equal(stats.LiveRenderers - 1, stats.BatchedRenderers);
        // At least four renderers must share a merged mesh on average. The fixture adds 58 mesh
        // renderers; with 57 of them merged, 14 meshes pass (56 <= 57) and 15 do not.
        Assert.True(stats.StaticBatches * 4 <= stats.BatchedRenderers, $"{stats.StaticBatches} merged meshes for {stats.BatchedRenderers} renderers");
        // Integer division: with 58 live renderers the draw calls must stay below 29.
        Assert.True(stats.DrawCalls < stats.LiveRenderers / 2, $"{stats.DrawCalls} draw calls for {stats.LiveRenderers} renderers");
    }

    [SkippableFact]
    public void SceneLoad_AfterTheOldSceneWasMerged_OnlyTheNewSceneIsDrawn()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        using var dir = new TempFolder("roadwise-window-");
        var shot = Path.Combine(dir.Path, "after-load.png");
        // The renderer reads its shaders from the content folder.
        var world = new World { Content = new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root) };
        // The red blocks stand at x = -5 and the blue ones at x = 5, so red blocks left over from
        // the first scene would show beside the blue ones and not be hidden behind them.
        world.Scenes.Source = new DelegateSceneSource()
            .Add("red", s => Street(s, new EngineColor(0.95f, 0.05f, 0.05f), side: -1))
            .Add("blue", s => Street(s, new EngineColor(0.05f, 0.1f, 0.95f), side: 1));
        Assert.True(world.Scenes.LoadSceneNow(0));
        int frames = 0;
        var stats = new Roadwise.Desktop.Rendering.RenderStats();

        // The load is asked for on the 50th call, when the first scene has had time to be merged.
        // At 60 frames a second the run has 90 frames, which leaves about 40 for the load and for
        // merging the new scene.
        int code = WindowRunner.Run(world, new WindowRunOptions
        {
            Seconds = 1.5f, ScreenshotPath = shot, Stats = stats,
            ScriptedInput = w => { if (++frames == 50) w.Scenes.LoadSceneAsync(1); },
        });

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(WindowRunner.ExitOk, code);
        Assert.Equal(1, world.Scenes.ActiveBuildIndex);
        var (red, blue) = CountReddishAndBluish(shot);
        _out.WriteLine($"{red} reddish and {blue} bluish pixels; {stats.StaticBatches} merged meshes for {stats.BatchedRenderers} renderers");
        // Both counts are needed: an empty picture has no red pixels either, so the blue count
        // proves that the new scene was drawn at all.
        Assert.True(blue > 20_000, "the new scene's blocks are not drawn");
        Assert.True(red < 200, $"{red} reddish pixels: the old scene's merged blocks are still drawn");
    }

    [SkippableFact]
    public void MergedScenery_OnlyWhatIsInViewIsSent_AndWhatComesIntoViewIsDrawn()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        using var dir = new TempFolder("roadwise-window-");
        var shot = Path.Combine(dir.Path, "turned.png");
        var world = new World { Content = new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root) };
        // One look of blocks far ahead of the camera and as many far behind it.
        world.Scenes.Source = new DelegateSceneSource().Add("ahead and behind", s =>
        {
            AddCamera(s, new Vector3(0, 3, 0), new Vector3(0, 3, -10));
            var sun = s.CreateObject("Sun");
            sun.Transform.EulerAngles = new Vector3(-50, 30, 0);
            sun.AddComponent<Light>().Type = LightType.Directional;
            Add(s, "Ground", "plane", new EngineMaterial("Ground") { Color = new EngineColor(0.5f, 0.5f, 0.5f) }, Vector3.Zero, new Vector3(400, 1, 400));
            // All twelve blocks share one material, so nothing but their place can keep half of
            // them from being sent.
            var green = new EngineMaterial("Blocks") { Color = new EngineColor(0.1f, 0.8f, 0.15f) };
            for (int i = 0; i < 6; i++)
            {
                Add(s, "Ahead" + i, "box", green, new Vector3(i % 2 == 0 ? -5 : 5, 3, -30 - i * 12), new Vector3(6, 6, 6));
                Add(s, "Behind" + i, "box", green, new Vector3(i % 2 == 0 ? -5 : 5, 3, 30 + i * 12), new Vector3(6, 6, 6));
            }
        });
        Assert.True(world.Scenes.LoadSceneNow(0));
        var stats = new Roadwise.Desktop.Rendering.RenderStats();
        // The start value of -1 lies outside the range asserted below, so a run that ends before
        // the 35th call fails instead of passing unmeasured.
        int frames = 0, sentLookingAhead = -1;
        var camera = world.Find("Camera")!;

        // Looking ahead, turned round to the blocks that were behind, back, and round again.
        int code = WindowRunner.Run(world, new WindowRunOptions
        {
            Seconds = 1.2f, ScreenshotPath = shot, Stats = stats,
            ScriptedInput = w =>
            {
                // Read before the first turn on call 40, so the counter still belongs to the view
                // ahead.
                if (++frames == 35) sentLookingAhead = stats.SceneryTriangles;
                // The view turns round on call 40, back on call 50 and round again on call 60. The
                // run lasts 72 frames, so the screenshot and the final counters show the blocks
                // that began behind the camera.
                if (frames is 40 or 60) camera.Transform.LookAt(new Vector3(0, 3, 10));
                if (frames == 50) camera.Transform.LookAt(new Vector3(0, 3, -10));
            },
        });

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(WindowRunner.ExitOk, code);
        int allBlocks = 12 * ProceduralMeshes.Get(ProceduralMeshes.Box)!.TriangleCount;
        _out.WriteLine($"{sentLookingAhead} scenery triangles sent looking ahead, {stats.SceneryTriangles} after turning; {allBlocks} in all the blocks");
        // Half of the triangles belong to the six blocks on one side, and the 2 on top leave room
        // for the ground. With 12 triangles to a box that would be at most 74 of 144. The lower
        // bound of 1 catches scenery that is not sent at all.
        Assert.InRange(sentLookingAhead, 1, allBlocks / 2 + 2);
        Assert.InRange(stats.SceneryTriangles, 1, allBlocks / 2 + 2);
        // Blocks stand on both sides of the way: both halves of the picture show them.
        var (left, right) = CountGreenish(shot);
        _out.WriteLine($"{left} greenish pixels on the left, {right} on the right");
        Assert.True(left > 3_000 && right > 3_000, "after turning round, the blocks now ahead are not all drawn");
    }

    [SkippableFact]
    public void MergedScenery_FarCrownsGoCoarser_AndNothingIsSentBeyondTheFog()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        using var dir = new TempFolder("roadwise-window-");
        var shot = Path.Combine(dir.Path, "avenue.png");
        const float fog = 40f; // everything is fog colour from 120 m on
        var world = new World { Content = new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root) };
        // Two rows of tree crowns from 10 m to 295 m ahead, one every 15 m.
        world.Scenes.Source = new DelegateSceneSource().Add("avenue", s =>
        {
            // AddCamera returns the Camera component, so the fog can be set in the same statement.
            AddCamera(s, new Vector3(0, 3, 0), new Vector3(0, 3, -10)).FogDistance = fog;
            Add(s, "Ground", "plane", new EngineMaterial("Ground") { Color = new EngineColor(0.5f, 0.5f, 0.5f) }, Vector3.Zero, new Vector3(800, 1, 800));
            var leaves = new EngineMaterial("Leaves") { Color = new EngineColor(0.1f, 0.7f, 0.15f) };
            for (int i = 0; i < 20; i++)
            {
                Add(s, "Left" + i, "sphere", leaves, new Vector3(-4, 3, -10 - i * 15), new Vector3(3, 3, 3));
                Add(s, "Right" + i, "sphere", leaves, new Vector3(4, 3, -10 - i * 15), new Vector3(3, 3, 3));
            }
        });
        Assert.True(world.Scenes.LoadSceneNow(0));
        var stats = new Roadwise.Desktop.Rendering.RenderStats();

        int code = WindowRunner.Run(world, new WindowRunOptions { Seconds = 0.6f, ScreenshotPath = shot, Stats = stats });

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(WindowRunner.ExitOk, code);
        int coarse = ProceduralMeshes.GetCoarse(ProceduralMeshes.Sphere)!.TriangleCount;
        int far = ProceduralMeshes.GetFar(ProceduralMeshes.Sphere)!.TriangleCount;
        // Tiles are judged by their nearest point, so a tile's crowns may be up to a tile's
        // diagonal beyond either distance.
        float slack = Roadwise.Desktop.Rendering.TiledMesh.TileSize * 1.5f;
        // The slack of 1.5 tile sides covers a square tile's diagonal, about 1.41 sides. Crowns
        // counts both rows up to a distance: for 120 m the indices 0 to 7 qualify (10 m to 115 m),
        // which makes 16 crowns.
        int Crowns(float upTo) => 2 * Enumerable.Range(0, 20).Count(i => 10 + i * 15 <= upTo);
        // An upper bound, not an exact sum: near crowns are counted in their coarse form and once
        // more in the far form, because the second term starts at the camera too. The last 2 leave
        // room for the ground.
        int most = Crowns(Roadwise.Desktop.Rendering.SceneRenderer.FarFormFrom + slack) * coarse + Crowns(3 * fog + slack) * far + 2;
        // The lower bound takes only crowns that are nearer than the fog's end by the whole slack,
        // and each in its far form.
        int least = Crowns(3 * fog - slack) * far;
        _out.WriteLine($"{stats.SceneryTriangles} scenery triangles sent; {least} to {most} expected; {40 * coarse} for every crown in its coarse form");
        Assert.InRange(stats.SceneryTriangles, least, most);
        var (left, right) = CountGreenish(shot);
        // The triangle count alone cannot show that the crowns reach the picture, so the near ones
        // must also be visible on both sides.
        Assert.True(left > 3_000 && right > 3_000, $"the near crowns are not drawn ({left} and {right} greenish pixels)");
    }

    [SkippableFact]
    public void LayeredGround_IsShadedOnce_TheRoadBeforeTheLawnUnderIt()
    {
        // Looking down at a road that covers the view; a lawn lies under it, a pavement strip on it.
        // The lawn comes first in the scene, so an order that ignores the layers draws it first.
        double shaded = ShadedPerPixel("layers", s =>
        {
            // From 6 m up the road fills the view, so the right order gives about one fragment a
            // pixel. With the lawn drawn first each pixel would be shaded for the lawn and again
            // for the road, close to 2.
            AddCamera(s, new Vector3(0, 6, 0), new Vector3(0, 0, -3));
            Add(s, "Lawn", "plane", Textured("Lawn", "#grass"), new Vector3(0, -0.05f, 0), new Vector3(80, 1, 80));
            Add(s, "Road", "plane", Textured("Road", "#asphalt"), Vector3.Zero, new Vector3(60, 1, 60));
            // Centred at 0.06 m and 0.12 m high, the kerb rests on the road at height 0 and does
            // not sink into it.
            Add(s, "Kerb", "box", Textured("Kerb", "#pavement"), new Vector3(3, 0.06f, 0), new Vector3(2, 0.12f, 60));
        });
        // Each pixel once, and a little more where the kerb's sides and the pavement meet the road.
        Assert.InRange(shaded, 0.9, 1.2);
    }

    [SkippableFact]
    public void AWallInFront_IsDrawnBeforeTheRoofBehindIt_ThoughTheRoofingReachesNearer()
    {
        // A wall fills the view 10 m ahead and a roof stands behind it. A piece of the same roofing
        // lies beside the camera, out of view, so the roofs' part of the ground comes nearer than
        // the wall's: what counts is how near the roofs in view are.
        double shaded = ShadedPerPixel("wall and roof", s =>
        {
            AddCamera(s, new Vector3(0, 2, 1), new Vector3(0, 2, -10));
            // Both roof boxes use this one material, so they can be merged together. That is what
            // lets the piece beside the camera affect how near the roofing seems.
            var roofing = Textured("Roof", "#roof");
            Add(s, "Roof", "box", roofing, new Vector3(0, 8, -20), new Vector3(40, 12, 1));
            // The piece is only 2 m ahead of the camera but 15 m to the side, about 82 degrees off
            // the line of sight, while the wall is 11 m ahead.
            Add(s, "Roof piece", "box", roofing, new Vector3(15, 5, -1), new Vector3(1, 2, 1));
            Add(s, "Wall", "box", Textured("Wall", "#brick"), new Vector3(0, 2, -10), new Vector3(40, 24, 1));
        });
        // A roof drawn before the wall would have its pixels shaded twice and push the average
        // above the upper bound. An average under 0.9 would mean that the wall does not fill the
        // picture.
        Assert.InRange(shaded, 0.9, 1.1);
    }

    // Runs a scene in the window for a moment and returns the fragments its scenery shaded per pixel.
    private double ShadedPerPixel(string name, Action<Scene> build)
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        // Without sample counting there is no number to judge, so the caller's test is skipped.
        // Skip throws, so the scene is not run.
        Skip.IfNot(Roadwise.Desktop.Rendering.Gl.CanCountSamples, "This GL library cannot count fragments.");
        var world = new World { Content = new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root) };
        world.Scenes.Source = new DelegateSceneSource().Add(name, build);
        Assert.True(world.Scenes.LoadSceneNow(0));
        // Counting has to be asked for before the run, as the average is read from this same
        // object afterwards.
        var stats = new Roadwise.Desktop.Rendering.RenderStats { CountShading = true };

        int code = WindowRunner.Run(world, new WindowRunOptions { Seconds = 0.4f, Stats = stats });

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(WindowRunner.ExitOk, code);
        _out.WriteLine($"{stats.AverageShadedPerPixel:F2} fragments shaded per pixel");
        return stats.AverageShadedPerPixel;
    }

    private static Camera AddCamera(Scene scene, Vector3 position, Vector3 lookAt)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = position;
        // The position is set first because the direction to the target depends on where the
        // camera stands.
        cam.Transform.LookAt(lookAt);
        return cam.AddComponent<Camera>();
    }

    [SkippableFact]
    public void AMovingThingThatJumps_LeavesNoShadowWhereItWas()
    {
        // A short moving post's shadow lies across the picture. The post jumps from one side of the
        // view to the other after a few frames; the picture must then be the one of a post that
        // stood there all along.
        var there = new Vector3(0, 1, 4);
        // Both runs differ only in where the post starts. A name of its own for each keeps the two
        // scenes and screenshots apart.
        int Dark(bool jumps) => ShadedUnderALowSun(jumps ? "jumped" : "stood", s =>
        {
            // The post is 2 m high and centred at 1 m, so it stands on the ground. Under the sun
            // of ShadedUnderALowSun its shadow runs about 2 m towards -x, and the jump from z = -4
            // to z = 4 moves it well clear of its old place.
            var post = AddPost(s, jumps ? new Vector3(0, 1, -4) : there, new Vector3(1, 2, 1));
            if (jumps) post.AddComponent<JumpAfterFrames>().To = there;
        });

        int stood = Dark(jumps: false), jumped = Dark(jumps: true);
        _out.WriteLine($"{stood} shaded pixels for a post that stood, {jumped} for one that jumped there");
        // Without this check two pictures with no shadow at all would agree and the test would
        // pass.
        Assert.True(stood > 5_000, "the post casts no shadow");
        // A shadow left at the old place would add about as many dark pixels again, over 5,000,
        // far more than the 1,000 allowed for small differences.
        Assert.InRange(jumped, stood - 1_000, stood + 1_000);
    }

    /// <summary>
    /// Moves its object once, on its eighth update, so that the post has been drawn at its first
    /// place for some frames. In a run of 0.4 s, 24 frames, about 16 are left for the old shadow to
    /// go.
    /// </summary>
    private sealed class JumpAfterFrames : Component
    {
        public Vector3 To;
        private int _frames;

        protected override void Update()
        {
            // The test for equality makes it a single jump: later updates count on and leave the
            // position alone.
            if (++_frames == 8) Transform.Position = To;
        }
    }

    [SkippableFact]
    public void AMovingThingOutOfView_StillCastsTheShadowThatFallsIntoView()
    {
        // A tall moving post stands beyond the right edge of the view, so only its shadow is in it.
        int bare = ShadedUnderALowSun("bare", _ => { });
        // The post reaches from the ground to 12 m, with its near side at x = 8.5. With light
        // falling at 45 degrees its shadow stretches about 12 m towards -x, to x = -3.5, and so
        // crosses the middle of the picture.
        int post = ShadedUnderALowSun("post", s => AddPost(s, new Vector3(9, 6, 0), new Vector3(1, 12, 1)));
        _out.WriteLine($"{bare} shaded pixels without the post, {post} with it out of view");
        // The bare ground is measured too, so that dark pixels which have nothing to do with the
        // post are not taken for its shadow.
        Assert.True(post > bare + 5_000, "the shadow of the post beyond the view is missing");
    }

    // Looking straight down at a pale ground with the sun low from the right, with what addTo puts
    // in the scene: the shaded pixels of the picture.
    private int ShadedUnderALowSun(string name, Action<Scene> addTo)
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        // Without shadows the pictures would hold no shade to count, and the tests would fail for
        // a setting and not for a fault.
        Skip.IfNot(Roadwise.Desktop.Rendering.ShadowMap.WantedByEnvironment(), "Sun shadows are switched off (ROADWISE_SHADOWS=0).");
        using var dir = new TempFolder("roadwise-window-");
        var shot = Path.Combine(dir.Path, name + ".png");
        var world = new World { Content = new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root) };
        world.Scenes.Source = new DelegateSceneSource().Add(name, s =>
        {
            // The small step towards -z gives the nearly vertical view a definite heading, so the
            // top of the picture points to -z and x runs from left to right.
            AddCamera(s, new Vector3(0, 8, 0), new Vector3(0, 0, -0.01f));
            var sun = s.CreateObject("Sun");
            // Seen from the origin this target gives light that falls at 45 degrees towards -x, so
            // a shadow on the ground is as long as its object is high.
            sun.Transform.LookAt(new Vector3(-1, -1, 0));
            sun.AddComponent<Light>().Type = LightType.Directional;
            Add(s, "Ground", "plane", new EngineMaterial("Ground") { Color = new EngineColor(0.9f, 0.9f, 0.9f) }, Vector3.Zero, new Vector3(60, 1, 60));
            // Added last, so the callers' objects join a scene that already has its camera, sun
            // and ground.
            addTo(s);
        });
        Assert.True(world.Scenes.LoadSceneNow(0));
        int code = WindowRunner.Run(world, new WindowRunOptions { Seconds = 0.4f, ScreenshotPath = shot });
        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(WindowRunner.ExitOk, code);
        return CountDark(shot);
    }

    // A pale post that moves (a kinematic body), so it is never merged into the still scenery.
    private static GameObject AddPost(Scene scene, Vector3 position, Vector3 size)
    {
        var post = Add(scene, "Post", "box", new EngineMaterial("Post") { Color = new EngineColor(0.9f, 0.9f, 0.9f) }, position, size);
        post.AddComponent<Rigidbody>().IsKinematic = true;
        return post;
    }

    // Pixels of a screenshot that match, each given with its column.
    private static unsafe int CountPixels(string png, Func<Color, int, int, bool> match)
    {
        // The image and its colour array are two separate native allocations. Both are released in
        // the finally block, also when match throws, as the garbage collector does not free them.
        var image = Raylib.LoadImage(png);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int count = 0;
            // The pixels lie row by row, so the remainder is the column: in a picture 1280 wide,
            // index 1300 is column 20 of the second row.
            for (int i = 0; i < image.Width * image.Height; i++)
                if (match(colors[i], i % image.Width, image.Width)) count++;
            return count;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    // The sunlit ground of the shadow test is near white; shade is anything clearly darker.
    private static int CountDark(string png) => CountPixels(png, (c, _, _) => c.R + c.G + c.B < 3 * 225);

    /// <summary>
    /// Mostly ratios, so that lit and shaded sides of a green block both count. (40, 150, 60)
    /// passes, since 150 is above 80 and 90; a grey such as (128, 128, 128) fails. The floor of 60
    /// drops nearly black pixels, where ratios mean little.
    /// </summary>
    private static bool Greenish(Color c) => c.G > 60 && c.G > 2 * c.R && c.G > 1.5 * c.B;

    /// <summary>
    /// The middle column belongs to the right half: at a width of 1280 the left takes columns 0 to
    /// 639. The picture is loaded once for each half.
    /// </summary>
    private static (int Left, int Right) CountGreenish(string png) =>
        (CountPixels(png, (c, x, w) => Greenish(c) && x < w / 2), CountPixels(png, (c, x, w) => Greenish(c) && x >= w / 2));

    /// <summary>
    /// (200, 40, 40) counts as red and (40, 60, 200) as blue, while grey ground is neither. Blue
    /// may hold more green than red may: the blue paint itself has twice as much green as red.
    /// </summary>
    private static (int Red, int Blue) CountReddishAndBluish(string png) =>
        (CountPixels(png, (c, _, _) => c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B),
         CountPixels(png, (c, _, _) => c.B > 90 && c.B > 2 * c.R && c.B > 1.5 * c.G));

    // A camera over a grey ground and a row of blocks in one colour on one side.
    private static void Street(Scene scene, EngineColor colour, int side)
    {
        AddCamera(scene, new Vector3(0, 5, 14), new Vector3(0, 0, -6));
        var grey = new EngineMaterial("Ground") { Color = new EngineColor(0.5f, 0.5f, 0.5f) };
        Add(scene, "Ground", "plane", grey, Vector3.Zero, new Vector3(80, 1, 80));
        var paint = new EngineMaterial("Blocks") { Color = colour };
        // Side is -1 or 1 and picks the left or the right of the way. The cubes are 3 m wide and
        // stand every 4 m from z = 0 to z = -36, with 1 m of air between them.
        for (int i = 0; i < 10; i++)
            Add(scene, "Block" + i, "box", paint, new Vector3(side * 5, 1.5f, -i * 4), new Vector3(3, 3, 3));
    }


    [SkippableFact]
    public void TestDriveScene_TwoSecondsInTheWindow_ScreenshotShowsTheTown()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        var content = ShippedContent.Root;
        var scenes = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "build.json")))
            .RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToList();
        // The command line takes a scene's number, so it is looked up by name and the test
        // survives a reordered build list. IndexOf gives -1 for a missing scene, which the next
        // line reports.
        int index = scenes.IndexOf("scenes/testdrive.json");
        Assert.True(index >= 0, "the test-drive scene is not in the build list");
        using var dir = new TempFolder("roadwise-window-");
        var shot = Path.Combine(dir.Path, "testdrive.png");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // Each variable looked up through this environment is null, so settings of the machine do
        // not reach the run that way.
        var env = new Roadwise.App.Cli.AppEnvironment { ContentRoot = content, Variable = _ => null, Window = new RaylibGameWindow() };

        int code = Roadwise.App.Cli.RoadwiseCommand.Run(
            ["--screenshot", shot, "--seconds", "2", "--scene", index.ToString(), "--prefs", Path.Combine(dir.Path, "prefs.json")],
            stdout, stderr, env);
        _out.WriteLine(stdout.ToString());
        _out.WriteLine(stderr.ToString());

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(0, code);
        var (distinct, largestShare, width, height) = Analyse(shot);
        _out.WriteLine($"{width}x{height}, {distinct} distinct colours, the most common covers {largestShare:P0}");
        // A whole town must show far more variety than the small fixture: 256 colours instead of
        // 32, and no colour on 30 percent of the picture instead of 60.
        Assert.True(distinct >= 256, $"only {distinct} distinct colours: the town is not drawn");
        Assert.True(largestShare < 0.3, $"one colour covers {largestShare:P0} of the picture");
    }

    [SkippableFact]
    public void FarBlurLayers_DrawnOncePerPixel_GiveThePictureOfAllOfThemBlended()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        using var dir = new TempFolder("roadwise-window-");
        // Takes one picture of the fixture and returns its path. Each call builds a new World, so
        // nothing of one run's scene carries over to the next.
        string Shot(string name, bool stencil, bool blur)
        {
            var shot = Path.Combine(dir.Path, name + ".png");
            var world = new World { Content = new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root) };
            world.Scenes.Source = new DelegateSceneSource().Add("fixture", s => BuildFixture(s, blur));
            Assert.True(world.Scenes.LoadSceneNow(0));
            // AllowStencil is static and outlives this run. The finally block sets it back to true
            // even when an assertion or a skip throws, or later window tests in the process would
            // draw the other way.
            Roadwise.Desktop.Rendering.LayeredBlur.AllowStencil = stencil;
            try
            {
                int code = WindowRunner.Run(world, new WindowRunOptions { Seconds = 0.3f, ScreenshotPath = shot });
                Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
                Assert.Equal(WindowRunner.ExitOk, code);
            }
            finally
            {
                Roadwise.Desktop.Rendering.LayeredBlur.AllowStencil = true;
            }
            return shot;
        }

        string once = Shot("once", stencil: true, blur: true), blended = Shot("blended", stencil: false, blur: true);
        // The picture without blur is the yardstick that shows how much the blur changes.
        string sharp = Shot("sharp", stencil: true, blur: false);
        int differ = DifferingPixels(once, blended), blurred = DifferingPixels(blended, sharp);
        _out.WriteLine($"{differ} pixels differ between the two ways; the blur changes {blurred}");
        // If the layers were not drawn at all, the two blurred pictures would be equal and the
        // comparison below would prove nothing.
        Assert.True(blurred > 20_000, $"the blur changed only {blurred} pixels: its layers are not drawn");
        Assert.True(differ < 100, $"{differ} pixels differ when each pixel takes only the farthest layer");
    }

    private static unsafe int DifferingPixels(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        var ca = Raylib.LoadImageColors(ia);
        var cb = Raylib.LoadImageColors(ib);
        try
        {
            // One index walks both arrays, so pictures of different sizes would pair the wrong
            // pixels or read past the end of the smaller one.
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            int count = 0;
            // Each channel may be off by 2 to allow for rounding: 100 against 102 is the same, 100
            // against 103 differs. Bytes are widened to int before the subtraction, so a negative
            // result is no problem for Abs.
            for (int i = 0; i < ia.Width * ia.Height; i++)
                if (Math.Abs(ca[i].R - cb[i].R) > 2 || Math.Abs(ca[i].G - cb[i].G) > 2 || Math.Abs(ca[i].B - cb[i].B) > 2) count++;
            return count;
        }
        finally
        {
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    // A small street corner: ground, road, a few coloured blocks, a glowing lamp, a HUD text.
    [SkippableTheory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.High)]
    public void Run_AtAnotherQuality_StillDrawsAWholePicture(GraphicsQuality quality)
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        using var dir = new TempFolder("roadwise-window-");
        var shot = Path.Combine(dir.Path, "quality.png");
        var world = new World();
        // Set before the run, so the window starts at this quality and does not switch to it
        // midway.
        world.Graphics.Quality = quality;
        world.Scenes.Source = new DelegateSceneSource().Add("fixture", BuildFixture);
        Assert.True(world.Scenes.LoadSceneNow(0));

        int code = WindowRunner.Run(world, new WindowRunOptions { Seconds = 0.5f, ScreenshotPath = shot });

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(WindowRunner.ExitOk, code);
        var (distinct, largestShare, width, height) = Analyse(shot);
        _out.WriteLine($"{quality}: {width}x{height}, {distinct} distinct colours, the most common covers {largestShare:P0}");
        Assert.Equal((1280, 720), (width, height));
        Assert.True(distinct >= 32, $"only {distinct} distinct colours: the picture is blank or nearly so");
        Assert.True(largestShare < 0.6, $"one colour covers {largestShare:P0} of the picture");
    }

    /// <summary>
    /// Lets BuildFixture be passed by name as an Action&lt;Scene&gt;. An optional blur parameter
    /// would not do, because a method group does not fill in defaults.
    /// </summary>
    private static void BuildFixture(Scene scene) => BuildFixture(scene, blur: true);

    private static void BuildFixture(Scene scene, bool blur)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 4, 12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>();
        // The camera is about 12.4 m from the point it looks at, so the focus lies near the first
        // blocks, and the later ones, down to z = -30, fall in the far blur.
        if (blur) cam.AddComponent<DepthOfField>().FocalDistance = 12f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50, 30, 0);
        sun.AddComponent<Light>().Type = LightType.Directional;

        var grass = new EngineMaterial("Grass") { Color = new EngineColor(0.36f, 0.55f, 0.23f) };
        var road = new EngineMaterial("Road") { Color = new EngineColor(0.23f, 0.24f, 0.26f), WorldMapping = true };
        road.SetTexture(EngineMaterial.DiffuseMap, new Texture("#asphalt"));
        Add(scene, "Ground", "plane", grass, Vector3.Zero, new Vector3(80, 1, 80));
        // Raised by 1 cm, because two planes at the same height would fight over the same depth
        // and flicker.
        Add(scene, "Road", "plane", road, new Vector3(0, 0.01f, 0), new Vector3(8, 1, 80));
        var colours = new[] { new EngineColor(0.85f, 0.64f, 0.25f), new EngineColor(0.7f, 0.3f, 0.25f), new EngineColor(0.4f, 0.5f, 0.7f) };
        // Blocks alternate between x = -7 and x = 7 and share three colours in turn. The name
        // Block0 matters: the first test finds that block by it and moves it.
        for (int i = 0; i < 6; i++)
        {
            var m = new EngineMaterial("Block" + i) { Color = colours[i % 3] };
            Add(scene, "Block" + i, "box", m, new Vector3(i % 2 == 0 ? -7 : 7, 2, -i * 6), new Vector3(4, 4, 4));
        }
        // A row of kerb stones and posts: repeated scenery of materials that differ only in colour.
        for (int i = 0; i < 24; i++)
        {
            // A new material object is made for each step although there are only two looks.
            // Merging by object would need more than 30 meshes for the fixture, over the limit the
            // first test sets, so materials that look alike have to be merged together.
            var m = new EngineMaterial("Kerb" + i % 2) { Color = i % 2 == 0 ? new EngineColor(0.8f, 0.8f, 0.78f) : new EngineColor(0.7f, 0.2f, 0.2f) };
            // The road's edges are at x = -4 and x = 4, so stones and posts stand just outside
            // them. Stones of 1.1 m every 1.2 m leave gaps of 10 cm.
            Add(scene, "Kerb" + i, "box", m, new Vector3(-4.2f, 0.08f, 6 - i * 1.2f), new Vector3(0.3f, 0.16f, 1.1f));
            Add(scene, "Post" + i, "cylinder", m, new Vector3(4.2f, 0.5f, 6 - i * 1.2f), new Vector3(0.12f, 1f, 0.12f));
        }
        var lamp = Add(scene, "Lamp", "sphere", new EngineMaterial("Lamp") { Color = new EngineColor(1, 0.9f, 0.6f), Emission = 1f },
            new Vector3(3.5f, 3, 2), new Vector3(0.4f, 0.4f, 0.4f));
        lamp.AddComponent<Halo>().Color = new EngineColor(1, 0.85f, 0.5f);
        Add(scene, "Car", ProceduralMeshes.CarBody, new EngineMaterial("Paint") { Color = new EngineColor(0.8f, 0.1f, 0.1f), Glossiness = 0.6f },
            new Vector3(1.5f, 0, 4), Vector3.One);

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Panel>().SetBox(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(420, 70));
        var text = scene.CreateObject("Title", canvas).AddComponent<Text>();
        text.Value = "Window test";
        text.FontSize = 40;
    }

    private static EngineMaterial Textured(string name, string texture)
    {
        var m = new EngineMaterial(name);
        m.SetTexture(EngineMaterial.DiffuseMap, new Texture(texture));
        return m;
    }

    /// <summary>
    /// The common way to place a mesh, which is given by name. The object is returned so that
    /// callers can add more to it, such as the lamp's Halo or the post's Rigidbody.
    /// </summary>
    private static GameObject Add(Scene scene, string name, string mesh, EngineMaterial material, Vector3 position, Vector3 scale)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private static unsafe (int Distinct, double LargestShare, int Width, int Height) Analyse(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // A picture that fails to load has no width. Stopping here gives a clear message,
            // where the code below would have no pixels to count and Max would throw on an empty
            // set.
            Assert.True(image.Width > 0, "the screenshot is not a readable PNG");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var counts = new Dictionary<int, int>();
                int n = image.Width * image.Height;
                for (int i = 0; i < n; i++)
                {
                    var c = colors[i];
                    // Packs the three channels into one number without overlap, so equal keys mean
                    // equal colours: (255, 128, 0) becomes 16,744,448. Alpha is left out and
                    // cannot make two colours distinct.
                    int key = (c.R << 16) | (c.G << 8) | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
                // The cast matters: dividing two ints would give a share of 0 for any picture with
                // more than one colour.
                return (counts.Count, counts.Values.Max() / (double)n, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
