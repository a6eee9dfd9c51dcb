using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace App.Launcher;

/// <summary>
/// Esc in a running game asks whether to leave it; leaving goes through the bridge's
/// <c>InitGame("stopgames")</c>, as a host app would stop a game. The game's clock stands still while
/// the question is open. A game that has ended is not left this way: Esc closes its result screen.
/// On the idle screen Esc closes the result card.
/// </summary>
public sealed class EscapeGuard : Behaviour
{
    private const float FadeSeconds = 0.15f;

    private static Sprite? _panel, _pillGreen, _pillRed;
    private SceneObject? _dialog;
    private CanvasGroup? _group;
    private float _savedTimeScale = 1;

    public bool IsAsking { get; private set; }
    public Button? LeaveButton { get; private set; }
    public Button? StayButton { get; private set; }
    public static EscapeGuard? Current { get; private set; }

    private static UiKit Ui => LauncherTheme.Ui;

    private static Sprite Panel => _panel ??= new Sprite("escape-panel", 420, 300,
        c => LauncherPainters.Panel(c, 420, 300, Color.FromBytes(0xe0, 0x4a, 0x6a)));
    private static Sprite PillGreen => _pillGreen ??= new Sprite("escape-pill-green", 180, 64,
        c => LauncherPainters.Pill(c, 180, 64, Color.FromBytes(0x5f, 0xd8, 0x6c), Color.FromBytes(0x25, 0x9c, 0x48)));
    private static Sprite PillRed => _pillRed ??= new Sprite("escape-pill-red", 180, 64,
        c => LauncherPainters.Pill(c, 180, 64, Color.FromBytes(0xff, 0x7a, 0x7a), Color.FromBytes(0xd0, 0x34, 0x48)));

    protected override void Awake()
    {
        Current = this;
        SceneObject.AddComponent<LauncherSound>();
        var canvas = Ui.Canvas("EscapeDialog", 1000, Transform);
        _dialog = canvas.SceneObject;
        _group = _dialog.AddComponent<CanvasGroup>();
        Ui.Dim(_dialog.Transform, new Color(0.05f, 0.03f, 0.12f, 0.7f));
        var panel = Ui.Panel(_dialog.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(420, 300), Vector2.Zero, Panel);
        var title = Ui.Label(panel.Transform, "Title", "Leave this game?", 30, Color.White, new Vector2(0.5f, 1), new Vector2(380, 40), new Vector2(0, -48), bold: true);
        title.ShadowOffset = new Vector2(0, -2);
        Ui.Label(panel.Transform, "Body", "The game ends here and\nno score is recorded.", 21, Color.FromBytes(0x4a, 0x42, 0x66),
            new Vector2(0.5f, 0.5f), new Vector2(380, 70), new Vector2(0, 0));
        StayButton = Ui.Button(panel.Transform, "KeepPlaying", "KEEP PLAYING", new Vector2(0.5f, 0), new Vector2(180, 64), new Vector2(-98, 52), Stay, sprite: PillGreen, fontSize: 19);
        LeaveButton = Ui.Button(panel.Transform, "Leave", "LEAVE", new Vector2(0.5f, 0), new Vector2(180, 64), new Vector2(98, 52), Leave, sprite: PillRed, fontSize: 21);
        _dialog.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        var playing = Root.instance != null && !Root.IsIdle;
        if (IsAsking && !playing) { Hide(restoreTime: true); return; }
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (IsAsking) Stay();
        else if (playing) OnGameEscape();
        else LauncherScreen.Current?.CloseResult();
    }

    /// <summary>Esc in a game: a finished game's result screen takes it as its close control; while a
    /// finished game is on its way to its result there is nothing to leave or keep playing.</summary>
    private void OnGameEscape()
    {
        var ending = GameEndings.Current();
        if (ending is { IsResultShowing: true }) ending.CloseResult();
        else if (ending is not { IsPlayOver: true }) Ask();
    }

    /// <summary>Opens the question over the running game and stops its clock.</summary>
    public void Ask()
    {
        if (IsAsking || _dialog is null || _group is null) return;
        IsAsking = true;
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        _dialog.SetActive(true);
        _group.Alpha = 0;
        _group.TweenFade(1, FadeSeconds).SetUpdate(true);
        LauncherSound.Current?.Play("popup-open");
    }

    private void Stay()
    {
        if (!IsAsking) return;
        LauncherSound.Current?.Play("button");
        Hide(restoreTime: true);
    }

    private void Leave()
    {
        if (!IsAsking) return;
        LauncherSound.Current?.Play("button");
        Hide(restoreTime: false);
        Time.TimeScale = 1;
        Root.instance?.InitGame(Root.StopGames);
    }

    private void Hide(bool restoreTime)
    {
        IsAsking = false;
        if (restoreTime) Time.TimeScale = _savedTimeScale;
        if (_group != null) Tweens.Kill(_group);
        _dialog?.SetActive(false);
    }
}
