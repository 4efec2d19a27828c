/*
 * Stores an object's pose relative to its parent and links it into the hierarchy. Only local
 * values are stored; world position, rotation and scale are worked out on each read by walking up
 * the parents, so moving a parent moves its descendants with no update step. World setters convert
 * back through the parent into local values. The parent link and the parent's child list describe
 * the same relation and must change together, as SetParent, UnlinkFromParent and LinkToParent do.
 * SetParent alone also checks for cycles, can keep the world pose and reports a change of active
 * state.
 */
using System.Collections;

namespace Groundweave.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the object's place in the hierarchy.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    internal readonly List<Transform> children = new();
    private Transform? parentTransform;

    public Vec3 localPosition = Vec3.zero;
    public Quat localRotation = Quat.identity;
    public Vec3 localScale = Vec3.one;

    internal Transform()
    {
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform is not null)
            {
                t = t.parentTransform;
            }

            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A transform without a parent reports 0.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            return;
        }

        List<Transform> siblings = parentTransform.children;
        siblings.Remove(this);
        // The count is taken after the removal, so the highest index means last. Among three
        // siblings, int.MaxValue is clamped to 2, the end of the remaining two.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vec3 position
    {
        get => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quat rotation
    {
        get => parentTransform is null ? localRotation : parentTransform.rotation * localRotation;
        // Undoes the parent's world rotation first, so that the getter's parent * local product
        // gives the requested value. Normalizing stops rounding errors from building up over
        // repeated turns.
        set => localRotation = parentTransform is null ? value.normalized : (Quat.Inverse(parentTransform.rotation) * value).normalized;
    }

    public Vec3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quat.Euler(value);
    }

    public Vec3 localEulerAngles
    {
        get => localRotation.eulerAngles;
        set => localRotation = Quat.Euler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact for uniform scales).</summary>
    public Vec3 lossyScale => parentTransform is null ? localScale : Vec3.Scale(parentTransform.lossyScale, localScale);

    public Vec3 forward
    {
        get => rotation * Vec3.forward;
        set => rotation = Quat.LookRotation(value);
    }

    public Vec3 right
    {
        get => rotation * Vec3.right;
        // Sets a whole new rotation, the one that carries the world right axis onto the value. Any
        // earlier roll about that axis is lost.
        set => rotation = Quat.FromToRotation(Vec3.right, value);
    }

    public Vec3 up
    {
        get => rotation * Vec3.up;
        set => rotation = Quat.FromToRotation(Vec3.up, value);
    }

    public void SetPositionAndRotation(Vec3 worldPosition, Quat worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null for the scene root).</summary>
    /// <param name="worldPositionStays">Keep the world pose; otherwise the local values are kept.</param>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
        {
            return;
        }

        // Walks up from the new parent. Meeting this transform there would close a loop, and the
        // walks to the root in root, position and lossyScale would never end. It throws before
        // anything has changed.
        for (Transform? t = newParent; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, this))
            {
                throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
            }
        }

        // Active state and world pose depend on the parent, so they are read before the links
        // change.
        bool wasActive = gameObject.activeInHierarchy;
        Vec3 worldPosition = position;
        Quat worldRotation = rotation;
        Vec3 worldScale = lossyScale;

        parentTransform?.children.Remove(this);
        // A destroyed parent counts as none, so the transform ends up at the root.
        parentTransform = newParent is null || newParent.destroyed ? null : newParent;
        parentTransform?.children.Add(this);

        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            Vec3 parentScale = parentTransform?.lossyScale ?? Vec3.one;
            // Divides the parent's scale out of the old world scale: a world scale of 2 under a
            // parent of scale 4 becomes a local scale of 0.5.
            localScale = new Vec3(Divide(worldScale.x, parentScale.x), Divide(worldScale.y, parentScale.y), Divide(worldScale.z, parentScale.z));
        }

        bool isActive = gameObject.activeInHierarchy;
        // Moving between active and inactive parents can switch this object on or off without its
        // own flag changing. The engine is told only when the effective state differs, and only
        // after the new links and pose are in place.
        if (wasActive != isActive)
        {
            GameEngine.Require().OnHierarchyActiveChanged(gameObject, isActive);
        }
    }

    /// <summary>
    /// A divisor near zero returns the value undivided, so a flattened axis does not put infinity
    /// or NaN into a pose. Divide(3, 0) gives 3.
    /// </summary>
    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A point in this transform's space, in world space.</summary>
    public Vec3 TransformPoint(Vec3 point)
    {
        // Scale, then rotate, then move, and the result passes up through each parent. With local
        // position (1, 0, 0), scale 2 and no rotation, the point (3, 0, 0) becomes (7, 0, 0).
        Vec3 p = localPosition + localRotation * Vec3.Scale(localScale, point);
        return parentTransform is null ? p : parentTransform.TransformPoint(p);
    }

    /// <summary>A world point, in this transform's space.</summary>
    public Vec3 InverseTransformPoint(Vec3 point)
    {
        // Runs the steps of TransformPoint backwards, with the outermost parent undone first. In
        // the example there, 7 becomes (7 - 1) / 2 = 3.
        Vec3 p = parentTransform is null ? point : parentTransform.InverseTransformPoint(point);
        Vec3 unrotated = Quat.Inverse(localRotation) * (p - localPosition);
        return new Vec3(Divide(unrotated.x, localScale.x), Divide(unrotated.y, localScale.y), Divide(unrotated.z, localScale.z));
    }

    /// <summary>A direction in this transform's axes, in world axes (scale ignored).</summary>
    public Vec3 TransformDirection(Vec3 direction) => rotation * direction;

    public Vec3 InverseTransformDirection(Vec3 direction) => Quat.Inverse(rotation) * direction;

    /// <summary>A vector in this transform's space, in world space (scale applied, position ignored).</summary>
    public Vec3 TransformVector(Vec3 vector) => TransformPoint(vector) - TransformPoint(Vec3.zero);

    public Vec3 InverseTransformVector(Vec3 vector) => InverseTransformPoint(vector) - InverseTransformPoint(Vec3.zero);

    /// <summary>
    /// The self case turns the translation by the world rotation but does not scale it, so a step
    /// of 1 covers one world unit even on a scaled object.
    /// </summary>
    public void Translate(Vec3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about the own axes or the world axes.</summary>
    public void Rotate(Vec3 eulers, Space relativeTo = Space.Self)
    {
        Quat turn = Quat.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            // Multiplying on the right turns about the object's own axes. The world case
            // multiplies on the left, which turns about the world axes.
            localRotation = (localRotation * turn).normalized;
        }
        else
        {
            rotation = turn * rotation;
        }
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vec3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vec3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            localRotation = (localRotation * Quat.AngleAxis(angle, axis)).normalized;
        }
        else
        {
            rotation = Quat.AngleAxis(angle, axis) * rotation;
        }
    }

    /// <summary>Turns about a world axis through a world point by <paramref name="angle"/> degrees.</summary>
    public void RotateAround(Vec3 point, Vec3 axis, float angle)
    {
        Quat turn = Quat.AngleAxis(angle, axis);
        // Turns the offset from the pivot, then adds the pivot back. A half turn about the y axis
        // through the origin takes (2, 0, 0) to (-2, 0, 0). The rotation then gets the same turn,
        // so the object keeps the same side toward the pivot.
        position = point + turn * (position - point);
        rotation = turn * rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="worldPosition"/>, with up leaning toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vec3 worldPosition, Vec3 worldUp)
    {
        Vec3 direction = worldPosition - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (direction.sqrMagnitude > 1e-12f)
        {
            rotation = Quat.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vec3 worldPosition) => LookAt(worldPosition, Vec3.up);

    public void LookAt(Transform target) => LookAt(target.position, Vec3.up);

    public void LookAt(Transform target, Vec3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>A child by name, or a descendant by a path "a/b/c"; inactive children included.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and "/" returns this transform. Each
        // step takes the first live child with the name and does not go back to try a later
        // sibling of the same name.
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in current.children)
            {
                if (child.gameObject.name == part && !child.destroyed)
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

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (Transform? t = this; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public void DetachChildren()
    {
        // Iterates over a snapshot, because SetParent removes each child from the list during the
        // loop.
        foreach (Transform child in children.ToArray())
        {
            child.SetParent(null, true);
        }
    }

    /// <summary>Detaches from the parent without any hierarchy calls; used while an object tree is torn down.</summary>
    internal void UnlinkFromParent()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }

    /// <summary>Links under a parent without pose changes or calls; used while copying a tree.</summary>
    internal void LinkToParent(Transform newParent)
    {
        // Does not remove the transform from an earlier parent's list, so it must have no parent
        // yet, as is the case for the fresh copies ObjectCloner passes.
        parentTransform = newParent;
        newParent.children.Add(this);
    }

    /// <summary>
    /// Enumerates the live list, so adding, removing or reordering children inside a foreach makes
    /// its next step throw. Loop over a copy for that, as DetachChildren does.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();
}
