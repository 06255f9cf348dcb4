namespace Nubero.Engine;

/// <summary>
/// Position, rotation and scale of an object and its place in the tree (ordered children).
/// Matrices use row vectors: world = local * parent.world.
/// </summary>
public class Transform : Component
{
    Transform? parentValue;
    internal readonly List<Transform> children = new();
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    bool worldDirty = true;

    /// <summary>When this subtree last changed its drawing or shape (see <see cref="FrameDirty"/>).</summary>
    internal long drawStamp;

    /// <summary>The renderer's cached bounds of this subtree.</summary>
    internal object? drawCache;

    /// <summary>The first child whose bounds may have changed since the cached bounds were built (int.MaxValue: none).</summary>
    internal int drawKidsFrom;

    /// <summary>The first child that changed for its layout group since the group last read its child list (int.MaxValue: none).</summary>
    internal int layoutKidsFrom;

    /// <summary>This node's index among its siblings when its parent's bounds were last built (a hint, checked before use).</summary>
    internal int drawIndex = -1;

    internal Transform? parentOrNull => parentValue;

    protected internal Transform() { }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue != null) t = t.parentValue;
            return t;
        }
    }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Child index {index} out of range (0..{children.Count - 1}).");
        return children[index];
    }

    /// <summary>The children in order (a copy, safe to iterate while the tree changes).</summary>
    public Transform[] GetChildren() => children.ToArray();

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)children.ToArray()).GetEnumerator();

    // ---- Local placement ----

    public Vector3 localPosition
    {
        get => localPos;
        set { if (localPos != value) { localPos = value; Moved(); } }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { if (localRot != value) { localRot = Quaternion.Normalize(value); Moved(); } }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (localScl != value) { localScl = value; Moved(); } }
    }

    /// <summary>Rotation in degrees about x, y and z (applied z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRot);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(LocalPositionForMatrix());

    /// <summary>Subclasses that place themselves relative to their parent's rectangle override this.</summary>
    protected virtual Vector3 LocalPositionForMatrix() => localPos;

    // A world matrix is made from the parent's: each one made gets a number, and a child's is good while its own
    // placement is unchanged and its parent's number is the one it was made from. Moving a node therefore costs
    // the node, not its subtree (a long list scrolls without touching its rows).
    static long worldMatrixCount;
    long worldNumber, parentWorldNumber = -1;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var p = parentValue;
            if (p == null)
            {
                if (worldDirty)
                {
                    worldMatrix = localMatrix;
                    worldDirty = false;
                    worldNumber = ++worldMatrixCount;
                }
                return worldMatrix;
            }
            var parentMatrix = p.localToWorldMatrix;
            if (worldDirty || parentWorldNumber != p.worldNumber)
            {
                worldMatrix = localMatrix * parentMatrix;
                worldDirty = false;
                parentWorldNumber = p.worldNumber;
                worldNumber = ++worldMatrixCount;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parentValue == null) { localPosition = value; return; }
            var local = Vector3.Transform(value, parentValue.worldToLocalMatrix);
            localPosition = local;
        }
    }

    public Quaternion rotation
    {
        get
        {
            var q = localRot;
            for (var p = parentValue; p != null; p = p.parentValue) q = p.localRot * q;
            return q;
        }
        set
        {
            if (parentValue == null) { localRotation = value; return; }
            localRotation = Quaternion.Inverse(parentValue.rotation) * value;
        }
    }

    /// <summary>World scale ignoring skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentValue; p != null; p = p.parentValue) s *= p.localScl;
            return s;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion q) { rotation = q; position = p; }
    public void Translate(Vector3 d) => localPosition += d;

    public void Rotate(Vector3 eulers) => localRotation = localRot * EulerMath.FromEuler(eulers);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    void Moved()
    {
        FrameDirty.Placement(this);
        // Placements the layout makes itself are its output, not a change it has to see again.
        if (!UI.LayoutRebuilder.isRebuilding) UI.LayoutRebuilder.Touch(this);
        MarkDirty();
    }

    /// <summary>Marks this transform as moved; what lies below follows through the parent's matrix number.</summary>
    protected internal void MarkDirty() => worldDirty = true;

    /// <summary>After this node changed place in the tree (its parent's number means nothing to it now).</summary>
    void MarkDirtyDeep()
    {
        worldDirty = true;
        parentWorldNumber = -1;
    }

    // ---- Hierarchy ----

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the scene root) as its last child.
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (destroyed) return;
        if (newParent == parentValue) return;
        if (newParent is not null && (newParent.destroyed || newParent.IsChildOf(this)))
        {
            Debug.LogError($"[Transform] 不能把 {name} 放到自己的子节点下");
            return;
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var oldParent = parentValue;
        var go = gameObject;
        if (oldParent != null)
        {
            var siblings = oldParent.children;
            int at = IndexAmong(siblings);
            FrameDirty.Children(oldParent, at);
            siblings.RemoveAt(at);
            oldParent.KidLeft(this);
        }
        else
        {
            FrameDirty.Touch();
            go.sceneData?.RemoveRoot(this.gameObject);
        }

        parentValue = newParent;
        if (newParent != null)
        {
            FrameDirty.Children(newParent, newParent.children.Count);
            drawIndex = newParent.children.Count;
            newParent.children.Add(this);
            newParent.KidJoined(this);
            go.SetSceneRecursive(newParent.gameObject.sceneData);
        }
        else
        {
            FrameDirty.Touch();
            var target = go.sceneData ?? (go.isTemplate ? null : SceneManager.SceneForNewObjects());
            go.SetSceneRecursive(target);
            target?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(ps.X != 0 ? worldScale.X / ps.X : worldScale.X, ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y, ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
            MarkDirty();
            position = worldPos;
        }
        MarkDirtyDeep();
        OnParentChanged(oldParent, worldPositionStays);
        EngineRuntime.RefreshHierarchyActive(go);
        EngineRuntime.NotifyParentChanged(this);
        if (oldParent != null) EngineRuntime.NotifyChildrenChanged(oldParent);
        if (newParent != null) EngineRuntime.NotifyChildrenChanged(newParent);
    }

    /// <summary>Called on a parent right after <paramref name="child"/> was added to its children.</summary>
    internal virtual void KidJoined(Transform child) { }

    /// <summary>Called on a parent right after <paramref name="child"/> was taken off its children.</summary>
    internal virtual void KidLeft(Transform child) { }

    /// <summary>Hook for subclasses that keep placement relative to the parent.</summary>
    protected virtual void OnParentChanged(Transform? oldParent, bool worldPositionStays) { }

    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t != null; t = t.parentValue)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parentValue != null) return parentValue.children.IndexOf(this);
        return gameObject.sceneData?.RootIndexOf(gameObject) ?? 0;
    }

    /// <summary>
    /// Where this sits in <paramref name="siblings"/>: the place it was drawn at or joined at when it is still there
    /// (a child just added is found at once, not after a walk over a long list), else found by reference.
    /// </summary>
    int IndexAmong(List<Transform> siblings)
    {
        if ((uint)drawIndex < (uint)siblings.Count && ReferenceEquals(siblings[drawIndex], this)) return drawIndex;
        for (int i = 0; i < siblings.Count; i++)
            if (ReferenceEquals(siblings[i], this)) return i;
        return -1;
    }

    /// <summary>Moves to a position among its siblings; out-of-range indices clamp.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentValue == null)
        {
            gameObject.sceneData?.MoveRoot(gameObject, index);
            return;
        }
        var list = parentValue.children;
        int cur = IndexAmong(list);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (cur == index) return;
        list.RemoveAt(cur);
        list.Insert(index, this);
        FrameDirty.Children(parentValue, Math.Min(cur, index));
        EngineRuntime.NotifyChildrenChanged(parentValue);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Child by name, or a "/" separated path of names below this transform.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            if (part == "..") { cur = cur.parentValue; if (cur == null) return null; continue; }
            Transform? next = null;
            foreach (var c in cur!.children)
                if (!c.destroyed && c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Copies placement and tree position from the transform this one replaces.</summary>
    internal virtual void TakeOver(Transform old)
    {
        parentValue = old.parentValue;
        if (parentValue != null)
        {
            int i = parentValue.children.IndexOf(old);
            parentValue.children[i] = this;
            parentValue.KidLeft(old);
            parentValue.KidJoined(this);
            FrameDirty.Children(parentValue, i);
        }
        foreach (var c in old.children) { children.Add(c); c.parentValue = this; KidJoined(c); }
        old.children.Clear();
        localPos = old.localPos;
        localRot = old.localRot;
        localScl = old.localScl;
        MarkDirtyDeep();
        FrameDirty.Subtree(this);
    }

    /// <summary>Copies local placement from another transform (object copies).</summary>
    internal virtual void CopyPlacementFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        MarkDirty();
        FrameDirty.Child(this);
    }
}
