namespace Kestrin.Chess.Platform;

/// <summary>One playing (or paused) sound of an <see cref="AudioSource"/>, owned by the audio output.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    /// <summary>Playback position in seconds.</summary>
    float Time { get; set; }
    void Play();
    void Pause();
    void Stop();
    void Dispose();
}

/// <summary>The sound device. The desktop plays through Raylib; <see cref="NullAudioOutput"/> is silent.</summary>
public interface IAudioOutput
{
    /// <summary>Multiplies every voice (0..1).</summary>
    float MasterVolume { get; set; }
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Plays a clip once on its own, overlapping whatever plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Called by the host once a frame with the real time step (streams music, ends voices).</summary>
    void Update(float realDeltaTime);
}

/// <summary>
/// Silent output that still keeps time: voices advance with <see cref="Update"/>, stop at the end of a
/// non-looping clip and wrap when looping, so "the track ended" can be seen without a device.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly List<NullVoice> _voices = new();
    private readonly List<(AudioClip Clip, float Volume)> _oneShots = new();

    public float MasterVolume { get; set; } = 1f;
    /// <summary>One-shots played so far (clip and volume), for tests.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> OneShots => _oneShots;
    public int LiveVoices => _voices.Count;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new NullVoice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_oneShots.Count >= 256) _oneShots.RemoveAt(0);
        _oneShots.Add((clip, volume));
    }

    public void Update(float realDeltaTime)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Advance(realDeltaTime);
    }

    private void Remove(NullVoice v) => _voices.Remove(v);

    private sealed class NullVoice : IAudioVoice
    {
        private readonly NullAudioOutput _owner;
        private float _time;

        public NullVoice(NullAudioOutput owner, AudioClip clip)
        {
            _owner = owner;
            Clip = clip;
        }

        public AudioClip Clip { get; }
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }
        public float Time { get => _time; set => _time = Math.Clamp(value, 0f, Clip.Length); }

        public void Play() => IsPlaying = true;
        public void Pause() => IsPlaying = false;

        public void Stop()
        {
            IsPlaying = false;
            _time = 0f;
        }

        public void Dispose()
        {
            Stop();
            _owner.Remove(this);
        }

        public void Advance(float dt)
        {
            if (!IsPlaying) return;
            float len = Clip.Length;
            _time += dt;
            if (_time < len) return;
            if (Loop && len > 0f) _time %= len;
            else Stop();
        }
    }
}

/// <summary>
/// Plays clips on its object: a music source (one clip, a volume, looping) and one-shot effects with a
/// volume scale. Stops when the component is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            ReleaseVoice();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = EffectiveVolume;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != null) _voice.Volume = EffectiveVolume;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    /// <summary>Start the clip when the component becomes live.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set { if (EnsureVoice() is { } v) v.Time = value; }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private IAudioVoice? EnsureVoice()
    {
        if (_clip == null) return null;
        if (_voice == null)
        {
            _voice = Services.Audio.CreateVoice(_clip);
            _voice.Loop = _loop;
            _voice.Volume = EffectiveVolume;
        }
        return _voice;
    }

    public void Play()
    {
        var v = EnsureVoice();
        if (v == null || !IsLive) return;
        if (v.IsPlaying) v.Time = 0f;
        v.Play();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause()
    {
        if (IsLive) _voice?.Play();
    }

    public void Stop() => _voice?.Stop();

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive || _mute) return;
        Services.Audio.PlayOneShot(clip, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => _voice?.Stop();

    protected internal override void OnDestroy() => ReleaseVoice();

    public override void CloneFrom(Component source)
    {
        var s = (AudioSource)source;
        _clip = s._clip;
        _volume = s._volume;
        _loop = s._loop;
        _mute = s._mute;
        PlayOnEnable = s.PlayOnEnable;
    }
}
