using Hopspire.Content.Screens;
using Hopspire.Content.Sound;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Tests.Ui;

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
        var boot = new GameObject("Boot");
        _ = new GameObject("Sound", boot.Transform);
        Audio.init();
        Audio.loadAudioClip(GameDef.SE_BUTTON_ON, ResourcePaths.SoundEffects, GS_AudioMng.E_LOAD_TYPE.SYS);
        Audio.loadAudioClip(GameDef.SE_BUTTON_OFF, ResourcePaths.SoundEffects, GS_AudioMng.E_LOAD_TYPE.SYS);
        Data.init();
        Data.loadAll();
    }

    public UiRig Ui { get; }

    public World World => Ui.World;

    public GS_WindowMng Windows => Ui.Windows;

    public GS_AudioMng Audio => GS_AudioMng.getInstance;

    public GameData Data => GameData.getInstance;

    public IPreferenceStore Preferences => Ui.Game.Preferences;

    /// <summary>Opens a window from "Graphics/Window/" and lets its entrance finish.</summary>
    public T Open<T>(string name, Dictionary<string, string>? dicParam, GS_WindowMng.OnButtonClick? callback = null) where T : GS_WindowBase
    {
        var id = Windows.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE, name, ResourcePaths.Windows, dicParam, callback);
        Assert.True(id > 0, "the window " + name + " did not open");
        var window = Ui.Window(id).GetComponent<T>()!;
        Ui.Step(UiRig.AnimFrames);
        return window;
    }

    public void Dispose() => Ui.Dispose();
}
