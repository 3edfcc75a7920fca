namespace Hedgerow.Engine.Animation;

/// <summary>
/// Which bone object of a figure plays which humanoid role. Names are looked up below the animator's object,
/// so one avatar serves every figure built from the same template.
/// </summary>
public sealed class Avatar
{
    private readonly string?[] _boneNames = new string?[Enum.GetValues<HumanBone>().Length];

    public Avatar(string name = "avatar") => Name = name;

    public string Name { get; }

    /// <summary>Assigns a role to the bone object called <paramref name="boneName"/>; returns this avatar for chaining.</summary>
    public Avatar Map(HumanBone bone, string boneName)
    {
        _boneNames[(int)bone] = boneName;
        return this;
    }

    public string? GetBoneName(HumanBone bone) => _boneNames[(int)bone];

    internal int RoleCount => _boneNames.Length;
}
