using System.Numerics;

namespace Platform.Scene;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent/children tree with sibling
/// order. World values are derived lazily from the chain of parents. Subclasses (a UI rect transform) learn of
/// changes through <see cref="OnTransformChanged"/>, <see cref="OnParentChanged"/> and <see cref="OnChildrenChanged"/>.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    // The world matrix is made when it is asked for, not marked stale down the tree at every change: a change marks
    // only the changed transform (selfChanged) and moves the count of changes (moves); a transform asked for its
    // matrix after the count moved looks up its chain, each ancestor once per count, and makes its matrix again when
    // its own values or its parent's matrix changed since it was made (worldVersion moves each time a matrix is made,
    // and the child keeps the parent's version it was made from). A moved list's rows are then not visited by the move,
    // only by the drawing that asks for them, with the same products as before.
    private static long moves;
    private long checkedAt = -1;
    private int worldVersion;
    private int parentVersionUsed;
    private bool selfChanged = true;

    // The matrix of the local values alone, made again only when one of them changes (an ancestor's move leaves it as
    // it is, so a moved subtree's world matrices cost one product each).
    private Matrix4x4 localMatrix;
    private bool localMatrixDirty = true;

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so an object that fills up with children later (a row of slots) grows no list then.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            localMatrixDirty = true;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value) return;
            localRotation = value;
            localMatrixDirty = true;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            localMatrixDirty = true;
            Changed();
        }
    }

    /// <summary>The local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll); only Z is exact for 2D use.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>The matrix from local to world space (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (checkedAt != Volatile.Read(ref moves)) Refresh();
            return localToWorld;
        }
    }

    // Brings the world matrix up to date with the chain as it is now (see moves).
    private void Refresh()
    {
        var now = Volatile.Read(ref moves);
        var p = parent;
        if (p is not null)
        {
            if (p.checkedAt != now) p.Refresh();
            if (parentVersionUsed != p.worldVersion) selfChanged = true;
        }
        if (selfChanged)
        {
            if (localMatrixDirty)
            {
                localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                              Matrix4x4.CreateTranslation(localPosition);
                localMatrixDirty = false;
            }
            localToWorld = p is null ? localMatrix : localMatrix * p.localToWorld;
            parentVersionUsed = p?.worldVersion ?? 0;
            worldVersion++;
            selfChanged = false;
        }
        checkedAt = now;
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, kept until the transform or an ancestor changes (hit tests ask it often).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var localToWorldNow = LocalToWorld;
            if (inverseOf != worldVersion)
            {
                worldToLocal = Matrix4x4.Invert(localToWorldNow, out var inverse) ? inverse : Matrix4x4.Identity;
                inverseOf = worldVersion;
            }
            return worldToLocal;
        }
    }

    private Matrix4x4 worldToLocal;
    // The world matrix's version the inverse was made from.
    private int inverseOf = -1;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>The product of the scales up the chain (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        localMatrixDirty = true;
        Changed();
    }

    // ---- tree --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of the object's scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; else the local values.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null)
        {
            for (var t = newParent; t is not null; t = t.parent)
            {
                if (ReferenceEquals(t, this))
                    throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
            }
            if (!newParent.GameObject.Exists) throw new InvalidOperationException($"Cannot parent '{Name}' under a destroyed object.");
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var oldParent = parent;
        var go = GameObject;
        if (oldParent is null) go.sceneRef?.RemoveRoot(go);
        else oldParent.RemoveChild(this);
        oldParent?.CountBelow(-decidersBelow, -hearersBelow);
        parent = newParent;
        newParent?.CountBelow(decidersBelow, hearersBelow);
        if (newParent is not null)
        {
            newParent.children.Add(this);
            go.SetSceneRecursive(newParent.GameObject.sceneRef);
        }
        else
        {
            var scene = go.sceneRef ?? Runtime.Engine.Current?.Scenes.SceneForNewObjects;
            go.SetSceneRecursive(scene);
            scene?.AddRoot(go);
        }
        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localMatrixDirty = true;
        }
        MarkWorldDirty();
        NotifyParentChanged(oldParent);
        newParent?.NotifyChildrenChanged();
        go.RefreshActive();
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    internal void AttachInitial(Transform newParent)
    {
        parent = newParent;
        newParent.CountBelow(decidersBelow, hearersBelow);
        newParent.children.Add(this);
        newParent.NotifyChildrenChanged();
    }

    internal void DetachFromParent()
    {
        if (parent is null) return;
        var old = parent;
        old.RemoveChild(this);
        old.CountBelow(-decidersBelow, -hearersBelow);
        parent = null;
    }

    private void RemoveChild(Transform child)
    {
        children.Remove(child);
        NotifyChildrenChanged();
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return GameObject.sceneRef?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.sceneRef?.SetRootIndex(GameObject, index);
            return;
        }
        var list = parent.children;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        parent.NotifyChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant at <paramref name="path"/> ("Panel/Button"), inactive ones included; null when missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part && child.GameObject.Exists) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- change notification -----------------------------------------------------------------------------------

    /// <summary>
    /// Called after the local position, rotation or scale of this transform or of an ancestor changed (of this
    /// transform alone for a subclass made with <c>hearsAncestorChanges: false</c>).
    /// </summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called after this transform moved to another parent.</summary>
    protected virtual void OnParentChanged(Transform? oldParent) { }

    /// <summary>Called after a child was added, removed or moved to another sibling index.</summary>
    protected virtual void OnChildrenChanged() { }

    // A move counts as a hit change only when something under it decides hits: decorations that sway or spin over a
    // still screen cost a resting pointer no hit test.
    private void Changed()
    {
        if (MarkWorldDirty()) HitChanges.MarkMoved(GameObject);
    }

    /// <summary>
    /// Makes the world matrix of this transform and its descendants stale (each finds out when next asked), tells this
    /// transform and those below it that hear of their ancestors' changes, and moves the stamps of the canvases at and
    /// below it; true when one of them holds a component that decides hits (<see cref="IDecidesHits"/>).
    /// </summary>
    protected bool MarkWorldDirty()
    {
        selfChanged = true;
        Interlocked.Increment(ref moves);
        Heard(self: true);
        return decidersBelow > 0;
    }

    // The transform's own part of a change at or above it; then its children's, where one of them or one below them
    // hears of it or holds a canvas (the rest of a subtree has nothing to be told).
    private void Heard(bool self)
    {
        if (self || hearsAncestors)
        {
            try { OnTransformChanged(); }
            catch (Exception e) { Log.Exception(e, $"Transform change handler of '{Name}' failed"); }
        }
        if ((ObjectKinds & ComponentKinds.Canvas) != 0) canvasStamp++;
        if (hearersBelow == (Hears ? 1 : 0)) return;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].hearersBelow > 0) children[i].Heard(self: false);
        }
    }

    /// <summary>
    /// A subclass made with false hears of its own changes only (<see cref="OnTransformChanged"/>): a change of an
    /// ancestor does not visit it. The base transform hears nothing; other subclasses hear of their ancestors' changes.
    /// </summary>
    protected Transform(bool hearsAncestorChanges)
    {
        hearsAncestors = hearsAncestorChanges;
        hearersBelow = hearsAncestors ? 1 : 0;
    }

    public Transform()
    {
        hearsAncestors = GetType() != typeof(Transform);
        hearersBelow = hearsAncestors ? 1 : 0;
    }

    private readonly bool hearsAncestors;

    // Of this transform and those below it: how many hold a component that decides hits, and how many must be visited
    // by an ancestor's change (they hear of it, or hold a canvas whose stamp it moves).
    private int decidersBelow;
    private int hearersBelow;

    private bool Decides => (objectKinds & ComponentKinds.DecidesHits) != 0;

    private bool Hears => hearsAncestors || (objectKinds & ComponentKinds.Canvas) != 0;

    private void CountBelow(int deciders, int hearers)
    {
        if (deciders == 0 && hearers == 0) return;
        for (var t = this; t is not null; t = t.parent)
        {
            t.decidersBelow += deciders;
            t.hearersBelow += hearers;
        }
    }

    /// <summary>
    /// On an object holding a canvas: moves whenever something that canvas draws may have changed (see
    /// <see cref="DrawChanges"/>), so the canvas's last drawing is good while it stays put.
    /// </summary>
    internal int canvasStamp;

    /// <summary>
    /// On an object holding a canvas: moves with <see cref="canvasStamp"/> at every change but those of looks alone
    /// (<see cref="DrawChanges.MarkLooks"/>), so the graphics the canvas's walk found, in their order and with their
    /// masks, groups and raycasters, are still the ones to draw while it stays put.
    /// </summary>
    internal int canvasWalkStamp;

    /// <summary>Moves whenever the world matrix may have changed (this transform, an ancestor or the parent changed).</summary>
    internal int WorldStamp
    {
        get
        {
            if (checkedAt != Volatile.Read(ref moves)) Refresh();
            return worldVersion;
        }
    }

    /// <summary>The kinds of the components of this transform's object (see <see cref="GameObject.Kinds"/>).</summary>
    internal ComponentKinds ObjectKinds
    {
        get => objectKinds;
        set
        {
            if (objectKinds == value) return;
            var (decided, heard) = (Decides, Hears);
            objectKinds = value;
            CountBelow((Decides ? 1 : 0) - (decided ? 1 : 0), (Hears ? 1 : 0) - (heard ? 1 : 0));
        }
    }

    private ComponentKinds objectKinds;

    private void NotifyParentChanged(Transform? oldParent)
    {
        HitChanges.Mark(GameObject);
        try { OnParentChanged(oldParent); }
        catch (Exception e) { Log.Exception(e, $"Parent change handler of '{Name}' failed"); }
    }

    private void NotifyChildrenChanged()
    {
        HitChanges.Mark(GameObject);
        try { OnChildrenChanged(); }
        catch (Exception e) { Log.Exception(e, $"Children change handler of '{Name}' failed"); }
    }

    // ---- Euler helpers -----------------------------------------------------------------------------------------

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        var pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Normalize(pitch * toDeg), Normalize(yaw * toDeg), Normalize(roll * toDeg));
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
