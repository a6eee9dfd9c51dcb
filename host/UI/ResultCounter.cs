using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Counts the lines of a result panel up to their totals, one after another or overlapping:
/// <code>
/// var counter = panel.SceneObject.AddComponent&lt;ResultCounter&gt;();
/// counter.Line(scoreText, score, 1.2f, n => "Score: " + n)
///        .Line(bonusText, bonus, 0.8f, n => "Time Bonus: " + n, startAt: 0.3f)   // starts at 30 % of the score line
///        .Line(finalText, score + bonus, 1.0f);
/// counter.Done = () => closeButton.Interactable = true;
/// counter.Begin();                       // or, in a routine: yield return counter.CountRoutine();
/// // A game with its own counting rule steps the value itself (the fraction is kept between frames):
/// counter.LineStepped(scoreText, score, (value, dt) => value + dt * 30 * (score / 20));
/// </code>
/// Counting starts in the frame after <see cref="Begin"/> (or in Begin's own, when asked). A line's shown
/// value comes from the time it has counted (or the value it has stepped to), never from adding rounded
/// steps, so it keeps its fraction at any frame rate and shows exactly its total when it ends.
/// <see cref="Finish"/> jumps every line to its total (a tap to skip).
/// </summary>
public sealed class ResultCounter : Behaviour
{
    private sealed class CountLine
    {
        public required Text? Label;
        public required int Total;
        public required float Seconds;
        public required Func<int, string> Format;
        public required float StartAt;
        public required AudioSource? Sound;
        /// <summary>The next value from the value so far and the frame's time; null for a line that runs its seconds.</summary>
        public Func<float, float, float>? Step;
        public float Elapsed, Value;
        public bool Started, Ended;
        public int Shown = int.MinValue;
    }

    private readonly List<CountLine> _lines = new();
    private int _begunFrame = -1;

    /// <summary>The easing of every line's count (linear by default).</summary>
    public Ease Ease { get; set; } = Ease.Linear;
    /// <summary>Count in unscaled time (on while the game's clock is stopped).</summary>
    public bool Unscaled { get; set; }
    /// <summary>Called with a line's label when that line reaches its total.</summary>
    public Action<Text>? LineDone { get; set; }
    /// <summary>Called once, when every line shows its total.</summary>
    public Action? Done { get; set; }
    public bool IsCounting { get; private set; }
    public bool IsDone { get; private set; }

    /// <summary>Adds a line. <paramref name="startAt"/> is the share of the previous line's count (0 to 1)
    /// at which this one starts; 1 means after it. A total of zero or less shows at once.</summary>
    public ResultCounter Line(Text? label, int total, float seconds, Func<int, string>? format = null, float startAt = 1f, AudioSource? sound = null)
    {
        _lines.Add(new CountLine
        {
            Label = label, Total = total, Seconds = Math.Max(0, seconds), Format = format ?? DefaultFormat,
            StartAt = Math.Clamp(startAt, 0, 1), Sound = sound,
        });
        return this;
    }

    /// <summary>Adds a line whose value moves by a rule of the game's: <paramref name="step"/> gives the next
    /// value from the value so far and the frame's seconds (it may speed up or slow down along the way).
    /// The fraction is kept between frames; the line ends, on its total, once the value reaches it.</summary>
    public ResultCounter LineStepped(Text? label, int total, Func<float, float, float> step, Func<int, string>? format = null, float startAt = 1f,
        AudioSource? sound = null)
    {
        Line(label, total, 0, format, startAt, sound);
        _lines[^1].Step = step;
        return this;
    }

    /// <summary>Forgets the lines (to count again with new totals).</summary>
    public void Clear()
    {
        foreach (var l in _lines) l.Sound?.Stop();
        _lines.Clear();
        IsCounting = IsDone = false;
    }

    public static string DefaultFormat(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The value a line shows now (its total once ended); for the line at <paramref name="index"/>.</summary>
    public int ShownValue(int index) => index < _lines.Count ? ValueOf(_lines[index]) : 0;

    /// <summary>Starts counting from zero; every label shows its zero at once. With
    /// <paramref name="countThisFrame"/> this frame's time counts too (for a start from a routine, which
    /// runs after this frame's updates).</summary>
    public void Begin(bool countThisFrame = false)
    {
        foreach (var l in _lines)
        {
            l.Elapsed = l.Value = 0;
            l.Started = l.Ended = false;
            l.Shown = int.MinValue;
            Show(l, 0);
        }
        IsDone = false;
        IsCounting = true;
        _begunFrame = Time.FrameCount;
        Advance(countThisFrame ? FrameSeconds : 0);
    }

    /// <summary>Every line jumps to its total.</summary>
    public void Finish()
    {
        if (!IsCounting) return;
        foreach (var l in _lines) (l.Elapsed, l.Value) = (l.Seconds, l.Total);
        foreach (var l in _lines) l.Started = true;
        Advance(0);
    }

    /// <summary>Begins and waits until every line shows its total.</summary>
    public System.Collections.IEnumerator CountRoutine(bool countThisFrame = false)
    {
        Begin(countThisFrame);
        while (!IsDone) yield return null;
    }

    // The count's first frame is the one after Begin, whether Begin came before or after this component's
    // update in its frame, so the same count looks the same wherever it is started from.
    protected override void Update()
    {
        if (IsCounting && Time.FrameCount != _begunFrame) Advance(FrameSeconds);
    }

    private float FrameSeconds => Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private void Advance(float dt)
    {
        CountLine? previous = null;
        var all = true;
        foreach (var l in _lines)
        {
            if (!l.Started && (previous is null || previous.Ended || Progress(previous) >= l.StartAt && l.StartAt < 1))
                l.Started = true;
            if (l.Started && !l.Ended)
            {
                l.Elapsed += dt;
                if (l.Step != null) l.Value = Math.Max(l.Value, l.Step(l.Value, dt));
                if ((l.Step is null ? l.Elapsed >= l.Seconds : l.Value >= l.Total) || l.Total <= 0)
                {
                    l.Ended = true;
                    l.Sound?.Stop();
                    Show(l, l.Total);
                    if (l.Label != null) LineDone?.Invoke(l.Label);
                }
                else
                {
                    if (l.Sound is { IsPlaying: false } s) s.Play();
                    Show(l, ValueOf(l));
                }
            }
            all &= l.Ended;
            previous = l;
        }
        if (!all || IsDone) return;
        IsCounting = false;
        IsDone = true;
        Done?.Invoke();
    }

    private static float Progress(CountLine l) =>
        l.Ended ? 1 : l.Step != null ? Math.Clamp(l.Value / l.Total, 0, 1) : l.Seconds <= 0 ? 0 : Math.Clamp(l.Elapsed / l.Seconds, 0, 1);

    private int ValueOf(CountLine l)
    {
        if (l.Ended) return l.Total;
        if (l.Step != null) return (int)l.Value;
        var k = Easing.Evaluate(Ease, Progress(l));
        return (int)(l.Total * k);
    }

    private static void Show(CountLine l, int value)
    {
        if (l.Shown == value) return;
        l.Shown = value;
        if (l.Label != null) l.Label.Content = l.Format(value);
    }
}
