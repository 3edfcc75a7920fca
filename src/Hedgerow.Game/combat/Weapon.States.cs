namespace Hedgerow.Game.Combat;

public sealed partial class Weapon
{
    private StateNames? _states;

    /// <summary>The weapon's animation state names, built once per model name rather than at every shot.</summary>
    private StateNames States => _states is { } s && ReferenceEquals(s.Model, model) ? s : _states = new StateNames(model);

    private sealed class StateNames(string model)
    {
        public readonly string Model = model;
        public readonly string Shoot = model + "_Shoot";
        public readonly string Empty = model + "_Empty";
        public readonly string Idle = model + "_Idle";
        public readonly string Reload = model + "_Reload";
        public readonly string CamReload = "Cam_" + model + "_Reload";
        public readonly string BoltAction = model + "_Bolt_Action";
        public readonly string CamBoltAction = "Cam_" + model + "_Bolt_Action";
    }

    /// <summary>The weapon's idle state, which the soldier plays when it puts the weapon away.</summary>
    public string IdleState => States.Idle;

    /// <summary>
    /// Length of the weapon animator's clip whose name contains <paramref name="part"/> (the last such clip in the
    /// controller's list), or 0 when there is none.
    /// </summary>
    private float ClipLength(string part)
    {
        var clips = _anim?.Controller?.AnimationClips;
        if (clips == null) return 0f;
        float length = 0f;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name.Contains(part, StringComparison.Ordinal)) length = clips[i].Length;
        return length;
    }
}
