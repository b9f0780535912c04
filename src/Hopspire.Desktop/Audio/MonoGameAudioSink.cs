using Hopspire.Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Hopspire.Desktop.Audio;

/// <summary>Streams the engine's mixed stereo samples to the sound device, a frame's worth at a time.</summary>
internal sealed class MonoGameAudioSink : IAudioSink
{
    private const int TargetQueuedBuffers = 3;
    private const int RefillFrames = 1024;

    private readonly DynamicSoundEffectInstance _instance;
    private byte[] _pcm = new byte[8192];

    private MonoGameAudioSink(DynamicSoundEffectInstance instance)
    {
        this._instance = instance;
        instance.Play();
    }

    /// <summary>A sink on the default device, or null (with one log line) when there is no device.</summary>
    public static MonoGameAudioSink? TryCreate(ILogger log)
    {
        AlsaMessages.Silence();
        try
        {
            var instance = new DynamicSoundEffectInstance(AudioSystem.SampleRate, AudioChannels.Stereo);
            return new MonoGameAudioSink(instance);
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            // Without a device MonoGame's message sends the reader to the console output, which no longer holds the sound
            // library's lines.
            if (ex is NoAudioHardwareException)
            {
                log.LogWarning("No audio device; the game runs silent.");
            }
            else
            {
                log.LogWarning("Audio could not start ({Reason}); the game runs silent.", ex.Message);
            }
            return null;
        }
    }

    public int FramesWanted => _instance.PendingBufferCount < TargetQueuedBuffers ? RefillFrames : 0;

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (_instance.PendingBufferCount > TargetQueuedBuffers + 3)
        {
            // The device fell behind (a stall or a debugger): drop this chunk rather than grow the latency.
            return;
        }

        var bytes = interleavedStereo.Length * 2;
        if (_pcm.Length < bytes)
        {
            _pcm = new byte[bytes];
        }

        for (var i = 0; i < interleavedStereo.Length; i++)
        {
            var s = (short)Math.Clamp((int)(interleavedStereo[i] * 32767f), short.MinValue, short.MaxValue);
            _pcm[i * 2] = (byte)s;
            _pcm[(i * 2) + 1] = (byte)(s >> 8);
        }

        _instance.SubmitBuffer(_pcm, 0, bytes);
    }

    public void Dispose()
    {
        _instance.Stop();
        _instance.Dispose();
    }
}
