using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Game.Content;
using Huntlands.Game.Data;

namespace Huntlands.Benchmarks;

/// <summary>
/// One mission cycle headless: the mission loaded afresh and played for two seconds, as a restart does. Memory that
/// a cycle leaves behind shows here as allocation that does not come back, and in <see cref="Soak"/> as a curve.
/// </summary>
[MemoryDiagnoser]
public class MissionCycleBenchmark
{
    private const int FramesPerCycle = 120;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = MissionHost.Start(FramesPerCycle);
    }

    [Benchmark]
    public void Cycle()
    {
        _host.Scenes.LoadScene(MissionScene.BuildIndex);
        MissionHost.Step(_host, FramesPerCycle);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();

    /// <summary>
    /// Runs <paramref name="cycles"/> cycles and prints, every <paramref name="every"/> of them, the process's resident
    /// memory, the managed heap after a full collection, the scene objects alive in the scenes and the voices the
    /// silent audio backend holds, as CSV.
    /// </summary>
    public static void Soak(int cycles, int every, TextWriter output)
    {
        var soak = new MissionCycleBenchmark();
        soak.Setup();
        var audio = (SilentAudioBackend)soak._host.Audio.Backend;
        var clock = Stopwatch.StartNew();
        output.WriteLine("cycle,seconds,rss_mb,heap_mb,scene_objects,audio_voices");
        for (int cycle = 0; cycle <= cycles; cycle++)
        {
            if (cycle % every == 0)
            {
                using var process = Process.GetCurrentProcess();
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                process.Refresh();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{cycle},{clock.Elapsed.TotalSeconds:F0},{process.WorkingSet64 / 1048576.0:F1},{heap / 1048576.0:F2},{SceneObjects(soak._host)},{audio.HeldVoiceCount}"));
                output.Flush();
            }
            if (cycle < cycles)
                soak.Cycle();
        }
        soak.Cleanup();
    }

    private static int SceneObjects(GameHost host)
    {
        int count = 0;
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
                count += Count(root);
        }
        foreach (var root in host.Scenes.Survivors.Roots)
            count += Count(root);
        return count;
    }

    private static int Count(SceneObject obj)
    {
        int count = 1;
        foreach (var child in obj.Transform.Children)
            count += Count(child.SceneObject);
        return count;
    }
}
