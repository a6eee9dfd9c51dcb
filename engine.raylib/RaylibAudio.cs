using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is decoded once into a sound; every voice plays on
/// an alias of it so the same clip can overlap itself. Loops restart when they run out. Without a
/// device everything is silent and one line says so; the engine keeps its own clock either way.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Overlapping copies of one clip beyond this reuse the oldest.</summary>
    private const int MaxVoicesPerClip = 8;

    private sealed class ClipSound
    {
        public Sound Base;
        public bool Valid;
        public readonly List<Voice> Voices = new();
    }

    private sealed class Voice
    {
        public required ClipSound Owner;
        public Sound Alias;
        public bool Loop;
        public bool Paused;
        public bool Active;
        public long Started;
    }

    /// <summary>What the engine holds: a voice and which play of it, so a stale handle cannot stop a newer sound.</summary>
    private sealed record Ticket(Voice Voice, long Play);

    private static Voice? Live(object handle) =>
        handle is Ticket t && t.Voice.Active && t.Voice.Started == t.Play ? t.Voice : null;

    private readonly List<ClipSound> _clips = new();
    private readonly List<Voice> _looping = new();
    private long _counter;

    /// <summary>Opens the audio device; this needs no window, so sound can be set up before one opens.</summary>
    public RaylibAudio()
    {
        // raylib would add its own warning for a missing device; the one line below says it.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = IsAudioDeviceReady();
        if (!Ready) Log.Warning("No audio device: the games play silently.");
    }

    public bool Ready { get; }

    public object? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Ready) return null;
        var owner = Decode(clip);
        if (owner is null || !owner.Valid) return null;
        var voice = owner.Voices.FirstOrDefault(v => !v.Active);
        if (voice is null)
        {
            if (owner.Voices.Count < MaxVoicesPerClip)
            {
                // Only ever alias a valid sound: aliasing an invalid one crashes natively.
                voice = new Voice { Owner = owner, Alias = LoadSoundAlias(owner.Base) };
                owner.Voices.Add(voice);
            }
            else
            {
                voice = owner.Voices.MinBy(v => v.Started)!;
                StopSound(voice.Alias);
                _looping.Remove(voice);
            }
        }
        voice.Active = true;
        voice.Paused = false;
        voice.Loop = loop;
        voice.Started = ++_counter;
        SetSoundVolume(voice.Alias, Math.Clamp(volume, 0, 1));
        SetSoundPitch(voice.Alias, Math.Clamp(pitch, 0.05f, 4f));
        PlaySound(voice.Alias);
        if (loop) _looping.Add(voice);
        return new Ticket(voice, voice.Started);
    }

    private ClipSound? Decode(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound cs) return cs;
        var created = new ClipSound();
        try
        {
            var type = clip.Extension.StartsWith('.') ? clip.Extension : "." + clip.Extension;
            if (clip.ReadData() is { } data)
            {
                var wave = LoadWaveFromMemory(type, data);
                if (IsWaveValid(wave))
                {
                    created.Base = LoadSoundFromWave(wave);
                    created.Valid = IsSoundValid(created.Base);
                }
                UnloadWave(wave);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Could not decode sound {clip.Name}: {e.Message}");
        }
        if (!created.Valid) Log.Warning($"Sound {clip.Name} could not be decoded; it stays silent.");
        clip.BackendHandle = created;
        _clips.Add(created);
        return created;
    }

    public void Stop(object voice)
    {
        if (Live(voice) is not { } v) return;
        StopSound(v.Alias);
        v.Active = false;
        _looping.Remove(v);
    }

    public void SetVolume(object voice, float volume)
    {
        if (Live(voice) is { } v) SetSoundVolume(v.Alias, Math.Clamp(volume, 0, 1));
    }

    public void SetPitch(object voice, float pitch)
    {
        if (Live(voice) is { } v) SetSoundPitch(v.Alias, Math.Clamp(pitch, 0.05f, 4f));
    }

    public void Pause(object voice)
    {
        if (Live(voice) is not { } v) return;
        v.Paused = true;
        PauseSound(v.Alias);
    }

    public void Resume(object voice)
    {
        if (Live(voice) is not { } v) return;
        v.Paused = false;
        ResumeSound(v.Alias);
    }

    public void Update()
    {
        foreach (var v in _looping)
            if (v.Active && !v.Paused && !IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
    }

    public void Dispose()
    {
        foreach (var c in _clips)
        {
            foreach (var v in c.Voices) UnloadSoundAlias(v.Alias);
            if (c.Valid) UnloadSound(c.Base);
        }
        _clips.Clear();
        _looping.Clear();
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }
}
