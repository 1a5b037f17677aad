/*
 * Tests that changing an object's place, turn, scale or parent leaves no outdated world value on
 * it or on anything below it. The theory reads every value of a small hierarchy, applies one named
 * change, and compares each object with its twin; the other test does the same around each frame
 * of a game run. Read fills the kept values, and must come before the change or there would be
 * nothing to go stale. Same builds the twin and compares. The tests do not run in parallel with
 * others of the same collection.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Vornak.Tests.Game;
using Vornak.Platform;

namespace Vornak.Tests.Core;

/// <summary>
/// The world values an object keeps once worked out must be what a fresh reading gives, bit for bit,
/// after whatever changed: every object is compared with a twin chain built anew from the same local
/// values, which has never been read.
/// </summary>
[Collection("standard error")]
public class KeptTransformTests
{
    /// <summary>
    /// A chain of four, stage, set, saw and blade, with a second root beside it to move things to.
    /// The world runs one frame before the test begins.
    /// </summary>
    sealed class Rig
    {
        public readonly TestWorld w = new();
        public readonly SceneObject stage, set, saw, blade, other;

        public Rig()
        {
            // The uneven scale here and the turn of 33 degrees on the child below it give a
            // sheared world matrix, so a shortcut that merely adds angles or multiplies scales
            // would differ from the fresh value.
            stage = new SceneObject("stage") { localPosition = new Vector3(3.25f, -7.5f, 0), localScale = new Vector3(1.3f, 0.7f, 1) };
            set = new SceneObject("set") { localPosition = new Vector3(-1.1f, 2.9f, 0), localEulerAngles = new Vector3(0, 0, 33), localScale = new Vector3(0.45f, 1.7f, 1) };
            // The half turn about the vertical axis mirrors everything below the saw, so the blade
            // is tested under a flipped parent.
            saw = new SceneObject("saw") { localPosition = new Vector3(0.6f, 0.35f, 0), localEulerAngles = new Vector3(0, 180, 12) };
            saw.AddComponent<SpriteRenderer>();
            blade = new SceneObject("blade") { localPosition = new Vector3(0.2f, -0.15f, 0), localScale = new Vector3(1.9f, 1.9f, 1) };
            other = new SceneObject("other") { localPosition = new Vector3(11, 4, 0), localEulerAngles = new Vector3(180, 0, -20), localScale = new Vector3(0.3f, 2.2f, 1) };
            set.SetParent(stage);
            saw.SetParent(set);
            blade.SetParent(saw);
            w.engine.AddRoots(stage, other);
            w.Frames(1);
        }

        /// <summary>
        /// Tests walk this fixed list and not the world's own, so an object that a change destroys
        /// or moves is still compared.
        /// </summary>
        public SceneObject[] All => [stage, set, saw, blade, other];
    }

    // Each change comes after every value of every object has been read (so each is kept).
    static readonly Dictionary<string, Action<Rig>> changes = new()
    {
        ["the root moves"] = r => r.stage.localPosition += new Vector3(0.5f, 1.25f, 0),
        ["the root is scaled"] = r => r.stage.localScale = new Vector3(-0.8f, 1.15f, 1),
        ["the root turns in the plane"] = r => r.stage.localEulerAngles = new Vector3(0, 0, 71),
        ["the root turns over"] = r => r.stage.localEulerAngles = new Vector3(0, 180, 0),
        ["the middle turns by its world rotation"] = r => r.set.rotationZ = 200,
        ["the middle is placed by its world position"] = r => r.set.position = new Vector3(-4, 9, 0),
        ["the leaf is placed by its world position"] = r => r.blade.position = new Vector3(1, 1, 0),
        ["the leaf moves to another parent"] = r => r.blade.SetParent(r.other),
        ["the leaf moves to another parent, keeping its place"] = r => r.blade.SetParent(r.other, keepWorldPosition: true),
        ["the middle becomes a root"] = r => r.set.SetParent(null),
        ["a root goes under the leaf"] = r => r.other.SetParent(r.blade),
        ["the new parent moves after the move"] = r => { r.blade.SetParent(r.other); r.other.localPosition = new Vector3(-2, -3, 0); },
        ["the old parent moves after the move"] = r => { r.blade.SetParent(r.other); r.saw.localScale = new Vector3(3, 3, 1); },
        ["only the leaf was read, then the root moved"] = r => { r.stage.localPosition = Vector3.Zero; _ = r.blade.position; r.stage.localPosition = new Vector3(5, 5, 0); },
        // The drawn scale is multiplied up the chain without the parents' kept values.
        ["only the leaf's drawn scale was read, then the root was scaled"] = r =>
        {
            r.stage.localScale = new Vector3(2, 2, 1);
            // Only the blade is read here, so its ancestors are still out of date when the stage
            // changes again. If marking stopped at the first object already out of date, the blade
            // would keep the product of the scale of 2.
            _ = r.blade.planeScale;
            r.stage.localScale = new Vector3(0.5f, 3, 1);
        },
        ["a clone is made under the middle, then the middle moves"] = r =>
        {
            var c = r.w.engine.Instantiate(r.saw, r.set, new Vector3(2, 2, 0));
            // The clone is not in All, so it has to be read here, before its parent moves, and
            // compared here afterwards.
            Read(c);
            r.set.localPosition = new Vector3(0.25f, 0.25f, 0);
            Same(c);
        },
        ["the saw is destroyed, then its parent moves"] = r =>
        {
            r.w.engine.Destroy(r.saw);
            // The frame lets the destruction run its course before the former parent moves. The
            // saw and the blade are still compared afterwards.
            r.w.Frames(1);
            r.set.localPosition = new Vector3(8, -8, 0);
        },
        ["a frame runs between the change and the reading"] = r => { r.set.localScale = new Vector3(2, 0.5f, 1); r.w.Frames(1); },
    };

    /// <summary>
    /// Only the names go to the test runner, and the test looks up the action by name, so each case
    /// shows as readable text.
    /// </summary>
    public static TheoryData<string> Changes => new(changes.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void AKeptValueIsWhatAFreshReadingGives(string change)
    {
        var r = new Rig();
        // This declares a real variable named with an underscore, not a discard, so the world is
        // disposed when the method ends, after the comparisons.
        using var _ = r.w;
        foreach (var o in r.All) Read(o);
        changes[change](r);
        foreach (var o in r.All) Same(o);
        // And read a second time, from what is now kept.
        foreach (var o in r.All) Same(o);
    }

    /// <summary>
    /// A run of the real game on Hard (the sets placed, moved and taken away, the fall, the score
    /// screen): whatever its objects do in a frame, none keeps a stale value.
    /// </summary>
    [Fact]
    public void NoObjectOfARealRunKeepsAStaleValue()
    {
        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        RunFlowTests.Play(w, "0 click Canvas/uiArea/mainMenu/play\n30 click Canvas/uiArea/modeMenu/modeClassic\n60 click Canvas/uiArea/diffMenu/diffHard\n", 62);
        // Makes sure the clicks really started a run. Otherwise the 600 frames might only test
        // objects in a menu.
        Assert.True(gc.gameActive);
        for (int f = 0; f < 600; f++)
        {
            // Repeated before each frame, so that whatever the frame moves has kept values to go
            // stale. Objects that appear during the frame are compared without having been read
            // first.
            foreach (var o in w.engine.objects) Read(o);
            w.Frames(1);
            foreach (var o in w.engine.objects) Same(o);
        }
    }

    /// <summary>
    /// Building the tuple calls each getter once, and that is the whole purpose; the result is
    /// thrown away. A world value added to SceneObject needs a place both here and in Same.
    /// </summary>
    static void Read(SceneObject o) => _ = (o.worldMatrix, o.position, o.rotationZ, o.planeScale, o.lossyScale);

    /// <summary>
    /// Copies the local values and then does the same for each ancestor up to the root, so the twin
    /// shares no object with the original and a stale parent cannot influence it.
    /// </summary>
    static SceneObject Twin(SceneObject o)
    {
        var t = new SceneObject(o.name) { localPosition = o.localPosition, localEulerAngles = o.localEulerAngles, localScale = o.localScale };
        if (o.parent != null) t.SetParent(Twin(o.parent));
        return t;
    }

    /// <summary>
    /// The comparison reads the object too, so a second call tests the values that the first one
    /// left behind.
    /// </summary>
    static void Same(SceneObject o)
    {
        var t = Twin(o);
        Assert.True(Bits(t.worldMatrix).SequenceEqual(Bits(o.worldMatrix)), $"{o.path}: world matrix {o.worldMatrix}, fresh {t.worldMatrix}");
        Assert.True(Bits(t.position).SequenceEqual(Bits(o.position)), $"{o.path}: position {o.position}, fresh {t.position}");
        Assert.True(Bits(t.planeScale).SequenceEqual(Bits(o.planeScale)), $"{o.path}: plane scale {o.planeScale}, fresh {t.planeScale}");
        Assert.True(Bits(t.lossyScale).SequenceEqual(Bits(o.lossyScale)), $"{o.path}: scale {o.lossyScale}, fresh {t.lossyScale}");
        Assert.Equal(BitConverter.SingleToInt32Bits(t.rotationZ), BitConverter.SingleToInt32Bits(o.rotationZ));
    }

    /// <summary>
    /// Views the value as 32-bit integers, so the comparison is exact: 0 and -0 differ, and equal
    /// NaN patterns match. It suits structs made of 32-bit fields, since bytes left over after the
    /// last full integer would be dropped.
    /// </summary>
    static int[] Bits<T>(T v) where T : struct => MemoryMarshal.Cast<T, int>(MemoryMarshal.CreateSpan(ref v, 1)).ToArray();
}
