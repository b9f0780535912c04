using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// Loads scenes by name: an engine scene ("Boot", "Splash") replaces the loaded ones; a scene template ("Scene/Main")
/// is created inside the empty engine scene once that has replaced them.
/// </summary>
public sealed class GS_SceneMng : Singleton<GS_SceneMng>
{
    public const string EMPTY_SCENE = "Empty";

    public string? sCurrentScene { get; private set; }

    public string? sPrevScene { get; private set; }

    private static World World => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    public void init()
    {
    }

    public void remove()
    {
    }

    /// <summary>The scene change as a routine; run it on a persistent component so it survives the swap.</summary>
    public IEnumerator<Wait> changeScene(string sSceneName)
    {
        sPrevScene = sCurrentScene;
        sCurrentScene = sSceneName;
        var world = World;
        if (sSceneName.Contains('/', StringComparison.Ordinal))
        {
            var empty = world.Scenes.LoadSceneAsync(EMPTY_SCENE);
            while (!empty.IsDone)
            {
                yield return Wait.NextFrame;
            }

            _loadTemplateScene(sSceneName);
        }
        else
        {
            world.Scenes.LoadScene(sSceneName);
        }

        GS_AssetBundleMng.getInstance.unload_all(GS_AssetBundleMng.E_LOAD_TYPE.COMMON, false);
        world.Resources.UnloadUnusedAssets();
    }

    /// <summary>Adds a scene without removing the current one.</summary>
    public void addScene(string sSceneName)
    {
        if (sSceneName.Contains('/', StringComparison.Ordinal))
        {
            _loadTemplateScene(sSceneName);
        }
        else
        {
            World.Scenes.LoadScene(sSceneName, LoadSceneMode.Additive);
        }
    }

    /// <summary>Creates a copy of the stored object tree at <paramref name="sPath"/> in the active scene.</summary>
    public GameObject? _loadTemplateScene(string sPath)
    {
        var world = World;
        if (world.Resources.Load(sPath) is not GameObject template)
        {
            Debug.LogError("シーン読込エラー : no scene template at " + sPath);
            return null;
        }

        return world.Instantiate(template);
    }

    public string getActiveSceneName() => World.Scenes.ActiveScene.Name;

    public string? getPrevSceneName() => sPrevScene;
}
