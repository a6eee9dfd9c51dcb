using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace turvil;

/// <summary>The result screen: a pop-up whose seven statistics count up one after the other (each
/// starting when the one before is 30 % of the way); its end button hands the score to the host
/// bridge, once.</summary>
public sealed class GameOverCanvas : Behaviour
{
    /// <summary>One statistic and how fast it counts: per second 30 x (total / divisor), integer
    /// division, plus an extra rate when the total is below <paramref name="smallBelow"/>.</summary>
    public sealed class Stat(int divisor, int smallBelow, float extraPerSecond)
    {
        public int Total;
        public Text Text = null!;
        public AudioSource? Sound;

        public float Seconds
        {
            get
            {
                if (Total <= 0) return 0;
                var rate = 30f * (Total / divisor) + (Total < smallBelow ? extraPerSecond : 0);
                return rate <= 0 ? 0 : Total / rate;
            }
        }
    }

    public const float StartShare = 0.3f;

    // In table order: score, panics, 4-combos, T/L combos, 5-combos, popped, shielded.
    public readonly Stat[] Stats =
    [
        new(40, 40, 150), new(3, 3, 30), new(10, 10, 30), new(10, 10, 30), new(10, 10, 30), new(20, 20, 150), new(10, 10, 30),
    ];

    private int _submitScore = -1;
    public bool isPointsCounterActionRunning;
    internal Button _endBtn = null!;
    internal Popup _popup = null!;
    internal ResultCounter _counter = null!;
    private bool _sent;

    public int SubmitScore => _submitScore;
    public bool IsOpen => _submitScore != -1;
    public bool CountingDone { get; private set; }
    public string ScoreShown => Stats[0].Text.Content;

    protected override void Start() => _endBtn.OnClick.AddListener(Close);

    public void Open(int totalScore, int turvilPanics, int _4Combo, int tlCombo, int _5Combo, int popped, int shielded)
    {
        if (_submitScore != -1) return;
        _submitScore = totalScore;
        int[] totals = [totalScore, turvilPanics, _4Combo, tlCombo, _5Combo, popped, shielded];
        _counter.Clear();
        for (var i = 0; i < Stats.Length; i++)
        {
            var s = Stats[i];
            s.Total = totals[i];
            s.Text.Content = Format(0);
            _counter.Line(s.Text, s.Total, s.Seconds, Format, i == 0 ? 1f : StartShare, s.Sound);
        }
        _counter.Done = CountDone;
        _endBtn.Interactable = false;
        isPointsCounterActionRunning = false;
        SceneObject.SetActive(true);
        _popup.Opened += OnOpenCompleteCallback;
        _popup.Open();
    }

    /// <summary>The end of the opening bounce: the counting starts.</summary>
    public void OnOpenCompleteCallback()
    {
        _popup.Opened -= OnOpenCompleteCallback;
        isPointsCounterActionRunning = true;
        PlayPointsCounterAction();
    }

    public void PlayPointsCounterAction() => _counter.Begin();

    private void CountDone()
    {
        isPointsCounterActionRunning = false;
        CountingDone = true;
        _endBtn.Interactable = true;
    }

    private static string Format(int value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);

    public bool Sent => _sent;

    /// <summary>Esc on the result screen: a count still running first shows its totals, then it closes.</summary>
    public void CloseOrFinishCount()
    {
        if (!IsOpen) return;
        if (!CountingDone)
        {
            if (_counter.IsCounting) _counter.Finish();
            return;
        }
        Close();
    }

    /// <summary>The end button: the score goes to the host bridge exactly once.</summary>
    public void Close()
    {
        if (_sent || _submitScore == -1) return;
        _sent = true;
        _endBtn.Interactable = false;
        Root.instance?.EndGame(_submitScore);
    }
}
