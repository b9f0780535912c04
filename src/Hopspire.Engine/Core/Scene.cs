using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>A loaded engine scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene of objects that outlive scene changes.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        go.scene = null;
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>An asynchronous operation that completes in a later frame.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation()
    {
    }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;
}

/// <summary>
/// Engine scenes by name. A scene is built by a registered builder when it is loaded;
/// a single load replaces every loaded scene except the persistent one.
/// Loads take effect at the end of the frame, so the scene that asked keeps running until then.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<(string Name, LoadSceneMode Mode, AsyncOperation? Op, int DueFrame)> _pending = new();

    internal SceneManager(World world)
    {
        this._world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    /// <summary>Loaded scenes in load order, followed by the persistent scene.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in _loaded)
            {
                yield return s;
            }

            yield return Persistent;
        }
    }

    internal List<Scene> LoadedList => _loaded;

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    /// <summary>Loads at the end of this frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        EnsureKnown(name);
        _pending.Add((name, mode, null, _world.Time.FrameCount));
    }

    /// <summary>Loads at the end of the next frame; the operation reports done from then on.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        EnsureKnown(name);
        var op = new AsyncOperation();
        _pending.Add((name, mode, op, _world.Time.FrameCount + 1));
        return op;
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene changes.</summary>
    public void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.IsTemplate || root.scene == Persistent)
        {
            return;
        }

        root.scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No engine scene is registered under \"{name}\".", nameof(name));
        }
    }

    /// <summary>Runs at the end of the frame, after the destroys.</summary>
    internal void ProcessPendingLoads()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.DueFrame > _world.Time.FrameCount)
            {
                continue;
            }

            _pending.RemoveAt(i);
            i--;
            Load(p.Name, p.Mode);
            if (p.Op is not null)
            {
                p.Op.IsDone = true;
            }
        }
    }

    private void Load(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded)
            {
                old.IsLoaded = false;
                for (var r = old.roots.Count - 1; r >= 0; r--)
                {
                    _world.Lifecycle.DestroyImmediate(old.roots[r]);
                }
            }

            _loaded.Clear();
        }

        var scene = new Scene(name);
        _loaded.Add(scene);
        var previous = ActiveScene;
        ActiveScene = scene;
        _builders[name](scene);
        if (mode == LoadSceneMode.Additive && previous.IsLoaded)
        {
            ActiveScene = previous;
        }

        _world.Trace("scene-loaded", "name", name);
        SceneLoaded?.Invoke(scene);
    }
}
