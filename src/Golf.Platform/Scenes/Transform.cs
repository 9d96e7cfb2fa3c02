using System.Numerics;

namespace Golf.Platform;

/// <summary>Which axes a relative move or turn uses.</summary>
public enum Space
{
    /// <summary>The transform's own axes.</summary>
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, in the world's
/// left-handed convention (y up, +z forward, a positive yaw turns +z toward +x), and the links of
/// the object tree (parent, ordered children).
/// <para>
/// Matrices follow System.Numerics' row-vector convention: a point p maps to
/// <c>Vector3.Transform(p, M)</c> = p * M, and <see cref="LocalToWorld"/> = S * R * T * parent's
/// LocalToWorld (scale first, then rotation, then translation, then the parent's).
/// </para>
/// <para>
/// World values are cached and recomputed only after a change. <see cref="ChangeStamp"/> grows
/// whenever the world pose may have changed, through this transform or any ancestor, so a consumer
/// (the collision world, the renderer) keeps the stamp it last saw and compares.
/// </para>
/// </summary>
public class Transform : Component
{
    private static long stamp;

    /// <summary>The newest stamp of any transform: unchanged means no transform anywhere has moved.</summary>
    internal static long LatestStamp => stamp;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    private long localStamp = ++stamp;
    private long worldStamp = -1;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private long inverseStamp = -1;
    private Matrix4x4 worldToLocal;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Grows whenever this transform's world pose may have changed (own or ancestor change).</summary>
    public long ChangeStamp
    {
        get
        {
            long stamp = localStamp;
            for (Transform? p = parent; p is not null; p = p.parent)
                if (p.localStamp > stamp) stamp = p.localStamp;
            return stamp;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied about z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.EulerAngles(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return localToWorld.Translation;
        }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Touch();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * q);
            Touch();
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.EulerAngles(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, exact without rotated non-uniform parents, an approximation with them.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>Local +z in world space; setting it turns the transform to look along the value.</summary>
    public Vector3 Forward
    {
        get => Quat.Rotate(Rotation, Vector3.UnitZ);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Quat.Rotate(Rotation, Vector3.UnitX);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Quat.Rotate(Rotation, Vector3.UnitY);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Maps local points to world points (row vectors: p * LocalToWorld).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    /// <summary>Maps world points to local points; an axis of zero scale maps to zero.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            long stamp = ChangeStamp;
            if (inverseStamp != stamp)
            {
                Matrix4x4 own = Matrix4x4.CreateTranslation(-localPosition)
                    * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(localRotation))
                    * Matrix4x4.CreateScale(SafeReciprocal(localScale));
                worldToLocal = parent is null ? own : parent.WorldToLocal * own;
                inverseStamp = stamp;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Rotates a local direction into world space (no scale, length kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Quat.Rotate(Rotation, direction);

    public Vector3 InverseTransformDirection(Vector3 direction) => Quat.Rotate(Quaternion.Conjugate(Rotation), direction);

    /// <summary>Maps a local vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Touch();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles in degrees about the own or the world axes.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self) =>
        RotateBy(Quat.Euler(eulerAngles), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) =>
        RotateBy(Quat.AngleAxis(degrees, axis), relativeTo);

    /// <summary>Turns about a world axis through a world point, moving the position with the turn.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion turn = Quat.AngleAxis(degrees, axis);
        Position = point + Quat.Rotate(turn, Position - point);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns so that forward points at worldPoint with up in the plane of forward and worldUp.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = Quat.LookRotation(worldPoint - Position, worldUp);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    private void RotateBy(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root of its scene). With worldPositionStays the
    /// world pose is kept, else the local values are. Moving under a parent of another scene moves
    /// the subtree into that scene; the new parent's active state applies at once.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null)
        {
            if (!IsPresent(newParent)) throw new InvalidOperationException("The new parent has been destroyed");
            for (Transform? t = newParent; t is not null; t = t.parent)
                if (ReferenceEquals(t, this))
                    throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'");
        }
        SceneObject obj = SceneObject;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Unlink();
        parent = newParent;
        if (newParent is null)
        {
            obj.scene.roots.Add(obj);
        }
        else
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.SceneObject.scene, obj.scene)) obj.SetSceneRecursive(newParent.SceneObject.scene);
        }

        if (worldPositionStays)
        {
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Conjugate(newParent.Rotation) * worldRot);
            localScale = newParent is null ? worldScale : worldScale * SafeReciprocal(newParent.LossyScale);
        }
        Touch();
        Lifecycle.RefreshHierarchy(obj);
    }

    /// <summary>The index among the parent's children, or among the scene's roots for a root.</summary>
    public int GetSiblingIndex() => parent is not null ? parent.children.IndexOf(this) : SceneObject.scene.roots.IndexOf(SceneObject);

    /// <summary>Moves this transform to index among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is not null) MoveWithin(parent.children, this, index);
        else MoveWithin(SceneObject.scene.roots, SceneObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a path of child names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current.children)
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this is ancestor or one of its descendants.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        list.RemoveAt(from);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    private void Touch() => localStamp = ++stamp;

    private void UpdateWorld()
    {
        long stamp = ChangeStamp;
        if (worldStamp == stamp) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldStamp = stamp;
    }

    private static Vector3 SafeReciprocal(Vector3 v) =>
        new(v.X == 0f ? 0f : 1f / v.X, v.Y == 0f ? 0f : 1f / v.Y, v.Z == 0f ? 0f : 1f / v.Z);

    internal void AddChild(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.Touch();
    }

    /// <summary>Removes this transform from its parent's children or its scene's roots.</summary>
    internal void Unlink()
    {
        if (parent is not null) parent.children.Remove(this);
        else SceneObject.scene.roots.Remove(SceneObject);
        parent = null;
    }

    /// <summary>Hands pose and links over to a replacing transform subtype.</summary>
    internal void MoveTo(Transform replacement)
    {
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement.parent = parent;
        if (parent is not null) parent.children[parent.children.IndexOf(this)] = replacement;
        foreach (Transform child in children)
        {
            child.parent = replacement;
            replacement.children.Add(child);
        }
        children.Clear();
        parent = null;
        replacement.Touch();
    }
}
