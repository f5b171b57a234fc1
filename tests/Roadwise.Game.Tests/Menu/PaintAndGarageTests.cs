/*
 * Tests the paint shop, the material swap button and the garage sliders on small worlds built in
 * code, without the shipped scene. PaintFixture wires a paint component to one material, four
 * textures, three special buttons and their locks, then steps one frame so that the component
 * starts. The colour tests call its operations directly and read the material back; the garage
 * test reads the lists in FakeVehicles.
 */
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Roadwise.Game.Menu;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Menu;

public class PaintAndGarageTests
{
    private sealed class PaintFixture
    {
        public readonly World World = new();
        public readonly colorpickingscript Paint;
        public readonly Material Material = new("paint");
        public readonly Texture Plain = new("textures/paint.png"), Special1 = new("#s1"), Special2 = new("#s2"), Special3 = new("#s3");

        /// <summary>
        /// The seed has to run before the component exists, so that stored purchases are in place
        /// when it starts. The fields are all wired before the single step for the same reason:
        /// that frame sets the buttons and locks from the stored values.
        /// </summary>
        public PaintFixture(Action<World>? seed = null)
        {
            seed?.Invoke(World);
            World.CreateObject("--clicksound").AddComponent<Roadwise.Engine.Audio.AudioSource>().Clip = new("sounds/click.wav");
            Paint = World.CreateObject("paint").AddComponent<colorpickingscript>();
            Paint.orignalmaterial = Material;
            Paint.orignaltexture = Plain;
            Paint.Cartexture1 = Special1;
            Paint.cartexture2 = Special2;
            Paint.cartexture3 = Special3;
            GameObject Btn(string n) { var b = World.CreateObject(n); b.AddComponent<Button>(); return b; }
            Paint.splbtn1 = Btn("s1"); Paint.splbtn2 = Btn("s2"); Paint.splbtn3 = Btn("s3");
            Paint.lock1 = World.CreateObject("lock1"); Paint.lock2 = World.CreateObject("lock2"); Paint.lock3 = World.CreateObject("lock3");
            World.Step(1 / 60f);
        }
    }

    /// <summary>
    /// Each row holds the method name, the detail colour, the diffuse colour and the texture index:
    /// 0 is the plain texture, 1 to 3 are the special ones. For example, specialmint expects white
    /// detail, a diffuse of (0, 0.79, 1) and Special3. Only specialperl uses a black detail colour.
    /// </summary>
    public static TheoryData<string, float[], float[], int> Colours => new()
    {
        { "blackcolor", new[] { 1f, 1, 1 }, new[] { 0.3529412f, 0, 0 }, 0 },
        { "redcolor", new[] { 1f, 1, 1 }, new[] { 1f, 0, 0 }, 0 },
        { "purplecolor", new[] { 1f, 1, 1 }, new[] { 0.4588235f, 0.2f, 1 }, 0 },
        { "lightgreencolor", new[] { 1f, 1, 1 }, new[] { 0.2588235f, 0.8078431f, 0 }, 0 },
        { "darkgreencolor", new[] { 1f, 1, 1 }, new[] { 0f, 0.6980392f, 0.2980392f }, 0 },
        { "bluecolor", new[] { 1f, 1, 1 }, new[] { 0f, 0, 1 }, 0 },
        { "goldencolor", new[] { 1f, 1, 1 }, new[] { 1f, 0.8117647f, 0 }, 0 },
        { "whitecolor", new[] { 1f, 1, 1 }, new[] { 1f, 1, 1 }, 0 },
        { "silvercolor", new[] { 1f, 1, 1 }, new[] { 0.772549f, 0.772549f, 0.772549f }, 0 },
        { "pinkcolor", new[] { 1f, 1, 1 }, new[] { 1f, 0, 0.682353f }, 0 },
        { "orangecolor", new[] { 1f, 1, 1 }, new[] { 1f, 0.4745098f, 0 }, 0 },
        { "browncolor", new[] { 1f, 1, 1 }, new[] { 0.3607843f, 0.2470588f, 0.07843138f }, 0 },
        { "specialblack", new[] { 1f, 1, 1 }, new[] { 0.5568628f, 0.3960784f, 0.7294118f }, 1 },
        { "specialperl", new[] { 0f, 0, 0 }, new[] { 1f, 0.8901961f, 0 }, 2 },
        { "specialmint", new[] { 1f, 1, 1 }, new[] { 0f, 0.7921569f, 1 }, 3 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ColourOperation_SetsBothColoursAndBothMaps(string op, float[] detail, float[] diffuse, int texture)
    {
        var f = new PaintFixture();
        // Paints red first, so the operation under test has to overwrite colours and maps that are
        // already set. It also plays a click, which is why the count is taken afterwards.
        f.Paint.redcolor();
        var click = f.World.Find("--clicksound")!.GetComponent<Roadwise.Engine.Audio.AudioSource>()!;
        int clicks = click.PlayCount;
        // The method is looked up by its name as text, so renaming a public colour method compiles
        // but makes its row fail here.
        typeof(colorpickingscript).GetMethod(op)!.Invoke(f.Paint, null);
        Assert.Equal(new Color(detail[0], detail[1], detail[2], 1), f.Material.GetColor("_DetailColor"));
        Assert.Equal(new Color(diffuse[0], diffuse[1], diffuse[2], 1), f.Material.GetColor("_DiffuseColor"));
        var expected = new[] { f.Plain, f.Special1, f.Special2, f.Special3 }[texture];
        // Same instance, not just an equal one, and the same texture in both maps.
        Assert.Same(expected, f.Material.GetTexture("_DiffuseMap"));
        Assert.Same(expected, f.Material.GetTexture("_DetailMap"));
        Assert.Equal(clicks + 1, click.PlayCount);
    }

    [Fact]
    public void SpecialColours_LockedOnFreshInstall_OneUnlockedByBuying()
    {
        var f = new PaintFixture();
        Assert.All(new[] { f.Paint.splbtn1!, f.Paint.splbtn2!, f.Paint.splbtn3! }, b => Assert.False(b.GetComponent<Button>()!.Enabled));
        Assert.All(new[] { f.Paint.lock1!, f.Paint.lock2!, f.Paint.lock3! }, l => Assert.True(l.ActiveSelf));
        // Buying writes 1 under special2, enables that button and hides that lock at once, with no
        // further frame. The first button and the third lock show that the other two specials are
        // left alone.
        f.Paint.buyspecialcolor2();
        Assert.Equal(1, f.World.Prefs.GetInt("special2"));
        Assert.True(f.Paint.splbtn2!.GetComponent<Button>()!.Enabled);
        Assert.False(f.Paint.lock2!.ActiveSelf);
        Assert.False(f.Paint.splbtn1!.GetComponent<Button>()!.Enabled);
        Assert.True(f.Paint.lock3!.ActiveSelf);
    }

    [Fact]
    public void SpecialColour_OtherStoredValue_LeavesSceneState()
    {
        // 5 is neither the fresh state nor the 1 that buying stores, so the component changes
        // nothing: the button stays enabled and the lock stays active, just as the fixture created
        // them.
        var f = new PaintFixture(w => w.Prefs.SetInt("special1", 5));
        Assert.True(f.Paint.splbtn1!.GetComponent<Button>()!.Enabled);
        Assert.True(f.Paint.lock1!.ActiveSelf);
    }

    [Fact]
    public void Buttons_Click_SwapsMaterialOfEveryPaintObject()
    {
        var world = new World();
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        var buttonObject = world.CreateObject("btn");
        var button = buttonObject.AddComponent<Button>();
        var swap = buttonObject.AddComponent<Buttons>();
        swap.Mat = new Material("chrome");
        swap.PaintObject.Add(a.GameObject);
        swap.PaintObject.Add(b.GameObject);
        // One frame lets the swap component start before the click; the test reaches it only
        // through the Button on the same object.
        world.Step(1 / 60f);
        button.Click();
        Assert.Same(swap.Mat, a.Material);
        Assert.Same(swap.Mat, b.Material);
    }

    [Fact]
    public void Garage_Sliders_PassValueAndTruncatedWheelIndex()
    {
        var world = new World();
        var vehicles = new FakeVehicles();
        world.Services.Register<IVehiclePackage>(vehicles);
        vehicles.ActiveVehicle = new FakeCar(world.CreateObject("car"));
        for (int i = 0; i < 4; i++) vehicles.Wheels.Add(new WheelModelEntry(world.CreateObject($"wheel{i}")));
        var garage = world.CreateObject("garage").AddComponent<GarageScript>();
        var slider = world.CreateObject("slider").AddComponent<Slider>();
        slider.MaxValue = 3;
        world.Step(1 / 60f);

        // 2.9 must select index 2: the value is cut off, not rounded, as rounding would give wheel
        // 3.
        slider.Value = 2.9f;
        garage.ChangeWheelsBySlider(slider);
        // Assert.Single fails on no call as well as on two, and returns the one recorded entry for
        // the comparison.
        Assert.Same(vehicles.Wheels[2].WheelModel, Assert.Single(vehicles.WheelChanges));

        slider.MaxValue = 2;
        slider.Value = 1.5f;
        // The suspension value goes through unchanged: 1.5 arrives as 1.5 and is not cut down to 1
        // like the wheel index.
        garage.SetRearSuspensionTargetsBySlider(slider);
        Assert.Equal(1.5f, Assert.Single(vehicles.SuspensionTargets));
    }
}
