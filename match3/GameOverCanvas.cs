using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace turvil;

/// <summary>The result screen: seven statistics count up one after the other; its end button hands the
/// score to the host bridge, once.</summary>
public sealed class GameOverCanvas : Behaviour
{
    /// <summary>One counted statistic: its total, the running counter, its text and its sound.</summary>
    public sealed class Stat(int divisor, int smallBelow, float extraPerSecond)
    {
        public int Total;
        public float Counter;
        public Text Text = null!;
        public AudioSource? Sound;
        public readonly int Divisor = divisor;
        public readonly int SmallBelow = smallBelow;
        public readonly float ExtraPerSecond = extraPerSecond;
        public bool Done => Counter >= Total;
        public bool Small => Total < SmallBelow;
    }

    // In table order: score, panics, 4-combos, T/L combos, 5-combos, popped, shielded.
    public readonly Stat[] Stats =
    [
        new(40, 40, 150), new(3, 3, 30), new(10, 10, 30), new(10, 10, 30), new(10, 10, 30), new(20, 20, 150), new(10, 10, 30),
    ];

    private int _submitScore = -1;
    public bool isPointsCounterActionRunning;
    internal Button _endBtn = null!;
    internal BounceAction? _panel;
    private bool _sent;

    public int SubmitScore => _submitScore;
    public bool IsOpen => _submitScore != -1;
    public bool CountingDone { get; private set; }
    public string ScoreShown => Stats[0].Text.Content;

    protected override void Start()
    {
        _endBtn.OnClick.AddListener(Close);
        if (_panel != null) _panel.openCompleteCallback = OnOpenCompleteCallback;
    }

    protected override void OnEnable() => isPointsCounterActionRunning = false;

    public void Open(int totalScore, int turvilPanics, int _4Combo, int tlCombo, int _5Combo, int popped, int shielded)
    {
        if (_submitScore != -1) return;
        _submitScore = totalScore;
        int[] totals = [totalScore, turvilPanics, _4Combo, tlCombo, _5Combo, popped, shielded];
        for (var i = 0; i < Stats.Length; i++)
        {
            Stats[i].Total = totals[i];
            Stats[i].Counter = 0;
            Show(Stats[i], 0);
        }
        _endBtn.Interactable = false;
        SceneObject.SetActive(true);
        if (_panel != null) _panel.OpenAction();
        else OnOpenCompleteCallback();
    }

    public void OnOpenCompleteCallback() => isPointsCounterActionRunning = true;

    protected override void Update()
    {
        if (isPointsCounterActionRunning) PlayPointsCounterAction();
    }

    public void PlayPointsCounterAction()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < Stats.Length; i++)
        {
            var s = Stats[i];
            if (s.Done) continue;
            if (i > 0 && Stats[i - 1].Counter < 0.3f * Stats[i - 1].Total) break;
            var before = s.Counter;
            s.Counter += dt * 30 * (s.Total / s.Divisor) + (s.Small ? dt * s.ExtraPerSecond : 0);
            var betweenIntegers = MathF.Floor(before) != MathF.Floor(s.Counter);
            if (s.Sound is { IsPlaying: false } && (s.Small || !betweenIntegers)) s.Sound.Play();
            Show(s, (int)Math.Min(s.Total, MathF.Floor(s.Counter)));
            if (s.Done) s.Sound?.Stop();
        }
        if (!Stats.All(s => s.Done)) return;
        isPointsCounterActionRunning = false;
        foreach (var s in Stats)
        {
            Show(s, s.Total);
            s.Sound?.Stop();
        }
        CountingDone = true;
        _endBtn.Interactable = true;
    }

    private static void Show(Stat s, int value) => s.Text.Content = string.Format(CultureInfo.InvariantCulture, "{0}", value);

    /// <summary>The end button: the score goes to the host bridge exactly once.</summary>
    public void Close()
    {
        if (_sent || _submitScore == -1) return;
        _sent = true;
        _endBtn.Interactable = false;
        Root.instance?.EndGame(_submitScore);
    }
}
