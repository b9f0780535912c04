using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Hook order for one component:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when it is added to (or copied with) an object that is active in the hierarchy,
/// or at the first activation of that object;</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active;</item>
/// <item><see cref="OnStart"/> once, before its first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnFixedUpdate"/>, then physics and the trigger hooks, in every fixed step;</item>
/// <item><see cref="OnUpdate"/>, then routines, animation and <see cref="OnLateUpdate"/>, every frame;</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it was destroyed (only if it was created).</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal bool pendingStart;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;

    protected Component() : base(string.Empty)
    {
    }

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>The object's name; components have none of their own.</summary>
    public override string Name
    {
        get => GameObject?.Name ?? string.Empty;
        set
        {
            if (GameObject is not null)
            {
                GameObject.Name = value;
            }
        }
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.World.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject is not null && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The <typeparamref name="T"/> on this object that the caller depends on; throws when it is absent.</summary>
    public T RequireComponent<T>() where T : class => GameObject.RequireComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // Routines -----------------------------------------------------------------------------------

    /// <summary>Starts a routine registered under <paramref name="name"/>; its first step runs at once.</summary>
    public void StartRoutine(string name, IEnumerator<Wait> routine) => World.Routines.Start(this, name, routine);

    /// <summary>Starts an unnamed routine.</summary>
    public void StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, string.Empty, routine);

    /// <summary>Stops every running routine of this component started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => GameObject?.World.Routines.Stop(this, name);

    public void StopAllRoutines() => GameObject?.World.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => GameObject is not null && World.Routines.IsRunning(this, name);

    // Hooks ----------------------------------------------------------------------------------------

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnFocusChanged(bool focused)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Engine components register with their systems (physics, rendering, audio, UI) here.</summary>
    internal virtual void AttachToSystems()
    {
    }

    internal virtual void DetachFromSystems()
    {
    }

    /// <summary>
    /// Called on each component of a live copy once the whole tree is in place, before it is activated: what would
    /// otherwise be made on first use can be made here, while the copy is made.
    /// </summary>
    internal virtual void PrepareLiveCopy()
    {
    }

    /// <summary>
    /// Called on a fresh copy after its references were remapped into the copied tree and before any hook runs.
    /// Components with state that must not be shared with their template override it.
    /// </summary>
    protected internal virtual void OnCopied(ICopyMap map)
    {
    }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.AssignNewInstanceId();
        copy.IsDestroyed = false;
        copy.created = false;
        copy.started = false;
        copy.enabledCalled = false;
        copy.pendingStart = false;
        copy.updateSlot = -1;
        copy.fixedSlot = -1;
        copy.lateSlot = -1;
        copy.GameObject = null!;
        return copy;
    }
}

/// <summary>Maps objects of a template tree to their copies while a copy is made.</summary>
public interface ICopyMap
{
    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, otherwise the original.</summary>
    T Map<T>(T original) where T : class;
}
