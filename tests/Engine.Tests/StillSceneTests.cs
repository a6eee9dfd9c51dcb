using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests;

/// <summary>A screen where nothing moves must mark no change: the window redraws only on a change.</summary>
public class StillSceneTests : EngineFixture
{
    private long ChangesOver(int frames)
    {
        var before = VisualChanges.Version;
        Step(frames);
        return VisualChanges.Version - before;
    }

    [Fact]
    public void Trail_OnAResting_Emitter_MarksNothing_AndAMovingOneMarksUntilItsRibbonHasFaded()
    {
        var o = Make("card");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        Step(5);
        Assert.Equal(0, ChangesOver(120));

        // Moving leaves a ribbon, which fades out after the emitter stops.
        for (var i = 0; i < 10; i++)
        {
            o.Transform.Position += new Vector3(0.1f, 0, 0);
            Step();
        }
        Assert.True(trail.PointCount >= 2);
        Assert.True(ChangesOver(5) > 0, "a fading ribbon changes what is seen");
        Step(30);
        Assert.Equal(0, ChangesOver(120));
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.5f)]
    [InlineData(0.02f)]
    public void Approach_SnapsOntoItsTarget_SoAFollowerComesToRest(float share)
    {
        // Towards zero a plain eased step would go on through ever smaller (finally denormal) numbers.
        var o = Make("row", new Vector3(0, 3, 0));
        o.AddComponent<Follower>().Share = share;
        Step(1200);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(0, ChangesOver(120));
    }

    [Fact]
    public void IdleDecorations_ChangeOnOneBeat_AtTheirRate()
    {
        double first = double.MinValue, late = double.MinValue;
        int firstChanges = 0, apart = 0;
        for (var i = 0; i < 120; i++)
        {
            Step();
            var a = IdleDecoration.Due(ref first);
            if (a) firstChanges++;
            // One that starts later changes at once, then on the same frames as the first.
            if (i < 7) continue;
            var b = IdleDecoration.Due(ref late);
            if (i > 7 && a != b) apart++;
        }
        Assert.InRange(firstChanges, 2 * IdleDecoration.Rate - 1, 2 * IdleDecoration.Rate + 1);
        Assert.Equal(0, apart);
    }

    private sealed class Follower : Behaviour
    {
        public float Share;

        protected override void Update() => Transform.LocalPosition = Approach.Toward(Transform.LocalPosition, Vector3.Zero, Share);
    }
}
