using System.Collections.Concurrent;

namespace Ringfire.Backend.Client;

/// <summary>
/// Hands backend results to the game's main thread. The game implements it over its frame loop: actions
/// posted from any thread run on the main thread at a later frame, in the order posted; an action posted
/// while the queue is being run waits for the next frame.
/// </summary>
public interface IBackendDispatcher
{
    void Post(Action action);
}

/// <summary>A dispatcher pumped by hand: tests and tools call <see cref="Pump"/> where a game would run a frame.</summary>
public sealed class ManualBackendDispatcher : IBackendDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _posted = new(0);

    /// <summary>Actions waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
        _posted.Release();
    }

    /// <summary>Runs the actions queued before this pump began ("one frame") and returns how many ran.
    /// Actions they post wait for the next pump.</summary>
    public int Pump()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var action))
        {
            _posted.Wait(0);
            action();
            ran++;
        }
        return ran;
    }

    /// <summary>Blocks until something is posted or the timeout passes (for results that come from another
    /// thread, such as HTTP); true when something is waiting.</summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        if (!_queue.IsEmpty)
            return true;
        if (!_posted.Wait(timeout))
            return false;
        _posted.Release();
        return true;
    }

    /// <summary>Pumps until <paramref name="done"/> holds, waiting for posts from other threads in between;
    /// false when it still does not hold after <paramref name="timeout"/> without a post.</summary>
    public bool PumpUntil(Func<bool> done, TimeSpan timeout)
    {
        while (!done())
        {
            if (Pump() == 0 && !WaitForPost(timeout))
                return done();
        }
        return true;
    }
}
