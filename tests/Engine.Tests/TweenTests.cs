/*
 * Checks tweens, sequences and easing curves by running simulated frames and reading the values
 * they change. A table of cases gives, for each kind of tween, how to start it, how to read its
 * value and where it must end; two theories run the whole table on targets built by Target. The
 * other tests cover delays, loops, sequences, killing and pausing with hand-worked times. Tweens
 * live in a list shared through Tweens, so checks that its Count is zero need a Step after the
 * kill and no other tween left running.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

public class TweenTests : EngineFixture
{
    /// <summary>
    /// Length of each tween in the table: 18 frames, so the three frames run before Complete or
    /// Kill leave it well short of its end.
    /// </summary>
    private const float D = 0.3f;

    /// <summary>
    /// Make and Read are functions because each run builds its own target. Expected is boxed, and
    /// its runtime type selects the comparison in AssertNear.
    /// </summary>
    private sealed record Case(Func<SceneObject, Tween> Make, Func<SceneObject, object> Read, object Expected);

    /// <summary>
    /// Differs in x and y, so a tween of one axis that disturbs another shows up in the result.
    /// </summary>
    private static readonly Vector3 Start = new(1, 2, 0);

    /// <summary>
    /// The parent at x = 10 keeps world and local positions apart: o is at (1,2,0) locally and
    /// (11,2,0) in the world, so a tween that mixes the two up misses its expected value.
    /// </summary>
    private static SceneObject Target()
    {
        var parent = Make("parent", new Vector3(10, 0, 0));
        var o = Make("o", parent: parent.Transform);
        o.Transform.LocalPosition = Start;
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<WorldText>();
        // Full volume gives the volume case a start away from its end of 0.1.
        o.AddComponent<AudioSource>().Volume = 1;
        var canvas = Make("canvas");
        canvas.AddComponent<Canvas>();
        var ui = Make("ui", parent: canvas.Transform);
        ui.AddComponent<Image>();
        ui.AddComponent<CanvasGroup>();
        // It must stay the first child of o, since Img, Group and Rect all read child 0.
        ui.Transform.SetParent(o.Transform, false); // reachable from the target for reading
        return o;
    }

    private static Image Img(SceneObject o) => o.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
    private static CanvasGroup Group(SceneObject o) => o.Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>()!;
    private static RectTransform Rect(SceneObject o) => o.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Storage for the "toFloat" case, which tweens a bare variable. Being static it outlives a
    /// test, so that case sets it back to 1 before it starts.
    /// </summary>
    private static float box;

    /// <summary>
    /// Single-axis rows expect the other axes unchanged: "moveY" ends at (11,3,0), with 11 from the
    /// parent's 10 plus the local 1. Punches and shakes must return to where they began, so their
    /// expected value is the start. "path" and "pathCurved" share their points and must end on the
    /// same last one.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["move"] = new(o => o.Transform.TweenMove(new Vector3(3, 4, 5), D), o => o.Transform.Position, new Vector3(3, 4, 5)),
        ["moveX"] = new(o => o.Transform.TweenMoveX(3, D), o => o.Transform.Position, new Vector3(3, 2, 0)),
        ["moveY"] = new(o => o.Transform.TweenMoveY(3, D), o => o.Transform.Position, new Vector3(11, 3, 0)),
        ["localMove"] = new(o => o.Transform.TweenLocalMove(new Vector3(3, 4, 0), D), o => o.Transform.LocalPosition, new Vector3(3, 4, 0)),
        ["localMoveX"] = new(o => o.Transform.TweenLocalMoveX(-1, D), o => o.Transform.LocalPosition, new Vector3(-1, 2, 0)),
        ["localMoveY"] = new(o => o.Transform.TweenLocalMoveY(-1, D), o => o.Transform.LocalPosition, new Vector3(1, -1, 0)),
        ["scale"] = new(o => o.Transform.TweenScale(new Vector3(2, 3, 1), D), o => o.Transform.LocalScale, new Vector3(2, 3, 1)),
        ["scaleUniform"] = new(o => o.Transform.TweenScale(0.5f, D), o => o.Transform.LocalScale, new Vector3(0.5f)),
        ["rotate"] = new(o => o.Transform.TweenRotate(new Vector3(0, 0, 90), D), o => o.Transform.EulerAngles, new Vector3(0, 0, 90)),
        ["localRotate"] = new(o => o.Transform.TweenLocalRotate(new Vector3(0, 180, 0), D), o => o.Transform.LocalEulerAngles, new Vector3(0, 180, 0)),
        ["punchScale"] = new(o => o.Transform.TweenPunchScale(new Vector3(0.3f), D), o => o.Transform.LocalScale, Vector3.One),
        ["punchPosition"] = new(o => o.Transform.TweenPunchPosition(new Vector3(0.3f), D), o => o.Transform.LocalPosition, Start),
        ["punchRotation"] = new(o => o.Transform.TweenPunchRotation(new Vector3(0, 0, 20), D), o => o.Transform.LocalEulerAngles, Vector3.Zero),
        ["shakePosition"] = new(o => o.Transform.TweenShakePosition(D), o => o.Transform.LocalPosition, Start),
        ["shakeRotation"] = new(o => o.Transform.TweenShakeRotation(D), o => o.Transform.LocalEulerAngles, Vector3.Zero),
        ["jump"] = new(o => o.Transform.TweenJump(new Vector3(5, 0, 0), 2, 3, D), o => o.Transform.Position, new Vector3(5, 0, 0)),
        ["path"] = new(o => o.Transform.TweenPath([new Vector3(12, 5, 0), new Vector3(15, 5, 0)], D), o => o.Transform.Position, new Vector3(15, 5, 0)),
        ["pathCurved"] = new(o => o.Transform.TweenPath([new Vector3(12, 5, 0), new Vector3(15, 5, 0)], D, curved: true), o => o.Transform.Position, new Vector3(15, 5, 0)),
        ["spriteFade"] = new(o => o.GetComponent<SpriteRenderer>()!.TweenFade(0.25f, D), o => o.GetComponent<SpriteRenderer>()!.Color.A, 0.25f),
        ["spriteColor"] = new(o => o.GetComponent<SpriteRenderer>()!.TweenColor(Color.Red, D), o => o.GetComponent<SpriteRenderer>()!.Color, Color.Red),
        ["textFade"] = new(o => o.GetComponent<WorldText>()!.TweenFade(0, D), o => o.GetComponent<WorldText>()!.Color.A, 0f),
        ["imageFade"] = new(o => Img(o).TweenFade(0.5f, D), o => Img(o).Color.A, 0.5f),
        ["imageColor"] = new(o => Img(o).TweenColor(Color.Blue, D), o => Img(o).Color, Color.Blue),
        ["groupFade"] = new(o => Group(o).TweenFade(0, D), o => Group(o).Alpha, 0f),
        ["anchorPos"] = new(o => Rect(o).TweenAnchorPos(new Vector2(30, -40), D), o => Rect(o).AnchoredPosition, new Vector2(30, -40)),
        ["size"] = new(o => Rect(o).TweenSize(new Vector2(30, 40), D), o => Rect(o).SizeDelta, new Vector2(30, 40)),
        ["fill"] = new(o => Img(o).TweenFill(0.2f, D), o => Img(o).FillAmount, 0.2f),
        ["volume"] = new(o => o.GetComponent<AudioSource>()!.TweenVolume(0.1f, D), o => o.GetComponent<AudioSource>()!.Volume, 0.1f),
        ["toFloat"] = new(_ => { box = 1; return Tweens.To(() => box, v => box = v, 7f, D); }, _ => box, 7f),
        ["toVector2"] = new(o => Tweens.To(() => Rect(o).AnchoredPosition, v => Rect(o).AnchoredPosition = v, new Vector2(1, 1), D), o => Rect(o).AnchoredPosition, new Vector2(1, 1)),
    };

    /// <summary>
    /// Both theories take their names from the table, so a new entry is tested by both without
    /// further changes.
    /// </summary>
    public static TheoryData<string> Kinds => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKind_EndsOnItsValue_AndCallsBack(string kind)
    {
        var c = Cases[kind];
        var o = Target();
        var completes = 0;
        // OutBack runs past the target before settling, so the value must come back exactly onto
        // its end.
        var tween = c.Make(o).SetEase(Ease.OutBack).OnComplete(() => completes++);
        Step();
        // A tween may have no target. The fresh object then stands in for the null argument and is
        // not being tweened, so the second half of the condition lets such a case pass.
        Assert.True(Tweens.IsTweening(tween.Target ?? new object()) || tween.Target is null);
        RunFor(D + 0.05f);
        AssertNear(c.Expected, c.Read(o));
        Assert.Equal(1, completes);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // More frames after the end must not call the completion again.
        RunFor(0.2f);
        Assert.Equal(1, completes);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKind_CompleteJumpsToTheEnd_KillStaysPut(string kind)
    {
        var c = Cases[kind];
        var o = Target();
        var completes = 0;
        var tween = c.Make(o).OnComplete(() => completes++);
        Step(3);
        // Complete works at once: the end value and the callback are both checked without another
        // frame.
        tween.Complete();
        AssertNear(c.Expected, c.Read(o));
        Assert.Equal(1, completes);

        var o2 = Target();
        var tween2 = c.Make(o2).OnComplete(() => completes++);
        Step(3);
        tween2.Kill();
        // Read right after the kill; the value must still be the same once the tween's full length
        // has passed.
        var midway = c.Read(o2);
        RunFor(D + 0.1f);
        AssertNear(midway, c.Read(o2));
        // The counter is shared by both tweens, so 1 is the call from the completed one and the
        // killed one added none.
        Assert.Equal(1, completes);
        tween2.Kill(complete: true); // already dead: nothing happens
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Picks the comparison by the type of the expected value; a different type in actual fails on
    /// the cast. Vectors are compared by distance and colours by the sum of their four channel
    /// differences, both below 0.001. Other types need exact equality.
    /// </summary>
    private static void AssertNear(object expected, object actual)
    {
        switch (expected)
        {
            case float f: Assert.Equal(f, (float)actual, 3); break;
            case Vector3 v:
                var a = (Vector3)actual;
                Assert.True(Vector3.Distance(v, a) < 1e-3f, $"expected {v}, got {a}");
                break;
            case Vector2 v2:
                var a2 = (Vector2)actual;
                Assert.True(Vector2.Distance(v2, a2) < 1e-3f, $"expected {v2}, got {a2}");
                break;
            case Color col:
                var ac = (Color)actual;
                Assert.True(MathF.Abs(col.R - ac.R) + MathF.Abs(col.G - ac.G) + MathF.Abs(col.B - ac.B) + MathF.Abs(col.A - ac.A) < 1e-3f, $"expected {col}, got {ac}");
                break;
            default: Assert.Equal(expected, actual); break;
        }
    }

    [Fact]
    public void Delay_HoldsTheStart_AndTheStartValueIsReadAfterIt()
    {
        var o = Make("o");
        var t = o.Transform.TweenMoveX(10, 0.2f).SetDelay(0.3f).SetEase(Ease.Linear);
        RunFor(0.2f);
        Assert.Equal(0f, o.Transform.Position.X);
        o.Transform.Position = new Vector3(5, 0, 0);
        RunFor(0.2f); // 0.1 s into the move from 5
        // The exact halfway value from 5 to 10 is 7.5, and the range leaves room for about a frame
        // either way, at some 0.42 per frame. Had the start been read when the tween was made, it
        // would be near 5 instead.
        Assert.InRange(o.Transform.Position.X, 7f, 8.2f);
        RunFor(0.2f);
        Assert.Equal(10f, o.Transform.Position.X);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void DelayedCall_FiresOnce()
    {
        var n = 0;
        Tweens.DelayedCall(0.25f, () => n++);
        RunFor(0.2f);
        Assert.Equal(0, n);
        RunFor(0.1f);
        Assert.Equal(1, n);
        RunFor(0.5f);
        Assert.Equal(1, n);
    }

    /// <summary>
    /// The columns are type, loops, end value and step callbacks, for a move from 0 to 4. Restart
    /// ends at 4 on any count. Yoyo turns round each pass, so two passes end at 0 and three at 4.
    /// Incremental starts each pass from the last end, so three passes reach 12.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 4f, 2)]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]
    [InlineData(LoopType.Yoyo, 3, 4f, 3)]
    [InlineData(LoopType.Incremental, 3, 12f, 3)]
    public void Loops_EndWhereTheirTypeSays(LoopType type, int loops, float end, int steps)
    {
        var o = Make("o");
        var stepCount = 0;
        var done = 0;
        o.Transform.TweenMoveX(4, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => stepCount++).OnComplete(() => done++);
        RunFor(0.2f * loops + 0.05f);
        Assert.Equal(end, o.Transform.Position.X, 3);
        Assert.Equal(steps, stepCount);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 4f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 4f)]
    [InlineData(LoopType.Incremental, 3, 12f)]
    public void Complete_OfALoopedTween_JumpsToTheEndOfTheLastLoop(LoopType type, int loops, float end)
    {
        var o = Make("o");
        var t = o.Transform.TweenMoveX(4, 0.2f).SetLoops(loops, type);
        RunFor(0.25f); // into the second loop
        // The jump goes to the end of the last pass, not the current one. In its second pass a
        // three-loop Yoyo is heading for 0, yet must land on 4, and the Incremental one is heading
        // for 8 but must land on 12.
        t.Complete();
        Assert.Equal(end, o.Transform.Position.X, 3);
    }

    [Fact]
    public void InfiniteLoop_KeepsGoing_UntilKilled()
    {
        var o = Make("o");
        // A loop count of -1 repeats until killed: after 5 s, 25 passes of 0.2 s, it is still
        // playing.
        var t = o.Transform.TweenMoveX(4, 0.2f).SetLoops(-1, LoopType.Yoyo);
        RunFor(5f);
        Assert.True(t.IsPlaying);
        Assert.True(Tweens.IsTweening(o.Transform));
        // Kill returns how many tweens it ended for this target, and IsTweening is false at once.
        Assert.Equal(1, Tweens.Kill(o.Transform));
        Assert.False(Tweens.IsTweening(o.Transform));
        Step();
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Sequence_PlacesAppendJoinInsertAndCallbacks_OnOneTimeLine()
    {
        var a = Make("a");
        var b = Make("b");
        var log = new List<string>();
        // The time line: a moves in x from 0 to 0.2 s. Join starts b's x move together with it, so
        // that one runs to 0.4. The interval follows the longer of the two, to 0.5, where "mid"
        // fires, and a's y move ends at 0.7. Insert places b's y move at the absolute time 0.1,
        // ending at 0.2, without lengthening the whole.
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("begin@" + Time.FrameCount))
            .Append(a.Transform.TweenMoveX(1, 0.2f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(b.Transform.TweenMoveX(2, 0.4f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("mid"))
            .Append(a.Transform.TweenMoveY(3, 0.2f).SetEase(Ease.Linear))
            .Insert(0.1f, b.Transform.TweenMoveY(-1, 0.1f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(0.7f, seq.Duration, 4);
        RunFor(0.1f);
        // Halfway through the 0.2 s linear move.
        Assert.Equal(0.5f, a.Transform.Position.X, 2);
        RunFor(0.15f);
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.Equal(-1f, b.Transform.Position.Y);
        Assert.Equal(0f, a.Transform.Position.Y); // the second move of a has not started
        RunFor(0.25f); // 0.5: past the interval
        Assert.Equal(2f, b.Transform.Position.X);
        RunFor(0.25f);
        Assert.Equal(3f, a.Transform.Position.Y);
        // The frame number in the first entry is replaced by a fixed one, so this checks the order
        // of the calls and not the frame of the first.
        Assert.Equal(["begin@1", "a", "b", "mid", "done"], log.Select(l => l.StartsWith("begin") ? "begin@1" : l));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_YoyoLoop_FiresEachCallbackOncePerPass()
    {
        var a = Make("a");
        var hits = 0;
        // One pass lasts 0.4 s with the callback in its middle, at 0.2 s. The way back crosses it
        // again at about 0.6 s, and 0.85 s covers both passes.
        var seq = Tweens.Sequence()
            .Append(a.Transform.TweenMoveX(1, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => hits++)
            .AppendInterval(0.2f);
        seq.SetLoops(2, LoopType.Yoyo);
        RunFor(0.85f);
        Assert.Equal(2, hits); // once forward, once on the way back
        Assert.Equal(0f, a.Transform.Position.X, 3);
    }

    /// <summary>
    /// The callback sits exactly at the sequence's end, where summed frame times may fall just
    /// short of the total or just past it. The pairs of length and frame rate try several such
    /// sums, and the callback must be neither lost nor repeated.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1 / 60f)]
    [InlineData(0.7f, 1 / 30f)]
    [InlineData(2.05f, 1 / 144f)]
    public void Sequence_CallbackAtTheVeryEnd_FiresOnce(float interval, float dt)
    {
        var hits = 0;
        Tweens.Sequence().AppendInterval(interval).AppendCallback(() => hits++);
        // Steps the engine directly, as the frame length varies here, and goes on for 0.5 s after
        // the end to catch a second call.
        for (var t = 0f; t < interval + 0.5f; t += dt) EngineLoop.Step(dt);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Sequence_KillAndComplete_ReachTheNestedTweens()
    {
        var a = Make("a");
        var inner = a.Transform.TweenMoveX(1, 0.2f);
        var seq = Tweens.Sequence().Append(inner).Append(a.Transform.TweenMoveY(1, 0.2f));
        Step(2);
        seq.Kill();
        Assert.False(inner.IsActive);
        var b = Make("b");
        var seq2 = Tweens.Sequence().Append(b.Transform.TweenMoveX(1, 0.2f)).Append(b.Transform.TweenMoveY(2, 0.2f));
        var done = 0;
        seq2.OnComplete(() => done++);
        // No frame has run for this sequence, yet both moves must reach their ends, giving
        // (1,2,0), and its own completion must fire once.
        seq2.Kill(complete: true);
        Assert.Equal(new Vector3(1, 2, 0), b.Transform.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void DestroyedTarget_KillsItsTweens_WithoutCallbacks_EvenDuringTheDelay()
    {
        var a = Make("a");
        var b = Make("b");
        var completes = 0;
        var t1 = a.Transform.TweenMoveX(1, 0.5f).OnComplete(() => completes++);
        // Two frames are far less than the 1 s delay, so this tween has not begun to change its
        // target when the object is destroyed.
        var t2 = b.AddComponent<SpriteRenderer>().TweenFade(0, 0.5f).SetDelay(1f).OnComplete(() => completes++);
        Step(2);
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        Step(2);
        Assert.False(t1.IsActive);
        Assert.False(t2.IsActive);
        // Passes the times at which the tweens would have ended, 0.5 s and 1.5 s, so a callback
        // still pending would be counted.
        RunFor(2f);
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void IsTweening_CountsPausedTweens_UnlessPlayingIsAsked()
    {
        var a = Make("a");
        var t = a.Transform.TweenMoveX(1, 1f);
        // Paused before its first frame, so x stays 0. The tween still counts as belonging to its
        // target, unless the caller asks for playing ones.
        t.Pause();
        RunFor(0.5f);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.True(Tweens.IsTweening(a.Transform));
        Assert.False(Tweens.IsTweening(a.Transform, alsoCheckIfIsPlaying: true));
        t.Play();
        // The paused 0.5 s used up none of the duration, so the full 1 s still has to run.
        RunFor(1.1f);
        Assert.False(Tweens.IsTweening(a.Transform));
        Assert.Equal(1f, a.Transform.Position.X);
    }

    /// <summary>
    /// Includes curves that leave the range 0 to 1 on the way, such as OutBack and OutElastic. The
    /// two ends must hold for them as well, since a tween's start and end values depend on them.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutCirc)]
    public void Easings_StartAtZero_AndEndAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 4);
    }
}
