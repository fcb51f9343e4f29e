using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

namespace Huntlands.Benchmarks;

/// <summary>
/// What the end-of-frame commit of the progress store adds to a frame: a frame that changed nothing (only the check)
/// and a frame that changed one entry (one durable replacement of the file, fsyncs included), over a store holding
/// the entries a played game has, in a folder under the system temp folder.
/// </summary>
[MemoryDiagnoser]
public class ProgressCommitBenchmark
{
    private string _folder = null!;
    private FilePreferenceStore _store = null!;
    private GameHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "huntlands-bench", Guid.NewGuid().ToString("N"));
        _store = FilePreferenceStore.Open(_folder, new Log());
        foreach (string key in (string[])["FirstRun", "FirstRunnwq", "PlayerCurrentLevel", "Unlocklevel_total", "CurrentPlayer",
            "Currenttexture", "TotalCoins", "Privacy_", "Unlocklevel_0"])
            _store.SetInt(key, 1);
        for (int i = 0; i < 10; i++)
            _store.SetInt("UnlockCharacter" + i, 1);
        _store.SetFloat("BgVolume", 0.5f);
        _store.SetFloat("BtnVolume", 0.5f);
        _store.Commit();
        _host = new GameHost(new HostOptions { Seed = 1, Preferences = _store });
        _host.Scenes.Register(0, "Empty", (h, _) => h.CreateObject("Nothing"));
        _host.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 3; i++)
            _host.Frame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long FrameWithoutChange()
    {
        _host.Frame(1.0 / 60.0);
        return _host.Saving.Commits;
    }

    [Benchmark]
    public long FrameWithChange()
    {
        // A slider's next position: a new value every frame, as a drag gives.
        _store.SetFloat("BgVolume", (++_frame % 100) / 100f);
        _host.Frame(1.0 / 60.0);
        return _host.Saving.Commits;
    }
}
