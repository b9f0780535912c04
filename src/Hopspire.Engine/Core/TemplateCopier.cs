/*
 * Copying runs in passes. CopyNode first builds the whole new hierarchy with shallow component
 * copies and records each source and its copy in the map. RemapAll then rewrites the reference
 * fields of those copies through the map and calls OnCopied on each. A template copy ends there; a
 * live one is also marked live, given a parent or a scene root, and only then activated. Each call
 * to Copy uses its own copier, so the map holds the pairs of one tree only.
 */
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Hopspire.Engine;

/// <summary>
/// Copies an object tree. Every component is copied field by field; references to objects and components inside the
/// copied tree are redirected to their copies (also inside lists, arrays and delegates), references outside it are kept,
/// and lists and arrays are copied so that a copy never shares a mutable collection with its template.
/// </summary>
internal sealed class TemplateCopier : ICopyMap
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// The field cache is static and so shared by all worlds, which may run on different threads.
    /// </summary>
    private static readonly Lock FieldCacheLock = new();

    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _copies = new();
    private readonly World _world;

    private TemplateCopier(World world) => this._world = world;

    /// <summary>
    /// Returns the copy for an object inside the copied tree and the argument itself for anything
    /// else, null included. Components receive this map in OnCopied to redirect references that the
    /// field pass leaves alone.
    /// </summary>
    public T Map<T>(T original) where T : class
    {
        if (original is EngineObject eo && _map.TryGetValue(eo, out var copy))
        {
            return (T)(object)copy;
        }

        return original;
    }

    /// <summary>Copies <paramref name="original"/> as a live tree (parent or active scene) or as a template.</summary>
    public static GameObject Copy(World world, GameObject original, Transform? parent, bool asTemplate)
    {
        var copier = new TemplateCopier(world);
        var root = copier.CopyNode(original, null);
        // Waits for the complete tree, because a field may refer to a node or component that
        // CopyNode visits later.
        copier.RemapAll();

        if (asTemplate)
        {
            return root;
        }

        MakeLive(root);
        foreach (var c in copier._copies)
        {
            c.PrepareLiveCopy();
        }

        if (parent is not null)
        {
            // AttachNew keeps the local values, so the copy sits relative to the new parent as the
            // original did to its own.
            root.Transform.AttachNew(parent);
        }
        else
        {
            world.Scenes.ActiveScene.AddRoot(root);
        }

        // Comes last, when references are mapped and the tree has its place in the hierarchy.
        world.Lifecycle.ActivateCopiedTree(root);
        return root;
    }

    private static void MakeLive(GameObject node)
    {
        node.IsTemplate = false;
        foreach (var child in node.Transform.children)
        {
            MakeLive(child.GameObject);
        }
    }

    private GameObject CopyNode(GameObject source, Transform? parent)
    {
        var copy = GameObject.CreateDetachedCopy(_world, source.Name, source.Transform is RectTransform);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.activeSelf = source.activeSelf;
        copy.Transform.CopyLocalFrom(source.Transform);
        copy.Transform.CopyStateFrom(source.Transform);
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        if (parent is not null)
        {
            // The root arrives here with no parent, even when its source has one; Copy places it
            // afterwards.
            copy.Transform.AttachNew(parent);
        }

        foreach (var c in source.components)
        {
            // The transform was already created with the object. A destroyed component gets no map
            // entry, so references to it stay as they are.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // Until RemapAll runs, the reference fields of this copy still point at the template's
            // objects and collections.
            var cc = c.ShallowCopy();
            copy.AttachCopied(cc);
            _map[c] = cc;
            _copies.Add(cc);
        }

        foreach (var child in source.Transform.children)
        {
            CopyNode(child.GameObject, copy.Transform);
        }

        return copy;
    }

    private void RemapAll()
    {
        foreach (var c in _copies)
        {
            foreach (var field in FieldsOf(c.GetType()))
            {
                var value = field.GetValue(c);
                if (value is null)
                {
                    continue;
                }

                var mapped = MapValue(value, field.FieldType);
                if (!ReferenceEquals(mapped, value))
                {
                    field.SetValue(c, mapped);
                }
            }
        }

        // A second loop, so that OnCopied finds the fields of all copied components already
        // remapped, not just its own.
        foreach (var c in _copies)
        {
            c.OnCopied(this);
        }
    }

    private object MapValue(object value, Type declared)
    {
        switch (value)
        {
            case string:
                return value;
            case EngineObject eo:
                return _map.TryGetValue(eo, out var copy) ? copy : value;
            case Delegate d:
                return MapDelegate(d);
            case Array array:
                {
                    var result = (Array)array.Clone();
                    var elementType = array.GetType().GetElementType()!;
                    if (!elementType.IsValueType)
                    {
                        // Clone has already copied the elements, so only references need another
                        // look; MapValue recurses into nested collections.
                        for (var i = 0; i < result.Length; i++)
                        {
                            var e = result.GetValue(i);
                            if (e is not null)
                            {
                                result.SetValue(MapValue(e, elementType), i);
                            }
                        }
                    }

                    return result;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    var elementType = value.GetType().GetGenericArguments()[0];
                    foreach (var e in list)
                    {
                        // Nulls are added too, so indexes match the source: [inside, null,
                        // outside] becomes [copy of inside, null, outside].
                        result.Add(e is null || elementType.IsValueType ? e : MapValue(e, elementType));
                    }

                    return result;
                }

            case IDictionary when value.GetType().IsGenericType:
                // The new dictionary takes over the entries as they are; keys and values are not
                // redirected.
                return Activator.CreateInstance(value.GetType(), value)!;
            default:
                if (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                {
                    return Activator.CreateInstance(value.GetType(), value)!;
                }

                return value;
        }
    }

    /// <summary>
    /// Rebinds each handler whose target lies in the copied tree. With handlers on A (inside) and B
    /// (outside), the result calls A's copy, then B. Static methods and closure objects keep their
    /// target.
    /// </summary>
    private Delegate MapDelegate(Delegate d)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var mapped = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is EngineObject eo && _map.TryGetValue(eo, out var copy))
            {
                mapped[i] = Delegate.CreateDelegate(p.GetType(), copy, p.Method);
                changed = true;
            }
            else
            {
                mapped[i] = p;
            }
        }

        // Returning the same instance when nothing changed lets RemapAll skip the field write.
        return changed ? Delegate.Combine(mapped)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCacheLock)
        {
            if (FieldCache.TryGetValue(type, out var fields))
            {
                return fields;
            }

            var list = new List<FieldInfo>();
            // Walks up the base types because reflection does not return a base class's private
            // fields from the derived type; DeclaredOnly keeps inherited fields from appearing
            // twice. Stopping at Component leaves the engine's own fields out of the remapping.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Value types are copied by the shallow copy; references to objects inside them are not expected.
                    if (!f.FieldType.IsValueType)
                    {
                        list.Add(f);
                    }
                }
            }

            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
