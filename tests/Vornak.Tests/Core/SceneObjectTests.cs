/*
 * Exercises scene objects inside the engine and on their own: cloning a template, finding by name
 * or path, delayed destruction, scene reload, and the scale, matrix and position a transform
 * yields. Tests that need frames or roots put their objects into a TestWorld, while the transform
 * tests build bare objects and read the computed values directly. Holder is the probe: its fields
 * give the cloner references to follow, and its counter tells how often OnCreate ran.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class SceneObjectTests
{
    sealed class Holder : Behaviour
    {
        public SceneObject child;
        public SpriteRenderer childRenderer;
        /// <summary>
        /// Refers to an object beyond the cloned subtree, so a clone must keep pointing at the very
        /// same one.
        /// </summary>
        public SceneObject outside;
        public List<int> values = new();
        public int creations;
        public override void OnCreate() => creations++;
    }

    /// <summary>
    /// Builds a template with one child and a Holder that covers each kind of field the clone test
    /// looks at: an inner object, an inner component, an outside object and a list.
    /// </summary>
    static (SceneObject root, Holder holder, SceneObject outside) Template()
    {
        var outside = new SceneObject("elsewhere");
        var root = new SceneObject("spike") { isTemplate = true, localPosition = new Vector3(1, 2, 0) };
        var child = new SceneObject("blade");
        var renderer = child.AddComponent<SpriteRenderer>();
        child.SetParent(root);
        var holder = new Holder { child = child, childRenderer = renderer, outside = outside, values = new List<int> { 1, 2 } };
        root.AddComponent(holder);
        return (root, holder, outside);
    }

    [Fact]
    public void CloneCopiesTheSubtreeAndPointsInnerReferencesAtTheCopy()
    {
        using var w = new TestWorld();
        var (root, holder, outside) = Template();
        w.engine.AddRoots(root, outside);
        // A template among the roots does not run OnCreate; the count stays 0 although the object
        // has been added.
        Assert.Equal(0, holder.creations);

        var clone = w.engine.Instantiate(root, null, new Vector3(5, 6, 0));
        var copy = clone.GetComponent<Holder>();
        Assert.Equal("spike(Clone)", clone.name);
        Assert.Equal("blade", clone.Children[0].name);
        // References into the subtree move to the clone's own child and renderer. The outside
        // object stays shared, and the list is a new one with equal contents, so changing a
        // clone's list leaves the template's alone.
        Assert.Same(clone.Children[0], copy.child);
        Assert.Same(clone.Children[0].GetComponent<SpriteRenderer>(), copy.childRenderer);
        Assert.Same(outside, copy.outside);
        Assert.NotSame(holder.values, copy.values);
        Assert.Equal(holder.values, copy.values);
        // OnCreate has run once by the time Instantiate returns, as no frame is stepped in
        // between.
        Assert.Equal(1, copy.creations);
        Assert.Equal(new Vector3(5, 6, 0), clone.position);
        Assert.True(clone.activeInHierarchy);
        // Clones are counted under the template's name, without the "(Clone)" suffix.
        Assert.Equal(1, w.engine.CountActiveClones()["spike"]);
    }

    [Fact]
    public void FindByNameAndBySlashPath()
    {
        using var w = new TestWorld();
        var menu = new SceneObject("gameOverMenu");
        var score = new SceneObject("score");
        score.SetParent(menu);
        var other = new SceneObject("score");
        w.engine.AddRoots(other, menu);
        Assert.Same(score, w.engine.Find("gameOverMenu/score"));
        // A bare name fits both objects; the one standing at the root, added first, is returned.
        Assert.Same(other, w.engine.Find("score"));
        Assert.Null(w.engine.Find("gameOverMenu/missing"));
        Assert.Equal("gameOverMenu/score", score.path);
        // An inactive object is passed over, so the same bare name now leads to the menu's child.
        other.SetActive(false);
        Assert.Same(score, w.engine.Find("score"));
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameOrItsDelay()
    {
        using var w = new TestWorld();
        var now = new SceneObject("now");
        var later = new SceneObject("later");
        w.engine.AddRoots(now, later);
        w.engine.Destroy(now);
        w.engine.Destroy(later, 0.5f);
        // Destroy without a delay only takes effect when a frame runs; until then the object can
        // still be found.
        Assert.NotNull(w.engine.Find("now"));
        w.Frames(1);
        Assert.Null(w.engine.Find("now"));
        Assert.True(now.isDestroyed);
        // Together with the first frame this makes 26 frames, about 0.43 s, short of the 0.5 s
        // delay. Ten more reach 0.6 s, and the object is gone.
        w.Frames(25);
        Assert.NotNull(w.engine.Find("later"));
        w.Frames(10);
        Assert.Null(w.engine.Find("later"));
    }

    [Fact]
    public void ReloadBuildsAFreshSceneAndRunsItsCreationStepsAgain()
    {
        using var w = new TestWorld();
        var made = new List<Holder>();
        // The engine keeps this builder and calls it again on ReloadScene, so the list gains one
        // Holder per build.
        w.engine.LoadScene(_ =>
        {
            var h = new Holder();
            made.Add(h);
            return new[] { TestWorld.Obj("hub", h) };
        });
        var first = w.engine.Find("hub");
        w.Frames(1);
        w.engine.ReloadScene();
        // Read with no frame after the reload: the old hub is already destroyed, and the new one
        // is in place with its OnCreate run.
        var second = w.engine.Find("hub");
        Assert.NotSame(first, second);
        Assert.True(first.isDestroyed);
        Assert.Equal(2, made.Count);
        Assert.Equal(1, made[1].creations);
        Assert.Single(w.engine.rootObjects);
    }

    /// <summary>
    /// A half turn about y flips the drawn x and one about x flips the drawn y; half turns of
    /// parent and child about y cancel out. A quarter turn flips nothing. With the parent's scale
    /// of (2, 3, 1), a turn of 180 about y gives (-2, 3, 1).
    /// </summary>
    [Theory]
    // turns about x and y of the parent and the child, their x scales: the scale as drawn in the plane
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 180f, 0f, 0f, -1f, 1f)]
    [InlineData(0f, 180f, 0f, 180f, 1f, 1f)]
    [InlineData(180f, 0f, 0f, 0f, 1f, -1f)]
    [InlineData(0f, -180f, 0f, 0f, -1f, 1f)]
    [InlineData(0f, 90f, 0f, 0f, 1f, 1f)]
    public void AHalfTurnOutOfThePlaneMirrorsTheDrawnScale(float px, float py, float cx, float cy, float wantX, float wantY)
    {
        var parent = new SceneObject("p") { localEulerAngles = new System.Numerics.Vector3(px, py, 0), localScale = new System.Numerics.Vector3(2, 3, 1) };
        // The 30 degrees about z lie within the plane and must affect neither the size nor the
        // signs.
        var child = new SceneObject("c") { localEulerAngles = new System.Numerics.Vector3(cx, cy, 30) };
        child.SetParent(parent);
        Assert.Equal(new System.Numerics.Vector3(2 * wantX, 3 * wantY, 1), child.planeScale);
        // The scale the transform holds is untouched by turns.
        Assert.Equal(new System.Numerics.Vector3(2, 3, 1), child.lossyScale);
    }

    [Theory]
    // scale, position: an unturned object's transform, alone and under an unturned and a turned parent
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 3.7f, -12.25f)]
    [InlineData(0.35f, -2.5f, -0f, 1e-7f)]
    [InlineData(1.6e-3f, 7f, 1234.567f, -0.1f)]
    public void AnUnturnedObjectsTransformHasTheSameBitsAsTheWholeFormulaGives(float sx, float sy, float x, float y)
    {
        // The reference result: scale, then rotation, then translation, always multiplied in full,
        // with degrees turned into radians. Any shorter way for unturned objects has to agree with
        // it.
        static Matrix4x4 Whole(SceneObject o) => Matrix4x4.CreateScale(o.localScale)
            * Matrix4x4.CreateFromYawPitchRoll(o.localEulerAngles.Y * (MathF.PI / 180f), o.localEulerAngles.X * (MathF.PI / 180f), o.localEulerAngles.Z * (MathF.PI / 180f))
            * Matrix4x4.CreateTranslation(o.localPosition);
        var child = new SceneObject("c") { localScale = new Vector3(sx, sy, 1), localPosition = new Vector3(x, y, 0) };
        Assert.Equal(Whole(child), child.localMatrix);
        // The zero turn tests an unturned parent, the other one a parent mirrored by 180 about y
        // and tilted by 33 about z.
        foreach (var turn in new[] { Vector3.Zero, new Vector3(0, 180, 33) })
        {
            var parent = new SceneObject("p") { localScale = new Vector3(sy, sx, 1), localPosition = new Vector3(y, x, 0), localEulerAngles = turn };
            child.SetParent(parent);
            var want = Vector3.Transform(child.localPosition, Whole(parent));
            // Compared as bit patterns because float equality takes -0 and 0 for the same value,
            // which would hide a lost sign.
            Assert.Equal((BitConverter.SingleToInt32Bits(want.X), BitConverter.SingleToInt32Bits(want.Y)),
                (BitConverter.SingleToInt32Bits(child.position.X), BitConverter.SingleToInt32Bits(child.position.Y)));
        }
    }
}
