using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Tests.Audio;

/// <summary>An application with a listener at the origin looking along +Z, whose mixer the test renders by hand.</summary>
internal sealed class SoundScene : IDisposable
{
    public const int Rate = 44100;
    public readonly Application App = new();
    public readonly AudioSystem Audio;
    public readonly AudioListener Listener;

    public SoundScene(bool renderByHand = true)
    {
        Listener = App.CreateObject("Camera").AddComponent<AudioListener>();
        Audio = AudioSystem.For(App);
        Audio.SelfClocked = !renderByHand;
    }

    public AudioSource Source(AudioClip? clip = null, Vector3 position = default, float spatialBlend = 0f)
    {
        var go = App.CreateObject("Source");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.SpatialBlend = spatialBlend;
        return s;
    }

    /// <summary>Ends the frame (values go to the mixer), renders <paramref name="frames"/> and lets the next frame read the report.</summary>
    public float[] Render(int frames)
    {
        App.Step(0f);
        var buffer = new float[frames * 2];
        Audio.Mixer.Render(buffer);
        return buffer;
    }

    public static AudioClip Constant(float value, int frames = Rate, int channels = 1)
    {
        var samples = new float[frames * channels];
        Array.Fill(samples, value);
        return new AudioClip("dc", samples, channels, Rate);
    }

    public static AudioClip Sine(float hz, float seconds = 0.5f)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return new AudioClip($"sine {hz}", samples, 1, Rate);
    }

    public static AudioClip Impulse(float amplitude = 1f, int frames = 8)
    {
        var samples = new float[frames];
        samples[0] = amplitude;
        return new AudioClip("click", samples, 1, Rate);
    }

    /// <summary>Root mean square of one channel over a frame range.</summary>
    public static float Rms(float[] stereo, int channel, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += stereo[2 * i + channel] * (double)stereo[2 * i + channel];
        return (float)Math.Sqrt(sum / (to - from));
    }

    public void Dispose() => App.Dispose();
}
