using System.Collections.Generic;
using System.Numerics;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Engine;

/// <summary>
/// One running engine: the hierarchy, time, input, resources and systems. Hosts create one per game and drive it
/// with <see cref="Tick"/>. Components reach it through their object and managers through their constructor;
/// <see cref="Current"/>, set on the thread that runs it, is for host entry points and test helpers only.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    public World(IPlatformServices platform, ILoggerFactory? loggerFactory = null, ulong seed = 1)
    {
        Platform = platform;
        LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        Log = LoggerFactory.CreateLogger("Engine");
        Random = new SeededRandom(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Rendering = new RenderSystem(this);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
        Input = new InputState(Screen);
        Input.Bindings = InputBindings.Load(platform.Preferences, LoggerFactory.CreateLogger("Input"));
        MakeCurrent();
    }

    /// <summary>The world of the calling thread.</summary>
    public static World? Current => _current;

    public void MakeCurrent() => _current = this;

    public IPlatformServices Platform { get; }

    public ILoggerFactory LoggerFactory { get; }

    public ILogger Log { get; }

    public GameClock Time { get; } = new();

    public InputState Input { get; }

    public ScreenInfo Screen { get; } = new();

    public SeededRandom Random { get; }

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; }

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public AnimationSystem Animation { get; }

    public RenderSystem Rendering { get; }

    public AudioSystem Audio { get; }

    public UISystem UI { get; }

    internal Lifecycle Lifecycle { get; }

    public ITraceSink? TraceSink { get; set; }

    /// <summary>When set, every frame writes where its time went into it (for reports; off by default).</summary>
    public FrameProfile? Profile { get; set; }

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The shared instance of <typeparamref name="T"/> in this world, created on first use.</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            _services[typeof(T)] = value;
        }

        return (T)value;
    }

    /// <summary>A service the host or the game placed in this world, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>A service the caller depends on; throws, naming the type, when the world holds none.</summary>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var value) ? (T)value : throw RequiredLookupException.Logged(this, $"the world holds no {typeof(T).FullName}");

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Exceptions thrown by hooks and routines, caught and logged.</summary>
    public int ExceptionCount { get; private set; }

    public event Action<Exception>? ExceptionReported;

    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Whether <see cref="Tick"/> ends with a render. A host that runs several frames before it shows one turns it off
    /// for all but the last; the frame is the same either way, only the drawing is left out.
    /// </summary>
    public bool RenderOnTick { get; set; } = true;

    /// <summary>
    /// One frame of <paramref name="realSeconds"/>. The order is fixed: input, fixed steps (fixed-step hooks, then
    /// physics and trigger hooks), first-frame hooks, UI pointer events, per-frame hooks, routines, animation,
    /// late per-frame hooks, UI layout, audio, render (see <see cref="RenderOnTick"/>), end-of-frame routines,
    /// destroys, scene loads.
    /// </summary>
    public void Tick(double realSeconds)
    {
        MakeCurrent();
        var profile = Profile;
        var mark = profile?.Begin() ?? 0;
        var fixedSteps = Time.BeginFrame(realSeconds);
        Input.BeginFrame();
        Resources.CompleteRequests();
        if (Input.FocusChangedTo is { } focused)
        {
            Lifecycle.BroadcastFocus(focused);
        }

        for (var i = 0; i < fixedSteps; i++)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            Lifecycle.RunFixedUpdates();
            profile?.Lap(ref mark, FrameProfile.Phase.Game);
            Physics.Step(Time.FixedDeltaTime);
            profile?.Lap(ref mark, FrameProfile.Phase.Physics);
            Time.InFixedStep = false;
        }

        Lifecycle.RunStarts();
        UI.ProcessInput();
        Lifecycle.RunUpdates();
        Routines.Tick();
        profile?.Lap(ref mark, FrameProfile.Phase.Game);
        Animation.Update(Time.FrameDeltaTime);
        profile?.Lap(ref mark, FrameProfile.Phase.Animation);
        Lifecycle.RunLateUpdates();
        profile?.Lap(ref mark, FrameProfile.Phase.Game);
        UI.PrepareRender();
        Audio.Update(Time.UnscaledDeltaTime);
        if (RenderOnTick)
        {
            Rendering.RenderFrame();
        }

        Routines.TickEndOfFrame();
        Lifecycle.RunDestroys();
        Scenes.ProcessPendingLoads();
        profile?.Lap(ref mark, FrameProfile.Phase.Other);
    }

    /// <summary>Draws the state of the last frame again, advancing nothing (for a display faster than the frames).</summary>
    public void Render()
    {
        MakeCurrent();
        UI.PrepareRender();
        Rendering.RenderFrame();
    }

    // Objects ---------------------------------------------------------------------------------------

    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = TemplateCopier.Copy(this, original, parent, asTemplate: false);
        if (worldPositionStays && parent is not null)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }

        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TemplateCopier.Copy(this, original, parent, asTemplate: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>A dormant copy: a new template made from another.</summary>
    public GameObject CopyAsTemplate(GameObject original) => TemplateCopier.Copy(this, original, null, asTemplate: true);

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is not null)
        {
            Lifecycle.Destroy(target, delay);
        }
    }

    public void DestroyImmediate(GameObject target) => Lifecycle.DestroyImmediate(target);

    public void DontDestroyOnLoad(GameObject go) => Scenes.MarkPersistent(go);

    /// <summary>The first active object named <paramref name="nameOrPath"/> in the loaded scenes; a path ("a/b") starts at a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        for (var s = 0; s < SceneCount; s++)
        {
            foreach (var root in SceneAt(s).roots)
            {
                if (slash > 0)
                {
                    if (root.activeInHierarchy && root.Name.AsSpan().SequenceEqual(nameOrPath.AsSpan(0, slash)))
                    {
                        var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                        if (t is not null && t.GameObject.activeInHierarchy)
                        {
                            return t.GameObject;
                        }
                    }

                    continue;
                }

                var found = FindIn(root, nameOrPath);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The active object at <paramref name="nameOrPath"/> that the caller depends on; throws, naming the scenes searched, when it is absent.</summary>
    public GameObject Require(string nameOrPath) =>
        Find(nameOrPath) ?? throw RequiredLookupException.Logged(this, $"no active \"{nameOrPath}\" in the scenes {LoadedSceneNames()}");

    private string LoadedSceneNames()
    {
        var names = new List<string>(SceneCount);
        for (var s = 0; s < SceneCount; s++)
        {
            names.Add(SceneAt(s).Name);
        }

        return string.Join(", ", names);
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in go.Transform.children)
        {
            var found = FindIn(child.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, depth first in hierarchy order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (var s = 0; s < SceneCount; s++)
        {
            foreach (var root in SceneAt(s).roots)
            {
                var found = FindTagIn(root, tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }

        if (go.Tag == tag)
        {
            return go;
        }

        foreach (var child in go.Transform.children)
        {
            var found = FindTagIn(child.GameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // The loaded scenes in load order, then the persistent scene, walked by index so that finding allocates nothing.
    private int SceneCount => Scenes.LoadedList.Count + 1;

    private Scene SceneAt(int index) => index < Scenes.LoadedList.Count ? Scenes.LoadedList[index] : Scenes.Persistent;

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var go in AllObjects(includeInactive: false))
        {
            if (go.Tag == tag)
            {
                result.Add(go);
            }
        }

        return result.ToArray();
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on an active object of the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled))
                {
                    return t;
                }
            }
        }

        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in AllObjects(includeInactive))
        {
            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled))
                {
                    result.Add(t);
                }
            }
        }

        return result.ToArray();
    }

    /// <summary>Every object of the loaded scenes, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = false)
    {
        var stack = new Stack<GameObject>();
        foreach (var scene in Scenes.LoadedScenes)
        {
            for (var r = scene.roots.Count - 1; r >= 0; r--)
            {
                stack.Push(scene.roots[r]);
            }

            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!includeInactive && !go.activeInHierarchy)
                {
                    continue;
                }

                yield return go;
                var children = go.Transform.children;
                for (var i = children.Count - 1; i >= 0; i--)
                {
                    stack.Push(children[i].GameObject);
                }
            }
        }
    }

    // Diagnostics -------------------------------------------------------------------------------------

    public void ReportException(Exception ex, Component? source)
    {
        ExceptionCount++;
        Log.LogError(ex, "Unhandled exception in {Source}", source is null ? "(engine)" : $"{source.GetType().Name} on {source.GameObject?.Name}");
        ExceptionReported?.Invoke(ex);
    }

    public bool IsTracing => TraceSink is not null;

    public void Trace(string evt)
    {
        TraceSink?.Write(Time.FrameCount, evt, default);
    }

    public void Trace(string evt, string k1, TraceValue v1)
    {
        if (TraceSink is null)
        {
            return;
        }

        Span<KeyValuePair<string, TraceValue>> fields = [new(k1, v1)];
        TraceSink.Write(Time.FrameCount, evt, fields);
    }

    public void Trace(string evt, string k1, TraceValue v1, string k2, TraceValue v2)
    {
        if (TraceSink is null)
        {
            return;
        }

        Span<KeyValuePair<string, TraceValue>> fields = [new(k1, v1), new(k2, v2)];
        TraceSink.Write(Time.FrameCount, evt, fields);
    }

    public void Trace(string evt, string k1, TraceValue v1, string k2, TraceValue v2, string k3, TraceValue v3)
    {
        if (TraceSink is null)
        {
            return;
        }

        Span<KeyValuePair<string, TraceValue>> fields = [new(k1, v1), new(k2, v2), new(k3, v3)];
        TraceSink.Write(Time.FrameCount, evt, fields);
    }

    public void Trace(string evt, string k1, TraceValue v1, string k2, TraceValue v2, string k3, TraceValue v3, string k4, TraceValue v4)
    {
        if (TraceSink is null)
        {
            return;
        }

        Span<KeyValuePair<string, TraceValue>> fields = [new(k1, v1), new(k2, v2), new(k3, v3), new(k4, v4)];
        TraceSink.Write(Time.FrameCount, evt, fields);
    }

    public void Dispose()
    {
        Audio.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }
}
