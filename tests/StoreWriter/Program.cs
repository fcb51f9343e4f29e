using System.Diagnostics;
using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Scripting;
using Huntlands.Engine.Storage;
using Huntlands.Game.Content;
using Huntlands.Packages.Ads;

// Helper the storage tests start and kill, to see what a sudden death leaves on disk.
//   count <folder>  print "start N" with the stored counter, then store N+1, N+2, ... forever, committing each and
//                   printing each value only after the commit has returned (that is, once it is durable)
//   hold <folder>   take the data-folder lock, print "held", then wait to be killed
//   where           print the default data folder for this process's environment
//   play <folder> <script> <seed> <kill>
//                   play the game headless with an input script (quick ads, as CI's end-to-end run has them);
//                   print "state k=v ..." with the whole store after every frame that changed it, and at the end
//                   "commits N" (durable writes) and "changes N" (writes that changed a value). With kill > 0 the process kills itself at its kill-th durable write of the store,
//                   once the new file is on disk under its temporary name and before the rename.
if (!(args is ["where"] || (args.Length == 2 && args[0] is "count" or "hold") || (args.Length == 5 && args[0] == "play")))
{
    Console.Error.WriteLine("usage: Huntlands.StoreWriter count|hold <folder> | where | play <folder> <script> <seed> <kill>");
    return 2;
}

var log = new Log();
log.AddSink(new ConsoleLogSink());
var stdout = Console.Out;

switch (args[0])
{
    case "count":
        using (var store = FilePreferenceStore.Open(args[1], log))
        {
            int value = store.GetInt("counter");
            stdout.Write($"start {value}\n");
            while (true)
            {
                value++;
                store.SetInt("counter", value);
                try
                {
                    store.Commit();
                }
                catch (PreferenceSaveException e) when (e.IsTakenOver)
                {
                    stdout.Write($"stopped {e.Reason}\n");
                    return 3;
                }
                catch (PreferenceSaveException)
                {
                    // A folder being deleted under the writer fails a commit or two; the value is tried again.
                    value--;
                    Thread.Sleep(5);
                    continue;
                }
                // One write call per line, so a kill cannot split a number from its newline.
                stdout.Write($"{value}\n");
            }
        }
    case "hold":
        using (DataFolderLock.Acquire(args[1]))
        {
            stdout.Write("held\n");
            Thread.Sleep(Timeout.Infinite);
        }
        return 0;
    case "where":
        stdout.Write(DataFolders.Default() + "\n");
        return 0;
    case "play":
        return Play(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}

int Play(string folder, string scriptFile, int seed, int killAt)
{
    var script = Script.Load(scriptFile);
    using var store = FilePreferenceStore.Open(folder, log);
    int writes = 0;
    store.BeforeRename = () =>
    {
        if (++writes != killAt)
            return;
        stdout.Write($"killed at {writes}\n");
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    };
    var host = new GameHost(new HostOptions { Seed = seed, Preferences = store, Log = log });
    GameScenes.Register(host);
    var ads = new AdNetworkSettings();
    ads.SetLatency(0.1, 0.3);
    ads.SetCountdowns(1);
    AdNetworkHub.For(host).Configure(ads);
    var runner = new ScriptRunner(host, script);
    var frames = new HeadlessRunner(host);
    host.Scenes.LoadSceneNow(0);

    long seen = store.Changes;
    while (!host.App.QuitRequested)
    {
        runner.BeforeFrame();
        if (runner.IsFinished)
            break;
        frames.RunFrame();
        if (store.Changes != seen)
        {
            seen = store.Changes;
            stdout.Write(State(store));
        }
    }
    host.Shutdown();
    if (store.Changes != seen)
        stdout.Write(State(store));
    runner.HostEnded();
    stdout.Write($"commits {writes}\n");
    stdout.Write($"changes {store.Changes}\n");
    return runner.Status == ScriptStatus.Failed ? 1 : 0;
}

static string State(IPreferenceStore store) =>
    "state " + string.Join(" ", store.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + Value(store, k))) + "\n";

static string Value(IPreferenceStore store, string key)
{
    store.TryGet(key, out var value);
    return value.Kind == PreferenceKind.Int
        ? value.IntValue.ToString(CultureInfo.InvariantCulture)
        : BitConverter.SingleToInt32Bits(value.FloatValue).ToString("x8", CultureInfo.InvariantCulture) + "f";
}
