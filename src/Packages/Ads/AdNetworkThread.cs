using System.Collections.Concurrent;
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Packages.Ads;

/// <summary>A network's own background thread: it raises that network's events and listener callbacks.</summary>
/// <remarks>
/// The main thread hands it a batch and waits until the batch has been raised, so callbacks run on this
/// thread but always within the same frame and in the same order for a given seed and input.
/// </remarks>
internal sealed class AdNetworkThread : IDisposable
{
    // A callback that never returns must not freeze the game for good; past this the frame goes on without it.
    private static readonly TimeSpan BatchTimeout = TimeSpan.FromSeconds(10);

    private readonly string _name;
    private readonly Log _log;
    private readonly BlockingCollection<Batch> _batches = new();
    private Thread? _thread;
    private bool _disposed;

    public AdNetworkThread(string name, Log log)
    {
        _name = name;
        _log = log;
    }

    /// <summary>The managed id of the thread, or 0 before it first ran.</summary>
    public int ManagedThreadId { get; private set; }

    /// <summary>Raises <paramref name="callbacks"/> in order on the network's thread and returns once they all ran.</summary>
    public void RaiseAndWait(IReadOnlyList<Action> callbacks)
    {
        if (callbacks.Count == 0 || _disposed)
            return;
        EnsureStarted();
        using var batch = new Batch(callbacks);
        _batches.Add(batch);
        if (!batch.Done.Wait(BatchTimeout))
            _log.Error($"{_name}: callbacks did not return within {BatchTimeout.TotalSeconds:0} s; the game goes on without waiting for them.");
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
            foreach (var callback in batch.Callbacks)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    _log.Error($"{_name}: a callback threw {e.GetType().Name}: {e.Message}");
                }
            }
            batch.SignalDone();
        }
    }

    private sealed class Batch(IReadOnlyList<Action> callbacks) : IDisposable
    {
        private int _disposeState;

        public IReadOnlyList<Action> Callbacks { get; } = callbacks;

        public ManualResetEventSlim Done { get; } = new();

        public void SignalDone()
        {
            // The waiter may have timed out and disposed the event already.
            if (Volatile.Read(ref _disposeState) == 0)
            {
                try
                {
                    Done.Set();
                }
                catch (ObjectDisposedException)
                {
                }
            }
        }

        public void Dispose()
        {
            Interlocked.Exchange(ref _disposeState, 1);
            Done.Dispose();
        }
    }
}
