/*
 * Builds canvases, images, labels and buttons in code: each builder creates a named scene object,
 * adds the component, fills it in and returns that component, so a caller can adjust it further.
 * Button is composed from Image and Label, so a change to either of those also reaches the
 * buttons.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace App.Launcher;

/// <summary>Small builders for the launcher's UI elements, so the screens read as layout.</summary>
internal static class Ui
{
    /// <summary>
    /// Made on first use and then shared, so tint the image that shows it, not the sprite.
    /// </summary>
    private static Sprite? _white;

    /// <summary>A plain white sprite for tinted rectangles (overlays, strips).</summary>
    public static Sprite White => _white ??= new Sprite("launcher-white", 4, 4, c => c.Clear(Color.White));

    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 offset, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        // Without a colour the tint is white, the neutral choice for a sprite that has its own
        // colours.
        img.Color = color ?? Color.White;
        img.RectTransform.Set(anchor, size, offset);
        return img;
    }

    /// <summary>A full-cover tinted rectangle that takes every press under it.</summary>
    public static Image Overlay(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = White;
        img.Color = color;
        img.RectTransform.Stretch();
        return img;
    }

    public static Text Label(Transform parent, string name, string content, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 offset,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = alignment;
        t.RectTransform.Set(anchor, size, offset);
        return t;
    }

    public static Button Button(Transform parent, string name, Sprite sprite, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick,
        float fontSize = 24, Color? captionColor = null)
    {
        var img = Image(parent, name, sprite, anchor, size, offset);
        // The button joins the image's own object, so both share one rectangle, and the caption is
        // a child that follows it.
        var b = img.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        // The caption box is 16 narrower and 6 lower than the button: a 240 by 70 button leaves
        // 224 by 64 for the text.
        var label = Label(img.Transform, "Caption", caption, fontSize, captionColor ?? Color.White, new Vector2(0.5f, 0.5f), size - new Vector2(16, 6), new Vector2(0, 2), bold: true);
        label.ShadowOffset = new Vector2(0, -2);
        // This shadow colour and the caption offset of 2 repeat the values in LauncherTheme;
        // change both places together to keep the buttons alike.
        label.ShadowColor = new Color(0, 0, 0, 0.3f);
        return b;
    }
}
