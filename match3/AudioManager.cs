/*
 * Plays a match game's music and effects through one mixer with a group for each, and keeps the
 * two on/off switches. Awake builds the groups and then the sources, Start applies the stored
 * switches and begins the music, and other classes call the Play methods through the static _i.
 * Most of those methods follow one of three rules: Restart plays regardless, IfIdle leaves a
 * sounding source alone, and FirstFree picks an idle voice from several. All three go through
 * Ready, which fills in a clip that was not available when the source was made.
 */
using System.Collections;
using Engine;
using Engine.Audio;

namespace turvil;

/// <summary>This game's copy of the shared sound switches stored under "GAME_CONFIG".</summary>
public sealed record GameConfig
{
    /// <summary>
    /// Both switches count as on from construction until loadAudioConfig replaces the record in
    /// Start.
    /// </summary>
    public bool SFX { get; set; } = true;
    public bool BGM { get; set; } = true;
}

/// <summary>
/// The game's sounds, called by name by the rest of the game, and its two switches. Music plays at
/// -18 dB and effects at -15 dB; a switch that is off takes its group to -80 dB. Clips come from the
/// sound bundle by name; a missing clip leaves its source silent.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string GAME_CONFIG = SoundSwitches.Key;
    public const float LowerVolumeBound = -80f;
    public const float UpperVolumeBound = 0f;
    public const float MusicOnDb = -18f;
    public const float EffectsOnDb = -15f;
    public const string BgmParameter = "bgmVol";
    public const string SfxParameter = "sfxVol";
    /// <summary>
    /// Effects that may overlap themselves get this many sources each, so up to four copies can
    /// sound together.
    /// </summary>
    private const int Voices = 4;

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null outside a manager's life; callers use
    /// it with a null check.
    /// </summary>
    public static AudioManager? _i { get; private set; }

    public AudioMixer _audioMixer { get; } = new("TurvilMixer");
    private GameConfig _gameConfig = new();
    /// <summary>
    /// True while PlaceRoutine is clicking; PlaceGems ignores requests during that time, because
    /// they would share the one click source.
    /// </summary>
    public bool placePlaying;
    private AudioMixerGroup _music = null!, _effects = null!;

    public GameConfig GameConfig => _gameConfig;
    public AudioMixerGroup EffectsGroup => _effects;

    /// <summary>
    /// These fields are filled in Awake, so the Play methods may be called only after it has run.
    /// </summary>
    internal AudioSource _bgmAS = null!, _swapAS = null!, _revertMoveAS = null!, _gemHitAs = null!, _endOfMoveAS = null!;
    internal AudioSource _combinationOfFourTurvilsAS = null!, _combinationOfFiveTurvilsAS = null!, _combinationOfLTTurvilsAS = null!;
    internal AudioSource _turvilExplode = null!, _turvilWipeAS = null!, _noMoreMoveAS = null!, _turvilsReshuffleAS = null!;
    internal AudioSource _timeUpAS = null!, _drumrollRipeTurvilCollectAS = null!, _turvilCollapseAS = null!, _gameOverAS = null!;
    internal AudioSource _fireworkAS = null!, _laserBurnAS = null!, _explodedAS = null!, _loadNextLevel = null!, _levelComplete = null!;
    internal AudioSource _panicAS = null!, _harvestAS = null!, _popupAS = null!;
    internal List<AudioSource> _turvilGrowAS = null!, _turvilGrowBeforeMaxLevelAS = null!, _turvilMaxGrownAS = null!;
    internal List<AudioSource> _turvilShieldRemovalAS = null!, _turvilBulletGrowAS = null!, _collectSfxs = null!;

    protected override void Awake()
    {
        _i = this;
        // The bundle manager is set up before any source asks for its clip, and only if there is
        // neither an instance nor a loaded bundle. A clip can still be missing at this point,
        // which Ready makes up for later.
        if (AssetBundleManager.Instance is null && AssetBundleManager.LoadedBundle is null)
            new SceneObject("AssetBundleManager", Transform).AddComponent<AssetBundleManager>();
        // The groups must exist before the first call to Source, which falls back to _effects for
        // its output.
        _music = _audioMixer.Group("Music", BgmParameter);
        _effects = _audioMixer.Group("SFX", SfxParameter);
        _bgmAS = Source("music-match3", _music);
        _bgmAS.Loop = true;
        _swapAS = Source("swap");
        _revertMoveAS = Source("swap-back");
        _gemHitAs = Source("card-place");
        _endOfMoveAS = Source("turn-card-1");
        _combinationOfFourTurvilsAS = Source("shockwave");
        _combinationOfFiveTurvilsAS = Source("combo-4");
        _combinationOfLTTurvilsAS = Source("combo-3");
        _turvilExplode = Source("burst");
        _turvilWipeAS = Source("fall");
        _noMoreMoveAS = Source("popup-open");
        _turvilsReshuffleAS = Source("card-restock");
        _timeUpAS = Source("time-alert");
        _drumrollRipeTurvilCollectAS = Source("count-loop");
        // The drumroll repeats until StopDrumroll; as PlayDrumroll starts it only when idle,
        // repeated calls do not make it stutter.
        _drumrollRipeTurvilCollectAS.Loop = true;
        _turvilCollapseAS = Source("fall");
        _gameOverAS = Source("game-over");
        _fireworkAS = Source("win");
        _laserBurnAS = Source("laser");
        _explodedAS = Source("burst");
        _loadNextLevel = Source("game-start");
        _levelComplete = Source("win");
        _panicAS = Source("panic");
        _harvestAS = Source("harvest");
        _popupAS = Source("popup-open");
        _turvilGrowAS = Sources("grow");
        _turvilGrowBeforeMaxLevelAS = Sources("combo-1");
        _turvilMaxGrownAS = Sources("combo-2");
        _turvilShieldRemovalAS = Sources("card-wobble");
        _turvilBulletGrowAS = Sources("pop");
        // The order is the scale of rising combos: PlayTurvilBlastSfx uses its argument as the
        // index into this list.
        _collectSfxs = new[] { "combo-1", "combo-2", "combo-3", "combo-4", "combo-5" }.Select(n => Source(n)).ToList();
    }

    protected override void Start()
    {
        // The levels are set before the music starts, so a player who has switched it off does not
        // hear its first moments.
        loadAudioConfig();
        Ready(_bgmAS).Play();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an older manager does
        // not remove a newer one.
        if (_i == this) _i = null;
    }

    /// <summary>A source with its clip from the bundle, routed through the effects group unless told otherwise.</summary>
    public AudioSource Source(string clip, AudioMixerGroup? group = null)
    {
        // The object is named after the clip because Ready looks the clip up again by that name;
        // renaming the object would break late loading.
        var o = new SceneObject(clip, Transform);
        var s = o.AddComponent<AudioSource>();
        s.OutputGroup = group ?? _effects;
        s.Clip = Clip(clip);
        return s;
    }

    /// <summary>
    /// Each voice is a separate source on its own object, all with the same clip name.
    /// </summary>
    private List<AudioSource> Sources(string clip) => Enumerable.Range(0, Voices).Select(_ => Source(clip)).ToList();

    public static AudioClip? Clip(string name) => Clips.Get(name);

    /// <summary>An effect clip by name (the UI kit's pop-up sounds), through the effects switch.</summary>
    public void PlayClip(string name) => _popupAS.PlayOneShot(Clip(name));

    // Switches ---------------------------------------------------------------------------------------

    public void loadAudioConfig()
    {
        // Loads both switches and sets both groups, whichever one changed: with music off and
        // effects on, the groups go to -80 and -15 dB.
        var (sfx, bgm) = SoundSwitches.Load();
        _gameConfig = new GameConfig { SFX = sfx, BGM = bgm };
        _audioMixer.SetFloat(BgmParameter, bgm ? MusicOnDb : LowerVolumeBound);
        _audioMixer.SetFloat(SfxParameter, sfx ? EffectsOnDb : LowerVolumeBound);
    }

    public void SaveConfig() => SoundSwitches.Save(_gameConfig.SFX, _gameConfig.BGM);

    public void ChangeBgm()
    {
        // The record is replaced by a flipped copy, so a reference taken earlier from GameConfig
        // keeps its old values. Saving must come before loading, because loadAudioConfig
        // overwrites the record with what is stored and would undo the flip.
        _gameConfig = _gameConfig with { BGM = !_gameConfig.BGM };
        SaveConfig();
        loadAudioConfig();
    }

    public void ChangeSfx()
    {
        _gameConfig = _gameConfig with { SFX = !_gameConfig.SFX };
        SaveConfig();
        loadAudioConfig();
    }

    // Playing rules ----------------------------------------------------------------------------------

    // A source made before the bundle finished loading takes its clip (named like its object) on first use.
    private static AudioSource Ready(AudioSource s)
    {
        // The lookup runs only while the clip is null. If the bundle still lacks it, the clip
        // stays null and the next use tries again.
        s.Clip ??= Clip(s.SceneObject.Name);
        return s;
    }

    private static void Restart(AudioSource s) => Ready(s).Play();

    private static void IfIdle(AudioSource s)
    {
        if (!s.IsPlaying) Ready(s).Play();
    }

    /// <summary>
    /// When all voices are busy the request is dropped, so a burst of events neither cuts off a
    /// running sound nor adds a fifth.
    /// </summary>
    private static void FirstFree(List<AudioSource> list)
    {
        if (list.FirstOrDefault(s => !s.IsPlaying) is { } free) Ready(free).Play();
    }

    /// <summary>
    /// Gives 0 for a source without a clip, so a caller that waits for this long does not wait at
    /// all.
    /// </summary>
    private static float Length(AudioSource s) => s.Clip?.Length ?? 0;

    public void PlaySwap() => Restart(_swapAS);
    public void PlayBadMove() => Restart(_revertMoveAS);
    public void PlayEndOfMove() => IfIdle(_endOfMoveAS);
    public void PlayCombinationOfFour() => Restart(_combinationOfFourTurvilsAS);
    public void PlayCombinationOfFive() => Restart(_combinationOfFiveTurvilsAS);
    public void PlayCombinationOfLT() => Restart(_combinationOfLTTurvilsAS);
    public void PlayTurvilGrow() => FirstFree(_turvilGrowAS);
    public void PlayTurvilGrowBeforeMaxLevel() => FirstFree(_turvilGrowBeforeMaxLevelAS);
    public void PlayTurvilMaxGrown() => FirstFree(_turvilMaxGrownAS);
    public void PlayTurvilShieldRemovalSFX() => FirstFree(_turvilShieldRemovalAS);
    public void PlayTurvilExplode() => Restart(_turvilExplode);
    /// <summary>
    /// The index is clamped to the list: with five clips, 7 plays the last one and -1 the first.
    /// </summary>
    public void PlayTurvilBlastSfx(int ci) => IfIdle(_collectSfxs[Math.Clamp(ci, 0, _collectSfxs.Count - 1)]);
    public void PlayTurvilBulletGrowSFX() => FirstFree(_turvilBulletGrowAS);
    public void PlayTurvilWipeSFX() => IfIdle(_turvilWipeAS);
    public void PlayTurvilsReshuffleSFX() => IfIdle(_turvilsReshuffleAS);
    public void PlayDrumroll() => IfIdle(_drumrollRipeTurvilCollectAS);
    public void StopDrumroll() { if (_drumrollRipeTurvilCollectAS.IsPlaying) _drumrollRipeTurvilCollectAS.Stop(); }
    public void PlayTurvilCollapseSFX() => IfIdle(_turvilCollapseAS);
    public void PlayFireworks() => IfIdle(_fireworkAS);
    public void PlayLaserBurn() => IfIdle(_laserBurnAS);
    public void StopLaserBurn() => _laserBurnAS.Stop();
    public void PlayElectricExploded() => IfIdle(_explodedAS);
    /// <summary>Panic time begins.</summary>
    public void PlayPanic() => Restart(_panicAS);
    /// <summary>The farmer takes a grown plant.</summary>
    public void PlayHarvest() => IfIdle(_harvestAS);
    /// <summary>A help pop-up opens.</summary>
    public void PlayPopup() => Restart(_popupAS);

    /// <summary>
    /// In these methods Restart comes before Length, since it may be what supplies the clip;
    /// measured first, a clip that arrived late would count as 0. The caller can use the result to
    /// wait for the sound.
    /// </summary>
    public float PlayNoMoreMoveAS() { Restart(_noMoreMoveAS); return Length(_noMoreMoveAS); }
    public float PlayTimeUpAS() { Restart(_timeUpAS); return Length(_timeUpAS); }
    public float LoadNextLevelSFX() { Restart(_loadNextLevel); return Length(_loadNextLevel); }
    public float PlayLevelComplete() { Restart(_levelComplete); return Length(_levelComplete); }

    public float PlayGameOverAS()
    {
        // Ready gets a last chance to find the clip; without one the method returns 0 and does not
        // call Play.
        if (Ready(_gameOverAS).Clip is null) return 0;
        Restart(_gameOverAS);
        return Length(_gameOverAS);
    }

    /// <summary>Clicks for placed gems: at least two, at most five, one every 0.1 s.</summary>
    public void PlaceGems(int count)
    {
        if (placePlaying) return;
        StartRoutine(PlaceRoutine(PlaceClicks(count)));
    }

    /// <summary>
    /// The count is capped first and raised afterwards: 0, 1 and 2 give two clicks, 4 gives four
    /// and 9 gives five.
    /// </summary>
    public static int PlaceClicks(int count)
    {
        var n = Math.Min(count, 5);
        return n < 3 ? 2 : n;
    }

    private IEnumerator PlaceRoutine(int n)
    {
        placePlaying = true;
        for (var i = 0; i < n; i++)
        {
            // One source makes all the clicks: it is stopped after 0.1 s so the next round starts
            // the clip afresh. Five clicks take about half a second.
            Ready(_gemHitAs).Play();
            yield return Wait.Seconds(0.1f);
            _gemHitAs.Stop();
        }
        placePlaying = false;
    }
}
