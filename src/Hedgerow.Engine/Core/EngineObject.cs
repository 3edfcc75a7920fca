namespace Hedgerow.Engine.Core;

/// <summary>Base of everything that lives in an application's scene: objects and their components.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>The application this object belongs to (set when it is attached).</summary>
    public Application App { get; internal set; } = null!;

    /// <summary>Unique per process; stable for the object's life.</summary>
    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once the object has been torn down. References to it should be dropped.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to destroy until the end of the frame that tears it down.</summary>
    public bool IsDestroyPending { get; internal set; }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
