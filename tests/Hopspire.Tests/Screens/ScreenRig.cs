using Hopspire.Assets;
using Hopspire.Content.Screens;
using Hopspire.Content.Sound;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Tests.UI;
using Hopspire.UI;

namespace Hopspire.Tests.Screens;

/// <summary>
/// A UI rig with the title screen's content, the button sounds loaded into the audio manager and the player data of a
/// first start read and loaded, as the boot step leaves them.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public ScreenRig(SystemLanguage language = SystemLanguage.English)
    {
        Ui = new UiRig(language: language);
        SoundContent.Register(World.Resources);
        ScreensContent.Register(World);
        var boot = new GameObject(World, "Boot");
        _ = new GameObject("Sound", boot.Transform);
        Audio.Init();
        Audio.LoadAudioClip(GameConstants.SeButtonOn, ResourcePaths.SoundEffects, AudioManager.LoadType.System);
        Audio.LoadAudioClip(GameConstants.SeButtonOff, ResourcePaths.SoundEffects, AudioManager.LoadType.System);
        Data.Init();
        Data.LoadAll();
    }

    public UiRig Ui { get; }

    public World World => Ui.World;

    public WindowManager Windows => Ui.Windows;

    public AudioManager Audio => World.Get<AudioManager>();

    public GameData Data => World.Get<GameData>();

    public IPreferenceStore Preferences => Ui.Game.Preferences;

    /// <summary>Opens a window from "Graphics/Window/" and lets its entrance finish.</summary>
    public T Open<T>(string name, Dictionary<string, string>? parameters, WindowManager.OnButtonClick? callback = null) where T : Window
    {
        var id = Windows.AddLoadWindow(WindowManager.AddMode.Change, name, ResourcePaths.Windows, parameters, callback);
        Assert.True(id > 0, "the window " + name + " did not open");
        var window = Ui.Window(id).GetComponent<T>()!;
        Ui.Step(UiRig.AnimationFrames);
        return window;
    }

    public void Dispose() => Ui.Dispose();
}
