using System.Collections.Concurrent;
using Ringfire.Backend.Client;

namespace Ringfire.Game.Online;

/// <summary>
/// Delivers backend results on the main thread over the engine's frame loop. Each posted answer is stamped
/// with the frame it arrived in and runs at the first pump of a later frame, so a result never runs inside
/// the call that asked for it, even when the backend answers at once.
/// </summary>
public sealed class FrameDispatcher : IBackendDispatcher
{
    private readonly TimeState _time;
    private readonly ConcurrentQueue<(int Frame, Action Action)> _queue = new();
    private readonly SemaphoreSlim _posted = new(0);

    public FrameDispatcher(TimeState time) => _time = time;

    /// <summary>Answers waiting for a pump.</summary>
    public int Pending => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Read from any thread: the count only grows, so a stale read only delays the answer by a frame.
        _queue.Enqueue((_time.FrameCount, action));
        _posted.Release();
    }

    /// <summary>Runs, in order, the answers posted before this frame; what they post waits for the next one.</summary>
    public int Pump()
    {
        int frame = _time.FrameCount;
        int ran = 0;
        while (_queue.TryPeek(out var item) && item.Frame < frame)
        {
            if (!_queue.TryDequeue(out item)) break;
            _posted.Wait(0);
            ran++;
            item.Action();
        }
        return ran;
    }

    /// <summary>Blocks until an answer is waiting or the timeout passes. For tests over a real backend, whose
    /// answers come from another thread: they wait for the answer itself, never for a guessed time.</summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        if (!_queue.IsEmpty) return true;
        if (!_posted.Wait(timeout)) return false;
        _posted.Release();
        return true;
    }
}
