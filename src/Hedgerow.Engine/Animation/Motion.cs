namespace Hedgerow.Engine.Animation;

/// <summary>What a state plays: a single clip or a blend of clips driven by parameters.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds one cycle lasts at speed 1.</summary>
    public abstract float Length { get; }

    public abstract bool IsLooping { get; }
}
