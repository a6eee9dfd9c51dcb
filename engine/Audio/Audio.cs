using System.IO.Compression;
using System.Text.Json;

namespace Engine.Audio;

/// <summary>A sound by name: where its encoded bytes (".ogg" or ".wav") are kept, and its length in seconds.</summary>
public sealed class AudioClip
{
    private readonly Func<byte[]?> _read;

    /// <param name="read">Reads the encoded bytes; null when they can no longer be read.</param>
    public AudioClip(string name, Func<byte[]?> read, string extension, float length)
    {
        Name = name;
        _read = read;
        Extension = extension;
        Length = length;
    }

    public string Name { get; }
    public string Extension { get; }
    public float Length { get; }
    /// <summary>The backend's decoded sound, made on first play.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The encoded bytes, read afresh on each call (a backend asks once, to decode the clip), so a
    /// clip never played, or already decoded, holds no memory; null when they can no longer be read.</summary>
    public byte[]? ReadData() => _read();

    public override string ToString() => Name;
}

/// <summary>The zip format's checksum (CRC-32, polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    public static uint Of(ReadOnlySpan<byte> data) => ~Add(0xFFFFFFFFu, data);

    /// <summary>Of a stream read to its end, through a buffer of the caller's.</summary>
    public static uint Of(Stream stream, byte[] buffer, out long length)
    {
        var crc = 0xFFFFFFFFu;
        length = 0;
        for (int n; (n = stream.Read(buffer)) > 0; length += n) crc = Add(crc, buffer.AsSpan(0, n));
        return ~crc;
    }

    private static uint Add(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

/// <summary>A zip of named clips with an index of their lengths. Opening it checks every clip; a clip's
/// bytes are read from the file again when the clip is decoded, not kept in memory meanwhile.</summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, AudioClip> _clips;

    private AssetBundle(Dictionary<string, AudioClip> clips) => _clips = clips;

    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>Reads a bundle; null (and a logged reason) when the file is missing or damaged.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        var bundle = LoadFromFile(path, out var problem);
        if (problem != null) Log.Warning(problem);
        return bundle;
    }

    private static (string Path, Task<(AssetBundle? Bundle, string? Problem)> Read)? _preload;

    /// <summary>Starts reading a bundle on a worker thread; the next <see cref="LoadFromFile(string, out string?)"/>
    /// of that path takes what it read (waiting for it if need be) instead of reading again.</summary>
    public static void Preload(string path)
    {
        var full = Path.GetFullPath(path);
        lock (PreloadGate) _preload = (full, Task.Run(() => (Read(full, out var problem), problem)));
    }

    private static readonly object PreloadGate = new();

    /// <summary>Reads a bundle; null, with what is wrong in <paramref name="problem"/> (not logged), when the
    /// file is missing or damaged. Every entry's checksum is checked: a clip that does not match is damage.</summary>
    public static AssetBundle? LoadFromFile(string path, out string? problem)
    {
        Task<(AssetBundle? Bundle, string? Problem)>? preloaded = null;
        lock (PreloadGate)
            if (_preload is { } p && p.Path == Path.GetFullPath(path))
            {
                preloaded = p.Read;
                _preload = null;
            }
        if (preloaded is null) return Read(path, out problem);
        var (bundle, said) = preloaded.GetAwaiter().GetResult();
        problem = said;
        return bundle;
    }

    private static AssetBundle? Read(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) { problem = $"Sound bundle not found: {path}"; return null; }
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var index = zip.GetEntry("index.json") ?? throw new InvalidDataException("no index.json");
            using var doc = JsonDocument.Parse(index.Open());
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            byte[]? buffer = null;
            foreach (var c in doc.RootElement.GetProperty("clips").EnumerateArray())
            {
                var name = c.GetProperty("name").GetString() ?? throw new InvalidDataException("clip without a name");
                var file = c.GetProperty("file").GetString() ?? throw new InvalidDataException($"clip {name} without a file");
                var seconds = c.GetProperty("seconds").GetSingle();
                var entry = zip.GetEntry(file) ?? throw new InvalidDataException($"clip {name}: {file} is missing");
                if (entry.Length > int.MaxValue) throw new InvalidDataException($"clip {name}: {file} is too big");
                uint crc;
                long read;
                using (var s = entry.Open()) crc = Crc32.Of(s, buffer ??= new byte[64 * 1024], out read);
                if (read != entry.Length) throw new InvalidDataException($"clip {name}: {file} is cut short");
                if (crc != entry.Crc32) throw new InvalidDataException($"clip {name}: {file} has a bad checksum");
                var full = Path.GetFullPath(path);
                clips[name] = new AudioClip(name, () => ReadClip(full, file, crc), Path.GetExtension(file).ToLowerInvariant(), seconds);
            }
            return new AssetBundle(clips);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            problem = $"Sound bundle {path} is damaged: {e.Message}";
            return null;
        }
    }

    /// <summary>One clip's bytes from its bundle, as checked when the bundle was opened; null (and a logged
    /// reason) when the file has since gone or changed.</summary>
    private static byte[]? ReadClip(string path, string file, uint crc)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            if (zip.GetEntry(file) is not { } entry || entry.Crc32 != crc || entry.Length > int.MaxValue)
                throw new InvalidDataException($"{file} is no longer the clip it was");
            // Read into an array of the entry's own size: no growing copies left behind for the collector.
            var data = new byte[entry.Length];
            // An entry shorter than its header says ends the read early; a longer one fails its checksum.
            using (var s = entry.Open()) s.ReadExactly(data);
            if (Crc32.Of(data) != crc) throw new InvalidDataException($"{file} has a bad checksum");
            return data;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Warning($"Sound bundle {path} cannot be read again: {e.Message}");
            return null;
        }
    }

    public AudioClip? LoadAsset(string name) => _clips.GetValueOrDefault(name);
    public bool Contains(string name) => _clips.ContainsKey(name);
}

/// <summary>A group of the mixer whose volume follows one exposed parameter (in decibels).</summary>
public sealed class AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter)
{
    public AudioMixer Mixer { get; } = mixer;
    public string Name { get; } = name;
    public string? VolumeParameter { get; } = volumeParameter;

    public float Gain => VolumeParameter is null ? 1f : AudioMixer.DecibelsToGain(Mixer.GetFloat(VolumeParameter));
}

/// <summary>Named parameters in decibels that set the volume of the groups bound to them.</summary>
public sealed class AudioMixer(string name)
{
    private readonly Dictionary<string, float> _params = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public AudioMixerGroup Group(string name, string? volumeParameter = null)
    {
        if (!_groups.TryGetValue(name, out var g))
        {
            g = new AudioMixerGroup(this, name, volumeParameter);
            _groups[name] = g;
            if (volumeParameter != null && !_params.ContainsKey(volumeParameter)) _params[volumeParameter] = 0;
        }
        return g;
    }

    public bool SetFloat(string parameter, float decibels)
    {
        _params[parameter] = decibels;
        return true;
    }

    public float GetFloat(string parameter) => _params.GetValueOrDefault(parameter, 0f);

    public bool TryGetFloat(string parameter, out float value) => _params.TryGetValue(parameter, out value);

    /// <summary>-80 dB and below is silence.</summary>
    public static float DecibelsToGain(float db) => db <= -80 ? 0 : MathF.Pow(10, db / 20f);

    public static float GainToDecibels(float gain) => gain <= 0.0001f ? -80 : 20 * MathF.Log10(gain);
}

/// <summary>Plays sounds. The window backend makes noise; the default one is silent but keeps time.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of a clip at a volume and pitch; returns a handle for the other calls.</summary>
    object? Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(object voice);
    void SetVolume(object voice, float volume);
    void SetPitch(object voice, float pitch);
    void Pause(object voice);
    void Resume(object voice);
    /// <summary>Called once per frame (music streams need feeding).</summary>
    void Update();
}

/// <summary>One playing sound, timed on the engine's own clock so "is playing" is right with or without a device.</summary>
internal sealed class Voice
{
    public required AudioClip Clip;
    public required AudioSource Source;
    public object? Handle;
    public float Elapsed;
    public float Pitch = 1;
    public bool Loop;
    public float VolumeScale = 1;
    public float LastVolume = -1;
    public bool Paused;
    /// <summary>The frame it started in: it starts sounding at that frame's end, so that frame's time does not count.</summary>
    public int StartFrame;
    public bool Done => !Loop && Elapsed * Math.Abs(Pitch) >= Clip.Length;
}

/// <summary>The voices alive, stepped at the end of every frame.</summary>
public static class AudioSystem
{
    private static readonly List<Voice> Voices = new();
    private static readonly List<Voice> Finished = new();

    public static IAudioBackend? Backend { get; set; }

    public static int PlayingCount => Voices.Count;

    internal static Voice Start(AudioSource src, AudioClip clip, float volumeScale, bool loop)
    {
        var v = new Voice { Clip = clip, Source = src, Pitch = src.Pitch, Loop = loop, VolumeScale = volumeScale, StartFrame = Time.FrameCount };
        var vol = src.EffectiveVolume * volumeScale;
        v.LastVolume = vol;
        try { v.Handle = Backend?.Play(clip, vol, src.Pitch, loop); }
        catch (Exception e) { Log.Error($"Could not play {clip.Name}: {e.Message}"); }
        Voices.Add(v);
        return v;
    }

    internal static void Stop(Voice v)
    {
        if (!Voices.Remove(v)) return;
        if (v.Handle != null) Backend?.Stop(v.Handle);
    }

    internal static void SetPaused(Voice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (v.Handle is null || Backend is null) return;
        if (paused) Backend.Pause(v.Handle); else Backend.Resume(v.Handle);
    }

    internal static void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        foreach (var v in Voices)
        {
            if (v.Source.IsDestroyed) { Finished.Add(v); continue; }
            if (v.Paused || v.StartFrame == Time.FrameCount) continue;
            v.Elapsed += dt;
            if (v.Done) { Finished.Add(v); continue; }
            var vol = v.Source.EffectiveVolume * v.VolumeScale;
            if (MathF.Abs(vol - v.LastVolume) > 1e-4f && v.Handle != null)
            {
                v.LastVolume = vol;
                Backend?.SetVolume(v.Handle, vol);
            }
            if (v.Pitch != v.Source.Pitch && v.Handle != null && v.Source.IsCurrent(v))
            {
                v.Pitch = v.Source.Pitch;
                Backend?.SetPitch(v.Handle, v.Pitch);
            }
        }
        foreach (var v in Finished)
        {
            Stop(v);
            v.Source.VoiceEnded(v);
        }
        Finished.Clear();
        Backend?.Update();
    }

    internal static void Reset()
    {
        foreach (var v in Voices.ToArray()) Stop(v);
        Voices.Clear();
    }
}

/// <summary>A sound emitter: one main clip (play, stop, loop) and any number of one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private Voice? _main;
    private readonly List<Voice> _oneShots = new();
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0, 1); }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPlaying => _main != null && !_main.Paused;
    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => _main is null ? 0 : _main.Elapsed * Math.Abs(_main.Pitch);

    internal float EffectiveVolume => Mute ? 0 : _volume * (OutputGroup?.Gain ?? 1f);

    protected override void Start()
    {
        if (PlayOnAwake && Clip != null && _main is null) Play();
    }

    /// <summary>Plays the clip from the start (a disabled source or an inactive object plays nothing).</summary>
    public void Play()
    {
        if (Clip is null || !CanPlay()) return;
        if (_main != null) AudioSystem.Stop(_main);
        _main = AudioSystem.Start(this, Clip, 1f, Loop);
    }

    public void Stop()
    {
        if (_main != null) AudioSystem.Stop(_main);
        _main = null;
    }

    public void Pause() { if (_main != null) AudioSystem.SetPaused(_main, true); }
    public void UnPause() { if (_main != null) AudioSystem.SetPaused(_main, false); }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        _oneShots.Add(AudioSystem.Start(this, clip, volumeScale, false));
    }

    /// <summary>Enabled on an active object (its OnEnable may still be on its way while the object activates).</summary>
    private bool CanPlay()
    {
        if (Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy) return true;
        Log.Warning($"Can not play a disabled audio source ('{(IsDestroyed ? "destroyed" : Name)}').");
        return false;
    }

    /// <summary>True while any one-shot of this source still sounds.</summary>
    public bool IsPlayingOneShot => _oneShots.Count > 0;

    internal bool IsCurrent(Voice v) => v == _main;

    internal void VoiceEnded(Voice v)
    {
        if (v == _main) _main = null;
        else _oneShots.Remove(v);
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var v in _oneShots.ToArray()) AudioSystem.Stop(v);
        _oneShots.Clear();
    }
}
