/*
 * Assembles the demo's object tree and wires the controller to the parts it drives. Build makes
 * the camera, the world objects and the tone, then calls BuildUI for the canvas, and returns the
 * four roots for the engine. The small helpers Sprite, Rect, Corner and Button each create an
 * object, give it its components and hang it under a parent. Sprites are taken from the array by
 * index, so the code depends on the order in which DemoArt.Write numbers them.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.WindowDemo;

/// <summary>
/// The demo's objects, built in code: markers at known world points, a flipped and a rotated arrow,
/// a masked disc of stripes, a tiled row, particles, and a canvas with anchored texts, sliced panels,
/// buttons and an opening fade.
/// </summary>
public static class DemoScene
{
    public static readonly (Vector2 at, Color color)[] markers =
    {
        (new(0, 0), Color.white),
        (new(2, 4), new Color(1, 0.2f, 0.2f)),
        (new(-2, 4), new Color(0.2f, 1, 0.2f)),
        (new(2, -4), new Color(0.3f, 0.4f, 1)),
        (new(-2, -4), new Color(1, 1, 0.2f)),
    };

    /// <summary>
    /// Sets spinner, mask, sparks and hum on the controller here, and playButton and fade through
    /// BuildUI. The controller uses them from its first callbacks, so the scene has to be built
    /// before the engine runs it.
    /// </summary>
    public static SceneObject[] Build(Sprite[] s, DemoController controller)
    {
        var cam = new SceneObject("Main Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.10f, 0.12f, 0.20f);

        var world = new SceneObject("world");
        foreach (var (at, color) in markers)
            Sprite(world, $"marker {at.X},{at.Y}", s[0], at, 0.5f, color, 2);

        var arrow = Sprite(world, "arrow", s[1], new Vector2(0, 2), 1f, Color.white, 3);
        var flipped = Sprite(world, "arrowFlipped", s[1], new Vector2(0, 2.8f), 1f, new Color(0.6f, 0.8f, 1f), 3);
        // A negative x scale mirrors the arrow, so it points left while its height is unchanged.
        flipped.localScale = new Vector3(-1, 1, 1);
        var turned = Sprite(world, "arrowTurned", s[1], new Vector2(-1.5f, 0), 1f, Color.white, 3);
        turned.localEulerAngles = new Vector3(0, 0, 90);
        controller.spinner = Sprite(world, "spinner", s[1], new Vector2(1.5f, 0), 0.75f, new Color(1f, 0.9f, 0.5f), 3);

        var mask = new SceneObject("mask") { localPosition = new Vector3(0, -1.6f, 0), localScale = new Vector3(0.8f, 0.8f, 1) };
        mask.AddComponent(new SpriteMask { sprite = s[3] });
        mask.SetParent(world);
        controller.mask = mask;
        // Centred on the mask at (0, -1.6). At 16 pixels a unit the 32 pixel stripes are 2 units
        // wide, 6 after scaling, while the disc is 2 * 0.8 = 1.6 across, so the stripes reach past
        // the mask on all sides and the clipping can be seen.
        var masked = Sprite(world, "masked", s[4], new Vector2(0, -1.6f), 3f, Color.white, 1);
        masked.GetComponent<SpriteRenderer>().insideMask = true;
        // The same stripes without insideMask, to compare with the masked ones.
        Sprite(world, "unmasked", s[4], new Vector2(-2.2f, -1.6f), 0.5f, Color.white, 1);

        var bricks = Sprite(world, "bricks", s[5], new Vector2(0, -3.2f), 1f, Color.white, 0);
        // A brick is 16 pixels, or 1 unit, so 5.5 by 1.5 calls for half a tile at the end of each
        // direction as well as whole ones.
        bricks.GetComponent<SpriteRenderer>().tiledSize = new Vector2(5.5f, 1.5f);

        var sparks = new SceneObject("sparks") { localPosition = new Vector3(0, 3.4f, 0) };
        // 60 a second for 1.2 s comes to about 72 live particles, well under maxParticles, so the
        // cap does not thin the stream.
        sparks.AddComponent(new ParticleEmitter
        {
            sprite = s[6], ratePerSecond = 60, burstCount = 0, lifetime = 1.2f, speedMin = 0.5f, speedMax = 1.5f,
            sizeStart = 0.25f, sizeEnd = 0.05f, colorStart = new Color(1, 0.9f, 0.3f), colorEnd = new Color(1, 0.3f, 0.1f, 0),
            gravity = 0.5f, maxParticles = 200,
        });
        sparks.SetParent(world);
        controller.sparks = sparks.GetComponent<ParticleEmitter>();

        // A quiet looping tone, so the mixer has something to do when a device exists.
        var tone = new float[22050];
        // One second at 22050 Hz holds exactly 440 whole cycles, so the end of the clip meets its
        // start and the loop has no click. Another length or pitch should keep the number of
        // cycles whole.
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.05f * MathF.Sin(i * 2f * MathF.PI * 440f / 22050f);
        var hum = new SceneObject("hum");
        controller.hum = hum.AddComponent(new AudioSource { clip = new AudioClip("tone", tone, 1, 22050), loop = true, playOnCreate = true }) as AudioSource;
        hum.SetParent(world);

        // The controller's own object is a root as well; it hangs under none of the others, so
        // leaving it out would keep its callbacks from running.
        return new[] { cam, world, BuildUI(s, controller), controller.gameObject };
    }

    static SceneObject Sprite(SceneObject parent, string name, Sprite sprite, Vector2 at, float scale, Color color, int order)
    {
        // The world parent is left at its default position, so the local position given here is
        // also the world position, as the markers need.
        var o = new SceneObject(name) { localPosition = new Vector3(at, 0), localScale = new Vector3(scale, scale, 1) };
        o.AddComponent(new SpriteRenderer { sprite = sprite, color = color, sortingOrder = order });
        o.SetParent(parent);
        return o;
    }

    static SceneObject BuildUI(Sprite[] s, DemoController controller)
    {
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent(new Canvas { matchWidthOrHeight = 0.5f });

        // The anchors span the full width at the top edge, so the size adds 0 to the width and
        // sets only the height, 110.
        var bar = Rect(canvasObj, "topBar", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 110));
        bar.AddComponent(new UIImage { color = new Color(0, 0, 0, 0.45f), raycastTarget = false });
        var score = Rect(bar, "score", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        score.AddComponent(new UIText { text = "Score <color=#ffd84a>1234</color>  Gems <color=#6ee7ff>56</color>", fontSize = 54 });

        // The top labels sit at -126, which is the bar's height of 110 plus the same margin of 16
        // that the bottom labels have.
        Corner(canvasObj, "TL", new(0, 1), TextAnchor.UpperLeft, new(16, -126));
        Corner(canvasObj, "TR", new(1, 1), TextAnchor.UpperRight, new(-16, -126));
        Corner(canvasObj, "BL", new(0, 0), TextAnchor.LowerLeft, new(16, 16));
        Corner(canvasObj, "BR", new(1, 0), TextAnchor.LowerRight, new(-16, 16));

        var panel = Rect(canvasObj, "panel", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 90), new(640, 250));
        panel.AddComponent(new UIImage { sprite = s[2], sliced = true, color = new Color(1, 1, 1, 0.92f) });
        var para = Rect(panel, "text", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Set after Rect has stretched the text over the panel: insets of 30 and 24 on each side
        // leave 580 by 202 of the 640 by 250 for the text.
        para.GetComponent<UIRect>().offsetMin = new Vector2(30, 24);
        para.GetComponent<UIRect>().offsetMax = new Vector2(-30, -24);
        para.AddComponent(new UIText
        {
            text = "A wrapped paragraph in a nine-sliced panel. <color=#ff7a7a>Red words</color> and <color=#8cff8c>green words</color> keep their colour across line breaks.\nA new line starts here.",
            fontSize = 30, alignment = TextAnchor.UpperLeft,
        });

        // Spans y from 102 to 198, above the locked button's -10 to 70 and below the best-fit box,
        // which starts at 262, so none of them overlap.
        var play = Button(canvasObj, "playButton", s[2], new(0, 150), new(300, 96), "PLAY", true, controller);
        controller.playButton = play.GetComponent<UIButton>();
        Button(canvasObj, "lockedButton", s[2], new(0, 30), new(300, 80), "LOCKED", false, controller);

        var fit = Rect(canvasObj, "bestFit", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 290), new(420, 56));
        fit.AddComponent(new UIImage { color = new Color(1, 1, 1, 0.12f), raycastTarget = false });
        var fitText = Rect(fit, "text", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With wrap off the sentence has to stay on one line, so its size is what must give way,
        // from 60 down to no less than 10.
        fitText.AddComponent(new UIText { text = "Best fit shrinks this long line to its box", fontSize = 60, bestFit = true, minFontSize = 10, wrap = false });

        var cover = Rect(canvasObj, "blackFade", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The cover is not removed after the fade and still lies over the buttons at alpha 0, so
        // it must not be a raycast target or it would stand between the pointer and them.
        cover.AddComponent(new UIImage { color = Color.black, raycastTarget = false });
        var anim = cover.AddComponent<Animator>();
        // The name has to match the string that DemoController.OnStart passes to Play; the two are
        // separate literals, so change them together.
        anim.clips.Add(new AnimClip
        {
            name = "blackFadeOut",
            animatesAlpha = true,
            keys = new[] { new AnimKey { t = 0, alpha = 1 }, new AnimKey { t = 0.5f, alpha = 0 } },
        });
        controller.fade = anim;
        return canvasObj;
    }

    static void Corner(SceneObject canvas, string label, Vector2 anchor, TextAnchor align, Vector2 pos)
    {
        // The anchor serves as the pivot too, so the label's own corner is placed and pos moves it
        // inwards: (16, 16) at the bottom left, (-16, 16) at the bottom right.
        var o = Rect(canvas, "corner" + label, anchor, anchor, anchor, pos, new(200, 60));
        o.AddComponent(new UIImage { color = new Color(1, 1, 1, 0.15f), raycastTarget = false });
        o.AddComponent(new UIText { text = label, fontSize = 40, alignment = align });
    }

    static SceneObject Button(SceneObject canvas, string name, Sprite panel, Vector2 pos, Vector2 size, string label, bool interactable, DemoController controller)
    {
        var o = Rect(canvas, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size);
        o.AddComponent(new UIImage { sprite = panel, sliced = true, color = new Color(0.55f, 0.85f, 1f) });
        var b = new UIButton { interactable = interactable, pressedColor = new Color(0.55f, 0.55f, 0.55f) };
        // The handler finds its method by name. Using nameof keeps those strings in step when
        // DemoController or Pressed is renamed, and the argument makes a press of the play button
        // log "pressed playButton".
        b.onClick.Add(new UIHandler { target = controller.gameObject, component = nameof(DemoController), method = nameof(DemoController.Pressed), argument = name });
        o.AddComponent(b);
        var t = Rect(o, "label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        t.AddComponent(new UIText { text = label, fontSize = 44 });
        return o;
    }

    /// <summary>
    /// With aMin equal to aMax the size is the box's own; with the anchors apart it is added to the
    /// stretched span, which is why callers that fill their parent pass zero.
    /// </summary>
    static SceneObject Rect(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.AddComponent(new UIRect { anchorMin = aMin, anchorMax = aMax, pivot = pivot, anchoredPosition = pos, sizeDelta = size });
        o.SetParent(parent);
        return o;
    }
}
