/*
 * Builds the game's small visual effects in code: each template holds a factory that assembles a
 * scene object under the parent it is given. The particle effects go through Particles, which
 * attaches a ParticleEffect and passes it to a setup lambda, and many of those lambdas start from
 * Sparkles and then override parts of it. The sprite and text effects attach a behaviour, such as
 * BulletFx or ScoreFx, which plays the motion and then destroys the object. Sorting orders are
 * spread around Order so that tile flashes draw lowest and fireworks highest.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace turvil;

/// <summary>The effect templates: smoke puffs, growth sparkles, bursts, flames, bullets, trails,
/// floating scores and counters. Short-lived effects remove themselves.</summary>
internal static class Effects
{
    private const int Order = 10;

    /// <summary>
    /// A life of 0 queues no removal, which suits loops and children that go with their parent. The
    /// default order is set before setup runs, so setup can replace it, as SmallFire does with -2.
    /// </summary>
    private static SceneObject Particles(string name, Transform? parent, float life, Action<ParticleEffect> setup)
    {
        var o = new SceneObject(name, parent);
        var p = o.AddComponent<ParticleEffect>();
        p.SortingOrder = Order;
        setup(p);
        if (life > 0) SceneObject.Destroy(o, life);
        return o;
    }

    /// <summary>
    /// Sets Duration, Size and SortingOrder too, so callers run it first and put their own values
    /// after it; the other way round, MaxLevel's smaller size would be lost. The slowest spark has
    /// 40% of the given speed: 1.4 gives 0.56 to 1.4.
    /// </summary>
    public static void Sparkles(ParticleEffect p, Color color, float speed)
    {
        p.Sprite = Painters.Spark;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(0);
        p.Speed = new Vector2(speed * 0.4f, speed);
        p.Lifetime = new Vector2(0.4f, 0.8f);
        p.Size = new Vector2(0.08f, 0.16f);
        p.SpinDegrees = new Vector2(-180, 180);
        p.Duration = 1f;
        p.SortingOrder = Order;
    }

    /// <summary>
    /// All eight puffs start at time 0 and live at most 0.55 seconds, so the removal at 0.8 comes
    /// after the last has faded.
    /// </summary>
    public static readonly Template Smoke = new("SmokePuff", parent => Particles("SmokePuff", parent, 0.8f, p =>
    {
        p.Sprite = Painters.Soft;
        p.StartColor = new Color(1f, 0.98f, 0.92f, 0.8f);
        p.EndColor = new Color(0.9f, 0.85f, 0.75f, 0);
        p.Speed = new Vector2(0.3f, 0.9f);
        p.Lifetime = new Vector2(0.3f, 0.55f);
        p.Size = new Vector2(0.12f, 0.22f);
        p.EndSizeFactor = 2f;
        p.Bursts.Add((0, 8));
        p.Duration = 0.1f;
    }));

    public static readonly Template Grow = new("GrowFx", parent => Particles("GrowFx", parent, 0.9f, p =>
    {
        Sparkles(p, new Color(0.75f, 1f, 0.45f), 1.4f);
        p.Bursts.Add((0, 10));
        p.Duration = 0.1f;
    }));

    public static readonly Template Blast = new("BlastFx", parent =>
    {
        var o = Particles("BlastFx", parent, 1.2f, p =>
        {
            p.Sprite = Painters.Soft;
            p.Speed = new Vector2(1.5f, 3.2f);
            p.Lifetime = new Vector2(0.35f, 0.7f);
            p.Size = new Vector2(0.1f, 0.2f);
            p.EndSizeFactor = 0.3f;
            p.Bursts.Add((0, 28));
            p.Duration = 0.1f;
        });
        // Life 0 sets no timer here: the sparks hang under the blast, whose 1.2 seconds outlast
        // their longest life of 0.8.
        Particles("Sparks", o.Transform, 0, p =>
        {
            Sparkles(p, Color.White, 2.6f);
            p.Bursts.Add((0, 14));
            p.Duration = 0.1f;
        });
        var ring = new SceneObject("Ring", o.Transform);
        var r = ring.AddComponent<SpriteRenderer>();
        r.Sprite = Painters.Soft;
        r.SortingOrder = Order - 1;
        r.Color = Color.White.WithAlpha(0.8f);
        // Growing and fading over the same 0.35 seconds makes the ring vanish just as it reaches
        // full size.
        Engine.Tweening.TweenExtensions.TweenScale(ring.Transform, 4f, 0.35f);
        Engine.Tweening.TweenExtensions.TweenFade(r, 0, 0.35f);
        return o;
    });

    /// <summary>
    /// Loops with no timed removal, so whoever creates it must also take it away.
    /// </summary>
    public static readonly Template SmallFire = new("SmallFire", parent => Particles("SmallFire", parent, 0, p =>
    {
        p.Sprite = Painters.Flame;
        p.StartColor = new Color(1f, 0.75f, 0.3f, 0.85f);
        p.EndColor = new Color(1f, 0.3f, 0.05f, 0);
        p.Speed = new Vector2(0.25f, 0.5f);
        p.SpreadDegrees = 40;
        p.ShapeRadius = 0.14f;
        p.Lifetime = new Vector2(0.35f, 0.6f);
        p.Size = new Vector2(0.07f, 0.12f);
        p.EndSizeFactor = 0.3f;
        p.EmissionRate = 9;
        p.Loop = true;
        p.SortingOrder = -2;
    }));

    public static readonly Template MaxLevel = new("MaxLevelFx", parent => Particles("MaxLevelFx", parent, 0, p =>
    {
        Sparkles(p, Painters.Gold, 0.5f);
        p.ShapeRadius = 0.2f;
        p.EmissionRate = 5;
        p.Loop = true;
        p.Size = new Vector2(0.06f, 0.11f);
    }));

    /// <summary>
    /// The hit burst is a sibling of the body, not its child: on arrival BulletFx switches the body
    /// off, trail included, and the burst must still show after that.
    /// </summary>
    public static readonly Template Bullet = new("BulletFx", parent =>
    {
        var o = new SceneObject("BulletFx", parent);
        // Its renderer fields are filled here before it joins the object; Init writes to _sprite
        // without a null check.
        var bullet = new BulletFx();
        var body = new SceneObject("Sprite", o.Transform);
        bullet._sprite = body.AddComponent<SpriteRenderer>();
        bullet._sprite.Sprite = Painters.Bullet;
        bullet._sprite.SortingOrder = Order + 2;
        var trail = new SceneObject("Trail", body.Transform).AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 0.14f;
        trail.EndWidth = 0f;
        trail.SortingOrder = Order + 1;
        bullet._trail = trail;
        var hit = Particles("Hit", o.Transform, 0, p =>
        {
            Sparkles(p, Color.White, 1.6f);
            p.Bursts.Add((0, 10));
            p.Duration = 0.1f;
            // BulletFx starts the burst itself on arrival, once it has switched the object on and
            // given it the gem's colour.
            p.PlayOnAwake = false;
        });
        hit.SetActive(false);
        bullet._particles = hit.GetComponent<ParticleEffect>();
        o.AddComponent(bullet);
        return o;
    });

    /// <summary>
    /// Has no timer: TrailFx destroys the object when the move begun by InitX or InitY ends, so an
    /// instance that gets neither call stays.
    /// </summary>
    public static readonly Template Trail = new("TrailFx", parent =>
    {
        var o = new SceneObject("TrailFx", parent);
        var head = o.AddComponent<SpriteRenderer>();
        head.Sprite = Painters.Soft;
        head.Color = new Color(1f, 1f, 0.8f, 0.95f);
        head.SortingOrder = Order + 1;
        o.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        var trail = new SceneObject("Trail", o.Transform).AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.StartWidth = 0.22f;
        trail.StartColor = new Color(1f, 0.95f, 0.6f, 0.9f);
        trail.EndColor = new Color(1f, 0.6f, 0.2f, 0);
        trail.SortingOrder = Order;
        o.AddComponent<TrailFx>();
        return o;
    });

    /// <summary>
    /// The outline grows with the font: 0.036 for size 0.3, 0.066 for 0.55. Order 30 lifts the text
    /// over bullets and trails, which reach 12.
    /// </summary>
    private static SceneObject Text(string name, Transform? parent, float size, Color color)
    {
        var o = new SceneObject(name, parent);
        var w = o.AddComponent<WorldText>();
        w.FontSize = size;
        w.Color = color;
        w.Bold = true;
        w.Outline = size * 0.12f;
        w.SortingOrder = 30;
        return o;
    }

    /// <summary>
    /// White is only a starting colour; ScoreFx.Init replaces it with a tint of the gem's.
    /// </summary>
    public static readonly Template Score = new("ScoreFx", parent =>
    {
        var o = Text("ScoreFx", parent, 0.3f, Color.White);
        o.AddComponent<ScoreFx>();
        return o;
    });

    public static readonly Template ExplosionCounter = new("ExplosionCounterFx", parent =>
    {
        var o = Text("ExplosionCounterFx", parent, 0.55f, Painters.Gold);
        o.AddComponent<ExplosionCounterFx>();
        return o;
    });

    public static readonly Template TileFlash = new("TileIndicationFx", parent =>
    {
        var o = new SceneObject("TileIndicationFx", parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Painters.TileFlash;
        r.SortingOrder = -5;
        o.AddComponent<TileIndicationFx>();
        return o;
    });

    /// <summary>
    /// Loops, but does not start by itself: its holder has to call Play.
    /// </summary>
    public static readonly Template Replace = new("ReplaceFx", parent => Particles("ReplaceFx", parent, 0, p =>
    {
        Sparkles(p, new Color(0.8f, 0.95f, 1f), 0.6f);
        p.EmissionRate = 6;
        p.Loop = true;
        p.PlayOnAwake = false;
    }));

    /// <summary>
    /// Built once and handed back switched off; the caller activates it to start the show.
    /// </summary>
    public static SceneObject Fireworks(Transform? parent)
    {
        var o = new SceneObject("Fireworks", parent);
        Color[] colours = [new(1f, 0.4f, 0.4f), Painters.Gold, new(0.5f, 0.8f, 1f), new(0.7f, 1f, 0.5f), new(1f, 0.6f, 1f)];
        for (var i = 0; i < 5; i++)
        {
            var at = new Vector3(2.4f + 0.8f * i, 5.4f + (i % 2) * 1.1f, 0);
            var burst = Particles("Burst" + i, o.Transform, 0, p =>
            {
                // Reading i inside the lambda works because Particles runs setup at once; run
                // after the loop, it would see 5 and overrun the colours.
                Sparkles(p, colours[i], 2.4f);
                p.Gravity = new Vector3(0, -2f, 0);
                p.Lifetime = new Vector2(0.8f, 1.4f);
                // Each of the five places fires four times, 1.6 seconds apart and 0.35 after its
                // neighbour. The last burst comes at 0.15 + 1.4 + 4.8 = 6.35 seconds, inside the
                // Duration of 7.
                for (var k = 0; k < 4; k++) p.Bursts.Add((0.15f + i * 0.35f + k * 1.6f, 40));
                p.Duration = 7f;
                p.SortingOrder = 60;
            });
            burst.Transform.Position = at;
        }
        o.SetActive(false);
        return o;
    }
}
