/*
 * Builds interface nodes for a scene: each method creates a SceneObject under a parent, adds a UI
 * component, fills in its properties and returns that component for the caller to place or adjust.
 * Dim, Panel and Button are all built on Image, and Button adds a Label and perhaps an icon on
 * top. Their pictures come from UiSprites, which shares its sprites, so settings made here belong
 * to the component and not to the sprite.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace solitaire;

/// <summary>Small builders for the scene's interface: nodes, images, labels and buttons in canvas units.</summary>
public static class UiKit
{
    public static Canvas NewCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Node(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = Node(parent, name);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// An image is left out of raycasts unless the caller asks for it, so decoration such as a
    /// button's icon does not catch presses meant for the graphic behind it.
    /// </summary>
    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, bool raycast = false)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        // With a null sprite the comparison null != Vector4.Zero is true, so the second test is
        // what keeps a plain coloured rectangle from being set to Sliced.
        if (sprite?.Border != Vector4.Zero && sprite != null) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A full-screen dark veil that also keeps presses off the table.</summary>
    public static Image Dim(Transform parent, float alpha = 0.6f)
    {
        var img = Image(parent, "Dim", UiSprites.White, new Color(0, 0.02f, 0.01f, alpha), raycast: true);
        img.RectTransform.Stretch(-40, -40, -40, -40);
        return img;
    }

    public static Text Label(Transform parent, string name, string content, float size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A glossy button with a label (and an optional icon left of it).</summary>
    public static Button Button(Transform parent, string name, string label, string hue, Vector2 anchor, Vector2 size, Vector2 offset,
        Sprite? icon = null, float fontSize = 26)
    {
        // The background is both the pressed surface and the TargetGraphic; its label and icon are
        // children, so they move with it.
        var bg = Image(parent, name, UiSprites.Button(hue), Color.White, raycast: true);
        bg.RectTransform.Set(anchor, size, offset);
        var button = bg.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var text = Label(bg.Transform, "Label", label, fontSize, Color.White, bold: true);
        text.ShadowOffset = new Vector2(0, -2);
        text.ShadowColor = new Color(0, 0, 0, 0.35f);
        if (icon != null && label.Length > 0)
        {
            // Icon and label share the width in proportion to the height: at height 80 the icon is
            // 40 square at offset 36 from the left edge, and the label's left inset is 60.
            var iconSize = size.Y * 0.5f;
            var img = Image(bg.Transform, "Icon", icon, Color.White);
            img.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(iconSize, iconSize), new Vector2(size.Y * 0.45f, 2));
            text.RectTransform.Stretch(size.Y * 0.75f, 0, 8, 0);
        }
        else if (icon != null)
        {
            // An empty label leaves the whole face to the icon, so it is centred and a little
            // larger, 0.56 of the height instead of 0.5.
            var img = Image(bg.Transform, "Icon", icon, Color.White);
            img.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(size.Y * 0.56f, size.Y * 0.56f), new Vector2(0, 2));
            text.RectTransform.Stretch();
        }
        else text.RectTransform.Stretch(6, 0, 6, 0);
        return button;
    }

    /// <summary>A panel in the middle of the screen (pivot centre), nine-sliced.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 offset)
    {
        var img = Image(parent, name, UiSprites.Panel, Color.White, raycast: true);
        img.RectTransform.Set(new Vector2(0.5f, 0.5f), size, offset);
        return img;
    }
}
