/*
 * Simulates short-lived particles on the CPU and exposes them for drawing. Play resets the clock
 * and fires the time-zero bursts; Update then advances the clock, emits later bursts and the
 * steady rate through Emit, and ages and moves what is alive. Emit also works without Play, and
 * particles already born live out their time after emission ends unless Stop is told to clear
 * them. Live particles fill the first _count slots of one array, in no fixed order.
 */
using System.Numerics;

namespace Engine.Rendering;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
}

/// <summary>A simple emitter: bursts and a steady rate, lifetime, speed, size and colour over life.</summary>
public sealed class ParticleEffect : Renderer
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _elapsed;
    private float _rateCarry;
    private bool _playing;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float EmissionRate { get; set; }
    /// <summary>(time, count) pairs emitted once per cycle.</summary>
    public List<(float Time, int Count)> Bursts { get; } = new();
    public Vector2 Lifetime { get; set; } = new(0.5f, 1f);
    public Vector2 Speed { get; set; } = new(1f, 3f);
    public Vector2 Size { get; set; } = new(0.05f, 0.15f);
    public Vector2 SpinDegrees { get; set; } = new(0, 0);
    /// <summary>Emission cone around +y, in degrees (360 = all around).</summary>
    public float SpreadDegrees { get; set; } = 360f;
    public float ShapeRadius { get; set; }
    public Vector3 Gravity { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Size multiplier at the end of life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Sprite? Sprite { get; set; }
    public int MaxParticles { get; set; } = 500;

    public bool IsPlaying => _playing;
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>
    /// A view into the live array: Update reorders it and Emit may replace the array, so fetch it
    /// anew rather than keeping it.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);
    /// <summary>
    /// Size 0.1 with EndSizeFactor 0.5 gives 0.075 at half life. A lifetime of zero or less counts
    /// as the end of life, which avoids dividing by zero.
    /// </summary>
    public float SizeAt(in Particle p) => p.Size * (1 + (EndSizeFactor - 1) * (p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime));

    protected override void Start()
    {
        if (PlayOnAwake && !_playing && _elapsed == 0) Play();
    }

    public void Play()
    {
        _playing = true;
        _elapsed = 0;
        _rateCarry = 0;
        foreach (var (t, n) in Bursts) if (t <= 0) Emit(n);
        VisualChanges.Mark();
    }

    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
        VisualChanges.Mark();
    }

    public void Emit(int n)
    {
        var origin = Transform.Position;
        for (var i = 0; i < n && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            // 90 degrees is +y, so a spread of 60 gives angles from 60 to 120.
            var angle = (90f + Rng.Range(-SpreadDegrees / 2, SpreadDegrees / 2)) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var offset = ShapeRadius > 0 ? dir * Rng.Range(0, ShapeRadius) : Vector3.Zero;
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * Rng.Range(Speed.X, Speed.Y),
                Lifetime = Rng.Range(Lifetime.X, Lifetime.Y),
                Size = Rng.Range(Size.X, Size.Y),
                Rotation = Rng.Range(0, 360),
                Spin = Rng.Range(SpinDegrees.X, SpinDegrees.Y),
            };
        }
        VisualChanges.Mark();
    }

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        if (_playing)
        {
            var before = _elapsed;
            _elapsed += dt;
            // Fires in the one step that crosses t; bursts at zero or earlier are left to Play and
            // the loop restart.
            foreach (var (t, n) in Bursts) if (t > 0 && before < t && _elapsed >= t) Emit(n);
            if (EmissionRate > 0)
            {
                _rateCarry += EmissionRate * dt;
                var whole = (int)_rateCarry;
                // Keeps the fraction for later frames: at 30 per second and 0.016 s steps the
                // carry runs 0.48, 0.96, 1.44, then one is emitted and 0.44 stays.
                _rateCarry -= whole;
                Emit(whole);
            }
            if (_elapsed >= Duration)
            {
                // Subtracting keeps the overshoot, so 1.02 of a 1 s cycle restarts at 0.02.
                if (Loop) { _elapsed -= Duration; foreach (var (t, n) in Bursts) if (t <= 0) Emit(n); }
                else _playing = false;
            }
        }
        if (_count == 0) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle fills the gap. Walking backwards means it was already updated
                // this frame, so none is skipped or stepped twice.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        // Also reached when the last particle has just died, so its disappearance is marked too.
        VisualChanges.Mark();
    }
}
