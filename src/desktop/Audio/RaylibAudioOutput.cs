/*
 * Plays clips through raylib in two ways. A StreamVoice copies its clip piece by piece into a
 * raylib stream, and Update has to be called regularly, since it both moves each voice's clock and
 * refills the buffers the device has used up. PlayOneShot instead loads a clip into a pool on
 * first use, and raylib plays it from there without further feeding. Voices leave _voices when
 * disposed, while pools stay loaded until the output's Dispose, which frees both before it closes
 * the device.
 */
using System.Runtime.InteropServices;
using Kestrin.Chess.Platform;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Audio;

/// <summary>
/// Sound through raylib: looping and long clips stream through an audio stream per voice (so loops are
/// seamless and positions are known), one-shots play from a small pool of aliases per clip so the same
/// effect can overlap itself. Created only when a device opened; otherwise the game gets the silent output.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Samples per stream buffer, as the streams are mono. At 44100 Hz one buffer lasts 4096 /
    /// 44100, about 0.093 s, which bounds how rarely Update may run.
    /// </summary>
    private const int StreamFrames = 4096;
    private const int AliasesPerClip = 4;

    private readonly List<StreamVoice> _voices = new();
    /// <summary>
    /// Keyed by object identity, so two clip objects with equal samples get a pool each.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound[]> _sounds = new(ReferenceEqualityComparer.Instance);
    private float _master = 1f;

    private RaylibAudioOutput() { }

    /// <summary>Opens the sound device; without one returns the silent output that still keeps time.</summary>
    public static IAudioOutput Create(out bool deviceReady)
    {
        // A machine without sound is normal (servers, Xvfb): no warning for it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        WithStderrSilenced(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        deviceReady = Raylib.IsAudioDeviceReady();
        if (!deviceReady) return new NullAudioOutput();
        // Has to precede the first LoadAudioStream, which sizes its buffers from this default; the
        // StreamFrames samples that Fill hands over must fit.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudioOutput();
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new StreamVoice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0) return;
        if (!_sounds.TryGetValue(clip, out var pool))
        {
            pool = new Sound[AliasesPerClip];
            fixed (short* p = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                // raylib copies the samples into its own buffer, so the array needs pinning only
                // for this call.
                pool[0] = Raylib.LoadSoundFromWave(wave);
            }
            // Aliases share the sample data of pool[0] but have their own play state and volume,
            // so four overlapping plays need one copy of the clip.
            for (int i = 1; i < pool.Length; i++) pool[i] = Raylib.LoadSoundAlias(pool[0]);
            _sounds[clip] = pool;
        }
        for (int i = 0; i < pool.Length; i++)
        {
            if (Raylib.IsSoundPlaying(pool[i])) continue;
            Raylib.SetSoundVolume(pool[i], Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(pool[i]);
            return;
        }
        // All busy: restart the first, as a device with few voices would.
        Raylib.SetSoundVolume(pool[0], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(pool[0]);
    }

    public void Update(float realDeltaTime)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Update(realDeltaTime);
    }

    private void Remove(StreamVoice v) => _voices.Remove(v);

    public void Dispose()
    {
        // Backwards, because each voice's Dispose removes it from _voices and would shift the
        // entries still to come.
        for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Dispose();
        foreach (var pool in _sounds.Values)
        {
            // Aliases go first: their sample data belongs to pool[0].
            for (int i = 1; i < pool.Length; i++) Raylib.UnloadSoundAlias(pool[i]);
            Raylib.UnloadSound(pool[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class StreamVoice : IAudioVoice
    {
        private readonly RaylibAudioOutput _owner;
        private readonly short[] _buffer = new short[StreamFrames];
        private AudioStream _stream;
        private int _feedPos;       // next sample to queue
        /// <summary>
        /// Advanced by the dt given to Update, not read from the device. _feedPos is separate
        /// because samples are queued before they are heard.
        /// </summary>
        private double _time;       // playback position heard, seconds
        private bool _endQueued;
        private float _volume = 1f;
        private bool _disposed;

        public StreamVoice(RaylibAudioOutput owner, AudioClip clip)
        {
            _owner = owner;
            Clip = clip;
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        }

        public AudioClip Clip { get; }
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                Raylib.SetAudioStreamVolume(_stream, _volume);
            }
        }

        public float Time
        {
            get => (float)_time;
            set
            {
                // Clamped to the clip; a seek to 1.5 s at 22050 Hz puts the feed position at
                // sample 33075. Clearing _endQueued lets Fill supply samples again.
                _time = Math.Clamp(value, 0f, Clip.Length);
                _feedPos = (int)(_time * Clip.SampleRate);
                _endQueued = false;
            }
        }

        public void Play()
        {
            if (_disposed || Clip.Samples.Length == 0) return;
            if (IsPlaying) return;
            IsPlaying = true;
            _feedPos = (int)(_time * Clip.SampleRate);
            _endQueued = false;
            // A raylib stream has two buffers, so a stopped one is filled twice before it starts.
            // For an unlooped clip of 3000 samples the first call queues them plus 1096 zeros, and
            // the second returns false.
            Fill();
            Fill();
            Raylib.PlayAudioStream(_stream);
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            IsPlaying = false;
            Raylib.PauseAudioStream(_stream);
        }

        public void Stop()
        {
            IsPlaying = false;
            _time = 0;
            _feedPos = 0;
            _endQueued = false;
            if (!_disposed) Raylib.StopAudioStream(_stream);
        }

        public void Dispose()
        {
            if (_disposed) return;
            // Stop has to run while _disposed is still false, or it would skip the call that stops
            // the stream.
            Stop();
            _disposed = true;
            Raylib.UnloadAudioStream(_stream);
            _owner.Remove(this);
        }

        public void Update(float dt)
        {
            if (!IsPlaying) return;
            _time += dt;
            float len = Clip.Length;
            if (_time >= len)
            {
                // A loop keeps the overshoot: at 2.1 s in a 2 s clip the time becomes 0.1 s. An
                // unlooped clip ends here, by the clock, and is rewound to zero.
                if (Loop && len > 0) _time %= len;
                else
                {
                    Stop();
                    return;
                }
            }
            while (Raylib.IsAudioStreamProcessed(_stream)) if (!Fill()) break;
        }

        /// <summary>Queues one buffer: the clip from the feed position, wrapping when looping, silence after the end.</summary>
        private bool Fill()
        {
            // Returning false ends the loop in Update, which would otherwise spin while the stream
            // reports a free buffer that nothing fills.
            if (_endQueued) return false;
            var src = Clip.Samples;
            for (int i = 0; i < _buffer.Length; i++)
            {
                if (_feedPos >= src.Length)
                {
                    // Wrapping inside the buffer leaves no gap at the seam. The read below relies
                    // on a clip with samples, which Play ensures by refusing empty ones.
                    if (Loop) _feedPos = 0;
                    else
                    {
                        Array.Clear(_buffer, i, _buffer.Length - i);
                        _endQueued = true;
                        break;
                    }
                }
                _buffer[i] = src[_feedPos++];
            }
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, _buffer.Length);
            return true;
        }
    }

    /// <summary>Runs an action with the process's standard error pointed at /dev/null (the sound libraries are chatty without a device).</summary>
    private static void WithStderrSilenced(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = -1;
        try
        {
            // Text already buffered goes to the real standard error before descriptor 2 is
            // redirected.
            Console.Error.Flush();
            saved = dup(2);
            int devnull = open("/dev/null", 1);
            // Redirects only if the old descriptor was saved, since it could not be restored
            // otherwise; if either call failed, the action still runs with its messages showing.
            if (saved >= 0 && devnull >= 0)
            {
                dup2(devnull, 2);
                close(devnull);
            }
            action();
        }
        finally
        {
            // Restores even when the action throws. The redirect covers the whole process, so what
            // other threads write to standard error meanwhile is lost too.
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
        }
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);
}
