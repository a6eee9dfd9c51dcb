/*
 * Checks three engine systems frame by frame: audio sources with their mixer, scene loading and
 * the trigger or bool driven animator. The fixture steps the loop by a sixtieth of a second, so
 * clip lengths and waits translate directly into frame counts. Audio tests read the source's
 * state, the count of playing voices or a recording backend. Scene tests register small builders
 * that note their name and leave one object to look for. Animator tests play coroutine clips that
 * log their start and end.
 */
using System.Collections;
using Engine.Audio;

namespace Engine.Tests;

public class AudioTests : EngineFixture
{
    /// <summary>
    /// The loader returns no bytes, since these tests depend on the stated length alone and decode
    /// no sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", () => [], ".wav", seconds);

    /// <summary>
    /// Notes backend calls as text with at most three decimals, so that one list comparison checks
    /// their values, their order and that nothing else was sent.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Returns a fresh object as the voice handle, so that later volume and stop calls have a
        /// voice to refer to.
        /// </summary>
        public object? Play(AudioClip clip, float volume, float pitch, bool loop) { Calls.Add($"play {clip.Name} {volume:0.###}"); return new object(); }
        public void Stop(object voice) => Calls.Add("stop");
        public void SetVolume(object voice, float volume) => Calls.Add($"volume {volume:0.###}");
        public void SetPitch(object voice, float pitch) => Calls.Add($"pitch {pitch:0.###}");
        public void Pause(object voice) => Calls.Add("pause");
        public void Resume(object voice) => Calls.Add("resume");
        public void Update() { }
    }

    /// <summary>
    /// The last number is length / pitch * 60 rounded up: 1 second at pitch 2 gives 30 frames, and
    /// 0.01 seconds gives 0.6, so 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(0.01f, 1f, 1)]
    public void IsPlaying_LastsTheClipsLength_OverPitch(float length, float pitch, int frames)
    {
        var src = Make("src").AddComponent<AudioSource>();
        src.Clip = Clip(length);
        src.Pitch = pitch;
        src.Play();
        Assert.True(src.IsPlaying);
        Step(frames - 1);
        Assert.True(src.IsPlaying);
        // Two steps instead of one leave a frame of slack for rounding at the clip's end.
        Step(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsPlaying_StopEnds_TimeScaleDoesNotMatter()
    {
        var src = Make("src").AddComponent<AudioSource>();
        src.Clip = Clip(0.2f);
        src.Loop = true;
        // Stays at zero for the whole test, so both the loop and the later clip, which ends by
        // itself within 0.3 seconds, must run on unscaled time.
        Time.TimeScale = 0;
        src.Play();
        RunFor(1f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        src.Loop = false;
        src.Play();
        RunFor(0.3f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShots_Overlap_AndLeaveTheMainClipAlone()
    {
        var src = Make("src").AddComponent<AudioSource>();
        src.PlayOneShot(Clip(0.3f));
        src.PlayOneShot(Clip(0.6f));
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPlayingOneShot);
        Assert.Equal(2, AudioSystem.PlayingCount);
        // After 0.4 seconds the 0.3 second shot is over and the 0.6 second one still plays; at 0.7
        // seconds both are gone.
        RunFor(0.4f);
        Assert.Equal(1, AudioSystem.PlayingCount);
        RunFor(0.3f);
        Assert.False(src.IsPlayingOneShot);
    }

    /// <summary>
    /// Gain is 10 to the power of db / 20, so -20 gives 0.1 and -6.0206 gives 0.5. From -80
    /// downwards the group counts as silent.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    public void Mixer_DecibelsSetTheGroupsGain(float db, float gain)
    {
        var mixer = new AudioMixer("main");
        var sfx = mixer.Group("SFX", "sfxVol");
        mixer.SetFloat("sfxVol", db);
        Assert.Equal(gain, sfx.Gain, 3);
        // The way back stops at -80, because a gain of 0 has no finite decibel value; -100
        // therefore comes back as -80.
        Assert.Equal(db <= -80 ? -80 : db, AudioMixer.GainToDecibels(gain), 2);
    }

    [Fact]
    public void VolumeGroupAndMute_ReachTheBackend()
    {
        var rec = new Recorder();
        // Set before Play, so that the play call itself is recorded too.
        AudioSystem.Backend = rec;
        var mixer = new AudioMixer("main");
        var src = Make("src").AddComponent<AudioSource>();
        src.OutputGroup = mixer.Group("Music", "musicVol");
        src.Volume = 0.8f;
        src.Clip = Clip(5);
        src.Play();
        Step();
        mixer.SetFloat("musicVol", -6.0206f);
        Step();
        src.Mute = true;
        Step();
        // The group at half gain turns 0.8 into 0.4, and muting sends 0 instead of stopping the
        // voice. The first Step leaves no entry, because a volume is sent only when it has
        // changed.
        Assert.Equal(["play beep 0.8", "volume 0.4", "volume 0"], rec.Calls);
        Assert.True(src.IsPlaying); // muted still plays
    }

    private sealed class PlaysOnAwake : Behaviour
    {
        protected override void Awake() => GetComponent<AudioSource>()!.Play();
    }

    [Fact]
    public void ASourceActivatedWithItsObject_CanBePlayedFromAnEarlierComponentsAwake()
    {
        var o = Make("o");
        // Adding components to an inactive object holds back their Awake until the source and its
        // clip are both in place.
        o.SetActive(false);
        // Added before the source, so its Awake runs first and calls Play on a source whose own
        // turn has not come yet.
        o.AddComponent<PlaysOnAwake>();
        var src = o.AddComponent<AudioSource>();
        src.Clip = Clip(1);
        o.SetActive(true);
        Assert.True(src.IsPlaying);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Can not play"));
    }

    [Fact]
    public void InactiveOrDisabledSource_PlaysNothing_AndDisablingStops()
    {
        var src = Make("src").AddComponent<AudioSource>();
        src.Clip = Clip(5);
        src.Play();
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        // Requests on an inactive object are dropped, not kept for later, so the playing count
        // stays at 0.
        src.Play();
        src.PlayOneShot(Clip(1));
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.PlayingCount);
    }
}

public class SceneTests : EngineFixture
{
    /// <summary>
    /// Static because the scene builders write to it; xUnit makes a new instance for each test, and
    /// the constructor empties the list.
    /// </summary>
    private static readonly List<string> Built = new();

    public SceneTests()
    {
        Built.Clear();
        SceneManager.Register("Start", 0, s => { Built.Add("Start"); new SceneObject("startThing"); });
        SceneManager.Register("Game", 1, s => { Built.Add("Game"); new SceneObject("gameThing"); });
        SceneManager.Register("Overlay", 2, s => { Built.Add("Overlay"); new SceneObject("overlayThing"); });
    }

    [Fact]
    public void LoadScene_SwapsAtTheEndOfTheFrame_AndAsyncOneFrameLater()
    {
        SceneManager.LoadScene("Start");
        // LoadScene just queues the request, and the builder runs at the end of the next Step.
        Assert.Empty(Built);
        Step();
        Assert.Equal(["Start"], Built);
        Assert.NotNull(SceneObject.Find("startThing"));
        var op = SceneManager.LoadSceneAsync(1)!;
        var done = 0;
        op.Completed += _ => done++;
        // While an async load is pending its scene already has a valid handle, but it isn't loaded
        // yet.
        Assert.True(SceneManager.GetSceneByName("Game").IsValid);
        Assert.False(SceneManager.GetSceneByName("Game").IsLoaded);
        // The first step passes with the old scene still in place; the second does the swap, sets
        // IsDone and raises Completed once.
        Step();
        Assert.False(op.IsDone);
        Assert.NotNull(SceneObject.Find("startThing"));
        Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, done);
        Assert.Null(SceneObject.Find("startThing"));
        Assert.NotNull(SceneObject.Find("gameThing"));
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Additive_KeepsTheOthers_UnloadRemovesOne_AndKeptObjectsSurvive()
    {
        SceneManager.LoadScene("Start");
        Step();
        var keeper = new SceneObject("keeper");
        // Not marked itself: it must survive because its root does, and keep its place under that
        // root.
        new SceneObject("keeperChild", keeper.Transform);
        SceneObject.DontDestroyOnLoad(keeper);
        var start = SceneManager.GetSceneByName("Start");
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        Step();
        // Start and Overlay are counted; the kept object adds no scene to the number.
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(SceneObject.Find("startThing"));
        SceneManager.UnloadSceneAsync("Overlay");
        Step();
        Assert.Null(SceneObject.Find("overlayThing"));
        Assert.False(SceneManager.GetSceneByName("Overlay").IsValid);
        // A plain load replaces what is loaded, so Start goes away here while the kept tree stays.
        SceneManager.LoadScene("Game");
        Step();
        Assert.False(start.IsValid); // unloaded: the old handle is no longer valid
        Assert.False(SceneManager.GetSceneByName("Start").IsValid);
        Assert.NotNull(SceneObject.Find("keeperChild"));
        Assert.NotNull(SceneObject.Find("keeper/keeperChild"));
    }

    /// <summary>
    /// Creates an object in the middle of the unload. The reference is static so that the test can
    /// read it after this behaviour is gone.
    /// </summary>
    private sealed class SpawnsOnDestroy : Behaviour
    {
        public static SceneObject? Spawned;
        protected override void OnDestroy() => Spawned = new SceneObject("spawnedWhileGoing");
    }

    [Fact]
    public void ObjectsCreatedWhileASceneUnloads_GoWithIt()
    {
        SceneManager.LoadScene("Start");
        Step();
        new SceneObject("spawner").AddComponent<SpawnsOnDestroy>();
        // The new object is made while Start is being torn down, so it must be destroyed in the
        // same step and not leak into Game.
        SceneManager.LoadScene("Game");
        Step();
        Assert.True(SpawnsOnDestroy.Spawned!.IsDestroyed);
        Assert.NotNull(SceneObject.Find("gameThing"));
    }

    [Fact]
    public void UnknownScene_IsLogged_AndNothingChanges()
    {
        SceneManager.LoadScene("Start");
        Step();
        // An unknown name and an unregistered index are both refused with null and one log line
        // each, and the active scene stays as it was.
        Assert.Null(SceneManager.LoadScene("Nope"));
        Assert.Null(SceneManager.LoadScene(9));
        Step();
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.Equal(2, Log.Lines.Count(l => l.Contains("couldn't be loaded")));
        Assert.False(SceneManager.GetSceneByName("Nope").IsValid);
    }
}

public class AnimatorTests : EngineFixture
{
    /// <summary>
    /// Logs the name with &gt; at the start and with &lt; after the wait, so a missing &lt; shows
    /// that the clip was cut short.
    /// </summary>
    private static IEnumerator Clip(List<string> log, string name, float seconds)
    {
        log.Add(name + ">");
        yield return Wait.Seconds(seconds);
        log.Add(name + "<");
    }

    [Fact]
    public void Triggers_PlayTheirClip_AndANewClipCutsTheOldShort()
    {
        var log = new List<string>();
        var anim = Make("a").AddComponent<Animator>();
        anim.BindTrigger("enter", () => Clip(log, "enter", 0.3f)).BindTrigger("exit", () => Clip(log, "exit", 0.2f));
        var ended = new List<string>();
        anim.ClipEnded += ended.Add;
        var enterEnd = 0;
        anim.SetTrigger("enter", () => enterEnd++);
        // The clip starts inside SetTrigger, so its name can be read before any frame has run.
        Assert.Equal("enter", anim.CurrentClip);
        RunFor(0.1f);
        // Arrives 0.1 seconds into a 0.3 second clip. The cut clip raises neither ClipEnded nor
        // its own callback, so code that must run in that case can't rely on them.
        anim.SetTrigger("exit");
        RunFor(0.5f);
        Assert.Equal(["enter>", "exit>", "exit<"], log);
        Assert.Equal(["exit"], ended);
        Assert.Equal(0, enterEnd); // cut short: no end callback
        anim.SetTrigger("enter", () => enterEnd++);
        RunFor(0.4f);
        Assert.Equal(1, enterEnd);
        Assert.False(anim.IsPlaying);
        Assert.Null(anim.CurrentClip);
        // A trigger with no binding is logged and does not throw.
        anim.SetTrigger("missing");
        Assert.Contains(Log.Lines, l => l.Contains("missing"));
    }

    [Fact]
    public void Bools_PlayOnChangeOnly()
    {
        var log = new List<string>();
        var anim = Make("a").AddComponent<Animator>();
        anim.BindBool("lying", () => Clip(log, "down", 0.1f), () => Clip(log, "up", 0.1f));
        anim.SetBool("lying", true);
        // Repeats the value already set, so it must not play the clip again.
        anim.SetBool("lying", true);
        RunFor(0.2f);
        anim.SetBool("lying", false);
        RunFor(0.2f);
        Assert.Equal(["down>", "down<", "up>", "up<"], log);
        Assert.False(anim.GetBool("lying"));
    }

    [Fact]
    public void ClipWithoutWaits_EndsAtOnce_AndItsCallbackMayStartAnother()
    {
        var log = new List<string>();
        var anim = Make("a").AddComponent<Animator>();
        anim.BindTrigger("flash", () => Instant(log)).BindTrigger("next", () => Clip(log, "next", 0.2f));
        // The clip has no waits and ends within this very call, so its callback starts the next
        // clip before SetTrigger returns. Ending the first one must not wipe out the clip its
        // callback has just started.
        anim.SetTrigger("flash", () => anim.SetTrigger("next"));
        Assert.True(anim.IsPlaying);
        Assert.Equal("next", anim.CurrentClip);
        RunFor(0.3f);
        Assert.Equal(["flash", "next>", "next<"], log);

        static IEnumerator Instant(List<string> log)
        {
            log.Add("flash");
            yield break;
        }
    }
}
