namespace Hedgerow.Game.Frontend;

/// <summary>What the command line decided for this run, registered in the application's services for the game to read.</summary>
public sealed record LaunchSettings
{
    /// <summary>Time scale every match scene starts with (operators' tests run matches faster).</summary>
    public float MatchTimeScale { get; init; } = 1f;

    /// <summary>Started as the dedicated server.</summary>
    public bool DedicatedServer { get; init; }

    /// <summary>The game's policy page, opened from the start-up gate.</summary>
    public string PolicyUrl { get; init; } = DefaultPolicyUrl;

    public const string DefaultPolicyUrl = "https://hedgerow-game.org/policy";
}
