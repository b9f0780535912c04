/*
 * Holds one node's components, its own active flag and the cached active state of its place in the
 * tree, and answers component lookups on the node, below it and above it. Construction links the
 * transform to a parent or to the active scene; later changes go to the world's Lifecycle, which
 * runs the hooks and rewrites the cached state. Lookups skip components already marked destroyed,
 * but one whose destruction is only requested is still found until the end of the frame.
 */
using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>
/// A node of the object hierarchy. A live object belongs to a loaded scene and runs its components' hooks;
/// a template object (<see cref="IsTemplate"/>) belongs to no scene and stays dormant until copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is put in first by the constructor, so it stays at index 0 and the others
    /// follow in the order they were added.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and those of the ancestors. Lifecycle keeps it current, so
    /// reading it needs no walk up the tree.
    /// </summary>
    internal bool activeInHierarchy;
    internal Scene? scene;

    /// <summary>Creates a live object at the root of the active scene of <paramref name="world"/>.</summary>
    public GameObject(World world, string name = "GameObject", bool rect = false)
        : this(world, name, rect, template: false)
    {
    }

    /// <summary>Creates a live object as the last child of <paramref name="parent"/> (a template child when the parent is one).</summary>
    public GameObject(string name, Transform parent, bool rect = false)
        : this(parent.GameObject.World, name, rect, parent.GameObject.IsTemplate, parent)
    {
    }

    /// <summary>
    /// The transform must exist and know its object before it is attached to a parent. A template
    /// without a parent joins no scene.
    /// </summary>
    private GameObject(World world, string name, bool rect, bool template, Transform? parent = null)
        : base(name)
    {
        World = world;
        IsTemplate = template;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        if (parent is not null)
        {
            Transform.AttachNew(parent);
        }
        else if (!template)
        {
            world.Scenes.ActiveScene.AddRoot(this);
        }

        // Set directly, not through Lifecycle, because the object holds only its transform here
        // and there are no added components whose hooks should run.
        activeInHierarchy = !template && activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
    }

    /// <summary>Creates the dormant root of a template tree.</summary>
    public static GameObject CreateTemplate(World world, string name, bool rect = false) => new(world, name, rect, template: true);

    /// <summary>
    /// Built as a template so that the constructor adds it to no scene and leaves it inactive.
    /// </summary>
    internal static GameObject CreateDetachedCopy(World world, string name, bool rect) => new(world, name, rect, template: true);

    public World World { get; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsTemplate { get; internal set; }

    /// <summary>
    /// An object without a scene of its own takes its parent's, so the question climbs until an
    /// ancestor has one or the root is reached, which gives null.
    /// </summary>
    public Scene? Scene => scene ?? (Transform.Parent?.GameObject.Scene);

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        // The own flag can change without any hook running: under an inactive parent the object
        // stays inactive in the hierarchy, and the flag counts once the parent is activated.
        activeSelf = value;
        World.Lifecycle.RefreshActivation(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // Components --------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}.", nameof(type)));
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        // The owner and the list entry come before the Lifecycle call, since OnCreate and OnEnable
        // may run inside it and use both. On an active object they have run when AddComponent
        // returns, while OnStart waits for the next start pass.
        component.GameObject = this;
        components.Add(component);
        World.Lifecycle.ComponentAdded(component);
    }

    /// <summary>
    /// Unlike Attach, this tells Lifecycle nothing, so no hook runs until the tree is activated.
    /// </summary>
    internal void AttachCopied(Component component)
    {
        component.GameObject = this;
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            // T may be an interface, as it is only constrained to a class type. The first match in
            // list order wins.
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The <typeparamref name="T"/> the caller depends on; throws, naming this object's whole path, when it is absent.</summary>
    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw RequiredLookupException.Logged(World, $"no {typeof(T).Name} on \"{Transform.HierarchyPath}\"");

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets the subtree search gather everything
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active in the hierarchy, so they are exempt here; otherwise a search
        // in a template tree would always come back empty.
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Depth first: a match deep under the first child comes before one directly on the second
        // child.
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(into);
        foreach (var child in Transform.children)
        {
            child.GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the downward searches, ignores whether the
        // objects are active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }
}
