/*
 * Builds the idle screen's canvas and runs it until the start scene goes away. Launcher calls
 * Build when that scene is loaded; Build lays out the tiles from GameCatalog, then takes over
 * whatever result or notice Launcher kept while no screen was there to show it. A tile click goes
 * to Launcher.Play, and the score comes back through Launcher.Receive as the pending result of the
 * next Build. The open popup is the state that ties the parts together: while it is set, tiles
 * ignore clicks, and CloseResult, reached from the button, Esc or autoplay, starts its removal.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace App.Launcher;

/// <summary>One game tile of the idle screen.</summary>
public sealed record LauncherTile(GameEntry Game, Button Button, Text Scores);

/// <summary>
/// The launcher on the idle screen: a grid of game tiles over the title backdrop, the result card of
/// the game that just ended, and short notices. Rebuilt each time the start scene loads.
/// </summary>
public sealed class LauncherScreen : Behaviour
{
    private const int Columns = 2;
    private const float TileGap = 14f;
    private const float GridBottom = 56f;
    private const float CountUpSeconds = 1.1f;
    private const float NoticeSeconds = 2.6f;
    /// <summary>
    /// Counted from the moment the card opens, so it must stay longer than CountUpSeconds: 2.5 -
    /// 1.1 leaves about 1.4 seconds with the final score standing.
    /// </summary>
    private const float AutoplayCloseSeconds = 2.5f;

    private static readonly Color Heading = Color.FromBytes(0xff, 0xf6, 0xe0);
    private static readonly Color TitleInk = Color.FromBytes(0x2a, 0x22, 0x48);
    private static readonly Color SoftInk = Color.FromBytes(0x6a, 0x62, 0x88);
    private static readonly Color Gold = Color.FromBytes(0xff, 0xc8, 0x3d);

    private static Sprite? _tile, _badgeGold;
    /// <summary>
    /// Keyed by the painter, not the game id, so an alias shares the sprite of its game's tile; the
    /// sprite's name carries whichever id asked first. Being static, the cache outlives the screen,
    /// and a rebuild paints no picture again.
    /// </summary>
    private static readonly Dictionary<Action<PixelCanvas>, Sprite> Pictures = new();

    private readonly List<LauncherTile> _tiles = new();
    private Text? _notice;
    private CanvasGroup? _noticeGroup;
    private Tween? _noticeTween;
    /// <summary>
    /// Set from ShowResult until the popup raises Closed, which includes the closing phase; null
    /// means no card.
    /// </summary>
    private Popup? _result;

    private static UiKit Ui => LauncherTheme.Ui;

    public static LauncherScreen? Current { get; private set; }
    public IReadOnlyList<LauncherTile> Tiles => _tiles;
    /// <summary>The result card while it is open.</summary>
    public SceneObject? ResultCard => _result?.SceneObject;
    public Text? ResultScoreText { get; private set; }
    public Button? ResultContinue { get; private set; }
    public Text? Notice => _notice;

    private static Sprite TileSprite => _tile ??= new Sprite("launcher-tile", LauncherPainters.TileWidth, LauncherPainters.TileHeight, LauncherPainters.Tile);
    private static Sprite BadgeGold => _badgeGold ??= new Sprite("launcher-badge-gold", 150, 34, c => LauncherPainters.Badge(c, 150, 34, Gold));

    public static Sprite Picture(GameEntry game)
    {
        if (!Pictures.TryGetValue(game.Picture, out var s))
        {
            s = new Sprite("launcher-picture-" + game.Id, GameInfo.PictureWidth, GameInfo.PictureHeight, game.Picture);
            Pictures[game.Picture] = s;
        }
        return s;
    }

    /// <summary>Builds the launcher into the open start scene.</summary>
    public static LauncherScreen Build()
    {
        var canvas = Ui.Canvas("Launcher", 10);
        var screen = canvas.SceneObject.AddComponent<LauncherScreen>();
        screen.Layout(canvas.Transform);
        // The result is cleared before it is shown, so the next rebuild of the screen does not
        // open the same card again. Layout has to come first, because ShowPendingNotice returns
        // early while the notice label is missing.
        if (Launcher.PendingResult is { } r) { Launcher.PendingResult = null; screen.ShowResult(r); }
        screen.ShowPendingNotice();
        return screen;
    }

    protected override void Awake()
    {
        Current = this;
        // A game may have ended with the clock stopped; the idle screen always runs.
        Time.TimeScale = 1;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this screen's, so a late destroy cannot wipe
        // out a newer screen that has already set Current.
        if (Current == this) Current = null;
    }

    private void Layout(Transform root)
    {
        var bottomCentre = new Vector2(0.5f, 0);
        var tileSize = new Vector2(LauncherPainters.TileWidth, LauncherPainters.TileHeight);
        // Rounds up, so an odd last tile gets its own row: 5 games give (5 + 1) / 2 = 3 rows, and
        // gridTop is 56 + 3 * 176 + 2 * 14 = 612.
        var rows = (GameCatalog.Games.Count + Columns - 1) / Columns;
        var gridTop = GridBottom + rows * tileSize.Y + (rows - 1) * TileGap;

        var heading = Ui.Label(root, "Heading", "CHOOSE A GAME", 22, Heading, bottomCentre, new Vector2(400, 30), new Vector2(0, gridTop + 22), bold: true);
        heading.ShadowOffset = new Vector2(0, -2);
        Ui.Image(root, "HeadingRuleLeft", UiKit.White, Heading.WithAlpha(0.45f), bottomCentre, new Vector2(70, 2), new Vector2(-150, gridTop + 22));
        Ui.Image(root, "HeadingRuleRight", UiKit.White, Heading.WithAlpha(0.45f), bottomCentre, new Vector2(70, 2), new Vector2(150, gridTop + 22));

        for (var i = 0; i < GameCatalog.Games.Count; i++)
        {
            var game = GameCatalog.Games[i];
            var col = i % Columns;
            var row = i / Columns;
            // Columns are centred on x = 0: with two of them, (0 - 0.5) * 250 = -125 and +125.
            // Rows go down from gridTop, and y is the tile's centre: with three rows the last is
            // at 612 - 2 * 190 - 88 = 144, so its lower edge lands on GridBottom, 56.
            var x = (col - (Columns - 1) / 2f) * (tileSize.X + TileGap);
            var y = gridTop - row * (tileSize.Y + TileGap) - tileSize.Y / 2;
            _tiles.Add(BuildTile(root, game, new Vector2(x, y)));
        }

        var footer = Ui.Label(root, "Footer", "Esc leaves a running game", 15, Heading.WithAlpha(0.6f), bottomCentre, new Vector2(400, 22), new Vector2(0, 24));
        footer.RaycastTarget = false;

        _notice = Ui.Label(root, "Notice", "", 20, Color.White, new Vector2(0.5f, 0.5f), new Vector2(440, 56), new Vector2(0, -40), bold: true);
        _noticeGroup = _notice.SceneObject.AddComponent<CanvasGroup>();
        _noticeGroup.Alpha = 0;
        // The notice lies over the middle of the screen even at alpha 0, so it must not catch
        // clicks meant for the tiles.
        _noticeGroup.BlocksRaycasts = false;
        var noticeBack = Ui.Image(_notice.Transform, "Back", UiKit.White, new Color(0.1f, 0.08f, 0.2f, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(440, 56), Vector2.Zero);
        noticeBack.RaycastTarget = false;
        noticeBack.Transform.SetAsFirstSibling();
    }

    private LauncherTile BuildTile(Transform root, GameEntry game, Vector2 centre)
    {
        var tile = Ui.Image(root, "Tile-" + game.Id, TileSprite, Color.White, new Vector2(0.5f, 0), new Vector2(LauncherPainters.TileWidth, LauncherPainters.TileHeight), centre, raycast: true);
        var button = tile.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => OnTileClicked(tile.Transform, game.Id));

        // The offset is to the picture's centre, hence half its height: its top edge ends up 12
        // below the tile's top.
        var picture = Ui.Image(tile.Transform, "Picture", Picture(game), Color.White, new Vector2(0.5f, 1), new Vector2(GameInfo.PictureWidth, GameInfo.PictureHeight), new Vector2(0, -12 - GameInfo.PictureHeight / 2f));
        picture.RaycastTarget = false;
        Ui.Label(tile.Transform, "Name", game.Title, 23, TitleInk, new Vector2(0.5f, 0), new Vector2(220, 28), new Vector2(0, 42), bold: true);
        var scores = Ui.Label(tile.Transform, "Scores", ScoreLine(game.Id), 14, SoftInk, new Vector2(0.5f, 0), new Vector2(220, 20), new Vector2(0, 20));

        return new LauncherTile(game, button, scores);
    }

    private static string ScoreLine(string id)
    {
        // Read once, when the tile is built; a new score appears because the screen is rebuilt
        // after a game.
        var r = Launcher.Scores?.Get(id);
        return r is null ? "Not played yet"
            : string.Format(CultureInfo.InvariantCulture, "Best {0}  \u00b7  Last {1}", r.Best, r.Last);
    }

    private void OnTileClicked(Transform tile, string id)
    {
        // Holds while the card is closing too, since ResultCard stays set until Closed is raised.
        if (ResultCard != null) return;
        LauncherSound.Current?.Play("button");
        tile.TweenPunchScale(new Vector3(-0.06f, -0.06f, 0), 0.18f, 4);
        Launcher.Play(id);
    }

    /// <summary>Shows the notice waiting for the idle screen, if any.</summary>
    public void ShowPendingNotice()
    {
        if (Launcher.PendingNotice is not { } text || _notice is null || _noticeGroup is null) return;
        Launcher.PendingNotice = null;
        _notice.Content = text;
        // A fade left over from an earlier notice would otherwise go on dimming the new text. The
        // new one stays for 2.6 seconds, then fades over 0.4.
        _noticeTween?.Kill();
        _noticeGroup.Alpha = 1;
        _noticeTween = _noticeGroup.TweenFade(0, 0.4f).SetDelay(NoticeSeconds).SetUpdate(true);
    }

    /// <summary>Opens the result card of a game that just ended.</summary>
    public void ShowResult(LauncherResult result)
    {
        // Null for an id not in the list, such as the "unknown" that Launcher.Receive falls back
        // to; the title then shows the id itself.
        var game = GameCatalog.Find(result.GameId);
        var popup = Popup.Create<Popup>(Ui, Transform, "ResultCard", new Vector2(440, 480), new Vector2(0, 10));
        var panel = popup.Panel;
        _result = popup;
        var title = Ui.Label(panel.Transform, "Game", game?.Title ?? result.GameId, 34, Color.White, new Vector2(0.5f, 1), new Vector2(400, 44), new Vector2(0, -50), bold: true);
        title.ShadowOffset = new Vector2(0, -2);
        Ui.Label(panel.Transform, "Caption", "YOUR SCORE", 20, SoftInk, new Vector2(0.5f, 1), new Vector2(400, 28), new Vector2(0, -136), bold: true);
        ResultScoreText = Ui.Label(panel.Transform, "Score", "0", 76, TitleInk, new Vector2(0.5f, 1), new Vector2(400, 90), new Vector2(0, -200), bold: true);

        // A first result always counts as a new best, so Plays keeps the badge off it: a first
        // score of 120 gets none, a following 150 (Plays 2) does, and another 150 does not, as it
        // only equals the best.
        if (result.NewBest && result.Record.Plays > 1)
        {
            var badge = Ui.Image(panel.Transform, "NewBest", BadgeGold, Color.White, new Vector2(0.5f, 1), new Vector2(150, 34), new Vector2(0, -268));
            Ui.Label(badge.Transform, "Caption", "NEW BEST!", 17, Color.FromBytes(0x4a, 0x30, 0x00), new Vector2(0.5f, 0.5f), new Vector2(150, 30), new Vector2(0, 1), bold: true);
            // Delayed by the count-up time, so the badge jumps as the score reaches its final
            // value.
            badge.Transform.TweenPunchScale(new Vector3(0.12f, 0.12f, 0), 0.6f, 6).SetDelay(CountUpSeconds).SetUpdate(true);
        }
        // The record was taken after this result was stored, so best and play count already
        // include it.
        var line = string.Format(CultureInfo.InvariantCulture, "Best {0}   \u00b7   Games played {1}", result.Record.Best, result.Record.Plays);
        Ui.Label(panel.Transform, "Best", line, 19, SoftInk, new Vector2(0.5f, 1), new Vector2(400, 28), new Vector2(0, -318));

        ResultContinue = Ui.Button(panel.Transform, "Continue", "CONTINUE", new Vector2(0.5f, 0), new Vector2(240, 70), new Vector2(0, 62), CloseResult, fontSize: 26);

        // Clearing _result here is what makes the tiles clickable again.
        popup.Closed += () => { Destroy(popup.SceneObject); _result = null; ResultScoreText = null; ResultContinue = null; };
        popup.Open();
        var counter = panel.SceneObject.AddComponent<ResultCounter>();
        counter.Ease = Ease.OutCubic;
        counter.Unscaled = true;
        counter.Line(ResultScoreText, result.Score, CountUpSeconds);
        counter.LineDone = shown =>
        {
            shown.Transform.TweenPunchScale(new Vector3(0.1f, 0.1f, 0), 0.35f, 5).SetUpdate(true);
            // Tests NewBest alone, so a first result gets the sound though it has no badge.
            if (result.NewBest) LauncherSound.Current?.Play("win", 0.8f);
        };
        LauncherSound.Current?.Play("count-loop", 0.6f);
        counter.Begin();
        // A bot-played run shows the result a moment, then returns to the tiles by itself.
        if (Autoplay.Enabled) After(AutoplayCloseSeconds, CloseResult);
    }

    /// <summary>Closes the result card (its continue button, or Esc).</summary>
    public void CloseResult()
    {
        // Returns when there is no card, or one already closing, so the button, Esc and the
        // autoplay timer may all call this for the same card.
        if (_result is not { IsOpen: true, IsClosing: false } popup) return;
        // Relies on ShowResult having put the counter on the panel's own object. It is disabled
        // before the close so the count does not run on in a card that is going away.
        popup.Panel.SceneObject.GetComponent<ResultCounter>()!.Enabled = false;
        popup.Close();
    }
}
