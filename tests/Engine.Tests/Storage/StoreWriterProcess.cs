using System.Diagnostics;
using System.Reflection;

namespace Huntlands.Engine.Tests.Storage;

/// <summary>Builds the StoreWriter helper once per test run so tests can start it and kill it.</summary>
public sealed class StoreWriterFixture
{
    public StoreWriterFixture()
    {
        string repo = FindRepoRoot();
        RepoRoot = repo;
        string configuration = typeof(StoreWriterFixture).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string project = Path.Combine(repo, "tests", "StoreWriter", "Huntlands.StoreWriter.csproj");
        DotnetPath = FindDotnet();
        DllPath = Path.Combine(repo, "tests", "StoreWriter", "bin", configuration, "net10.0", "Huntlands.StoreWriter.dll");

        // The engine was just built for this test assembly, so only the helper itself needs compiling.
        var build = new ProcessStartInfo(DotnetPath)
        {
            ArgumentList = { "build", project, "-c", configuration, "-p:BuildProjectReferences=false", "-nologo", "-v:q" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Settings the test runner's own build left in the environment would steer the nested build.
        foreach (string name in build.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToArray())
            build.Environment.Remove(name);

        using var process = Process.Start(build)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill();
            throw new InvalidOperationException("Building the StoreWriter helper took over three minutes.");
        }
        if (process.ExitCode != 0 || !File.Exists(DllPath))
            throw new InvalidOperationException($"Building the StoreWriter helper failed:\n{stdout.Result}\n{stderr.Result}");
    }

    public string RepoRoot { get; }

    public string DotnetPath { get; }

    public string DllPath { get; }

    public ChildProcess Start(params string[] args) => new(DotnetPath, DllPath, args);

    /// <summary>Runs the helper with extra environment variables (an empty value unsets one) until it exits.</summary>
    public IReadOnlyList<string> Run(string mode, IReadOnlyDictionary<string, string> environment)
    {
        using var child = new ChildProcess(DotnetPath, DllPath, [mode], environment);
        return child.WaitForExit(StartTimeout);
    }

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Huntlands.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Cannot find Huntlands.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The dotnet host running these tests, to start child programs with.</summary>
    internal static string FindDotnet()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}

/// <summary>A running StoreWriter whose stdout lines are collected as they arrive.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];

    public ChildProcess(string dotnet, string dll, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            if (value.Length == 0)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(_lines, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Waits for a stdout line that <paramref name="match"/> accepts and returns it.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            while (true)
            {
                string? found = _lines.Find(l => match(l));
                if (found is not null)
                    return found;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || (_process.HasExited && !Monitor.Wait(_lines, 200)))
                    throw new TimeoutException($"StoreWriter gave no expected line; stdout: [{string.Join(", ", _lines)}] stderr: [{Errors}]");
                Monitor.Wait(_lines, left);
            }
        }
    }

    /// <summary>Waits for the child to end by itself and returns everything it printed.</summary>
    public IReadOnlyList<string> WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            throw new TimeoutException($"StoreWriter did not exit; stderr: [{Errors}]");
        _process.WaitForExit();
        if (_process.ExitCode != 0)
            throw new InvalidOperationException($"StoreWriter exited with {_process.ExitCode}; stderr: [{Errors}]");
        lock (_lines)
            return _lines.ToArray();
    }

    /// <summary>Waits for the child to end, by itself or killed, and returns its exit status and everything it printed.</summary>
    public (int ExitCode, IReadOnlyList<string> Lines) WaitForEnd(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            throw new TimeoutException($"StoreWriter did not end; stderr: [{Errors}]");
        _process.WaitForExit();
        lock (_lines)
            return (_process.ExitCode, _lines.ToArray());
    }

    /// <summary>SIGKILLs the child, waits for it and returns everything it printed.</summary>
    public IReadOnlyList<string> Kill()
    {
        _process.Kill();
        // The parameterless overload also waits for the output pipes to be drained.
        _process.WaitForExit();
        lock (_lines)
            return _lines.ToArray();
    }

    /// <summary>The standard output lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors)
                return string.Join("\n", _errors);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is null)
            return;
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }
}
