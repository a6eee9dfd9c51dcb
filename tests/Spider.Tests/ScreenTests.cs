/*
 * Drives the solitaire screen through a headless host and checks what the player would see: the
 * loading shade, hints, volumes, slides, layout and themes. Apart from the range check on the move
 * count, each test boots its own GameHarness, which is disposed when the test ends. Game objects
 * are then read through static instances, so a test has to start the game before it touches them.
 * Settings that must exist at boot are written by a prepare callback, which receives the data
 * directory. Time moves only when the harness steps, runs or waits, so a check made after a tap
 * sees the state those frames left behind.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestKit;
using H = Enums.CardPlayingEnums;

namespace Spider.Tests;

/// <summary>Hints, the settings panel and its stored volumes, the slideshow, themes and the screen's shape.</summary>
public class ScreenTests
{
    private static HudSystem Hud => HudSystem.Instance!;

    // The loading screen's shade covers the whole window as a stretched panel: its middle is the small
    // picture drawn magnified (a panel's picture is painted at its rim's scale, not at the window's), and
    // that picture is the full shade, light green at the top to dark at the bottom, the same across.
    [Fact]
    public void LoadingShade_CoversTheWindow_StretchedFromItsSmallPicture()
    {
        using var h = GameHarness.Boot(seed: 17);
        (Root.instance ?? throw new InvalidOperationException("No host bridge")).InitGame("solitairespider");
        Image? shade = null;
        // The condition assigns shade as a side effect while polling, which is why it can be used
        // as non-null once the wait returns.
        h.WaitFor(() => (shade = GameHarness.FindAll<Image>().FirstOrDefault(i => i.Name == "Backdrop" && i.SceneObject.ActiveInHierarchy)) != null, "the loading screen", 10);
        var rt = shade!.RectTransform;
        // The corners are taken one pixel inside the window, so the check does not depend on
        // whether a point exactly on the edge counts as contained.
        foreach (var corner in new[] { new Vector2(1, 1), new Vector2(Screen.Width - 1, 1), new Vector2(1, Screen.Height - 1), new Vector2(Screen.Width - 1, Screen.Height - 1) })
            Assert.True(rt.ContainsScreenPoint(corner), $"the shade covers {corner}");
        Assert.Equal(ImageType.Sliced, shade.Type);
        var picture = shade.Sprite!;
        Assert.NotEqual(Vector4.Zero, picture.Border);
        using var c = picture.Paint();
        Assert.Equal((54, 96), (c.PixelWidth, c.PixelHeight));
        AssertNear(new Color(0.08f, 0.36f, 0.2f), c.GetPixel(27, 0));
        AssertNear(new Color(0.01f, 0.1f, 0.05f), c.GetPixel(27, c.PixelHeight - 1));
        for (var y = 1; y < c.PixelHeight; y++)
        {
            // The comparison is strict, so two neighbouring rows of equal green fail too. Column
            // 27 stands for the whole row because the next check compares the row's two ends.
            Assert.True(c.GetPixel(27, y).G < c.GetPixel(27, y - 1).G, $"darker at row {y}");
            Assert.Equal(c.GetPixel(0, y), c.GetPixel(c.PixelWidth - 1, y));
        }

        static void AssertNear(Color expected, Color actual)
        {
            Assert.Equal(expected.R, actual.R, 0.02f);
            Assert.Equal(expected.G, actual.G, 0.02f);
            Assert.Equal(expected.B, actual.B, 0.02f);
        }
    }

    [Fact]
    public void Hint_WithNoMoveOnTheTable_PulsesTheDrawPiles_AndAskingAgainDoesNothingUntilTheNextDrag()
    {
        using var h = GameHarness.Boot(seed: 17);
        h.StartSpider();
        // The last card in each text is the free one. Here 5H is one below 6S, but it is red
        // against black, and no other pair of free cards is adjacent in rank, so the hint falls
        // back to the draw piles.
        h.ArrangeSpider(new() { [H.holderOne] = "#2C 9H", [H.holderTwo] = "#3C 5H", [H.holderThree] = "#4D 7D 6S" });
        h.TapButton("Hint");
        var hidden = HidenCardsManager.Instance!;
        Assert.True(hidden.IsActiveAnimation);
        Assert.True(GamePlay.Instance!.IsShowHint);
        Assert.False(HintCardsManager.Instance!.IsShowing);
        h.TapButton("Hint");
        Assert.False(HintCardsManager.Instance.IsShowing);
        // 9H has no place on 5H, so it is the drag itself, not a completed move, that has to clear
        // the hint.
        h.DragSpiderCard(GameHarness.Holder(H.holderOne)[^1], H.holderTwo);
        Assert.False(GamePlay.Instance.IsShowHint);
    }

    // The draw piles' pulse is an idle decoration: it visibly swells and shrinks while the player looks,
    // changes only on the shared idle beat (not every frame), and the piles are back at their size as
    // soon as the player moves.
    [Fact]
    public void Hint_DrawPilePulse_SwellsOnTheIdleBeat_AndRestsAfterTheNextDrag()
    {
        using var h = GameHarness.Boot(seed: 17);
        h.StartSpider();
        h.ArrangeSpider(new() { [H.holderOne] = "#2C 9H", [H.holderTwo] = "#3C 5H", [H.holderThree] = "#4D 7D 6S" });
        var pile = Hud.drawPileButtons.First(b => b!.SceneObject.ActiveInHierarchy)!.Transform;
        h.TapButton("Hint");
        var shown = pile.LocalScale;
        float low = shown.X, high = shown.X;
        int changes = 0, frames = (int)MathF.Round(2 / GameHarness.FrameSeconds);
        // NaN equals no beat number, so the first change passes the comparison below whichever
        // beat it falls on.
        var lastBeat = double.NaN;
        for (var i = 0; i < frames; i++)
        {
            h.Step();
            if (pile.LocalScale == shown) continue;
            // Numbers the idle beat the current time lies in. At a rate of 10, for example, times
            // 1.30 and 1.38 both give 13, so a change at each of them would fail as two changes
            // within one beat.
            var beat = Math.Floor(Time.UnscaledTime * IdleDecoration.Rate);
            Assert.NotEqual(lastBeat, beat);
            lastBeat = beat;
            changes++;
            shown = pile.LocalScale;
            low = MathF.Min(low, shown.X);
            high = MathF.Max(high, shown.X);
        }
        // Two seconds span 2 * Rate beats, plus one more when the window opens in the middle of a
        // beat. The lower bound rejects a pulse that hardly moves.
        Assert.InRange(changes, 8, 2 * IdleDecoration.Rate + 1);
        Assert.True(high > 1.1f && low < 1.02f, $"the pile pulsed between {low} and {high}");
        h.DragSpiderCard(GameHarness.Holder(H.holderOne)[^1], H.holderTwo);
        h.Step(5);
        Assert.Equal(Vector3.One, pile.LocalScale);
    }

    /// <summary>
    /// In the first row both free cards are aces, yet one hint card is expected, pointed at where
    /// it lies. In the second, 9H goes below 10D because both are red, which gives two hint cards
    /// with the moving one first.
    /// </summary>
    [Theory]
    [InlineData("#2C AH", "AH", "AH")]
    [InlineData("#2C 9H", "#3C 10D", "9H")]
    public void Hint_PointsAtAFreeAce_OrFliesTheCardToItsColour(string one, string two, string moving)
    {
        using var h = GameHarness.Boot(seed: 17);
        h.StartSpider();
        h.ArrangeSpider(new() { [H.holderOne] = one, [H.holderTwo] = two });
        h.TapButton("Hint");
        var hints = GamePlay.Instance!.hintCards;
        // Builds the same short text as the test data, the rank followed by the first letter of
        // the suit's name, so a nine of hearts reads "9H".
        Assert.Equal(moving, CardFaces.RankText(hints[0].Rank) + hints[0].Data.cardType.ToString()[0]);
        Assert.Equal(moving == "AH" ? 1 : 2, hints.Count);
        Assert.True(HintCardsManager.Instance!.IsShowing);
        Assert.False(HidenCardsManager.Instance!.IsActiveAnimation);
    }

    /// <summary>
    /// Stores volumes in the data directory before the game boots. A null custom leaves its key
    /// absent, which is a different case from storing a text. Saving has to come before
    /// Prefs.Open(null), while the preferences are still open on that directory.
    /// </summary>
    private static void WritePrefs(string dir, string? custom, float music, float fx)
    {
        Prefs.Open(dir);
        if (custom != null) Prefs.SetString(SettingsManager.CustomVolumeKey, custom);
        Prefs.SetFloat(SettingsManager.MusicVolumeKey, music);
        Prefs.SetFloat(SettingsManager.FxVolumeKey, fx);
        Prefs.Save();
        Prefs.Open(null);
    }

    /// <summary>
    /// Every row stores music 0.3 and effects 0, but only the flag "1" lets them through; an absent
    /// flag, "0" and "yes" give the defaults 0.7 and 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0.7f, 1f)]
    [InlineData("0", 0.7f, 1f)]
    [InlineData("yes", 0.7f, 1f)]
    [InlineData("1", 0.3f, 0f)]
    public void StoredVolumes_AreUsedOnlyOnceSaved_AndAMutedEffectsVolumeShowsTheMutedPicture(string? custom, float music, float fx)
    {
        using var h = GameHarness.Boot(seed: 1, prepare: dir => WritePrefs(dir, custom, 0.3f, 0f));
        h.StartSpider();
        var sounds = SoundSystems.Instance!;
        var settings = SettingsManager.instance!;
        Assert.Equal(music, sounds.MusicPlayer.Volume, 3);
        Assert.Equal(fx, sounds.SoundPlayer.Volume, 3);
        Assert.Equal(music, settings.musicSlider!.Value, 3);
        // Button 1 belongs to the effects and button 0 to the music. Music is above zero in every
        // row, so its button must keep the enabled picture even when the effects are muted.
        Assert.Same(fx == 0 ? settings.dissableSoundsSprites : settings.enableSoundsSprites, settings.interactiveSoundsButtons[1]!.Sprite);
        Assert.Same(settings.enableSoundsSprites, settings.interactiveSoundsButtons[0]!.Sprite);
    }

    [Fact]
    public void VolumeSlider_IsStored_ForTheNextGame()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.StartSpider();
        h.OpenSpiderPopup("Settings");
        var slider = SettingsManager.instance!.fxSlider!;
        var rt = slider.SceneObject.GetComponent<RectTransform>()!;
        // Half the slider's width in screen pixels, less one, to stay just inside its left end. A
        // size of 200 at scale factor 2 is 400 pixels wide, so the tap lands 199 left of the
        // centre.
        var left = rt.ScreenCenter - new System.Numerics.Vector2(rt.Size.X * rt.Canvas!.ScaleFactor / 2 - 1, 0);
        h.TapScreen(left);
        h.TapButton("Close");
        Assert.Equal("1", Prefs.GetString(SettingsManager.CustomVolumeKey));
        // The tap is a pixel inside the end, so the volume is close to zero rather than exactly
        // zero. The fallback of 1 makes a missing key fail.
        Assert.True(Prefs.GetFloat(SettingsManager.FxVolumeKey, 1) < 0.05f);
    }

    [Fact]
    public void HowToPlay_SlidesChangeByThemselves_AndWrapToTheFirst()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.StartSpider();
        h.OpenSpiderPopup("Settings");
        h.OpenSpiderPopup("HowToPlay");
        var how = GameHarness.Find<HowToPlay>()!;
        h.RunFor(0.5f);
        h.TapButton("Next");
        Assert.Equal(1, how.currentPanel);
        var slides = how.howToPlayScreens[1].panels;
        Assert.Equal(3, slides.Count);
        // Two slide periods lead from slide 0 to slide 2, and the extra 0.2 keeps the check clear
        // of the moment of change. One more period passes the last of the three slides and wraps
        // to 0.
        h.RunFor(HowToPlay.slideSpeed * 2 + 0.2f);
        Assert.Equal(2, how.currentSlide);
        Assert.True(slides[2].ActiveSelf);
        h.RunFor(HowToPlay.slideSpeed);
        Assert.Equal(0, how.currentSlide);
        Assert.True(slides[0].ActiveSelf);
        Assert.False(slides[2].ActiveSelf);
    }

    [Fact]
    public void TurningTheScreen_ReLaysTheTableOnceEachWay()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.StartSpider();
        var watcher = MutilResolution.Instance!;
        var table = HelperCardsManager.Instance!.Transform;
        var tall = table.LocalScale;
        // Measures a card's width in screen pixels by projecting two table points one card width
        // apart, so it reflects both the table's scale and the camera's view.
        static float CardOnScreen() =>
            GameHarness.WorldToScreen(Table.ToWorld(new(CardFaces.CardWidth, 0, 0))).X - GameHarness.WorldToScreen(Table.ToWorld(Vector3.Zero)).X;
        var tallCard = CardOnScreen();
        Screen.SetViewSize(1280, 720);
        h.Step(5);
        // Five frames have run since the size changed, so a count of one shows that the layout is
        // not redone on each frame.
        Assert.Equal(1, watcher.Relayouts);
        Assert.False(GamePlay.Instance!.IsPortraitLayout);
        // The cards grow into a wide window's room, and everything on the table stays on the screen.
        Assert.True(CardOnScreen() > 1.25f * tallCard, $"{CardOnScreen()} px wide against {tallCard} px tall");
        var card = GameHarness.Holder(H.holderThree)[^1];
        // Cards already on the table must have reached their new targets by now, not only have
        // been given them.
        Assert.Equal(card.targetPositionCards, card.Transform.LocalPosition);
        var half = new Vector3(CardFaces.CardWidth / 2, CardFaces.CardHeight / 2, 0);
        var hud = HudSystem.Instance!;
        // Samples places near the table's limits; half a card is taken off or added so that the
        // card's outer corner is tested rather than the anchor point alone.
        foreach (var point in new[]
                 {
                     card.targetPositionCards, HidenCardsManager.Instance!.pileAnchors[0] - half, hud.MatchCardPos(5) + half,
                     new Vector3(0, GamePlay.Instance.BonusRowY - GamePlay.TrayHalfHeight, 0),
                 })
        {
            var onScreen = GameHarness.WorldToScreen(Table.ToWorld(point));
            Assert.InRange(onScreen.X, 0, 1280);
            Assert.InRange(onScreen.Y, 0, 720);
        }
        h.Step(5);
        Assert.Equal(1, watcher.Relayouts);
        Screen.SetViewSize(540, 960);
        h.Step(5);
        Assert.Equal(2, watcher.Relayouts);
        // Exact equality shows that turning there and back leaves no drift in the table's scale.
        Assert.Equal(tall, table.LocalScale);
    }

    /// <summary>
    /// An absent key gives Default, while a stored text that differs from "Default", even only in
    /// case, gives Candy.
    /// </summary>
    [Theory]
    [InlineData("Default", Enums.Themes.Default)]
    [InlineData("Candy", Enums.Themes.Candy)]
    [InlineData("", Enums.Themes.Candy)]
    [InlineData("default", Enums.Themes.Candy)]
    [InlineData(null, Enums.Themes.Default)]
    public void Style_ReadsDefaultOnlyForTheExactText(string? stored, Enums.Themes theme)
    {
        using var h = GameHarness.Boot(seed: 1, prepare: dir =>
        {
            Prefs.Open(dir);
            if (stored != null) Prefs.SetString(Contains.StyleKey, stored);
            Prefs.Save();
            Prefs.Open(null);
        });
        Assert.Equal(theme, Contains.CurrentStyle);
    }

    /// <summary>
    /// Values outside 0 to 99,999 are pulled to the nearest end instead of being refused or
    /// wrapped: 100,000 becomes 99,999 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(100_000, 99_999)]
    [InlineData(-1, 0)]
    [InlineData(42, 42)]
    public void Moves_IsKeptWithinItsRange(int written, int stored)
    {
        Contains.Moves = written;
        Assert.Equal(stored, Contains.Moves);
    }

    [Fact]
    public void ThemeChange_GivesEqualCardsEachTheirOwnFace_AndKeepsFacesUpAndDown()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.StartSpider();
        var cards = GamePlay.Instance!.cardGet;
        // ToHashSet runs the query now; left lazy, it would be evaluated after the theme change
        // and compare the new state with itself.
        var up = cards.Where(c => c.IsUnlocked()).ToHashSet();
        h.OpenSpiderPopup("Settings");
        h.TapButton("ThemeCandy");
        var candy = DataSystem.Instance!.GetCardsData((int)Enums.Themes.Candy)!;
        // Compares sets so the order of the cards does not matter. If two equal cards shared one
        // face entry, another entry would go unused and the sets would differ.
        Assert.Equal(candy.ToHashSet(), cards.Select(c => c.Data).ToHashSet<CardDataProperties?>());
        Assert.Equal(up, cards.Where(c => c.IsUnlocked()).ToHashSet());
        Assert.All(cards.Where(c => !c.isVisible), c => Assert.Same(CardFaces.Back(Enums.Themes.Candy), c.ShownSprite));
        Assert.Equal(Enums.Themes.Candy, Contains.CurrentStyle);
    }

    // The play scene is drawn once before its game's Start runs; its table must already be laid out then,
    // or that first frame has the slots and trays painted (and kept) at the unscaled table's size.
    [Fact]
    public void PlayScene_IsLaidOutWhenBuilt_BeforeItsFirstFrame()
    {
        using var h = GameHarness.Boot(seed: 3);
        Vector3? builtScale = null;
        void Built(Scene _)
        {
            // Keeps the scale from the first scene load that finds a table. Loads without one are
            // passed over, and later loads cannot overwrite the value.
            if (builtScale == null && HelperCardsManager.Instance is { } table) builtScale = table.Transform.LocalScale;
        }
        SceneManager.SceneLoaded += Built;
        // SceneLoaded is static, so the handler is removed even when starting fails; otherwise it
        // would go on running in later tests.
        try { h.StartSpider(); }
        finally { SceneManager.SceneLoaded -= Built; }
        Assert.NotNull(builtScale);
        var laidOut = HelperCardsManager.Instance!.Transform.LocalScale;
        // Without this check, a table left at scale 1 both times would satisfy the equality below
        // without having been laid out at all.
        Assert.True(laidOut.X < 0.9f, $"the laid-out table is smaller than its own units ({laidOut.X})");
        Assert.Equal(laidOut, builtScale.Value);
    }
}
