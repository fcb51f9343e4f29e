using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

// Helper the storage tests start and kill, to see what a sudden death leaves on disk.
//   count <folder>  print "start N" with the stored counter, then store N+1, N+2, ... forever,
//                   printing each value only after SetInt has returned (that is, once it is durable)
//   hold <folder>   take the data-folder lock, print "held", then wait to be killed
//   where           print the default data folder for this process's environment
if (args is not ["where"] && args.Length != 2)
{
    Console.Error.WriteLine("usage: Huntlands.StoreWriter count|hold <folder> | where");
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
    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}
