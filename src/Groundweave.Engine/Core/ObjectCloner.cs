/*
 * Duplicates a game object with its components and children, then places and announces the copy.
 * CopyTree first builds every object and component and records each source with its copy in a map.
 * Only then does CopyFields fill the components, with MapValue using that map to turn references
 * within the tree into references to the copies. Parent and pose are set next, and the components
 * are notified last, so they see finished data. The map and the pair list live for one Clone call,
 * while the field lists are cached per type.
 */
using System.Collections;
using System.Reflection;

namespace Groundweave.Engine;

/// <summary>Copies an object tree as a designer's template copy: every object, every component and its designer fields.</summary>
/// <remarks>
/// Designer fields are public ones and those marked <see cref="SerializeFieldAttribute"/>. References to objects or components
/// inside the copied tree point to their copies; references outside it (and assets such as meshes) stay shared. Arrays, lists
/// and [Serializable] classes are copied, so a copy never shares a designer list with its template.
/// </remarks>
internal static class ObjectCloner
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Clone<T>(T original, Transform? parent, Vec3? position, Quat? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        // A component stands for its whole object: the tree under its game object is copied, and
        // the matching component copy is returned at the end.
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be copied.", nameof(original)),
        };
        if (!sourceRoot)
        {
            throw new ArgumentException("The template has been destroyed.", nameof(original));
        }

        // Keys compare by identity, so two separate objects that count as equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        GameObject copyRoot = CopyTree(sourceRoot, map, pairs);

        // This runs after the whole tree exists because a field may point to a component that
        // comes later in the tree. Filling fields during CopyTree would miss it in the map and
        // leave the reference on the template.
        foreach ((Component source, Component copy) in pairs)
        {
            if (source is Transform)
            {
                continue;
            }

            CopyFields(source, copy, map);
            // DesignerFields stops before Behaviour, so the enabled state is not among the copied
            // fields and is carried over here.
            if (source is Behaviour sb)
            {
                ((Behaviour)copy).SetEnabledSilently(sb.enabled);
            }
        }

        copyRoot.name = sourceRoot.name + "(Clone)";
        // Linking comes before the pose, since the position and rotation setters convert world
        // values through the parent. With no pose given, the copied local values now apply under
        // the new parent.
        if (parent is not null)
        {
            copyRoot.transform.LinkToParent(parent);
        }

        if (position is Vec3 p)
        {
            copyRoot.transform.position = p;
        }

        if (rotation is Quat r)
        {
            copyRoot.transform.rotation = r;
        }

        foreach ((Component source, Component copy) in pairs)
        {
            if (source is not Transform)
            {
                copy.NotifyAdded();
            }
        }

        GameEngine engine = GameEngine.Require();
        // A second pass, so every component has had NotifyAdded before the engine hears of the
        // first behaviour. Behaviours destroyed by then are left out.
        foreach ((Component _, Component copy) in pairs)
        {
            if (copy is Behaviour b && !b.destroyed)
            {
                engine.OnBehaviourAdded(b);
            }
        }

        return original is GameObject ? (T)(EngineObject)copyRoot : (T)map[original];
    }

    /// <summary>
    /// Copies depth first, so a parent's pairs come before those of its children. Children are
    /// linked in source order, which keeps their sibling order.
    /// </summary>
    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name)
        {
            tag = source.tag,
            layer = source.layer,
            isStatic = source.isStatic,
        };
        copy.SetActiveSilently(source.activeSelf);
        map[source] = copy;

        Transform st = source.transform;
        Transform ct = copy.transform;
        ct.localPosition = st.localPosition;
        ct.localRotation = st.localRotation;
        ct.localScale = st.localScale;
        map[st] = ct;
        pairs.Add((st, ct));

        foreach (Component c in source.components)
        {
            // The new GameObject already has its own transform, whose pose was copied above, so
            // only the other live components are created.
            if (c is Transform || c.destroyed)
            {
                continue;
            }

            // Accepts a non-public constructor, but the type must have one without parameters or
            // this throws.
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachSilently(made);
            map[c] = made;
            pairs.Add((c, made));
        }

        foreach (Transform child in st.children)
        {
            if (child.destroyed)
            {
                continue;
            }

            GameObject childCopy = CopyTree(child.gameObject, map, pairs);
            childCopy.transform.LinkToParent(ct);
        }

        return copy;
    }

    private static void CopyFields(object source, object copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in DesignerFields(source.GetType()))
        {
            field.SetValue(copy, MapValue(field.GetValue(source), map));
        }
    }

    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject obj:
                // An object outside the copied tree is not in the map, so the copy keeps the same
                // reference as the template.
                return map.TryGetValue(obj, out object? mapped) ? mapped : obj;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone is shallow, which is enough for primitives such as int[]. Other elements
                // are mapped one by one so that references into the tree are redirected.
                if (!array.GetType().GetElementType()!.IsPrimitive)
                {
                    for (int i = 0; i < arrayCopy.Length; i++)
                    {
                        arrayCopy.SetValue(MapValue(array.GetValue(i), map), i);
                    }
                }

                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                {
                    listCopy.Add(MapValue(item, map));
                }

                return listCopy;
        }

        Type type = value.GetType();
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // Two fields that share one instance in the template share one copy here too.
            if (map.TryGetValue(value, out object? already))
            {
                return already;
            }

            object made = Activator.CreateInstance(type, nonPublic: true)!;
            // Recorded before its fields are copied, so a cycle ends: an object whose field points
            // to itself finds its own copy in the map instead of recursing forever.
            map[value] = made;
            CopyFields(value, made, map);
            return made;
        }

        return value;
    }

    private static FieldInfo[] DesignerFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out FieldInfo[]? cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            // Each level is read separately because reflection does not return a base class's
            // private fields from the derived type. Stopping at the engine's base classes keeps
            // their internal state out of the copy.
            for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(InstanceFields))
                {
                    bool designer = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                    // Readonly fields and those marked [NonSerialized] are left out even when
                    // public, so the copy keeps what its constructor gave them.
                    if (designer && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly)
                    {
                        fields.Add(f);
                    }
                }
            }

            FieldInfo[] result = fields.ToArray();
            fieldCache[type] = result;
            return result;
        }
    }
}
