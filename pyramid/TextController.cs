using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pyramid;

/// <summary>The table's labels and panels: score, floating "+N" labels, warnings, the time-out and
/// "COMPLETED" label, the settings and result panels.</summary>
public sealed class TextController : Singleton<TextController>
{
    public Canvas? canvas;
    public Text? scoreText;
    public Text? timeOutText;
    public Text? remainsText;
    public SceneObject? learnText;
    public SceneObject? hud;
    public RectTransform? recorevyTime;
    public Func<SceneObject>? floatingTemplate;
    public SceneObject? resultPanel, settingsPanel;
    public Text? resultScore, resultBonus, resultFinal, resultDaily, resultHigh, resultTime, resultTitle;
    /// <summary>How long a floating label stays before it flies to the score.</summary>
    public float wait = 0.6f;
    public bool isMobileScene;

    private RoutineHandle? _count;
    private int _shownScore;

    public bool PanelOpen => (resultPanel?.ActiveSelf ?? false) || (settingsPanel?.ActiveSelf ?? false);

    protected override void Start()
    {
        isMobileScene = SceneManager.ActiveScene.Name.Contains("mobile", StringComparison.Ordinal);
        SetScoreText(0);
    }

    private void SetScoreText(int v)
    {
        _shownScore = v;
        if (scoreText != null) scoreText.Content = v.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>A label at a screen point (zero: the default anchor) that flies to the score and makes it count.</summary>
    public void CreateFloatingText(string text, Vector2 screenPosition, int scoreAdded)
    {
        if (canvas is null || floatingTemplate is null) return;
        var obj = floatingTemplate();
        obj.Transform.SetParent(canvas.Transform, false);
        var rt = obj.GetComponent<RectTransform>()!;
        var at = screenPosition == Vector2.Zero && recorevyTime != null ? recorevyTime.CanvasCenter : canvas.ScreenToCanvas(screenPosition);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = at + new Vector2(0, 40);
        obj.GetComponentInChildren<Text>()!.Content = text;
        var ft = obj.AddComponent<FloatingText>();
        ft.target = scoreText?.RectTransform;
        ft.wait = wait;
        ft.scoreAdded = scoreAdded;
    }

    // Half the width of the widest removal label ("+250") and its height above the point, in canvas units.
    private const float FloatingHalfWidth = 64f;
    private const float FloatingTopRoom = 72f;

    /// <summary>A pointer point for a floating label, pulled in from the edges so the whole label can be
    /// read (a press near the side of the table would otherwise cut it off). Zero stays zero (the default anchor).</summary>
    public Vector2 OnScreen(Vector2 screenPosition)
    {
        if (canvas is null || screenPosition == Vector2.Zero) return screenPosition;
        var c = canvas.ScreenToCanvas(screenPosition);
        var size = canvas.Size;
        c.X = Math.Clamp(c.X, FloatingHalfWidth, Math.Max(FloatingHalfWidth, size.X - FloatingHalfWidth));
        c.Y = Math.Clamp(c.Y, 0, Math.Max(0, size.Y - FloatingTopRoom));
        return canvas.CanvasToScreen(c);
    }

    /// <summary>A label that changes nothing on arrival (the score is counted to where it already is).</summary>
    public void CreateFloatingText(string text, Vector2 screenPosition) => CreateFloatingText(text, screenPosition, 0);

    /// <summary>A floating label reached the score: pulse it and count to the current score.</summary>
    public void FloatingArrived(int scoreAdded)
    {
        var score = ScoreManager.Instance?.Score ?? 0;
        scoreText?.SceneObject.GetComponent<Animator>()?.SetTrigger("trigger");
        // A label arriving while the score is still counting carries on from the value on show; starting
        // again from score - added would make the score run backwards when removals come in quick succession.
        var counting = _count is { IsDone: false };
        var from = counting ? _shownScore : Math.Abs(score - scoreAdded);
        _count?.Stop();
        _count = StartRoutine(CountScore(from, score));
    }

    private IEnumerator CountScore(int from, int to)
    {
        var seconds = Math.Max(0.01f, GameController.Instance?.countTime ?? 1f);
        var t = 0f;
        while (t < seconds)
        {
            t += Time.DeltaTime;
            SetScoreText(from + (int)((to - from) * Math.Min(1f, t / seconds)));
            yield return null;
        }
        SetScoreText(to);
    }

    public void ShowTimeOut(string text)
    {
        if (timeOutText is null) return;
        timeOutText.Content = text;
        timeOutText.SceneObject.SetActive(true);
        timeOutText.SceneObject.GetComponent<Animator>()?.SetTrigger("enter");
    }

    public void ShowRemains(string text)
    {
        if (remainsText is null) return;
        remainsText.Content = text;
        remainsText.SceneObject.SetActive(true);
        remainsText.SceneObject.GetComponent<Animator>()?.SetTrigger("enter");
        GameAudio.Play("time-alert");
        this.DelayAction(2f, () => remainsText.SceneObject.GetComponent<Animator>()?.SetTrigger("exit"));
    }

    public void HideLearnText() => learnText?.SetActive(false);

    /// <summary>The in-game labels leave the screen at the end.</summary>
    public void LabelsExit()
    {
        if (hud?.GetComponent<CanvasGroup>() is { } g) g.TweenFade(0, 0.3f);
        if (hud?.GetComponent<CanvasGroup>() is { } g2) g2.BlocksRaycasts = false;
    }

    public void ShowSettings(bool on) => settingsPanel?.SetActive(on);

    public void ShowResult(bool on)
    {
        if (resultPanel is null) return;
        foreach (var t in new[] { resultScore, resultBonus, resultFinal, resultDaily, resultHigh }) if (t != null) t.Content = "0";
        if (resultTitle != null) resultTitle.Content = PyramidFormation.Instance is { gameoverShowing: true } && GameController.Instance is { eligible: true } ? "PYRAMID CLEARED!" : TimeManager.Instance is { currentTime: <= 0 } ? "TIME'S UP" : "GAME OVER";
        resultPanel.SetActive(on);
        if (!on) return;
        timeOutText?.SceneObject.SetActive(false);
        remainsText?.SceneObject.SetActive(false);
        resultPanel.GetComponentInChildren<Animator>()?.SetTrigger("enter");
    }

    public void SetResultTime(string text)
    {
        if (resultTime != null) resultTime.Content = "Time left  " + text;
    }

    /// <summary>Counts a result line up over <paramref name="seconds"/> (shown value = target x elapsed / seconds).</summary>
    public IEnumerator CountUp(Text? label, int target, float seconds)
    {
        if (label is null) yield break;
        GameAudio.Play("count-loop");
        var counter = label.SceneObject.GetComponent<ResultCounter>() ?? label.SceneObject.AddComponent<ResultCounter>();
        counter.Clear();
        counter.Line(label, target, seconds, n => n.ToString("N0", CultureInfo.InvariantCulture));
        counter.LineDone = shown => shown.Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0), 0.25f);
        yield return counter.CountRoutine(countThisFrame: true);
    }
}

/// <summary>A "+N" label: shows for a moment, flies to the score, then is gone.</summary>
public sealed class FloatingText : Behaviour
{
    private const float FlySeconds = 0.25f;
    public RectTransform? target;
    public float wait = 0.6f;
    public int scoreAdded;

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
        StartRoutine(Fly());
    }

    private IEnumerator Fly()
    {
        yield return Wait.Seconds(wait);
        var rt = SceneObject.GetComponent<RectTransform>()!;
        if (target != null)
        {
            var to = target.CanvasCenter;
            yield return rt.TweenAnchorPos(to, FlySeconds).SetEase(Ease.InQuad);
        }
        TextController.Instance?.FloatingArrived(scoreAdded);
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>Combo announcer labels and other pop-in labels: bound animator clips.</summary>
public static class AnnouncerLabel
{
    private const float ComboHoldSeconds = 0.7f;

    /// <summary>Binds "enter", "exit", "trigger" and "time" clips for a UI label object.</summary>
    public static Animator Bind(SceneObject obj)
    {
        var anim = obj.GetComponent<Animator>() ?? obj.AddComponent<Animator>();
        var t = obj.Transform;
        var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        anim.BindTrigger("enter", () => Enter(t, group))
            .BindTrigger("exit", () => Exit(t, group))
            .BindTrigger("trigger", () => Pulse(t))
            .BindTrigger("time", () => Alarm(obj));
        return anim;
    }

    private static IEnumerator Enter(Transform t, CanvasGroup g)
    {
        g.Alpha = 0;
        t.LocalScale = new Vector3(0.5f, 0.5f, 1);
        g.TweenFade(1, 0.2f);
        yield return t.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }

    private static IEnumerator Exit(Transform t, CanvasGroup g)
    {
        t.TweenScale(new Vector3(0.8f, 0.8f, 1), 0.25f);
        yield return g.TweenFade(0, 0.25f);
    }

    private static IEnumerator Pulse(Transform t)
    {
        t.LocalScale = Vector3.One;
        yield return t.TweenPunchScale(new Vector3(0.25f, 0.25f, 0), 0.3f);
    }

    private static IEnumerator Alarm(SceneObject obj)
    {
        var text = obj.GetComponent<Text>();
        if (text != null) text.Color = new Color(1f, 0.35f, 0.3f);
        for (var i = 0; i < 10; i++)
        {
            obj.Transform.LocalScale = Vector3.One;
            yield return obj.Transform.TweenPunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f);
            yield return Wait.Seconds(0.5f);
        }
    }

    /// <summary>Shows a combo label again from the start, then lets it fade.</summary>
    public static void Restart(SceneObject label)
    {
        var anim = label.GetComponent<Animator>() ?? Bind(label);
        if (label.Transform.Parent != null)
            foreach (var sib in label.Transform.Parent.Children) if (sib != label.Transform) sib.SceneObject.SetActive(false);
        label.SetActive(true);
        anim.SetTrigger("enter");
        label.GetComponent<ComboHide>()?.Schedule(ComboHoldSeconds);
    }
}

/// <summary>Hides a combo label a moment after it was last shown.</summary>
public sealed class ComboHide : Behaviour
{
    private RoutineHandle? _pending;

    public void Schedule(float seconds)
    {
        _pending?.Stop();
        _pending = StartRoutine(HideLater(seconds));
    }

    private IEnumerator HideLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SceneObject.GetComponent<Animator>()?.SetTrigger("exit");
    }
}
