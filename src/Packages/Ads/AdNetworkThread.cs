using System.Collections.Concurrent;
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Packages.Ads;

/// <summary>A network's own background thread: it raises that network's events and listener callbacks.</summary>
/// <remarks>
/// The main thread hands it a batch and goes on with its frame; the batch runs on this thread meanwhile, and the
/// hub joins it at the start of the next frame, so what the callbacks queued is always handled in the same frame.
/// </remarks>
internal sealed class AdNetworkThread : IDisposable
{
    private readonly string _name;
    private readonly BlockingCollection<RaisedBatch> _batches = new();
    private Thread? _thread;
    private bool _disposed;

    public AdNetworkThread(string name) => _name = name;

    public string Name => _name;

    /// <summary>The managed id of the thread, or 0 before it first ran.</summary>
    public int ManagedThreadId { get; private set; }

    /// <summary>
    /// Raises <paramref name="callbacks"/> in order on the network's thread, once <paramref name="after"/> (another
    /// network's batch of the same frame) has finished; returns at once. Null when the thread has been stopped.
    /// </summary>
    public RaisedBatch? Post(IReadOnlyList<Action> callbacks, RaisedBatch? after)
    {
        if (callbacks.Count == 0 || _disposed)
            return null;
        EnsureStarted();
        var batch = new RaisedBatch(this, callbacks, after);
        _batches.Add(batch);
        return batch;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _batches.CompleteAdding();
    }

    private void EnsureStarted()
    {
        if (_thread is not null)
            return;
        _thread = new Thread(Run)
        {
            Name = _name,
            // A network must never keep the process alive after the game has quit.
            IsBackground = true,
        };
        _thread.Start();
    }

    private void Run()
    {
        ManagedThreadId = Environment.CurrentManagedThreadId;
        foreach (var batch in _batches.GetConsumingEnumerable())
        {
            // The mobile network's batch of a frame goes first, so the two never interleave.
            batch.After?.WaitDone(RaisedBatch.Timeout);
            foreach (var callback in batch.Callbacks)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    batch.Fail(e);
                }
            }
            batch.SignalDone();
        }
    }
}

/// <summary>One frame's callbacks of one network, raised on its thread; the main thread joins it before the next frame.</summary>
internal sealed class RaisedBatch : IDisposable
{
    /// <summary>A callback that never returns must not freeze the game for good; past this the frame goes on without it.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly ManualResetEventSlim _done = new();
    private readonly List<Exception> _errors = [];
    private int _disposeState;

    public RaisedBatch(AdNetworkThread thread, IReadOnlyList<Action> callbacks, RaisedBatch? after)
    {
        Thread = thread;
        Callbacks = callbacks;
        After = after;
    }

    public AdNetworkThread Thread { get; }

    public IReadOnlyList<Action> Callbacks { get; }

    public RaisedBatch? After { get; }

    /// <summary>What the callbacks threw, in order; read once the batch is done.</summary>
    public IReadOnlyList<Exception> Errors => _errors;

    public void Fail(Exception e) => _errors.Add(e);

    public bool WaitDone(TimeSpan timeout)
    {
        try
        {
            return _done.Wait(timeout);
        }
        catch (ObjectDisposedException)
        {
            return true;
        }
    }

    public void SignalDone()
    {
        // The waiter may have timed out and disposed the event already.
        if (Volatile.Read(ref _disposeState) != 0)
            return;
        try
        {
            _done.Set();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref _disposeState, 1);
        _done.Dispose();
    }
}
