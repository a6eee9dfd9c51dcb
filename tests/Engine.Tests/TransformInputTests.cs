/*
 * Checks transform conversion through parents, sibling order and lookup, camera mapping and
 * pointer and key state. Expected values are worked out by hand from simple angles, scales and a
 * 540 by 960 screen. The input test queues events between frames and reads the Input flags after
 * each Step, which is when they change.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

public class TransformInputTests : EngineFixture
{
    [Fact]
    public void WorldAndLocal_ConvertThroughRotatedScaledParents()
    {
        var parent = Make("parent", new Vector3(1, 1, 0));
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = Make("child", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns by 90 degrees
        // to (0,2,0), and the parent's (1,1,0) makes (1,3,0).
        AssertNear(new Vector3(1, 3, 0), child.Transform.Position);
        // Going back undoes these in reverse: (-1,1,0) less (1,1,0) is (-2,0,0), turned back it is
        // (0,2,0), and halved (0,1,0).
        child.Transform.Position = new Vector3(-1, 1, 0);
        AssertNear(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(5, 5, 0), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(5, 5, 0))));
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void SiblingOrder_AndFind_FollowTheHierarchy()
    {
        var root = Make("root");
        var a = Make("a", parent: root.Transform);
        var b = Make("b", parent: root.Transform);
        var c = Make("c", parent: root.Transform);
        a.Transform.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], root.Transform.Children.Select(t => t.Name));
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        Assert.Same(b, SceneObject.Find("root/b"));
        // Find passes over inactive objects, so the same b that was just found by path is now
        // null.
        b.SetActive(false);
        Assert.Null(SceneObject.Find("b"));
        // Putting root under its own child would close a loop in the hierarchy, so it is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Camera_MapsScreenAndWorld_BothWays()
    {
        var cam = Make("cam", new Vector3(2, 3, -10));
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        // The size is half the visible height: 9.6 units over 960 px. A point 100 px right of and
        // below the centre is thus one unit right and one down, as screen y grows downwards and
        // world y upwards.
        c.OrthographicSize = 4.8f; // 960 px tall: 100 px per unit
        Assert.Same(c, Camera.Main);
        var w = c.ScreenToWorldPoint(new Vector2(270, 480));
        Assert.Equal(new Vector3(2, 3, 0), w);
        AssertNear(new Vector3(3, 2, 0), c.ScreenToWorldPoint(new Vector2(370, 580)));
        Assert.Equal(new Vector2(370, 580), c.WorldToScreenPoint(new Vector3(3, 2, 0)));
    }

    [Fact]
    public void Pointer_AClickInsideOneFrame_IsNotLost()
    {
        Step();
        // Press and release both come before the next frame. The press shows in the first frame
        // and the release is held back to the second, so code that polls once per frame sees both.
        Pointer.Press(new Vector2(10, 10));
        Pointer.Release();
        Step();
        Assert.True(Input.PointerDown);
        Assert.False(Input.PointerUp);
        Step();
        Assert.True(Input.PointerUp);
        Assert.False(Input.PointerHeld);
        Step();
        Assert.False(Input.PointerUp);
        Pointer.Press(new Vector2(20, 20));
        Step();
        Assert.True(Input.PointerDown && Input.PointerHeld);
        Step();
        Assert.False(Input.PointerDown);
        Assert.True(Input.PointerHeld);
        Assert.Equal(new Vector2(20, 20), Input.PointerPosition);
        // GetKeyDown holds for one frame, while GetKey stays true as no key release is sent.
        Pointer.KeyDown(Key.Escape);
        Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Step();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
