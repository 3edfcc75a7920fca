using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Raylib_cs;

namespace Hedgerow.Engine.Raylib.Audio;

/// <summary>
/// Plays an application's <see cref="SoftwareMixer"/> on the sound device: a float stereo stream whose refill
/// callback, on raylib's audio thread, renders straight from the mixer. One output per process (the device is
/// shared). Without a sound device the game runs silent, says so once in the log, and keeps its sound clock moving.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    // raylib's stream mixing scales a centred stream by its pan law, 0.5 × 0.5 × (3 − 0.25) = 0.6875 per side.
    private const float CentrePanLevel = 0.6875f;
    private const int StreamBufferFrames = 1024;

    private static SoftwareMixer? _playing;
    private static RaylibAudioOutput? _open;

    private readonly AudioSystem _system;
    private AudioStream _stream;
    private bool _deviceOpened;

    private RaylibAudioOutput(AudioSystem system) => _system = system;

    /// <summary>Whether sound reaches a device (false: silent run).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Opens the sound device and starts playing the application's mix; never throws for a missing device.</summary>
    public static RaylibAudioOutput Start(Application app)
    {
        if (_open != null) throw new InvalidOperationException("The sound device is already playing another application.");
        var output = new RaylibAudioOutput(AudioSystem.For(app));
        output.Open(app);
        _open = output;
        return output;
    }

    private void Open(Application app)
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _deviceOpened = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (!_deviceOpened)
            {
                app.Log.Warning("[Audio] No sound device found; the game runs silent.");
                return;
            }
            var mixer = _system.Mixer;
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            _stream = Raylib_cs.Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
            _playing = mixer;
            _system.SelfClocked = false;
            Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            IsPlaying = true;
            app.Log.Info($"[Audio] Sound device open: {mixer.SampleRate} Hz stereo.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            app.Log.Warning($"[Audio] No sound device found; the game runs silent. ({e.GetType().Name})");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var mixer = _playing;
        if (mixer == null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Render(output);
            const float compensate = 1f / CentrePanLevel;
            for (int i = 0; i < output.Length; i++) output[i] *= compensate;
        }
        catch
        {
            // Nothing may escape into the native audio thread; a failed block is silence.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (_open != this) return;
        if (IsPlaying)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            IsPlaying = false;
        }
        _playing = null;
        if (_deviceOpened) Raylib_cs.Raylib.CloseAudioDevice();
        _deviceOpened = false;
        _system.SelfClocked = true;
        _open = null;
    }
}
