/*
 * Writes small scene texts to a temporary resource folder, loads them with the scene loader, and
 * checks the objects built or the faults reported. The constructor lays out the resources that
 * scenes refer to, Load adds the scene files and runs the loader, and Dispose removes the folder.
 * xUnit makes a new instance for each test case, so cases do not see each other's files.
 */
using Vornak.Platform;

namespace Vornak.Tests.Scene;

public class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// Component that the scenes name by its type, with public fields for the different kinds of
    /// value a scene can set. The loader finds it because Load passes this class's assembly. The
    /// two methods leave their mark in count, so a test can tell which handler ran and with what
    /// argument.
    /// </summary>
    public sealed class menuHub : Behaviour
    {
        public int count;
        public float speed;
        public string title = "";
        public List<int> ids = new();
        public SceneObject target;
        public UIText label;
        public TextResource table;
        public Sprite icon;
        public List<Collider> shapes = new();
        public void open(int menu) => count = menu;
        public void close() => count = -1;
    }

    /// <summary>
    /// A fresh name for each instance keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "vornak-scene-" + Guid.NewGuid().ToString("N"));

    public SceneLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Scene"));
        Directory.CreateDirectory(Path.Combine(root, "Text"));
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        File.WriteAllText(Path.Combine(root, "Text", "names.txt"), "a\nb");
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        // Four samples at 22050 Hz, the numbers the clip is checked for after loading.
        Vornak.Platform.Audio.WavFile.Write(Path.Combine(root, "Audio", "blip.wav"), new float[] { 0, 0.5f, -0.5f, 0 }, 22050);
        // The two rows after the first start with a sprite's index and name, so orb is number 1
        // and #2 is already past the end.
        File.WriteAllText(Path.Combine(root, "Sprites", "icons.atlas"), "ppu 25\n0 gem 0 0 8 8 0.5 0.5\n1 orb 8 0 8 8 0.5 0.5\n");
    }

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    IReadOnlyList<SceneObject> Load(string text, string extra = null)
    {
        // Overwrites main.scene each time. The second text becomes extra.scene, which is read only
        // if the main text includes it.
        File.WriteAllText(Path.Combine(root, "Scene", "main.scene"), text);
        if (extra != null) File.WriteAllText(Path.Combine(root, "Scene", "extra.scene"), extra);
        return new SceneLoader(new ResourceStore(root), typeof(menuHub).Assembly).Load("Scene/main");
    }

    [Fact]
    public void ReadsObjectsComponentsFieldsReferencesAndIncludes()
    {
        // Hub refers to Canvas objects that appear later and in the included file, so references
        // can be resolved only after the whole scene is read. The extend block changes speed from
        // 9 to -0.25 and leaves the other fields of the same component alone. The sample also has
        // spaces around a value, a list running over two lines and escaped quotes; the doubled
        // quotes are C# verbatim string syntax for a single one.
        var roots = Load(
@"object Hub tag=Controller
  at 1 2
  scale 2 3 4
  menuHub
    count =   3   
    speed = 9
    title = ""Top: \""x\""""
    ids = [62, 63,
           64]
    target = @Canvas/menu
    label = @Canvas/menu/label
    table = text:Text/names
    icon = sprite:Sprites/icons:orb
  AudioSource
    clip = clip:Audio/blip
    volume = 0.5
include Scene/extra
", @"extend Hub
  menuHub
    speed = -0.25
object Canvas
  Canvas
  object menu inactive
    object label
      UIText
        text = ""Play""
    UIButton
      onClick = [@Hub:menuHub.open(4), @Hub:menuHub.close]
");
        var hub = roots[0];
        var h = hub.GetComponent<menuHub>();
        Assert.Equal("Controller", hub.tag);
        // Two numbers after at leave z at 0.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), hub.localPosition);
        Assert.Equal(new System.Numerics.Vector3(2, 3, 4), hub.localScale);
        Assert.Equal((3, -0.25f, "Top: \"x\""), (h.count, h.speed, h.title));
        Assert.Equal(new[] { 62, 63, 64 }, h.ids);
        // The inactive flag must not hide an object from references.
        Assert.Same(roots[1].Find("menu"), h.target);
        Assert.False(h.target.isActiveSelf);
        Assert.Equal("Play", h.label.text);
        Assert.Equal("a\nb", h.table.text);
        Assert.Equal(("orb", 1), (h.icon.name, h.icon.index));
        var sound = hub.GetComponent<AudioSource>();
        Assert.Equal((4, 22050, 0.5f), (sound.clip.samples, sound.clip.frequency, sound.volume));
        var button = h.target.GetComponent<UIButton>();
        // The handler carries its own argument, so calling it sets count to 4, replacing the 3
        // read from the scene. The second handler is written without parentheses and takes no
        // argument.
        HandlerBinder.Call(button.onClick[0]);
        Assert.Equal(4, h.count);
        HandlerBinder.Call(button.onClick[1]);
        Assert.Equal(-1, h.count);
    }

    [Fact]
    public void AHashPicksTheNthComponentOfTheFieldsType()
    {
        var roots = Load("object A\n  BoxCollider\n    size = (1, 1)\n  CircleCollider\n  BoxCollider\n    size = (2, 2)\n"
            + "  menuHub\n    shapes = [@A#2, @A#0, @A#1, @A]\n");
        var a = roots[0];
        var shapes = a.GetComponent<menuHub>().shapes;
        var all = a.Components.OfType<Collider>().ToList();
        Assert.Equal(new Collider[] { all[2], all[0], all[1], all[0] }, shapes);
        Assert.Equal(new System.Numerics.Vector2(2, 2), ((BoxCollider)shapes[0]).size);
    }

    /// <summary>
    /// The expected text is a part of the message, so some rows pin the file, line and object path
    /// while others pin only the reason. Lines count from 1, nested objects are shown as a path
    /// such as A/B, and a fault outside any object shows a dash.
    /// </summary>
    [Theory]
    [InlineData("object A\n  noSuchType\n", "main.scene:2: object 'A': unknown component type 'noSuchType'")]
    [InlineData("object A\n  menuHub\n    colour = 3\n", "main.scene:3: object 'A': menuHub has no public field 'colour'")]
    [InlineData("object A\n  menuHub\n    count = 1.5\n", "field 'menuHub.count': needs a whole number, not the number 1.5")]
    [InlineData("object A\n  object B\n    menuHub\n      count = 1.5\n", "main.scene:4: object 'A/B': field 'menuHub.count': needs a whole number")]
    [InlineData("object A\n  menuHub\n    title = plain\n", "needs a text in quotes")]
    [InlineData("object A\n  menuHub\n    target = @Nowhere/x\n", "main.scene:3: object 'A': field 'menuHub.target': no object 'Nowhere/x' in the scene")]
    [InlineData("object A\n  menuHub\n    label = @A\n", "'A' has no UIText")]
    [InlineData("object A\n  menuHub\n    icon = sprite:Sprites/icons#2\n", "sprite list 'Sprites/icons' has 2 sprites, no #2")]
    [InlineData("object A\n  menuHub\n    icon = sprite:Sprites/missing#0\n", "sprite list 'Sprites/missing' not found")]
    [InlineData("object A\n  menuHub\n    table = text:Text/missing\n", "text resource 'Text/missing' not found")]
    [InlineData("object A\n  UIButton\n    onClick = [@A:menuHub.open(1)]\n", "'A' has no component 'menuHub'")]
    [InlineData("object A\n  menuHub\n  UIButton\n    onClick = [@A:menuHub.open(x)]\n", "no public method 'open' that takes 'x'")]
    [InlineData("object A\n  menuHub\n    ids = [1, 2\n", "a list is not closed")]
    [InlineData("  count = 3\n", "main.scene:1: object '-': everything at the top level starts with 'object NAME'")]
    [InlineData("object A hidden\n", "unknown object flag 'hidden'")]
    [InlineData("include Scene/main\n", "includes itself")]
    [InlineData("object A\ninclude Scene/gone\n", "main.scene:2: scene file 'Scene/gone.scene' not found")]
    [InlineData("object A\n  AudioSource\n    clip = clip:Audio/none\n", "clip 'Audio/none'")]
    [InlineData("object A\n  BoxCollider\n  menuHub\n    shapes = [@A#1]\n", "'A' has 1 Collider component(s), not a number 1")]
    [InlineData("object A\n  BoxCollider\n  menuHub\n    shapes = [@A#-1]\n", "the number after '#' counts components from 0")]
    [InlineData("object A\n  BoxCollider\n    size = (1, 2, 3, 4, 5)\n", "main.scene:3: object 'A': field 'BoxCollider.size': a vector has 2 to 4 parts")]
    [InlineData("object A\n  BoxCollider\n    size = (1, x)\n", "'x' is not a number in a vector")]
    [InlineData("object A\n  at 1 2 3 4\n", "main.scene:2: object 'A': '1 2 3 4' needs two or three numbers")]
    [InlineData("object A\n  scale 1 y\n", "'y' is not a number")]
    [InlineData("object A\n  menuHub\n    title = \"open\n", "a text is not closed")]
    [InlineData("object A\n  menuHub\n    count = 3 4  \n", "field 'menuHub.count': unexpected '4' after the value")]
    public void FaultsNameTheFileLineObjectAndField(string scene, string expected)
    {
        var e = Assert.Throws<SceneException>(() => Load(scene));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void EveryFaultIsReportedAtOnce()
    {
        // The unknown type in A must not stop the loader from reaching the bad number in B, so
        // both faults arrive in one exception.
        var e = Assert.Throws<SceneException>(() => Load("object A\n  nope\nobject B\n  menuHub\n    count = x\n"));
        Assert.Equal(2, e.errors.Count);
    }
}
