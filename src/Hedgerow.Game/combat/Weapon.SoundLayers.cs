namespace Hedgerow.Game.Combat;

// The own shot's sound in layers: the shooter's low thump at once, the near crack 0.02 s later, the echo 0.1 s after
// that. Kept as a few pending entries played from the weapon's update, so a burst of fire starts no sequences.
public sealed partial class Weapon
{
    private const double SubToCloseDelay = 0.02;
    private const double CloseToTailDelay = 0.1;

    private struct PendingLayer
    {
        public double Due;
        public bool Tail;
        public float Pitch;
    }

    // The layers of one shot last 0.12 s; even the fastest weapon has only a couple of shots under way at once.
    private readonly PendingLayer[] _layers = new PendingLayer[8];
    private int _layerCount;

    private void StartGunSoundLayers(Player.PlayerControl owner)
    {
        float pitch = App.Random.Range(1f, 1.2f);
        var sub = owner.gunSoundSub;
        if (sub != null)
        {
            sub.Clip = weaponSoundSub;
            sub.Pitch = pitch;
            sub.PlayOneShot(weaponSoundSub, sub.Volume);
        }
        Queue(App.Time.GameTimeAsDouble + SubToCloseDelay, tail: false, pitch);
    }

    private void Queue(double due, bool tail, float pitch)
    {
        // Full only if shots come faster than any weapon fires: the oldest layer is played early rather than lost.
        if (_layerCount == _layers.Length) PlayLayer(0);
        _layers[_layerCount++] = new PendingLayer { Due = due, Tail = tail, Pitch = pitch };
    }

    /// <summary>Plays every layer that has fallen due, in the order they were queued.</summary>
    private void PlayDueGunSoundLayers()
    {
        double now = App.Time.GameTimeAsDouble;
        int i = 0;
        while (i < _layerCount)
        {
            if (_layers[i].Due > now)
            {
                i++;
                continue;
            }
            PlayLayer(i);
        }
    }

    private void PlayLayer(int index)
    {
        var layer = _layers[index];
        _layerCount--;
        Array.Copy(_layers, index + 1, _layers, index, _layerCount - index);
        if (layer.Tail)
        {
            GunTailSound();
            return;
        }
        var close = _player?.gunSoundClose;
        if (close != null)
        {
            close.Clip = weaponSoundClose;
            close.Pitch = layer.Pitch;
            close.PlayOneShot(weaponSoundClose, close.Volume + 0.5f);
        }
        Queue(App.Time.GameTimeAsDouble + CloseToTailDelay, tail: true, layer.Pitch);
    }
}
