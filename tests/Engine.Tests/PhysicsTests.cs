/*
 * Exercises 2D colliders, queries, rigid bodies and contact messages through real scene objects.
 * Helpers build a box or a ball at a position, and a small behaviour records the enter messages
 * its object receives. A test then either queries at once, to show that changes count without a
 * frame in between, or advances time with Step and RunFor and checks positions, velocities or
 * recorded hits. Gravity, the trigger setting and the ignored layer pairs are static state on
 * Physics2D that some tests change before they run the simulation or query.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests;

public class PhysicsTests : EngineFixture
{
    /// <summary>
    /// Without a size the box is one by one, so at the origin it spans -0.5 to 0.5 on both axes;
    /// the edge values in the tests count on that. It gets no Rigidbody2D, so it stays put under
    /// gravity unless a test adds one.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector3 at, Vector2? size = null, int layer = 0)
    {
        var o = Make(name, at);
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size ?? Vector2.One;
        return b;
    }

    /// <summary>
    /// With body false the circle has a collider but no Rigidbody2D, which suits a fixed target for
    /// casts. The body is added after the radius is set.
    /// </summary>
    private static CircleCollider2D Ball(string name, Vector3 at, float radius = 0.5f, bool body = true)
    {
        var o = Make(name, at);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        if (body) o.AddComponent<Rigidbody2D>();
        return c;
    }

    /// <summary>
    /// Hits keeps repeats and order, so comparing the whole list also catches an enter message sent
    /// twice. The prefix tells collisions from triggers, and the name is that of the other
    /// collider, not of the object that holds the log.
    /// </summary>
    private sealed class ContactLog : Behaviour, ICollisionHandler2D, ITriggerHandler2D
    {
        public readonly List<string> Hits = new();
        public Collision2D? Last;
        public void OnCollisionEnter2D(Collision2D c) { Hits.Add("collide:" + c.Collider.Name); Last = c; }
        public void OnTriggerEnter2D(Collider2D other) => Hits.Add("trigger:" + other.Name);
    }

    [Fact]
    public void Queries_SeeTransformsMovedInTheSameFrame()
    {
        var card = Box("card", Vector3.Zero);
        // One frame passes first, so the moves below change a collider that has already been
        // through a step. No further frame runs in this test.
        Step();
        Assert.Same(card, Physics2D.OverlapPoint(Vector2.Zero));
        card.Transform.Position = new Vector3(5, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // Centred on x = 5 the box spans 4.5 to 5.5, so 5.4 is inside.
        Assert.Same(card, Physics2D.OverlapPoint(new Vector2(5.4f, 0.4f)));
        // Three times as wide, it spans 3.5 to 6.5, which takes in 6.4.
        card.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.Same(card, Physics2D.OverlapPoint(new Vector2(6.4f, 0)));
        // A quarter turn stands the long side upright: x now spans 4.5 to 5.5 and y spans -1.5 to
        // 1.5. So 6.4 along x misses and 1.4 along y hits.
        card.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6.4f, 0)));
        Assert.Same(card, Physics2D.OverlapPoint(new Vector2(5, 1.4f)));
    }

    /// <summary>
    /// The half extent is 0.5 times the size of the scale. Scale 2 gives 1, so 0.9 is inside, and
    /// the sign of a mirrored scale makes no difference. Scale 0.1 in y gives 0.05, so 0.04 hits
    /// and 0.1 misses.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.9f, 0f, false)]
    [InlineData(2f, 1f, 0.9f, 0f, true)]
    [InlineData(-2f, 1f, -0.9f, 0f, true)]  // mirrored
    [InlineData(2f, 0.1f, 0f, 0.1f, false)] // squashed flat
    [InlineData(2f, 0.1f, 0f, 0.04f, true)]
    public void ScaledBox_IsQueriedAtItsNewSize(float sx, float sy, float x, float y, bool hit)
    {
        var card = Box("card", Vector3.Zero);
        // Querying at scale one first means the later query has to notice the new scale rather
        // than reuse the earlier shape.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        card.Transform.LocalScale = new Vector3(sx, sy, 1);
        Assert.Equal(hit, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
        // A circle of radius zero is a point, so both kinds of query must agree.
        Assert.Equal(hit, Physics2D.OverlapCircle(new Vector2(x, y), 0) != null);
        card.Transform.LocalScale = Vector3.One;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Same(card, Physics2D.OverlapPoint(new Vector2(0.45f, 0.45f)));
    }

    /// <summary>
    /// The width on screen shrinks with the cosine of the angle. At 60 degrees the half width is
    /// 0.5 * 0.5 = 0.25, so 0.2 hits and 0.3 misses.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.2f, true)]
    [InlineData(60f, 0.3f, false)]  // turned 60 degrees about y: half as wide on screen
    [InlineData(180f, 0.45f, true)] // face down: full width again
    public void CardTurningAboutY_IsHitWhereItIsDrawn(float degrees, float x, bool hit)
    {
        var card = Box("card", Vector3.Zero);
        // The card turns in steps of 15 degrees with a query at each one. The 180 degree case
        // therefore passes through 90, where the card is edge-on with no width to speak of, and
        // must still come back to its full width.
        for (var a = 0f; a <= degrees; a += 15f)
        {
            card.Transform.LocalEulerAngles = new Vector3(0, a, 0);
            Physics2D.OverlapPoint(Vector2.Zero);
        }
        Assert.Equal(hit, Physics2D.OverlapPoint(new Vector2(x, 0)) != null);
    }

    [Fact]
    public void ScaledCircleOnABody_RestsAtItsNewSize()
    {
        Box("ground", new Vector3(0, -2, 0), new Vector2(10, 1));
        var ball = Ball("ball", Vector3.Zero, 0.25f);
        // The drop from 0 to the resting height of -1.25 takes about half a second, so the ball is
        // already lying on the ground when its scale changes. The bigger circle then has to be
        // pushed up to -1.
        RunFor(1f);
        ball.Transform.LocalScale = new Vector3(2, 2, 1);
        RunFor(1f);
        Assert.InRange(ball.Transform.Position.Y, -1.05f, -0.95f); // radius 0.5 on the top at -1.5
        // At 0.45 from the centre this point lies inside the new radius of 0.5 but outside the old
        // one of 0.25.
        Assert.Same(ball, Physics2D.OverlapCircle(new Vector2(0.45f, ball.Transform.Position.Y), 0));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("parent-inactive")]
    [InlineData("destroyed")]
    public void Queries_NeverHitDeadColliders(string how)
    {
        var parent = Make("parent");
        var card = Box("card", Vector3.Zero);
        card.Transform.SetParent(parent.Transform);
        // The child is found while alive, so the empty results below come from the change made in
        // the switch.
        Assert.Single(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f));
        switch (how)
        {
            case "disabled": card.Enabled = false; break;
            case "inactive": card.SceneObject.SetActive(false); break;
            case "parent-inactive": parent.SetActive(false); break;
            // Here a frame runs before the queries, while the other three cases are queried
            // straight after the change.
            case "destroyed": SceneObject.Destroy(card.SceneObject); Step(); break;
        }
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f));
        Assert.Empty(Physics2D.OverlapPointAll(Vector2.Zero));
        Assert.Null(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX));
        if (how == "destroyed") return;
        // Both objects are set active whichever of them was switched off; for the other one the
        // call changes nothing. The collider must then be found again without a step.
        if (how == "disabled") card.Enabled = true; else { card.SceneObject.SetActive(true); parent.SetActive(true); }
        Assert.Same(card, Physics2D.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// The four boxes all cover the origin. Sorted by z, the smallest being nearest the camera,
    /// they come as near (-1), a and b (0), far (5); a precedes b because it was made first. The
    /// circle and box queries ignore z and keep the order of creation.
    /// </summary>
    [Fact]
    public void OverlapPointAll_NearestCameraFirst_OthersInCreationOrder()
    {
        var far = Box("far", new Vector3(0, 0, 5));
        var a = Box("a", new Vector3(0.2f, 0, 0));
        var near = Box("near", new Vector3(0, 0, -1));
        var b = Box("b", new Vector3(-0.2f, 0, 0));
        Assert.Equal(new Collider2D[] { near, a, b, far }, Physics2D.OverlapPointAll(Vector2.Zero));
        Assert.Equal(new Collider2D[] { far, a, near, b }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.02f));
        Assert.Equal(new Collider2D[] { far, a, near, b }, Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(0.5f, 0.5f)));
    }

    /// <summary>
    /// A hit means the distance to the box is at most the radius. At 0.51 the gap is 0.01, under
    /// the radius of 0.02; at 0.53 it is 0.03. A point exactly on the edge counts as a hit.
    /// </summary>
    [Theory]
    // centre, radius, hit: the box spans x in [-0.5, 0.5]
    [InlineData(0.51f, 0.02f, true)]
    [InlineData(0.53f, 0.02f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0.501f, 0f, false)]
    public void OverlapCircle_IsExactAtTheEdge(float x, float radius, bool hit)
    {
        Box("card", Vector3.Zero);
        Assert.Equal(hit, Physics2D.OverlapCircle(new Vector2(x, 0), radius) != null);
    }

    [Theory]
    [InlineData(1.0f, true)]   // boxes touch edge to edge
    [InlineData(1.02f, false)] // a gap smaller than the physics skin is still a gap
    public void OverlapBox_IgnoresThePhysicsSkin(float x, bool hit)
    {
        Box("card", Vector3.Zero);
        Assert.Equal(hit, Physics2D.OverlapBox(new Vector2(x, 0), Vector2.One) != null);
    }

    /// <summary>
    /// The object stands at y = 0.5, which shifts the chain: the first segment lies at height 0.5
    /// from x = -2 to 2, and the second rises from (2, 0.5) to (3, 2.5), with (2.5, 1.5) as its
    /// midpoint.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, true)]     // on the chain
    [InlineData(0f, 0.55f, 0f, false)]
    [InlineData(0f, 0.55f, 0.1f, true)]  // within the edge radius
    [InlineData(2.5f, 1.5f, 0f, true)]   // on the second segment
    public void EdgeChain_IsFoundNearItsSegments(float x, float y, float edgeRadius, bool hit)
    {
        var o = Make("floor", new Vector3(0, 0.5f, 0));
        var e = o.AddComponent<EdgeCollider2D>();
        e.Points = [new(-2, 0), new(2, 0), new(3, 2)];
        e.EdgeRadius = edgeRadius;
        Assert.Equal(hit, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
        // From height 3 down to the segment at 0.5 is 2.5. The same distance is expected in all
        // rows, also with an edge radius of 0.1, so the ray stops at the line itself and not at
        // its thickened border.
        var ray = Physics2D.Raycast(new Vector2(0, 3), -Vector2.UnitY);
        Assert.Equal(2.5f, ray!.Value.Distance, 3);
    }

    [Fact]
    public void ConcavePolygon_IsSplit_AndItsNotchIsEmpty()
    {
        var o = Make("u");
        var p = o.AddComponent<PolygonCollider2D>();
        // The outline is a U: a floor from y = 0 to 1 and two arms up to y = 3, at x from -2 to -1
        // and from 1 to 2. The point (0, 2) lies between the arms, where a convex hull would
        // wrongly be solid.
        p.Points = [new(-2, 0), new(2, 0), new(2, 3), new(1, 3), new(1, 1), new(-1, 1), new(-1, 3), new(-2, 3)];
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-1.5f, 2.5f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.5f, 2.5f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, 0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 2)));
        // The circle reaches several parts of the U, yet the collider must be listed once, not
        // once for each convex piece.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(0, 0.5f), 3f));
    }

    [Fact]
    public void LayerMask_FiltersQueries()
    {
        var a = Box("a", Vector3.Zero, layer: 8);
        var b = Box("b", Vector3.Zero, layer: 10);
        Box("c", Vector3.Zero, layer: 3);
        // Bit n of the mask stands for layer n, so this mask lets layers 8 and 10 through and
        // leaves out c on layer 3.
        Assert.Equal(new Collider2D[] { a, b }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, (1 << 8) | (1 << 10)));
        // The new layer has to count in the next query, with no step in between.
        b.SceneObject.Layer = 3;
        Assert.Equal(new Collider2D[] { a }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, (1 << 8) | (1 << 10)));
    }

    [Fact]
    public void Triggers_AreFoundByQueries_UnlessTurnedOff()
    {
        var zone = Box("zone", new Vector3(2, 0, 0));
        zone.IsTrigger = true;
        var wall = Box("wall", new Vector3(4, 0, 0));
        Assert.Same(zone, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX)!.Value.Collider);
        // With triggers left out, the ray passes through the zone at x = 2 and goes on to the wall
        // behind it. The circle cast and the overlap query must obey the same setting.
        Physics2D.QueriesHitTriggers = false;
        Assert.Same(wall, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX)!.Value.Collider);
        Assert.Same(wall, Physics2D.CircleCast(Vector2.Zero, 0.2f, Vector2.UnitX)!.Value.Collider);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0)));
    }

    [Fact]
    public void Raycast_FindsNearest_AndStartsInside()
    {
        // The farther box is created first, so a result that merely followed creation order would
        // fail.
        Box("far", new Vector3(6, 0, 0));
        var near = Box("near", new Vector3(3, 0, 0));
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.NotNull(hit);
        Assert.Same(near, hit.Value.Collider);
        Assert.Equal(2.5f, hit.Value.Distance, 3);
        Assert.Equal(new Vector2(-1, 0), hit.Value.Normal);
        // The near face is at 2.5, beyond the maximum distance of 2.
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
        Assert.Null(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        // A ray that starts inside a collider reports that collider at distance zero instead of
        // passing it over.
        var inside = Physics2D.Raycast(new Vector2(3, 0), Vector2.UnitX);
        Assert.Equal(0f, inside!.Value.Distance);
        Assert.Same(near, inside.Value.Collider);
    }

    /// <summary>
    /// A negative distance marks a row that expects no hit. The box has its face at x = 2.5 and its
    /// top at y = 0.5. At y = 0.4 the circle meets the face with its centre at 2.5 - 0.5 = 2; at y
    /// = 1.2 the corner is 0.7 below the centre, out of reach of the radius.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.0f, 2.5f)]     // straight at the box face
    [InlineData(0.4f, 2.0f, 2.5f)]   // still catches the face near the corner
    [InlineData(0.9f, 2.2f, 2.5f)]   // touches the corner (2.5, 0.5): 0.4 below the centre, so 0.3 ahead
    [InlineData(1.2f, -1f, 0f)]      // passes above the box
    public void CircleCast_StopsWhereTheCircleTouches(float y, float distance, float pointX)
    {
        var box = Box("wall", new Vector3(3, 0, 0));
        var hit = Physics2D.CircleCast(new Vector2(0, y), 0.5f, Vector2.UnitX);
        if (distance < 0) { Assert.Null(hit); return; }
        Assert.NotNull(hit);
        Assert.Same(box, hit.Value.Collider);
        Assert.Equal(distance, hit.Value.Distance, 2);
        Assert.Equal(pointX, hit.Value.Point.X, 2);
        // The cast starts at x = 0 and runs along x, so the centre's x equals the distance
        // travelled.
        Assert.Equal(distance, hit.Value.Centroid.X, 2);
        // The normal points from the point of contact to the circle's centre, also at a corner,
        // where the box itself has no single normal.
        Assert.Equal(Vector2.Normalize(hit.Value.Centroid - hit.Value.Point), hit.Value.Normal);
        Assert.Equal(0.5f, Vector2.Distance(hit.Value.Centroid, hit.Value.Point), 3);
    }

    /// <summary>
    /// The box's top is at 0.5 and the radius is 0.5, so a centre at height 1 is the exact limit.
    /// The two rows sit 0.001 either side of it.
    /// </summary>
    [Theory]
    [InlineData(0.999f, true)]  // grazes the box's top corner
    [InlineData(1.001f, false)]
    public void CircleCast_GrazingACorner_IsDecidedExactly(float y, bool hit)
    {
        Box("wall", new Vector3(3, 0, 0));
        Assert.Equal(hit, Physics2D.CircleCast(new Vector2(0, y), 0.5f, Vector2.UnitX) != null);
    }

    [Fact]
    public void CircleCast_AlongAWallAtAShallowAngle_FindsTheFarWall()
    {
        var side = Make("side", new Vector3(-1, 0, 0)).AddComponent<EdgeCollider2D>();
        side.Points = [new(0, -5), new(0, 50)];
        // The underside is at 39.5, so a circle of radius 0.25 stops with its centre at 39.25. By
        // then it has drifted about 0.047 sideways and is still some 0.253 from the side wall,
        // just clear of it.
        var top = Box("top", new Vector3(0, 40, 0), new Vector2(10, 1));
        // Starts 0.3 from the side wall and drifts towards it over 40 units: never touches it (radius 0.25).
        var hit = Physics2D.CircleCast(new Vector2(-0.7f, 0), 0.25f, new Vector2(-0.0012f, 1));
        Assert.NotNull(hit);
        Assert.Same(top, hit.Value.Collider);
        Assert.Equal(39.25f, hit.Value.Centroid.Y, 2);
        // The side wall stays out of reach and the top is far beyond 10 units, so the limit must
        // give no hit.
        var limited = Physics2D.CircleCast(new Vector2(-0.7f, 0), 0.25f, Vector2.UnitY, 10f);
        Assert.Null(limited);
        // Starting 0.1 from the side wall the circle already overlaps it, which counts as a hit at
        // distance zero.
        var overlapped = Physics2D.CircleCast(new Vector2(-0.9f, 0), 0.25f, Vector2.UnitY);
        Assert.Equal(0f, overlapped!.Value.Distance);
        Assert.Same(side, overlapped.Value.Collider);
    }

    [Fact]
    public void CircleCast_AgainstCircle_IsAnalytic()
    {
        // The target's lowest point is at 5 - 1 = 4, so the moving circle stops when its centre is
        // at 3.5. Three decimals leave little room for an approximate search.
        Ball("target", new Vector3(0, 5, 0), 1f, body: false);
        var hit = Physics2D.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitY);
        Assert.Equal(3.5f, hit!.Value.Distance, 3);
        Assert.Equal(4f, hit.Value.Point.Y, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void GravityScale_ScalesTheFall(float scale)
    {
        var ball = Ball("ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = scale;
        RunFor(0.5f);
        var fallen = -ball.Transform.Position.Y;
        // Distance fallen is half of g times t squared, with t = 0.5 and so t squared = 0.25.
        // Motion worked out in steps does not match this formula exactly, hence the wide range
        // below; the 1e-4 keeps that range from closing to nothing at scale zero.
        var expected = 0.5f * 9.81f * scale * 0.25f;
        Assert.InRange(fallen, expected * 0.9f - 1e-4f, expected * 1.15f + 1e-4f);
        Assert.Equal(-9.81f * scale * 0.5f, rb.Velocity.Y, 1);
    }

    [Fact]
    public void Impulse_ChangesVelocityByImpulseOverMass_AndForcesPush()
    {
        Physics2D.Gravity = Vector2.Zero;
        var o = Make("body");
        var rb = o.AddComponent<Rigidbody2D>();
        rb.Mass = 2;
        o.AddComponent<BoxCollider2D>();
        rb.AddImpulse(new Vector2(4, 0));
        // An impulse of 4 on a mass of 2 gives a speed of 2 at once, before any step has run. One
        // second later the body is therefore near x = 2.
        Assert.Equal(2f, rb.Velocity.X, 3);
        RunFor(1f);
        Assert.InRange(o.Transform.Position.X, 1.9f, 2.1f);
        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(0, 100)); // acts for one fixed step of 0.02 s: dv = F/m * dt = 1
        Step(2);
        Assert.Equal(1f, rb.Velocity.Y, 2);
    }

    /// <summary>
    /// An impulse of 8 on a mass of 4 must give a speed of 2. Doubling the radius makes the area
    /// four times as large, so a mass worked out again from the shape would show up as a different
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Mass_IsKeptThroughFreezeRotationAndShapeChanges(bool freeze, bool resize)
    {
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball("ball", Vector3.Zero, 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Mass = 4;
        Step();
        if (freeze) rb.FreezeRotation = true;
        if (resize) ball.Radius = 2f;
        rb.AddImpulse(new Vector2(8, 0));
        Assert.Equal(2f, rb.Velocity.X, 3);
    }

    [Fact]
    public void MovedByCode_DynamicBodyTeleports()
    {
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball("ball", Vector3.Zero);
        Step();
        // The position set by code must win over the one the simulation holds. With no gravity the
        // ball then has no reason to leave (4, 4), so a body left behind at the origin would be
        // seen.
        ball.Transform.Position = new Vector3(4, 4, 0);
        Step();
        Assert.Equal(4f, ball.Transform.Position.X, 3);
        Assert.Equal(4f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void Contact_IsDeliveredOnceToBothObjects_AfterTheStep()
    {
        var ground = Box("ground", new Vector3(0, -2, 0), new Vector2(10, 1));
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector3.Zero, 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        RunFor(2f);
        // Comparing whole lists proves one message for each side, although the ball goes on lying
        // on the ground for over a second after landing.
        Assert.Equal(["collide:ball"], groundLog.Hits);
        Assert.Equal(["collide:ground"], ballLog.Hits);
        Assert.Equal(1f, ballLog.Last!.Normal.Y, 2); // from the ground towards the ball
        // Collider names the other party, and OtherCollider is the receiver's own.
        Assert.Same(ball, ballLog.Last.OtherCollider);
        Assert.InRange(ball.Transform.Position.Y, -1.3f, -1.2f); // resting on the ground's top at -1.5
    }

    [Fact]
    public void Contact_WithAnimatedScale_DoesNotRepeatEnter()
    {
        var ground = Box("ground", new Vector3(0, -2, 0), new Vector2(10, 1));
        var log = ground.SceneObject.AddComponent<ContactLog>();
        Ball("ball", Vector3.Zero, 0.25f);
        RunFor(1.5f);
        // The ball is at rest by now. The ground's width then changes from frame to frame, up to a
        // factor of 1.29, while the two stay in touch; a changed shape must not make the same
        // contact count as new.
        for (var i = 0; i < 30; i++)
        {
            ground.Transform.LocalScale = new Vector3(1 + i * 0.01f, 1, 1);
            Step();
        }
        Assert.Single(log.Hits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_IsDeliveredToBoth_AndLayersCanIgnore(bool ignore)
    {
        var zone = Box("zone", new Vector3(0, -2, 0), new Vector2(10, 1));
        zone.IsTrigger = true;
        zone.SceneObject.Layer = 5;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector3.Zero, 0.25f);
        ball.SceneObject.Layer = 9;
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        if (ignore) Physics2D.IgnoreLayerCollision(5, 9);
        RunFor(1.5f);
        if (ignore)
        {
            Assert.Empty(zoneLog.Hits);
            Assert.Empty(ballLog.Hits);
        }
        else
        {
            Assert.Equal(["trigger:ball"], zoneLog.Hits);
            Assert.Equal(["trigger:zone"], ballLog.Hits);
        }
        // The zone ends at y = -2.5 and the ball's radius is 0.25, so below -3 the ball has gone
        // right through. That holds whether or not the layers ignore each other.
        Assert.True(ball.Transform.Position.Y < -3, "a trigger does not stop the ball");
    }

    [Fact]
    public void BodyAddedWithItsColliderOff_TakesTheImpulseAtOnce_AndFalls()
    {
        var parent = Make("row", new Vector3(2, 0, 0));
        var card = Box("card", new Vector3(2, 0, 0));
        card.Transform.SetParent(parent.Transform);
        Step();
        // The collider is switched off before the body is added, so the body has no active shape
        // when the impulse arrives. It must still have a mass to divide by, here one, as an
        // impulse of 3 gives a speed of 3.
        card.Enabled = false;
        var rb = card.SceneObject.AddComponent<Rigidbody2D>();
        rb.Velocity = Vector2.Zero;
        rb.AddImpulse(new Vector2(3, 0));
        Assert.Equal(3f, rb.Velocity.X, 3);
        RunFor(0.5f);
        // From x = 2 at 3 units a second for half a second gives 3.5, in world space although the
        // card has a parent.
        Assert.InRange(card.Transform.Position.X, 3.3f, 3.7f);
        Assert.True(card.Transform.Position.Y < -1f);
        // Falling does not switch the collider back on, so a query at the card's own position
        // finds nothing.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(card.Transform.Position.X, card.Transform.Position.Y)));
    }

    [Fact]
    public void ChildColliders_RideTheParentsBody_AndContactsReachTheBodysObject()
    {
        var ground = Box("ground", new Vector3(0, -3, 0), new Vector2(10, 1));
        var cart = Make("cart", new Vector3(0, 0, 0));
        var cartLog = cart.AddComponent<ContactLog>();
        cart.AddComponent<Rigidbody2D>();
        var left = Box("left", new Vector3(-1, 0, 0), new Vector2(0.5f, 0.5f));
        left.Transform.SetParent(cart.Transform);
        var right = Box("right", new Vector3(1, 0, 0), new Vector2(0.5f, 0.5f));
        right.Transform.SetParent(cart.Transform);
        var rightLog = right.SceneObject.AddComponent<ContactLog>();
        RunFor(2f);
        // The child that owns the touching collider hears of its own contact, while the cart,
        // which holds the body, hears of both children's.
        Assert.Equal(["collide:ground"], rightLog.Hits);
        Assert.Equal(["collide:ground", "collide:ground"], cartLog.Hits); // once for each of its colliders
        // The ground's top is at -2.5 and the child's half height is 0.25, so it rests near -2.25.
        Assert.InRange(right.Transform.Position.Y, -2.33f, -2.2f);
        Assert.Equal(cart.Transform.Position.X + 1, right.Transform.Position.X, 2);
        var p = right.Transform.Position;
        Assert.Same(right, Physics2D.OverlapPoint(new Vector2(p.X, p.Y)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(left.Transform.Position.X, left.Transform.Position.Y)));
    }

    [Fact]
    public void KinematicBody_MovesByItsVelocity_IgnoresGravity_AndPushesDynamicOnes()
    {
        var paddle = Box("paddle", new Vector3(-3, 0, 0));
        var rb = paddle.SceneObject.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Velocity = new Vector2(2, 0);
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball("ball", new Vector3(0, 0, 0), 0.25f);
        var log = ball.SceneObject.AddComponent<ContactLog>();
        RunFor(1f);
        // At 2 units a second the paddle goes from -3 to -1. Its right face is then at -0.5 and
        // the ball's left edge at -0.25, so they meet during the second run.
        Assert.InRange(paddle.Transform.Position.X, -1.05f, -0.95f);
        Assert.Equal(0f, paddle.Transform.Position.Y, 3);
        RunFor(1f);
        Assert.Equal(["collide:paddle"], log.Hits);
        Assert.True(ball.Transform.Position.X > 0.5f, "the paddle pushed the ball");
        Assert.InRange(paddle.Transform.Position.X, 0.95f, 1.05f); // nothing stops a kinematic body
    }

    [Fact]
    public void ChangingLayerOrMatrix_TakesEffectForTheNextContacts()
    {
        var ground = Box("ground", new Vector3(0, -2, 0), new Vector2(10, 1));
        ground.SceneObject.Layer = 4;
        Physics2D.IgnoreLayerCollision(4, 0);
        var ball = Ball("ball", Vector3.Zero, 0.25f);
        // In 0.3 s the ball falls about 0.44 of the 1.25 to the ground, so the layer changes while
        // it is still in the air.
        RunFor(0.3f);
        ball.SceneObject.Layer = 7; // moved out of the ignored pair before it reaches the ground
        RunFor(1.5f);
        Assert.InRange(ball.Transform.Position.Y, -1.3f, -1.2f);
        Assert.False(Physics2D.GetIgnoreLayerCollision(4, 7));
        // The pair was set as (4, 0) and is read as (0, 4): the order of the two layers does not
        // matter.
        Assert.True(Physics2D.GetIgnoreLayerCollision(0, 4));
    }

    [Fact]
    public void RemovingTheBody_LeavesAStaticColliderWhereTheObjectIs()
    {
        var ball = Ball("ball", Vector3.Zero);
        RunFor(0.5f);
        var y = ball.Transform.Position.Y;
        Component.Destroy(ball.GetComponent<Rigidbody2D>());
        // Ten frames of gravity must no longer move the object. The query then shows that the
        // collider stayed where the ball had fallen to, not where it was created.
        Step(10);
        Assert.Equal(y, ball.Transform.Position.Y, 4);
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(0, y)));
    }
}
