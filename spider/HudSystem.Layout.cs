/*
 * Fixes the status and control panels to the screen's edges, spreads their children inside them,
 * and lays the draw-pile buttons and two labels over points of the table. The panels depend only
 * on the chosen layout, while the pinned controls also depend on the camera. GamePlay.ApplyLayout
 * therefore places the table and sets pileAnchors and runsTextAt before it calls in here, and
 * ResortCards pins once more on the next frame.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>Where the bars and the controls go in a tall and in a wide screen, and the controls pinned to the table.</summary>
public sealed partial class HudSystem
{
    public RectTransform? statusPanel, controlsPanel;
    public readonly List<RectTransform> statusBlocks = new();
    /// <summary>
    /// List order decides the place on screen. HudSystem.End also walks this list to switch the
    /// buttons off when the game ends.
    /// </summary>
    public readonly List<RectTransform> controls = new();
    public RectTransform? bonusLabelRect, runsRect;
    /// <summary>Where the cleared-runs count sits (table space), set by the layout.</summary>
    public Vector3 runsTextAt = new(0.6f, GamePlay.TopRowY, 0);

    public void ApplyLayout(bool portrait)
    {
        if (statusPanel is { } s)
        {
            if (portrait)
            {
                s.AnchorMin = new Vector2(0, 1); s.AnchorMax = new Vector2(1, 1); s.Pivot = new Vector2(0.5f, 1);
                // The anchors span the full width, so the -16 is a difference from it: 8 units
                // stay free on either side.
                s.SizeDelta = new Vector2(-16, 92); s.AnchoredPosition = new Vector2(0, -8);
                // Each block is centred in its equal share of the width: three blocks sit at 1/6,
                // 1/2 and 5/6.
                for (var i = 0; i < statusBlocks.Count; i++)
                    statusBlocks[i].Set(new Vector2((i + 0.5f) / statusBlocks.Count, 0.5f), new Vector2(160, 84), Vector2.Zero);
            }
            else
            {
                s.AnchorMin = new Vector2(0, 1); s.AnchorMax = new Vector2(0, 1); s.Pivot = new Vector2(0, 1);
                // Here both anchors meet in one corner, so the same property is the panel's real
                // size.
                s.SizeDelta = new Vector2(190, 330); s.AnchoredPosition = new Vector2(14, -40);
                // Y grows upwards, hence the subtraction from 1, which keeps the first block at
                // the top.
                for (var i = 0; i < statusBlocks.Count; i++)
                    statusBlocks[i].Set(new Vector2(0.5f, 1 - (i + 0.5f) / statusBlocks.Count), new Vector2(170, 96), Vector2.Zero);
            }
        }
        if (controlsPanel is { } c)
        {
            if (portrait)
            {
                c.AnchorMin = new Vector2(0, 0); c.AnchorMax = new Vector2(1, 0); c.Pivot = new Vector2(0.5f, 0);
                c.SizeDelta = new Vector2(-16, 96); c.AnchoredPosition = new Vector2(0, 6);
                for (var i = 0; i < controls.Count; i++)
                    controls[i].Set(new Vector2((i + 0.5f) / controls.Count, 0.5f), new Vector2(66, 66), new Vector2(0, 10));
            }
            else
            {
                c.AnchorMin = new Vector2(1, 1); c.AnchorMax = new Vector2(1, 1); c.Pivot = new Vector2(1, 1);
                c.SizeDelta = new Vector2(190, 360); c.AnchoredPosition = new Vector2(-14, -40);
                // Two columns by two rows, filled left to right from the top. Only four places
                // exist: index 4 would land on index 2.
                for (var i = 0; i < controls.Count; i++)
                    controls[i].Set(new Vector2(i % 2 == 0 ? 0.28f : 0.72f, i < 2 ? 0.72f : 0.28f), new Vector2(72, 72), new Vector2(0, 10));
            }
        }
        PinToTable();
    }

    /// <summary>Puts the draw-pile buttons and the table's labels over their places on the table.</summary>
    public void PinToTable()
    {
        var hidden = HidenCardsManager.Instance;
        if (hidden is null) return;
        for (var p = 0; p < drawPileButtons.Length; p++)
            if (drawPileButtons[p] is { } b) Pin(b.SceneObject.GetComponent<RectTransform>()!, hidden.pileAnchors[p], new Vector2(CardFaces.CardWidth * 70f / 61f, CardFaces.CardHeight * 94f / 85f));
        if (bonusLabelRect != null) Pin(bonusLabelRect, new Vector3(0, GamePlay.BonusY, 0), new Vector2(14, 2.4f));
        if (runsRect != null) Pin(runsRect, runsTextAt, new Vector2(3f, 2.2f));
    }

    /// <summary>Places a control on a table point with a size in table units.</summary>
    private static void Pin(RectTransform rt, Vector3 tablePoint, Vector2 tableSize)
    {
        var cam = Camera.Main;
        var canvas = rt.Canvas;
        if (cam is null || canvas is null) return;
        var centre = canvas.ScreenToCanvas(cam.WorldToScreenPoint(Table.ToWorld(tablePoint)));
        // The second point lies a whole size away from the centre, not half, so the differences
        // below are the full width and height. At 30 canvas units per table unit, a size of 3 by
        // 2.2 gives 90 by 66.
        var corner = canvas.ScreenToCanvas(cam.WorldToScreenPoint(Table.ToWorld(tablePoint + new Vector3(tableSize.X, tableSize.Y, 0))));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = centre;
        rt.SizeDelta = new Vector2(MathF.Abs(corner.X - centre.X), MathF.Abs(corner.Y - centre.Y));
    }
}
