using BenchmarkDotNet.Attributes;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Hopspire.Services;

namespace Hopspire.Benchmarks;

/// <summary>
/// The game-over save: preferences, the enciphered avatar table (temporary file, flush, rename, backup) and the
/// local leaderboard, followed by the preference flush the host does at the end of the frame.
/// </summary>
[MemoryDiagnoser]
public class SaveDataBenchmark
{
    private string _dataDirectory = string.Empty;
    private World _world = null!;
    private FilePreferenceStore _preferences = null!;
    private GameData _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Directory.CreateTempSubdirectory("hopspire-bench-").FullName;
        _preferences = FilePreferenceStore.InFolder(_dataDirectory);
        _world = new World(new HeadlessPlatformServices(_dataDirectory, preferences: _preferences));
        GameManagers.AddTo(_world);
        GameMaster.Setup(_world);
        _data = _world.Get<GameData>();
        _data.Init();
        _data.LoadAll();
        _world.Get<GameServicesManager>().TryAuthenticate(null, null);
        _preferences.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>A run that collected coins without beating the high score.</summary>
    [Benchmark(Baseline = true)]
    public void GameOver()
    {
        _data.Coin++;
        _data.SaveData();
        _preferences.Save();
    }

    /// <summary>A run that beat the high score: the leaderboard file is written too.</summary>
    [Benchmark]
    public void GameOverWithNewHighScore()
    {
        _data.Coin++;
        _data.CurrentFloor = _data.HighScore + 1;
        _data.SaveData();
        _preferences.Save();
    }
}
