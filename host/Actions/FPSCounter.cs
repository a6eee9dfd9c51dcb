/*
 * Turns each frame's unscaled time into a rounded rate, keeps the latest rates in a ring and shows
 * their mean, using number strings built once in Awake so that common values need no new string.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>A frame-rate label: the rounded average of the last few frames' rates, from cached strings.</summary>
public class FPSCounter : Behaviour
{
    public Text? _text;
    public bool showOnBuild;
    public int _averageFromAmount = 30;
    public int _cacheNumbersAmount = 300;

    private int[] _samples = [];
    private int _next;
    private int _count;
    private string[] _cache = [];

    /// <summary>What the label shows now.</summary>
    public string Shown => _text?.Content ?? _last;
    private string _last = "";

    protected override void Awake()
    {
        _samples = new int[Math.Max(1, _averageFromAmount)];
        _cache = new string[Math.Max(1, _cacheNumbersAmount)];
        for (var i = 1; i < _cache.Length; i++) _cache[i] = i.ToString(CultureInfo.InvariantCulture);
        (_text?.SceneObject ?? SceneObject).SetActive(showOnBuild);
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        // A zero frame time would make the division below infinite, so such a frame adds no
        // sample.
        if (dt <= 0) return;
        _samples[_next] = (int)MathF.Round(1f / dt);
        _next = (_next + 1) % _samples.Length;
        _count = Math.Min(_count + 1, _samples.Length);
        long sum = 0;
        // Until the ring is full only the slots written so far count, so unused zeros don't lower
        // the mean.
        for (var i = 0; i < _count; i++) sum += _samples[i];
        _last = Label((int)MathF.Round(sum / (float)_count));
        if (_text != null) _text.Content = _last;
    }

    public string Label(int average)
    {
        // With 300 slots, 1 to 299 come from the cache; slot 0 is never filled, so 0 must not be
        // looked up.
        if (average >= 1 && average < _cache.Length) return _cache[average];
        if (average >= _cache.Length) return string.Format(CultureInfo.InvariantCulture, "> {0}", _cache.Length);
        if (average < 0) return "< 0";
        return "-1";
    }
}
