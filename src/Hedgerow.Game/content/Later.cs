namespace Hedgerow.Game.Content;

/// <summary>
/// A piece of content that start-up does not wait for: its generator starts on the thread pool when the content is
/// built and runs while the menu is up; the first reader that needs it before it is done waits for it. A failure
/// in the generator surfaces, unwrapped, at that first read.
/// </summary>
public sealed class Later<T>
{
    private readonly Task<T> _task;

    public Later(Func<T> generate) => _task = Task.Run(generate);

    internal Later(Task<T> finished) => _task = finished;

    /// <summary>The finished piece (waits for the generator if it is still running).</summary>
    public T Value => _task.GetAwaiter().GetResult();

    public bool IsReady => _task.IsCompleted;

    /// <summary>Waits until the piece is done (the benchmark measures the whole build with this).</summary>
    public void Wait() => _task.GetAwaiter().GetResult();
}

/// <summary>Makes pieces that need no generator.</summary>
public static class Later
{
    /// <summary>A piece that is ready at once.</summary>
    public static Later<T> Done<T>(T value) => new(Task.FromResult(value));
}
