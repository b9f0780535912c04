using System.Collections.Generic;
using System.Numerics;

namespace Hopspire.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// The world matrix is cached; a change marks the node and its subtree dirty
/// (a dirty node always has dirty descendants, so marking stops at the first dirty node).
/// Matrices use row vectors (v' = v × M), as System.Numerics does.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> children = new(2);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    /// <summary>
    /// Bumped when the world placement may have changed since the matrix was last read;
    /// read <see cref="LocalToWorldMatrix"/> after comparing it.
    /// </summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Makes room for <paramref name="capacity"/> children, so objects parented here later allocate nothing.</summary>
    public void EnsureChildCapacity(int capacity) => children.EnsureCapacity(capacity);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            OnLocalChanged(positionChanged: true);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
            OnLocalChanged(positionChanged: false);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
            OnLocalChanged(positionChanged: false);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            if (_inverseDirty)
            {
                Matrix4x4.Invert(m, out _worldToLocal);
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates so that the forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        dir = Vector3.Normalize(dir);
        var yaw = MathF.Atan2(dir.X, dir.Z);
        var pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    // Hierarchy -----------------------------------------------------------------------------------

    public int SiblingIndex
    {
        get => _parent is not null ? _parent.children.IndexOf(this) : GameObject.scene?.roots.IndexOf(GameObject) ?? 0;
        set
        {
            var list = _parent?.children;
            if (list is not null)
            {
                list.Remove(this);
                list.Insert(Math.Clamp(value, 0, list.Count), this);
            }
            else if (GameObject.scene is { } s)
            {
                s.roots.Remove(GameObject);
                s.roots.Insert(Math.Clamp(value, 0, s.roots.Count), GameObject);
            }

            OnHierarchyOrderChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The names from the root of the tree down to this object, separated by "/".</summary>
    public string HierarchyPath
    {
        get
        {
            var path = GameObject.Name;
            for (var t = _parent; t is not null; t = t._parent)
            {
                path = t.GameObject.Name + "/" + path;
            }

            return path;
        }
    }

    /// <summary>The descendant at <paramref name="path"/>, which the caller depends on; throws, naming the whole path, when it is absent.</summary>
    public Transform Require(string path) =>
        Find(path) ?? throw RequiredLookupException.Logged(GameObject.World, $"no \"{path}\" under \"{HierarchyPath}\" ({MissingStep(path)})");

    /// <summary>The <typeparamref name="T"/> on the descendant at <paramref name="path"/>; throws when the part or the component is absent.</summary>
    public T Require<T>(string path) where T : class => Require(path).GameObject.RequireComponent<T>();

    /// <summary>The first step of <paramref name="path"/> that has no child of its name.</summary>
    private string MissingStep(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == name)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return $"\"{current.HierarchyPath}\" has no child \"{name}\"";
            }

            current = next;
        }

        return "found";
    }

    /// <summary>Finds a descendant by a path of child names separated by "/", active or not.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (segment.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            start = end + 1;
            if (end == path.Length)
            {
                break;
            }
        }

        return current;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("An object cannot become a child of its own descendant.");
        }

        if (newParent is not null && newParent.GameObject.IsTemplate != GameObject.IsTemplate)
        {
            throw new InvalidOperationException("Live objects and template objects cannot be mixed in one tree.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        DetachFromParent();
        if (newParent is not null)
        {
            _parent = newParent;
            newParent.children.Add(this);
        }
        else if (!GameObject.IsTemplate)
        {
            var targetScene = GameObject.Scene ?? World.Scenes.ActiveScene;
            targetScene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            _localPosition = _parent is null ? worldPos : Vector3.Transform(worldPos, _parent.WorldToLocalMatrix);
            _localRotation = _parent is null ? worldRot : Quaternion.Normalize(Quaternion.Concatenate(worldRot, Quaternion.Inverse(_parent.Rotation)));
            var ps = _parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        MarkDirty();
        OnParentChanged(worldPositionStays);
        OnHierarchyOrderChanged();
        World.Lifecycle.RefreshActivation(GameObject);
    }

    internal void AttachNew(Transform newParent)
    {
        _parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
        OnParentChanged(worldPositionStays: false);
    }

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent.children.Remove(this);
            _parent.OnHierarchyOrderChanged();
            _parent = null;
        }
        else
        {
            GameObject.scene?.RemoveRoot(GameObject);
        }
    }

    /// <summary>Sets local values without any notification; used by the template copier.</summary>
    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>Copies the state a subclass adds (rectangle layout) from a template node.</summary>
    internal virtual void CopyStateFrom(Transform source)
    {
    }

    /// <summary>Hook for layout-driven transforms (UI) when a local value was set from outside.</summary>
    internal virtual void OnLocalChanged(bool positionChanged)
    {
    }

    /// <summary>Hook for layout-driven transforms (UI) after this node moved under another parent.</summary>
    internal virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    /// <summary>Hook for layout-driven transforms (UI) when children are added, removed or reordered.</summary>
    internal virtual void OnHierarchyOrderChanged()
    {
    }

    protected internal void MarkDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        _inverseDirty = true;
        Version++;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
