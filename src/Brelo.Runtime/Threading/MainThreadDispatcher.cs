using System.Collections.Concurrent;

namespace Brelo.Runtime.Threading;

/// <summary>
/// The main thread's work queue, also its <see cref="SynchronizationContext"/>: every await in application code
/// resumes here. Other threads post; the frame loop (or a test) pumps.
/// </summary>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private int mainThreadId;

    /// <summary>Makes a queue whose main thread is the calling thread.</summary>
    public MainThreadDispatcher()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Raised (on any thread) when work is posted; the window host uses it to wake and redraw.</summary>
    public event Action? WorkPosted;

    /// <summary>Whether the calling thread is the main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Whether posted work is waiting.</summary>
    public bool HasPendingWork => !queue.IsEmpty;

    /// <summary>Makes the calling thread the main thread and installs this context on it.</summary>
    public void BindToCurrentThread()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>Queues a callback for the main thread; safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        WorkPosted?.Invoke();
    }

    /// <summary>Queues an action to run on the main thread; safe from any thread.</summary>
    public void Post(Action action) => Post(static s => ((Action)s!).Invoke(), action);

    /// <summary>Runs a callback on the main thread and waits for it: at once on the main thread, else through the queue.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("Échec d'un appel sur le fil principal.", error);
        }
    }

    /// <summary>The same queue: there is one main thread.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work queued before this call (work it posts waits for the next call). Returns how many items ran.
    /// An item that throws is reported through <paramref name="onError"/> and does not stop the others.
    /// </summary>
    public int RunPending(Action<Exception>? onError = null)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var count = queue.Count;
            var ran = 0;
            while (ran < count && queue.TryDequeue(out var item))
            {
                ran++;
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e) when (onError is not null)
                {
                    onError(e);
                }
            }
            return ran;
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
