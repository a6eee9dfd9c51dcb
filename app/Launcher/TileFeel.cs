using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Launcher;

/// <summary>A launcher tile answers the pointer: it rises a little while hovered and gives under a
/// press, easing there and resting exactly on its size (a still screen stays still).</summary>
public sealed class TileFeel : Behaviour
{
    public const float HoverScale = 1.04f;
    public const float PressScale = 0.96f;
    private const float EasePerSecond = 18f;
    private const float Snap = 0.002f;

    private Button? _button;

    protected override void Awake() => _button = SceneObject.GetComponent<Button>();

    /// <summary>The size the tile is going to now.</summary>
    public float Target => _button is not { } b || !b.IsInteractable() ? 1 : b.IsPressed ? PressScale : b.IsHovered ? HoverScale : 1;

    protected override void Update()
    {
        var now = Transform.LocalScale.X;
        var target = Target;
        if (now == target) return;
        var next = MathF.Abs(target - now) < Snap ? target : now + (target - now) * Math.Min(1, EasePerSecond * Time.UnscaledDeltaTime);
        Transform.LocalScale = new Vector3(next, next, 1);
    }
}
