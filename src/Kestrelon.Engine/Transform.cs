using System.Numerics;

namespace Kestrelon.Engine;

/// <summary>
/// Position, rotation (Euler degrees: x pitch, y yaw, z roll) and scale relative to the parent, plus
/// the ordered children. World values are derived and cached until this transform or a parent changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Matrix4x4 inverse = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;
    private bool invertible = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            localEulerAngles = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        // Roots (most moving things) need no matrix at all.
        get => Parent is null ? localPosition : WorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World Euler angles: the sum of the chain's angles, which is exact for the game's rotations.</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? localEulerAngles : Parent.EulerAngles + localEulerAngles;
        set => LocalEulerAngles = Parent is null ? value : value - Parent.EulerAngles;
    }

    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                Matrix4x4 local;
                if (localEulerAngles == Vector3.Zero)
                {
                    // The common case: no rotation, so scale and translation fill the matrix directly.
                    local = Matrix4x4.CreateScale(localScale);
                    local.Translation = localPosition;
                }
                else
                {
                    local = Matrix4x4.CreateScale(localScale)
                        * Matrix4x4.CreateFromYawPitchRoll(Radians(localEulerAngles.Y), Radians(localEulerAngles.X), Radians(localEulerAngles.Z))
                        * Matrix4x4.CreateTranslation(localPosition);
                }

                world = Parent is null ? local : local * Parent.WorldMatrix;
                worldDirty = false;
                inverseDirty = true;
            }

            return world;
        }
    }

    /// <summary>Direction of the local x axis in the world.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldMatrix));

    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldMatrix));

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order; enumerating them allocates nothing.</summary>
    public ChildList Children => new(children);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var m = WorldMatrix;
        if (inverseDirty)
        {
            invertible = Matrix4x4.Invert(m, out inverse);
            inverseDirty = false;
        }

        return invertible ? Vector3.Transform(worldPoint, inverse) : worldPoint - m.Translation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the object keeps where it is in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
            }
        }

        var position = Position;
        var angles = EulerAngles;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        if (Parent is null)
        {
            GameObject.World?.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent is null)
        {
            GameObject.World?.AddRoot(GameObject);
        }
        else
        {
            parent.children.Add(this);
        }

        MarkDirty();
        if (worldPositionStays)
        {
            Position = position;
            EulerAngles = angles;
        }

        GameObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    /// <summary>Finds a descendant by a name path such as "ROADS/Road_1"; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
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
        }

        return current;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.children.Add(this);
        }
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: none can have been computed since.
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        inverseDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);
}

/// <summary>A read-only view of a transform's children with a struct enumerator.</summary>
public readonly struct ChildList(List<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
