using System.Numerics;

namespace Vornak.Platform;

/// <summary>A named node of the scene: active flag, tag, parent, children, transform and components.</summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    internal bool activeSelf = true;
    internal SceneObject parentObj;
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    internal Engine engine;
    internal bool destroyed, destroyPending;
    /// <summary>The template's name when this object is a clone.</summary>
    public string cloneOf { get; internal set; }
    /// <summary>Set on objects that only serve as patterns for clones.</summary>
    public bool isTemplate { get; internal set; }

    Vector3 localPos, localTurn, localScl = Vector3.One;

    public Vector3 localPosition { get => localPos; set { localPos = value; Moved(); } }
    public Vector3 localEulerAngles { get => localTurn; set { localTurn = value; Moved(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Moved(); } }

    public SceneObject(string name) => this.name = name;

    public Engine Engine => engine;
    public SceneObject parent => parentObj;
    public ReadOnlyItems<SceneObject> Children => new(children);
    public ReadOnlyItems<Component> Components => new(components);
    public bool activeInHierarchy => !destroyed && activeSelf && (parentObj == null || parentObj.activeInHierarchy);
    public bool isActiveSelf => activeSelf;
    public bool isDestroyed => destroyed;

    public string path => parentObj == null ? name : parentObj.path + "/" + name;

    public override string ToString() => path;

    // ---- transform ----

    // The world values are kept once worked out: the walks and physics read them many times a frame,
    // and each read multiplied the parents' matrices. Each is worked out by the same formula from the
    // parent's kept value, so it has the bits a fresh reading gives. A change to an object forgets its
    // own and its descendants' values; an object that holds any kept value has a parent that does too,
    // so the forgetting can stop at an object that holds none. A destroyed object has left its parent's
    // children, which no longer tell it of changes, so it (and anything under it) keeps nothing.
    [Flags]
    enum Kept : byte { None = 0, Live = 1, Matrix = 2, Position = 4, Turn = 8, Plane = 16 }
    Kept kept;
    Matrix4x4 keptMatrix;
    Vector3 keptPosition, keptPlane;
    float keptTurn;

    void Moved()
    {
        if (kept == Kept.None) return;
        kept = Kept.None;
        for (int i = 0; i < children.Count; i++) children[i].Moved();
    }

    /// <summary>Called as the object is destroyed.</summary>
    internal void ForgetTransform() => kept = Kept.None;

    bool MayKeep()
    {
        if (kept != Kept.None) return true;
        if (destroyed || (parentObj != null && !parentObj.MayKeep())) return false;
        kept = Kept.Live;
        return true;
    }

    // Most objects are not turned: their turn is exactly the identity, so leaving it out (and its
    // sines) gives the same bits.
    public Matrix4x4 localMatrix => localTurn == Vector3.Zero
        ? Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateTranslation(localPos)
        : Matrix4x4.CreateScale(localScl)
            * Matrix4x4.CreateFromYawPitchRoll(Deg(localTurn.Y), Deg(localTurn.X), Deg(localTurn.Z))
            * Matrix4x4.CreateTranslation(localPos);

    public Matrix4x4 worldMatrix
    {
        get
        {
            if ((kept & Kept.Matrix) != 0) return keptMatrix;
            var m = parentObj == null ? localMatrix : localMatrix * parentObj.worldMatrix;
            if (MayKeep()) { keptMatrix = m; kept |= Kept.Matrix; }
            return m;
        }
    }

    public Vector3 position
    {
        get
        {
            if (parentObj == null) return localPos;
            if ((kept & Kept.Position) != 0) return keptPosition;
            var p = Vector3.Transform(localPos, parentObj.worldMatrix);
            if (MayKeep()) { keptPosition = p; kept |= Kept.Position; }
            return p;
        }
        set
        {
            if (parentObj == null) { localPosition = value; return; }
            Matrix4x4.Invert(parentObj.worldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation about z in degrees (the only rotation a 2D game reads back).</summary>
    public float rotationZ
    {
        get
        {
            if (parentObj == null) return localTurn.Z;
            if ((kept & Kept.Turn) != 0) return keptTurn;
            var z = localTurn.Z + parentObj.rotationZ;
            if (MayKeep()) { keptTurn = z; kept |= Kept.Turn; }
            return z;
        }
        set
        {
            localTurn.Z = parentObj == null ? value : value - parentObj.rotationZ;
            Moved();
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentObj; p != null; p = p.parentObj) s *= p.localScl;
            return s;
        }
    }

    /// <summary>
    /// The scale as it shows in the plane: a half turn about the vertical axis mirrors x, one about the
    /// horizontal axis mirrors y. Drawing and colliders use this, so a turned object looks and touches mirrored.
    /// </summary>
    public Vector3 planeScale
    {
        get
        {
            if ((kept & Kept.Plane) != 0) return keptPlane;
            // Multiplied from this object up, as it always was (a product taken from the root down
            // can round differently).
            var s = Vector3.One;
            for (var o = this; o != null; o = o.parentObj)
            {
                var l = o.localScl;
                // Past a quarter turn; a quarter turn itself (edge on, cosine a float crumb) is not a mirror.
                if (o.localTurn.Y != 0f && MathF.Cos(Deg(o.localTurn.Y)) < -1e-6f) l.X = -l.X;
                if (o.localTurn.X != 0f && MathF.Cos(Deg(o.localTurn.X)) < -1e-6f) l.Y = -l.Y;
                s *= l;
            }
            if (MayKeep()) { keptPlane = s; kept |= Kept.Plane; }
            return s;
        }
    }

    static float Deg(float d) => d * (MathF.PI / 180f);

    // ---- hierarchy ----

    public void SetParent(SceneObject newParent, bool keepWorldPosition = false)
    {
        var world = position;
        parentObj?.children.Remove(this);
        parentObj = newParent;
        newParent?.children.Add(this);
        Moved();
        if (keepWorldPosition) position = world;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        if (engine != null && was != activeInHierarchy) engine.OnActiveChanged(this, !was);
    }

    /// <summary>A child by name, or by a slash path relative to this object.</summary>
    public SceneObject Find(string relativePath)
    {
        var cur = this;
        foreach (var part in relativePath.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneObject next = null;
            foreach (var c in cur.children)
                if (!c.destroyed && c.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>The object whose path from one of these roots is exactly <paramref name="path"/> ("Canvas/menu/play").</summary>
    public static SceneObject FindFromRoots(IReadOnlyList<SceneObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path.Substring(0, slash);
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.destroyed || r.name != first) continue;
            var hit = slash < 0 ? r : r.Find(path.Substring(slash + 1));
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- components ----

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            var found = ch.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The nearest component of this type on this object or its parents.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parentObj)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        engine?.OnComponentAdded(c);
        return c;
    }
}
