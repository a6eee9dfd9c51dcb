using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

public static partial class SpiderGame
{
    /// <summary>Builds the playing scene. The managers come first, the game's start-up last, so the pool
    /// exists before the start-up copies it.</summary>
    public static void BuildPlayingScene(Scene scene)
    {
        Themed.Reset();
        var theme = Contains.CurrentStyle;
        var look = SpiderLook.Of(theme);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        camObj.AddComponent<FPSSetup>();
        camObj.AddComponent<ScreenOrientationController>().Orientation = ScreenOrientation.AutoRotation;

        new SceneObject("UpdateSystem").AddComponent<UpdateSystem>();

        var sound = new SceneObject("SoundSystems");
        var fxSource = new SceneObject("SoundPlayer", sound.Transform).AddComponent<AudioSource>();
        var musicObj = new SceneObject("MusicPlayer", sound.Transform);
        var musicSource = musicObj.AddComponent<AudioSource>();
        var sounds = sound.AddComponent<SoundSystems>();
        sounds.SoundPlayer = fxSource;
        sounds.MusicPlayer = musicSource;
        musicSource.Clip = sounds.musicLibrary.GetValueOrDefault(Enums.MusicIndex.Background_I);
        musicSource.Loop = true;
        musicSource.Volume = SoundSystems.MusicLevel;
        musicSource.PlayOnAwake = true;
        musicObj.AddComponent<MusicManager>().source = musicSource;

        var managers = new SceneObject("Managers");
        managers.AddComponent<DataSystem>();
        var poolObj = new SceneObject("Pool", managers.Transform);
        poolObj.AddComponent<PoolSystem>();
        managers.AddComponent<GameManager>();
        managers.AddComponent<UndoSystem>();
        managers.AddComponent<TimeSystem>();
        managers.AddComponent<PlayingCardsManager>();
        managers.AddComponent<HidenCardsManager>();
        managers.AddComponent<TouchEventSystem>();
        var settings = managers.AddComponent<SettingsManager>();

        var feltObj = new SceneObject("Felt");
        feltObj.Transform.Position = new Vector3(0, 0, 5);
        var felt = feltObj.AddComponent<SpriteRenderer>();
        felt.Sprite = CardFaces.Felt(theme);
        felt.SortingOrder = -100;
        feltObj.AddComponent<FeltFit>();

        var tableObj = new SceneObject("Table");
        tableObj.AddComponent<HelperCardsManager>();
        var slots = new SpriteRenderer[PlayingCardsManager.PlayingHolders];
        for (var i = 0; i < slots.Length; i++)
        {
            var s = new SceneObject("Slot" + (i + 1), tableObj.Transform).AddComponent<SpriteRenderer>();
            s.Sprite = CardFaces.Slot(theme);
            s.SortingOrder = -10;
            slots[i] = s;
        }
        var tray = new SceneObject("BonusTray", tableObj.Transform).AddComponent<SpriteRenderer>();
        tray.Sprite = CardFaces.BonusTray(theme);
        tray.SortingOrder = -10;
        var spot = new SceneObject("RunsSpot", tableObj.Transform).AddComponent<SpriteRenderer>();
        spot.Sprite = CardFaces.RunsSpot(theme);
        spot.SortingOrder = -10;

        var ghost = new SceneObject("HintCard", tableObj.Transform);
        var ghostR = ghost.AddComponent<SpriteRenderer>();
        ghostR.SortingOrder = 700;
        ghost.SetActive(false);
        var hints = managers.AddComponent<HintCardsManager>();
        hints.HolderHintCards = ghost;
        hints.Cards = ghostR;

        var sparks = new SceneObject("ClearSparks", tableObj.Transform).AddComponent<ParticleEffect>();
        sparks.PlayOnAwake = false;
        sparks.Duration = 0.3f;
        sparks.Bursts.Add((0, 40));
        sparks.Lifetime = new Vector2(0.4f, 0.9f);
        sparks.Speed = new Vector2(2f, 6f);
        sparks.Size = new Vector2(0.25f, 0.6f);
        sparks.StartColor = new Color(1f, 0.95f, 0.6f);
        sparks.EndColor = new Color(1f, 0.6f, 0.9f, 0);
        sparks.Sprite = CardFaces.Spark;
        sparks.SortingOrder = 800;

        var confettiObj = new SceneObject("Confetti");
        confettiObj.Transform.Position = new Vector3(0, 5.6f, 0);
        var confetti = confettiObj.AddComponent<ParticleEffect>();
        confetti.PlayOnAwake = false;
        confetti.Duration = 2.5f;
        confetti.EmissionRate = 90;
        confetti.ShapeRadius = 3f;
        confetti.Lifetime = new Vector2(2.5f, 4f);
        confetti.Speed = new Vector2(0.5f, 2f);
        confetti.SpreadDegrees = 120;
        confetti.Gravity = new Vector3(0, -2.2f, 0);
        confetti.Size = new Vector2(0.08f, 0.16f);
        confetti.SpinDegrees = new Vector2(-360, 360);
        confetti.StartColor = new Color(1f, 0.85f, 0.3f);
        confetti.EndColor = new Color(1f, 0.4f, 0.7f, 0.2f);
        confetti.Sprite = CardFaces.Confetti;
        confetti.SortingOrder = 900;

        var hud = BuildHud(look, out var settingsAnimator, out var confirm);
        BuildOverlays(hud, look, settings, settingsAnimator, confirm);

        var playObj = new SceneObject("GamePlay");
        var play = playObj.AddComponent<GamePlay>();
        play.felt = felt;
        play.bonusTray = tray;
        play.runsSpot = spot;
        for (var i = 0; i < slots.Length; i++) play.slots[i] = slots[i];
        play.clearSparks = sparks;
        play.confetti = confetti;
        new SceneObject("MutilResolution").AddComponent<MutilResolution>();
    }

    private static HudSystem BuildHud(SpiderLook look, out Animator settingsAnimator, out SceneObject confirm)
    {
        var canvas = Ui.NewCanvas("HudCanvas", 10);
        var root = canvas.Transform;
        var hud = canvas.SceneObject.AddComponent<HudSystem>();

        var status = Ui.Image(root, "StatusBar", Ui.Bar(look), Color.White, new(0.5f, 1), new(520, 92), new(0, -54));
        Themed.Sprite(status, Ui.Bar);
        hud.statusPanel = status.RectTransform;
        foreach (var (name, caption) in new[] { ("Time", "TIME"), ("Score", "SCORE"), ("Moves", "MOVES") })
        {
            var block = Ui.Rect(status.Transform, name, new(0.5f, 0.5f), new(160, 84), Vector2.Zero);
            hud.statusBlocks.Add(block);
            Themed.Colour(Ui.Label(block.Transform, "Caption", caption, 16, look.Accent, new(0.5f, 0.5f), new(160, 22), new(0, 22), bold: true), l => l.Accent);
            var value = Ui.Label(block.Transform, "Value", "0", name == "Score" ? 36 : 30, Color.White, new(0.5f, 0.5f), new(170, 44), new(0, -10), bold: true, outline: 2);
            (name == "Time" ? hud.UITimeDisplay : name == "Score" ? hud.UIScoreDisplay : hud.UIMoveDisplay).Add(value);
            if (name == "Score") hud.uiTargetPos = value.RectTransform;
        }

        var controls = Ui.Image(root, "ControlBar", Ui.Bar(look), Color.White, new(0.5f, 0), new(520, 96), new(0, 54));
        Themed.Sprite(controls, Ui.Bar);
        hud.controlsPanel = controls.RectTransform;
        var touch = TouchEventSystem.Instance!;
        var settingsObj = new SceneObject("SettingsAnimator");
        settingsAnimator = settingsObj.AddComponent<Animator>();
        var anim = settingsAnimator;
        Button Control(string name, Func<Color, Sprite> icon, string caption, Action click)
        {
            var b = Ui.IconButton(controls.Transform, name, icon(look.ButtonText), caption, look, new(0.5f, 0.5f), 66, Vector2.Zero, click);
            Themed.Sprite(b.SceneObject.GetComponent<Image>()!, Ui.Round);
            Themed.Sprite(b.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!, l => icon(l.ButtonText));
            hud.controls.Add(b.SceneObject.GetComponent<RectTransform>()!);
            return b;
        }
        Control("Hint", Icons.Hint, "HINT", touch.TouchHintGame);
        hud.undoButton = Control("Undo", Icons.Undo, "UNDO", touch.TouchUndo);
        Control("Settings", Icons.Gear, "SETTINGS", () => touch.TouchShowMenuSettings(anim));
        var confirmObj = new SceneObject("ConfirmHolder");
        confirm = confirmObj;
        Control("End", Icons.Flag, "END", () =>
        {
            if (GameManager.Instance?.GetStateGame() != Enums.StateGame.Playing) return;
            hud.EndButtonSound();
            GameManager.Instance.UpdateState(Enums.StateGame.Pause);
            GamePlay.Instance?.DisableHintGame();
            confirmObj.GetComponent<Animator>()?.SetBool("IsAppear", true);
        });

        for (var p = 0; p < HidenCardsManager.PileCount; p++)
        {
            var index = p;
            var img = Ui.Image(root, "DrawPile" + (p + 1), CardFaces.PileStack(Contains.CurrentStyle), Color.White, new(0, 0), new(70, 94), Vector2.Zero, raycast: true);
            Themed.Add(img, (i, _, t) => i.Sprite = CardFaces.PileStack(t));
            var b = img.SceneObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddListener(() => hud.SortDrawpile(index));
            hud.drawPileButtons[p] = b;
            var peek = Ui.Image(img.Transform, "Peek", null, Color.White, new(0, 0.5f), new(26, 36), new(18, -10));
            peek.PreserveAspect = true;
            hud.drawPilesImages[p] = peek;
        }

        var bonus = Ui.Label(root, "BonusLabel", "BONUS\n+100", 22, look.Accent, new(0, 0), new(200, 60), Vector2.Zero, bold: true, outline: 2);
        bonus.Wrap = true;
        Themed.Colour(bonus, l => l.Accent);
        hud.textBonusColumn = bonus;
        hud.bonusLabelRect = bonus.RectTransform;
        var runs = Ui.Label(root, "Runs", "0/6", 22, Color.White, new(0, 0), new(160, 60), Vector2.Zero, bold: true, outline: 2);
        hud.runsText = runs;
        hud.runsRect = runs.RectTransform;
        var fx = Ui.Rect(root, "ScoreFx", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fx.Stretch();
        hud.uiScoreFxContent = fx;
        return hud;
    }

    /// <summary>A panel that pops open and closed with a bounce when its animator's bool "IsAppear" changes.</summary>
    private static Animator PopupAnimator(SceneObject holder, SceneObject panel, Transform box)
    {
        var anim = holder.GetComponent<Animator>() ?? holder.AddComponent<Animator>();
        anim.BindBool("IsAppear", () => Pop(panel, box, true), () => Pop(panel, box, false));
        return anim;
    }

    private static IEnumerator Pop(SceneObject panel, Transform box, bool open)
    {
        Tweens.Kill(box);
        if (open)
        {
            panel.SetActive(true);
            SoundSystems.Instance?.PlayClip("popup-open");
            box.LocalScale = new Vector3(0.6f, 0.6f, 1);
            yield return box.TweenScale(Vector3.One, 0.28f).SetEase(Ease.OutBack).SetTarget(box);
        }
        else
        {
            SoundSystems.Instance?.PlayClip("popup-close");
            yield return box.TweenScale(new Vector3(0.7f, 0.7f, 1), 0.14f).SetEase(Ease.InQuad).SetTarget(box);
            panel.SetActive(false);
            box.LocalScale = Vector3.One;
        }
    }
}

/// <summary>Keeps the felt covering the whole view, whatever the window's shape.</summary>
public sealed class FeltFit : Behaviour
{
    private int _w, _h;

    protected override void LateUpdate()
    {
        if (Screen.Width == _w && Screen.Height == _h) return;
        _w = Screen.Width; _h = Screen.Height;
        var cam = Camera.Main;
        if (cam is null) return;
        var s = MathF.Max(cam.HalfWidth * 2 / 5.625f, cam.OrthographicSize * 2 / 10f);
        Transform.LocalScale = new Vector3(s, s, 1);
        Transform.Position = cam.Transform.Position with { Z = 5 };
    }
}
