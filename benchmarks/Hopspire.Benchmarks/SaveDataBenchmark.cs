using BenchmarkDotNet.Attributes;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Benchmarks;

/// <summary>
/// The game-over save: preferences, the enciphered avatar table (temporary file, flush, rename, backup) and the
/// local leaderboard, followed by the preference flush the host does at the end of the frame.
/// </summary>
[MemoryDiagnoser]
public class SaveDataBenchmark
{
    private string dataDir = string.Empty;
    private World world = null!;
    private FilePreferenceStore preferences = null!;
    private GameData data = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("hopspire-bench-").FullName;
        preferences = FilePreferenceStore.InFolder(dataDir);
        world = new World(new HeadlessPlatformServices(dataDir, preferences: preferences));
        GameMaster.setup();
        data = GameData.getInstance;
        data.init();
        data.loadAll();
        GS_ServiceMng.tryAuthenticate(null, null);
        preferences.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A run that collected coins without beating the high score.</summary>
    [Benchmark(Baseline = true)]
    public void GameOver()
    {
        world.MakeCurrent();
        data.Coin++;
        data.saveData();
        preferences.Save();
    }

    /// <summary>A run that beat the high score: the leaderboard file is written too.</summary>
    [Benchmark]
    public void GameOverWithNewHighScore()
    {
        world.MakeCurrent();
        data.Coin++;
        data.CurrentFloor = data.HighScore + 1;
        data.saveData();
        preferences.Save();
    }
}
