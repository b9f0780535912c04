using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Services;

namespace Hopspire.Flow;

/// <summary>
/// Loads scenes by name: an engine scene ("Boot", "Splash") replaces the loaded ones; a scene template ("Scene/Main")
/// is created inside the empty engine scene once that has replaced them.
/// </summary>
public sealed class SceneLoader
{
    public const string EmptyScene = "Empty";

    public string? CurrentScene { get; private set; }

    private readonly World _world;

    public SceneLoader(World world) => _world = world;

    public string? PreviousScene { get; private set; }

    public void Init()
    {
    }

    public void Remove()
    {
    }

    /// <summary>The scene change as a routine; run it on a persistent component so it survives the swap.</summary>
    public IEnumerator<Wait> ChangeScene(string sceneName)
    {
        PreviousScene = CurrentScene;
        CurrentScene = sceneName;
        var world = _world;
        if (sceneName.Contains('/', StringComparison.Ordinal))
        {
            var empty = world.Scenes.LoadSceneAsync(EmptyScene);
            while (!empty.IsDone)
            {
                yield return Wait.NextFrame;
            }

            LoadTemplateScene(sceneName);
        }
        else
        {
            world.Scenes.LoadScene(sceneName);
        }

        _world.Get<AssetBundleManager>().UnloadAll(AssetBundleManager.LoadType.Common, false);
        world.Resources.UnloadUnusedAssets();
    }

    /// <summary>Adds a scene without removing the current one.</summary>
    public void AddScene(string sceneName)
    {
        if (sceneName.Contains('/', StringComparison.Ordinal))
        {
            LoadTemplateScene(sceneName);
        }
        else
        {
            _world.Scenes.LoadScene(sceneName, LoadSceneMode.Additive);
        }
    }

    /// <summary>Creates a copy of the stored object tree at <paramref name="path"/> in the active scene.</summary>
    public GameObject? LoadTemplateScene(string path)
    {
        var world = _world;
        if (world.Resources.Load(path) is not GameObject template)
        {
            Debug.LogError(_world, "シーン読込エラー : no scene template at " + path);
            return null;
        }

        return world.Instantiate(template);
    }

    public string GetActiveSceneName() => _world.Scenes.ActiveScene.Name;

    public string? GetPreviousSceneName() => PreviousScene;
}
