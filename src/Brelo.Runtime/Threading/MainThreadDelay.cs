namespace Brelo.Runtime.Threading;

/// <summary>A delay on an injected clock that completes on the main thread, through its dispatcher.</summary>
internal static class MainThreadDelay
{
    public static Task Start(TimeProvider time, MainThreadDispatcher dispatcher, TimeSpan delay, CancellationToken cancellationToken)
    {
        var done = new TaskCompletionSource();
        ITimer? timer = null;
        CancellationTokenRegistration registration = default;
        var finished = 0;

        // The timer and the cancellation may race on other threads; the first one wins.
        void Finish(bool cancelled)
        {
            if (Interlocked.Exchange(ref finished, 1) != 0)
            {
                return;
            }
            timer?.Dispose();
            registration.Dispose();
            dispatcher.Post(() =>
            {
                if (cancelled)
                {
                    done.TrySetCanceled(cancellationToken);
                }
                else
                {
                    done.TrySetResult();
                }
            });
        }

        if (cancellationToken.IsCancellationRequested)
        {
            Finish(cancelled: true);
            return done.Task;
        }
        timer = time.CreateTimer(static state => ((Action<bool>)state!)(false), (Action<bool>)Finish, delay, Timeout.InfiniteTimeSpan);
        if (cancellationToken.CanBeCanceled)
        {
            registration = cancellationToken.Register(() => Finish(cancelled: true));
        }
        if (Volatile.Read(ref finished) != 0)
        {
            // Finished before the registration was stored.
            registration.Dispose();
        }
        return done.Task;
    }
}
