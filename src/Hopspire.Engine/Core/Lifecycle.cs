/*
 * Turns changes of activity, enabling and ownership into hook calls, and drives the per-frame
 * passes over the components that need them. Additions and activations go through Create and
 * Enable; a component enabled for the first time waits in a start queue, and RunStarts then puts
 * it in the update lists. Disable takes it out again, and RunDestroys carries out requested
 * destruction at the end of the frame. Flags on each component (created, enabledCalled,
 * pendingStart, started) record how far it has come, and they are set before the matching hook so
 * that calls made from inside a hook see the new state.
 */
using System.Collections.Generic;
using System.Reflection;

namespace Hopspire.Engine;

/// <summary>
/// Activation, hook dispatch and destruction. Components are called in the order they were registered;
/// lists tolerate changes while they are walked (removed slots are cleared and compacted after the pass).
/// </summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        Fixed = 2,
        Late = 4,
        Focus = 8,
    }

    /// <summary>
    /// Static, so one lookup per type serves all worlds; the lock guards it because worlds may run
    /// on different threads.
    /// </summary>
    private static readonly Dictionary<Type, Hooks> HookCache = new();
    private static readonly Lock HookCacheLock = new();

    private readonly World _world;
    /// <summary>
    /// Each list keeps a component's position in a field on the component itself. There are three
    /// such fields because one component can be in all three lists at once.
    /// </summary>
    private readonly SlotList<Component> _updates = new(c => c.updateSlot, (c, s) => c.updateSlot = s);
    private readonly SlotList<Component> _fixedUpdates = new(c => c.fixedSlot, (c, s) => c.fixedSlot = s);
    private readonly SlotList<Component> _lateUpdates = new(c => c.lateSlot, (c, s) => c.lateSlot = s);
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<EngineObject> _pendingDestroy = new(32);
    private readonly List<(EngineObject Target, double At)> _delayedDestroy = new();
    /// <summary>
    /// A pool of lists, not a single one, because a hook can change activation again while an outer
    /// call is still walking its list.
    /// </summary>
    private readonly Stack<List<GameObject>> _scratch = new();
    /// <summary>
    /// Depth of nested Run passes; lists are compacted only when it is back at 0.
    /// </summary>
    private int _walking;

    public Lifecycle(World world) => this._world = world;

    public int UpdateCount => _updates.Count;

    // Registration -------------------------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsTemplate || !go.activeInHierarchy)
        {
            return;
        }

        Create(c);
        // Checked again because OnCreate may have disabled the component or deactivated its
        // object.
        if (c.Enabled && go.activeInHierarchy && !c.IsDestroyed)
        {
            Enable(c);
        }
    }

    public void ComponentEnabledChanged(Component c)
    {
        var go = c.GameObject;
        // Before creation only the Enabled flag changes; Activate reads it when the object first
        // becomes active.
        if (go.IsTemplate || !go.activeInHierarchy || !c.created || c.IsDestroyed)
        {
            return;
        }

        if (c.Enabled && !c.enabledCalled)
        {
            Enable(c);
        }
        else if (!c.Enabled && c.enabledCalled)
        {
            Disable(c);
        }
    }

    /// <summary>Recomputes the active state of <paramref name="go"/> and its subtree and runs the hooks that follow.</summary>
    public void RefreshActivation(GameObject go)
    {
        if (go.IsTemplate)
        {
            return;
        }

        var parent = go.Transform.Parent;
        // A root counts as having an active parent only while it belongs to a scene.
        var parentActive = parent is null ? go.Scene is not null : parent.GameObject.activeInHierarchy;
        var now = go.activeSelf && parentActive && !go.IsDestroyed;
        if (now == go.activeInHierarchy)
        {
            return;
        }

        var changed = Rent();
        // All flags in the subtree are updated before the first hook, so a hook sees the final
        // state of the whole tree. The loop then reads each node's flag afresh, as an earlier hook
        // may have changed it.
        Collect(go, parentActive, changed);
        foreach (var node in changed)
        {
            if (node.activeInHierarchy)
            {
                Activate(node);
            }
            else
            {
                Deactivate(node);
            }
        }

        Return(changed);
    }

    /// <summary>Activates the hooks of a freshly copied live tree (its flags are set here).</summary>
    public void ActivateCopiedTree(GameObject root)
    {
        root.activeInHierarchy = false;
        var changed = Rent();
        var parent = root.Transform.Parent;
        // Forced, so that flags are set on every node of the copy even where the old value already
        // matches. Nodes that end up inactive get no hooks.
        Collect(root, parent is null || parent.GameObject.activeInHierarchy, changed, force: true);
        foreach (var node in changed)
        {
            if (node.activeInHierarchy)
            {
                Activate(node);
            }
        }

        Return(changed);
    }

    private static void Collect(GameObject node, bool parentActive, List<GameObject> into, bool force = false)
    {
        var now = node.activeSelf && parentActive && !node.IsDestroyed;
        // If a node's state does not change, nothing below it can change either. A child with its
        // own flag off stays inactive when its parent is activated, and its subtree is skipped.
        if (now == node.activeInHierarchy && !force)
        {
            return;
        }

        node.activeInHierarchy = now;
        into.Add(node);
        foreach (var child in node.Transform.children)
        {
            Collect(child.GameObject, now, into, force);
        }
    }

    private void Activate(GameObject node)
    {
        var list = node.components;
        // The count is read on each turn, so components added by a hook are visited too; the
        // created and enabledCalled flags keep their hooks from running twice. Each component is
        // enabled before the next one is created.
        for (var i = 0; i < list.Count; i++)
        {
            if (!node.activeInHierarchy)
            {
                return;
            }

            var c = list[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            Create(c);
            if (c.Enabled && node.activeInHierarchy && !c.enabledCalled && !c.IsDestroyed)
            {
                Enable(c);
            }
        }
    }

    private void Deactivate(GameObject node)
    {
        // Routines stop before OnDisable runs on any component of the node.
        _world.Routines.StopAllOf(node);
        var list = node.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.enabledCalled)
            {
                Disable(c);
            }
        }
    }

    private void Create(Component c)
    {
        if (c.created)
        {
            return;
        }

        // Set before the hook, so a reentrant call cannot run OnCreate again. If the hook throws,
        // the component still counts as created.
        c.created = true;
        // Looked up now, so that the first start of a kind of component does not reflect over it in play.
        _ = HooksOf(c.GetType());
        Invoke(c, static x => x.OnCreate());
    }

    private void Enable(Component c)
    {
        c.enabledCalled = true;
        c.AttachToSystems();
        Invoke(c, static x => x.OnEnable());
        // OnEnable may have disabled the component again; it must then be neither queued nor
        // registered.
        if (!c.enabledCalled)
        {
            return;
        }

        if (!c.started)
        {
            // Keeps a component that is disabled and enabled again before its start from being
            // queued twice.
            if (!c.pendingStart)
            {
                c.pendingStart = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            Register(c);
        }
    }

    private void Disable(Component c)
    {
        c.enabledCalled = false;
        // Leaves the update lists before OnDisable, but leaves the engine systems only after it,
        // so the hook still finds the component attached to them.
        Unregister(c);
        Invoke(c, static x => x.OnDisable());
        c.DetachFromSystems();
    }

    private void Register(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if ((hooks & Hooks.Update) != 0)
        {
            _updates.Add(c);
        }

        if ((hooks & Hooks.Fixed) != 0)
        {
            _fixedUpdates.Add(c);
        }

        if ((hooks & Hooks.Late) != 0)
        {
            _lateUpdates.Add(c);
        }
    }

    /// <summary>
    /// Called without knowing whether the component was registered: one disabled before its start
    /// is in none of the lists.
    /// </summary>
    private void Unregister(Component c)
    {
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
    }

    private static Hooks HooksOf(Type type)
    {
        lock (HookCacheLock)
        {
            if (HookCache.TryGetValue(type, out var hooks))
            {
                return hooks;
            }

            hooks = Hooks.None;
            if (Overrides(type, nameof(Component.OnUpdate)))
            {
                hooks |= Hooks.Update;
            }

            if (Overrides(type, nameof(Component.OnFixedUpdate)))
            {
                hooks |= Hooks.Fixed;
            }

            if (Overrides(type, nameof(Component.OnLateUpdate)))
            {
                hooks |= Hooks.Late;
            }

            if (Overrides(type, nameof(Component.OnFocusChanged)))
            {
                hooks |= Hooks.Focus;
            }

            HookCache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Reflection returns the most derived version, so an override in an intermediate base
        // class counts as well. Only a hook still declared by Component itself is left out of the
        // passes.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    // Frame passes ----------------------------------------------------------------------------------

    public void RunStarts()
    {
        // The count is read on each turn, so a component first enabled by another's OnStart is
        // started in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when the start is skipped, so that a component disabled meanwhile can
            // be queued again by its next Enable.
            c.pendingStart = false;
            if (c.IsDestroyed || c.started || !c.enabledCalled)
            {
                continue;
            }

            c.started = true;
            Invoke(c, static x => x.OnStart());
            // If OnStart disabled the component it is not registered here; since started is set,
            // the next Enable registers it directly.
            if (c.enabledCalled && !c.IsDestroyed)
            {
                Register(c);
            }
        }

        _pendingStart.Clear();
    }

    public void RunUpdates() => Run(_updates, static c => c.OnUpdate());

    public void RunFixedUpdates() => Run(_fixedUpdates, static c => c.OnFixedUpdate());

    public void RunLateUpdates() => Run(_lateUpdates, static c => c.OnLateUpdate());

    private void Run(SlotList<Component> list, Action<Component> hook)
    {
        _walking++;
        // Fixed at the beginning, so components registered during the pass are first called in the
        // next one. Cleared slots read as null and are skipped.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c is null)
            {
                continue;
            }

            Invoke(c, hook);
        }

        _walking--;
        // Compacting during an outer walk would shift entries under its index and make it skip
        // some.
        if (_walking == 0)
        {
            list.Compact();
        }
    }

    public void BroadcastFocus(bool focused)
    {
        // Targets are gathered first because a hook may change the tree, and each is checked again
        // before its call. The order follows scenes and hierarchy, not registration.
        var targets = new List<Component>();
        foreach (var scene in _world.Scenes.LoadedScenes)
        {
            foreach (var root in scene.roots)
            {
                CollectFocus(root, targets);
            }
        }

        foreach (var c in targets)
        {
            if (!c.IsDestroyed && c.IsActiveAndEnabled)
            {
                Invoke(c, x => x.OnFocusChanged(focused));
            }
        }
    }

    private static void CollectFocus(GameObject go, List<Component> into)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        foreach (var c in go.components)
        {
            if (c.enabledCalled && (HooksOf(c.GetType()) & Hooks.Focus) != 0)
            {
                into.Add(c);
            }
        }

        foreach (var child in go.Transform.children)
        {
            CollectFocus(child.GameObject, into);
        }
    }

    /// <summary>
    /// An exception is reported and goes no further, so one failing hook does not stop the pass or
    /// the state change around it.
    /// </summary>
    private void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            _world.ReportException(ex, c);
        }
    }

    // Destruction -------------------------------------------------------------------------------------

    public void Destroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            // Due in game time: a delay of 0.5 requested at 2.0 falls due at 2.5, and it does not
            // come closer while the time scale is 0.
            _delayedDestroy.Add((target, _world.Time.TimeAsDouble + delay));
            return;
        }

        // The target is not marked destroyed yet, so repeated requests in one frame are caught by
        // this search.
        if (!_pendingDestroy.Contains(target))
        {
            _pendingDestroy.Add(target);
        }
    }

    /// <summary>The last step of a frame: destroys requested during it, and delayed ones that are due.</summary>
    public void RunDestroys()
    {
        for (var i = 0; i < _delayedDestroy.Count; i++)
        {
            if (_delayedDestroy[i].At <= _world.Time.TimeAsDouble + 1e-7)
            {
                Destroy(_delayedDestroy[i].Target, 0f);
                _delayedDestroy.RemoveAt(i);
                // RemoveAt moves the next entry into this position, so the index steps back to
                // visit it.
                i--;
            }
        }

        // Destroys requested by hooks during this loop are appended and handled in the same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var target = _pendingDestroy[i];
            switch (target)
            {
                case GameObject go:
                    DestroyImmediate(go);
                    break;
                // Has to precede the Component case, as a transform is a component too; destroying
                // it destroys its whole object.
                case Transform t:
                    DestroyImmediate(t.GameObject);
                    break;
                case Component c:
                    DestroyComponent(c);
                    break;
                default:
                    target.IsDestroyed = true;
                    break;
            }
        }

        _pendingDestroy.Clear();
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Deactivating first runs OnDisable throughout the active part of the tree while nothing
        // in it is marked destroyed.
        if (go.activeInHierarchy)
        {
            go.activeSelf = false;
            RefreshActivation(go);
        }

        var nodes = Rent();
        CollectAll(go, nodes);
        foreach (var node in nodes)
        {
            _world.Routines.StopAllOf(node);
            foreach (var c in node.components)
            {
                // Components that were never created, such as those of an object that was never
                // active, get no OnDestroy.
                if (c.created && !c.IsDestroyed)
                {
                    Invoke(c, static x => x.OnDestroy());
                }
            }
        }

        // Marked in a second loop, so that during every OnDestroy above the rest of the tree can
        // still be looked up. Detaching comes last, which keeps the parent reachable for those
        // hooks.
        foreach (var node in nodes)
        {
            node.IsDestroyed = true;
            foreach (var c in node.components)
            {
                c.IsDestroyed = true;
                Unregister(c);
            }
        }

        Return(nodes);
        go.Transform.DetachFromParent();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.enabledCalled)
        {
            Disable(c);
        }

        _world.Routines.StopAll(c);
        if (c.created)
        {
            Invoke(c, static x => x.OnDestroy());
        }

        c.IsDestroyed = true;
        Unregister(c);
        // Removed only after the hooks, so OnDisable and OnDestroy still find the component on its
        // object.
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>
    /// Unlike Collect, this takes inactive nodes too, since destruction covers the whole subtree.
    /// </summary>
    private static void CollectAll(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.children)
        {
            CollectAll(child.GameObject, into);
        }
    }

    private List<GameObject> Rent() => _scratch.Count > 0 ? _scratch.Pop() : new List<GameObject>(16);

    private void Return(List<GameObject> list)
    {
        // Emptied before pooling, so that the pool does not keep destroyed objects in memory.
        list.Clear();
        _scratch.Push(list);
    }
}
