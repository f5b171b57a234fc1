/*
 * Loads JSON scenes, prefabs and build lists through SceneLoader and checks the objects that come
 * out, or the messages when a file is wrong. A typical test writes files into a TempContentFolder,
 * loads them into a World and looks objects up by path. Broken files are tried in two ways:
 * loading stops and leaves a message in Scenes.LastError, while Validate returns a list of
 * problems with file, line and field. The Everything and Receiver components serve as targets for
 * field values and for button or slider calls.
 */
using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Tests.Content;

public class SceneLoaderTests
{
    [Fact]
    public void Load_EveryValueKind_SetsFieldsBeforeAwake()
    {
        using var content = new TempContentFolder();
        content.WriteBytes("sounds/beep.wav", Wav(seconds: 0.5f));
        // Not an image at all: binding the texture field must work from the path without decoding
        // any pixels.
        content.Write("textures/road.png", "not really a png");
        // The references use different path forms. "Speaker" and "/Speaker" start at the scene's
        // root, "./Child" starts at the object that holds the component, and "." is that object
        // itself.
        var world = content.LoadWorld("scenes/all.json", """
        {
          "materials": { "Red": { "color": "#FF0000", "emission": 0.5 } },
          "objects": [
            { "name": "Speaker", "components": [ { "type": "AudioSource" } ] },
            { "name": "Holder", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ {
                "type": "Everything",
                "Count": 7, "Speed": 2.5, "Precise": 0.125, "Flag": true, "Label": "hi",
                "Mood": "Angry", "Sides": "Left, Right",
                "Size": [1, 2], "Offset": [1, 2, 3], "Turn": [0, 90, 0], "Tint": [0, 0.5, 1],
                "Target": "Speaker", "Anchor": "./Child", "Speaker": "/Speaker",
                "Clip": "sounds/beep.wav", "Picture": "textures/road.png", "Paint": "Red",
                "Targets": ["Speaker", "Holder/Child", "."],
                "Numbers": [1, 2, 3],
                "Route": [ { "Point": [0, 0, 5], "Wait": 1.5 } ],
                "Clamped": 50
              } ],
              "children": [ { "name": "Child", "active": false } ] }
          ]
        }
        """);

        var holder = world.ActiveScene.FindPath("Holder")!;
        var e = holder.GetComponent<Everything>()!;
        Assert.Equal(("Player", 3), (holder.Tag, holder.Layer));
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        Assert.Equal(90f, holder.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        Assert.Equal((7, 2.5f, 0.125, true, "hi"), (e.Count, e.Speed, e.Precise, e.Flag, e.Label));
        Assert.Equal((Mood.Angry, Sides.Left | Sides.Right), (e.Mood, e.Sides));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (e.Size, e.Offset));
        // The file gives the turn as Euler degrees but the field stores a rotation, so it is
        // converted back for comparison, with a tolerance for rounding.
        Assert.Equal(90f, MathUtil.ToEulerDegrees(e.Turn).Y, 3);
        Assert.Equal(new Color(0, 0.5f, 1), e.Tint);
        Assert.Same(world.ActiveScene.FindPath("Speaker"), e.Target);
        // The path names an object, and the field's type decides what is taken from it: the object
        // itself for Target, its Transform here, and its AudioSource for Speaker below.
        Assert.Same(holder.FindChild("Child")!.Transform, e.Anchor);
        // An inactive child can still be found and referenced by path; being inactive does not
        // drop it from the tree.
        Assert.False(holder.FindChild("Child")!.ActiveSelf);
        Assert.Same(world.ActiveScene.FindPath("Speaker")!.GetComponent<AudioSource>(), e.Speaker);
        // The length comes from the WAV written above, so the clip was really read and not just
        // named.
        Assert.Equal(("sounds/beep.wav", 0.5f), (e.Clip!.Path, e.Clip.Length));
        Assert.Equal("textures/road.png", e.Picture!.Path);
        // "Red" is defined in the scene's own materials block, so no material file is needed.
        Assert.Equal((Color.Red, 0.5f), (e.Paint!.Color, e.Paint.Emission));
        // Names show the order of the file is kept; the last entry, ".", becomes the holder
        // itself.
        Assert.Equal(new[] { "Speaker", "Child", "Holder" }, e.Targets.Select(t => t.Name));
        Assert.Equal(new[] { 1, 2, 3 }, e.Numbers);
        Assert.Equal((new Vector3(0, 0, 5), 1.5f), (e.Route[0].Point, e.Route[0].Wait));
        // The file asks for 50 and the component ends up with 10, so the limit on this value holds
        // for loaded data too.
        Assert.Equal(10, e.Clamped);
        // The single entry shows that Awake ran once and that Target already pointed at the
        // speaker by then. If components woke before their references were resolved, this list
        // would not hold the name.
        Assert.Equal(new[] { "Speaker" }, e.AwakeSaw);
    }

    [Fact]
    public void Load_OmittedFields_KeepTheComponentsDefaults()
    {
        using var content = new TempContentFolder();
        var world = content.LoadWorld("s.json", "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'enabled': false}]}]}");
        var e = world.ActiveScene.FindPath("A")!.GetComponent<Everything>()!;
        // Speed and Tint are not in the file, so 5 and white are the component's own initial
        // values. Only "enabled" was given, and it must not disturb them.
        Assert.Equal((5f, Color.White, false), (e.Speed, e.Tint, e.Enabled));
    }

    [Fact]
    public void Load_FlatObjectsWithParentPaths_BuildTheSameTreeInAnyOrder()
    {
        using var content = new TempContentFolder();
        // Lamp names a parent path whose objects appear later in the file. Parents therefore have
        // to be linked after the whole list is known, not while it is being read.
        var world = content.LoadWorld("s.json", """
        { "objects": [
            { "name": "Lamp", "parent": "Road/Junction", "position": [0, 3, 0] },
            { "name": "Junction", "parent": "Road" },
            { "name": "Road", "position": [10, 0, 0] }
        ] }
        """);
        var lamp = world.ActiveScene.FindPath("Road/Junction/Lamp")!;
        // This is the world position: the lamp's own (0, 3, 0) plus the road's (10, 0, 0), with
        // Junction adding nothing. It would be wrong if any link in the chain were missing.
        Assert.Equal(new Vector3(10, 3, 0), lamp.Transform.Position);
    }

    [Fact]
    public void Load_SameMaterialName_GivesOneSharedInstance()
    {
        using var content = new TempContentFolder();
        // The scene has no materials block, so the name "Paint" is looked up as a file in the
        // materials folder.
        content.Write("materials/Paint.json", "{'color': [0, 0, 1], 'texture': '#checker'}");
        var world = content.LoadWorld("s.json", """
        { "objects": [
            { "name": "A", "components": [ { "type": "MeshRenderer", "Material": "Paint" } ] },
            { "name": "B", "components": [ { "type": "MeshRenderer", "Material": "Paint" } ] }
        ] }
        """);
        var a = world.ActiveScene.FindPath("A")!.GetComponent<MeshRenderer>()!.Material!;
        var b = world.ActiveScene.FindPath("B")!.GetComponent<MeshRenderer>()!.Material!;
        Assert.Same(a, b);
        // Changing the colour through one renderer shows on the other, which is the consequence of
        // sharing that callers need to know: a material edit is not private to its object.
        a.Color = Color.Green;
        Assert.Equal(Color.Green, b.Color);
        // The texture from the material file lands in the diffuse slot, and a procedural one keeps
        // its "#" name as its Path.
        Assert.Equal("#checker", a.GetTexture(Material.DiffuseMap)!.Path);
    }

    [Fact]
    public void Load_PrefabWithOverrides_ChangesOnlyTheOverriddenValues()
    {
        using var content = new TempContentFolder();
        // "./Red" is relative to the prefab's root, so it must resolve anew inside every placed
        // copy.
        content.Write("prefabs/light.json", """
        { "name": "Light", "tag": "lamp",
          "components": [ { "type": "Everything", "Count": 1, "Label": "base", "Target": "./Red" } ],
          "children": [
            { "name": "Red", "components": [ { "type": "Everything", "Count": 2 } ] },
            { "name": "Green", "components": [ { "type": "Everything", "Count": 3 }, { "type": "Everything", "Count": 4 } ] }
          ] }
        """);
        // Override keys are paths from the prefab's root, with "." for the root itself. Within an
        // entry, a component is picked by type, and "Everything[1]" means the second one of that
        // type, counting from zero.
        var world = content.LoadWorld("s.json", """
        { "objects": [
            { "prefab": "light", "name": "North", "position": [0, 0, -20] },
            { "prefab": "light", "name": "South", "active": false, "tag": "other",
              "overrides": {
                ".": { "Everything": { "Label": "south", "Target": "North" } },
                "Red": { "active": false, "Everything": { "Count": 20 } },
                "Green": { "name": "Lime", "Everything[1]": { "Count": 40 } }
              } }
        ] }
        """);
        var north = world.ActiveScene.FindPath("North")!;
        var south = world.ActiveScene.FindPath("South")!;
        Assert.Equal(("lamp", new Vector3(0, 0, -20)), (north.Tag, north.Transform.Position));
        // North is checked for the prefab's plain values, which would differ if South's overrides
        // had been written into the shared prefab data.
        Assert.Equal(("base", 1), (north.GetComponent<Everything>()!.Label, north.GetComponent<Everything>()!.Count));
        // The target is North's own child, not the Red of the other copy.
        Assert.Same(north.FindChild("Red"), north.GetComponent<Everything>()!.Target);

        Assert.Equal(("other", false), (south.Tag, south.ActiveSelf));
        var root = south.GetComponent<Everything>()!;
        // Label was overridden while Count keeps the prefab's 1, so an override merges field by
        // field instead of replacing the component.
        Assert.Equal(("south", 1), (root.Label, root.Count));
        // An override may point out of the prefab: "North" has no "./" and is looked up in the
        // scene.
        Assert.Same(north, root.Target);
        Assert.False(south.FindChild("Red")!.ActiveSelf);
        Assert.Equal(20, south.FindChild("Red")!.GetComponent<Everything>()!.Count);
        var lime = new List<Everything>();
        // The override entry is keyed by the old name "Green", but once loaded the child answers
        // to "Lime". Its first component keeps 3 and the indexed override changes the second from
        // 4 to 40.
        south.FindChild("Lime")!.GetComponents(lime);
        Assert.Equal(new[] { 3, 40 }, lime.Select(c => c.Count));
    }

    [Fact]
    public void Load_ButtonAndSliderBindings_CallTheNamedOperations()
    {
        using var content = new TempContentFolder();
        // The three bindings differ in what they pass: "Go" takes nothing, "Pick" takes the fixed
        // argument from the file, and "Changed" receives the slider's current value.
        var world = content.LoadWorld("s.json", """
        { "objects": [
            { "name": "----GAMECONTROLLER----", "components": [ { "type": "Receiver" } ] },
            { "name": "Canvas", "children": [
              { "name": "Play", "components": [ { "type": "Button", "onClick": [
                  { "target": "----GAMECONTROLLER----", "component": "Receiver", "operation": "Go" },
                  { "target": "----GAMECONTROLLER----", "component": "Receiver", "operation": "Pick", "argument": 4 }
              ] } ] },
              { "name": "Height", "components": [ { "type": "Slider", "onValueChanged": [
                  { "target": "----GAMECONTROLLER----", "component": "Receiver", "operation": "Changed" }
              ] } ] }
            ] }
        ] }
        """);
        var receiver = world.Find("----GAMECONTROLLER----")!.GetComponent<Receiver>()!;
        // One frame runs after loading, before the controls are used.
        world.Step(1 / 60f);
        Assert.True(world.ActiveScene.FindPath("Canvas/Play")!.GetComponent<Button>()!.Click());
        world.ActiveScene.FindPath("Canvas/Height")!.GetComponent<Slider>()!.Value = 0.25f;
        // The two click bindings fire in the order they are listed, then the slider's. Setting
        // Value from code is enough to trigger its binding.
        Assert.Equal(new[] { "Go", "Pick 4", "Changed 0.25" }, receiver.Calls);
    }

    [Fact]
    public void Load_HeldButtonBindings_CallOnPressWhenThePointerGoesDownAndOnReleaseWhenItLetsGo()
    {
        using var content = new TempContentFolder();
        var world = content.LoadWorld("s.json", """
        { "objects": [
            { "name": "Car", "components": [ { "type": "Receiver" } ] },
            { "name": "Nitro", "components": [ { "type": "Button", "OffsetMin": [100, 100], "OffsetMax": [200, 200], "AnchorMax": [0, 0],
                "onPress": [ { "target": "Car", "component": "Receiver", "operation": "Go" } ],
                "onRelease": [ { "target": "Car", "component": "Receiver", "operation": "Pick", "argument": 7 } ] } ] }
        ] }
        """);
        var receiver = world.Find("Car")!.GetComponent<Receiver>()!;
        world.Step(1 / 60f);
        // The button covers 100 to 200 on both axes in layout units of a 720-high screen, so its
        // centre is (150, 150). Input works in real pixels, hence the scaling: on a 1080-high
        // screen the point becomes (225, 225).
        var at = new System.Numerics.Vector2(150, 150) * world.Input.ScreenSize.Y / 720f;
        world.Input.SetPointer(at, true);
        world.Step(1 / 60f);
        // A second frame with the pointer still down: onPress must not repeat while the button is
        // held.
        world.Step(1 / 60f);
        Assert.Equal(new[] { "Go" }, receiver.Calls);
        // The release happens over the button, and it is noticed in the next frame, not by the
        // SetPointer call.
        world.Input.SetPointer(at, false);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "Go", "Pick 7" }, receiver.Calls);
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        // file contents, expected message, expected "file:line: object" prefix
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Nonsense'}]}]}", "unknown component type \"Nonsense\"", "s.json:1: object \"A\", component Nonsense" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'everything'}]}]}", "(did you mean \"Everything\"?)", "s.json:1: object \"A\"" },
        { "{'objects': [\n{'name': 'A', 'components': [\n{'type': 'Everything',\n 'Speeed': 1}]}]}", "Everything has no public field \"Speeed\"", "s.json:4: object \"A\", component Everything, field \"Speeed\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'NotBindable': 1}]}]}", "no public field \"NotBindable\"", "s.json:1: object \"A\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Fixed': 1}]}]}", "no public field \"Fixed\"", "s.json:1: object \"A\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything',\n 'Speed': 'fast'}]}]}", "expected a number, got the string \"fast\"", "s.json:2: object \"A\", component Everything, field \"Speed\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Count': 1.5}]}]}", "expected a whole number, got the number 1.5", "field \"Count\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Mood': 'Sad'}]}]}", "\"Sad\" is not a Mood value (expected one of Calm, Angry)", "field \"Mood\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Offset': [1, 2]}]}]}", "expected a list of 3 numbers", "field \"Offset\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Tint': [255, 0, 0]}]}]}", "colour channels go from 0 to 1", "field \"Tint\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything',\n 'Target': 'Nowhere/Man'}]}]}", "the path \"Nowhere/Man\" resolves to no object of the scene", "s.json:2: object \"A\", component Everything, field \"Target\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Speaker': 'A'}]}]}", "the object \"A\" has no AudioSource", "field \"Speaker\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Targets': ['A', 'B']}]}]}", "the path \"B\" resolves to no object", "field \"Targets[1]\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Clip': 'sounds/none.wav'}]}]}", "no sound file \"sounds/none.wav\"", "field \"Clip\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Clip': '../../etc/passwd'}]}]}", "must be relative to the content folder", "field \"Clip\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Paint': 'Missing'}]}]}", "no material named \"Missing\"", "field \"Paint\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Picture': '#asphlat'}]}]}", "there is no procedural texture \"#asphlat\" (known: #checker", "field \"Picture\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Picture': '../outside.png'}]}]}", "must be relative to the content folder", "field \"Picture\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'MeshRenderer',\n 'Mesh': 'cyllinder'}]}]}", "no built-in mesh named \"cyllinder\"", "s.json:2: object \"A\", component MeshRenderer, field \"Mesh\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Everything', 'Route': [{'Pont': [0,0,0]}]}]}]}", "Waypoint has no public field \"Pont\"", "field \"Route[0].Pont\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Receiver'}, {'type': 'Button', 'onClick': [{'target': 'A', 'component': 'Receiver',\n 'operation': 'Gone'}]}]}]}", "Receiver has no public operation \"Gone\" taking nothing", "s.json:2: object \"A\", component Button, field \"onClick[0].operation\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Receiver'}, {'type': 'Button', 'onClick': [{'target': 'A', 'component': 'Receiver', 'operation': 'Go', 'argument': 2}]}]}]}", "no public operation \"Go\" taking one int", "field \"onClick[0].operation\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Receiver'}, {'type': 'Button', 'onClick': [{'target': 'A', 'component': 'Receiver', 'operation': 'NotAnOperation'}]}]}]}", "no public operation \"NotAnOperation\"", "field \"onClick[0].operation\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Button', 'onClick': [{'target': 'B', 'component': 'Receiver', 'operation': 'Go'}]}]}]}", "the path \"B\" resolves to no object", "field \"onClick[0].target\"" },
        { "{'objects': [{'name': 'A', 'components': [{'type': 'Button', 'onClick': [{'target': 'A', 'component': 'Receiver', 'operation': 'Go'}]}]}]}", "the object \"A\" has no Receiver", "field \"onClick[0].component\"" },
        { "{'objects': [{'name': 'A', 'parent': 'Nope'}]}", "the parent path \"Nope\" resolves to no object", "s.json:1: object \"A\", field \"parent\"" },
        { "{'objects': [{'name': 'A', 'colour': 'red'}]}", "unknown key in a object", "s.json:1: object \"A\", field \"colour\"" },
        { "{'objects': [{'prefab': 'ghost', 'name': 'G'}]}", "the file \"prefabs/ghost.json\" does not exist", "s.json:1: object \"G\", field \"prefab\"" },
        { "{'objects': [\n{'name': 'A',,}]}", "malformed JSON", "s.json:2" },
        { "{'objects': [{'name': 'A', 'name': 'B'}]}", "the key \"name\" appears twice", "s.json:1" },
        { "[1, 2]", "a scene file holds one JSON object", "s.json:1" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void Load_BrokenScene_RefusesWithOneMessageNamingTheSpot(string json, string message, string where)
    {
        using var content = new TempContentFolder();
        content.Write("s.json", json);
        var world = new World();
        // The scene source wraps the loader, so the same file goes through the real scene-loading
        // path here and through Validate below.
        world.Scenes.Source = new DelegateSceneSource().Add("s", scene => content.Loader.Load(scene, "s.json"));

        // A broken scene must make the load return false, not throw out of LoadSceneNow.
        Assert.False(world.Scenes.LoadSceneNow(0));

        // Single also guards against follow-up errors, where one mistake would be reported again
        // by a later stage.
        var problem = Assert.Single(content.Loader.Validate("s.json"));
        string text = problem.ToString();
        Assert.Contains(message, text);
        Assert.StartsWith("s.json:", text);
        // This looks anywhere in the text because many rows give just the field part of the
        // location, such as field "Count".
        Assert.Contains(where, text);
        // .NET stack trace lines begin with "   at ", so this keeps LastError a readable message
        // without a trace.
        Assert.DoesNotContain("   at ", world.Scenes.LastError);
        Assert.Contains(message, world.Scenes.LastError);
        // A refused load must leave no half-built objects behind in the active scene.
        Assert.Empty(world.ActiveScene.Roots);
    }

    [Fact]
    public void Validate_FileWithSeveralProblems_ReportsEveryOne()
    {
        using var content = new TempContentFolder();
        content.Write("s.json", """
        { "objects": [
            { "name": "A", "components": [ { "type": "Nonsense" }, { "type": "Everything", "Speed": true, "Count": "x" } ] },
            { "name": "B", "components": [ { "type": "Everything", "Target": "Z" } ] }
        ] }
        """);
        var problems = content.Loader.Validate("s.json");
        Assert.Equal(new[] { 2, 2, 2, 3 }, problems.Select(p => p.Line));
        Assert.Equal(new[] { "Nonsense", "Everything", "Everything", "Everything" }, problems.Select(p => p.Component));
    }

    [Fact]
    public void Validate_PrefabThatContainsItself_IsReportedNotOverflowed()
    {
        using var content = new TempContentFolder();
        // The prefab lists itself as its own child. Expanding that without a guard would recurse
        // until the stack overflows, which ends a .NET process and cannot be caught.
        content.Write("prefabs/loop.json", "{'name': 'Loop', 'children': [{'prefab': 'loop'}]}");
        var problem = Assert.Single(content.Loader.Validate("prefabs/loop.json"));
        Assert.Contains("contains itself", problem.Message);
    }

    [Fact]
    public void Validate_PrefabOnItsOwn_LeavesPathsIntoTheSceneForWhereItIsPlaced()
    {
        using var content = new TempContentFolder();
        // "./Missing" lies inside the prefab, so it can be judged right away. "HUD/Message" points
        // into a scene that does not exist yet, so reporting it here would be a false alarm.
        content.Write("prefabs/check.json", """
        { "name": "Check", "components": [
            { "type": "Everything", "Target": "HUD/Message", "Anchor": "./Missing" } ] }
        """);
        var problem = Assert.Single(content.Loader.Validate("prefabs/check.json"));
        Assert.Equal("Anchor", problem.Field);

        // Placed in a real scene that has no HUD, the same prefab now gives both problems, the
        // scene path included.
        content.Write("s.json", "{'objects': [{'prefab': 'check'}]}");
        Assert.Equal(new[] { "Target", "Anchor" }, content.Loader.Validate("s.json").Select(p => p.Field));
    }

    [Fact]
    public void BuildList_EntryWhoseFileIsMissing_IsReportedWithItsIndex()
    {
        using var content = new TempContentFolder();
        content.Write("scenes/menu.json", "{'objects': []}");
        content.Write("build.json", "{'scenes': [\n'scenes/menu.json',\n'scenes/gone.json']}");
        var problems = new ContentProblems();
        var list = BuildList.Read(content.Loader.Content, problems);

        // The entry with the missing file stays in the list. Dropping it would shift the build
        // index of every scene after it.
        Assert.Equal(2, list.Scenes.Count);
        var p = Assert.Single(problems.All);
        Assert.Equal("build.json:3: field \"scenes[1]\": build index 1: the scene file \"scenes/gone.json\" does not exist", p.ToString());

        var world = new World();
        world.Scenes.Source = new SceneFileSource(content.Loader, list);
        Assert.True(world.Scenes.LoadSceneNow(0));
        Assert.False(world.Scenes.LoadSceneNow(1));
        // The failed load of index 1 leaves scene 0 active, so a missing file does not cost the
        // player the running scene.
        Assert.Equal(0, world.Scenes.ActiveBuildIndex);
    }

    // A PCM WAV header with silent data of the given length (8 kHz, 8-bit mono).
    private static byte[] Wav(float seconds)
    {
        // One byte per sample at 8000 samples a second, so 0.5 s is 4000 bytes.
        int data = (int)(8000 * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 4 bytes for "WAVE", 24 for the "fmt " chunk and 8
        // for the data chunk's header make 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }
}
