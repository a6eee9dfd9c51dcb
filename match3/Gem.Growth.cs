using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace turvil;

/// <summary>Growth, shields, bursts and harvests of one plant.</summary>
public sealed partial class Gem
{
    /// <summary>Score of a grown plant taken by the farmer or counted at the end (a ripe one bursts instead).</summary>
    public static int HarvestScore(int level) => level switch { 1 => 1000, 2 => 2000, 3 => 3000, 4 => 5000, _ => 0 };

    /// <summary>Score of a plant taken by the panic harvest, ripe ones included.</summary>
    public static int PanicScore(int level) => level >= 5 ? 7500 : HarvestScore(level);

    public void levelUp(int level, bool shouldAddScore, bool shouldPlayTurvilGrowSFX)
    {
        level = Math.Min(level, LEVEL_MAX);
        _level = level;
        ShowLevelPicture();
        if (level == 5)
        {
            if (!isSmallFireActive)
            {
                isSmallFireActive = true;
                Attach(_smallFireFx);
            }
            if (!isMaxFireActive)
            {
                isMaxFireActive = true;
                AudioManager._i?.PlayTurvilMaxGrown();
                Attach(_maxLevelFx);
            }
        }
        else if (level == 4)
        {
            if (!isSmallFireActive)
            {
                isSmallFireActive = true;
                AudioManager._i?.PlayTurvilGrowBeforeMaxLevel();
                Attach(_smallFireFx);
            }
        }
        else if (shouldPlayTurvilGrowSFX) AudioManager._i?.PlayTurvilGrow();
        if (shouldAddScore) _game.OnGemLevelup(this);
    }

    public void LevelUp(int level) => levelUp(level, true, true);

    /// <summary>One level up from a bullet or a colour-wide effect: the grow effect, no score, no sound.</summary>
    public void LevelUp()
    {
        PlayGrowFx();
        levelUp(_level + 1, false, false);
    }

    private void Attach(Template? fx)
    {
        if (fx is null) return;
        var o = fx.Instantiate(Transform);
        o.Transform.LocalPosition = Vector3.Zero;
        _tempFxs.Add(o);
    }

    internal void PlayGrowFx() => Spawn(_growFx, Transform.Parent);

    public void THREE_Combo(int level) => levelUp(level, true, true);

    public void FOUR_Combo(int level)
    {
        AudioManager._i?.PlayCombinationOfFour();
        levelUp(level, true, true);
    }

    public void FIVE_Combo(int level)
    {
        levelUp(level - 1, true, true);
        protect();
        AudioManager._i?.PlayCombinationOfFive();
    }

    public void L_T_Combo(int level)
    {
        levelUp(level, true, true);
        AudioManager._i?.PlayCombinationOfLT();
    }

    public void Apply_FOUR_COMBO_EFFECT()
    {
        if (_level > 4) return;
        PlayGrowFx();
        levelUp(_level + 1, false, false);
    }

    public void Apply_FIVE_COMBO_EFFECT()
    {
        if (_level <= 4)
        {
            PlayGrowFx();
            levelUp(_level + 1, false, false);
        }
        protect();
    }

    public void Apply_L_T_Combo() => protect();

    public void protect()
    {
        if (IsProtected) return;
        IsProtected = true;
        PlayShieldAnimation();
        _game.OnGemGotShield(this);
    }

    public void deprotect()
    {
        AudioManager._i?.PlayTurvilShieldRemovalSFX();
        IsProtected = false;
    }

    public void PlayShieldAnimation()
    {
        var t = _protectedNet.Transform;
        if (Tweens.IsTweening(t)) return;
        ShakeScale(t, 0.3f, new Vector2(0.5f, 0.5f), 10);
    }

    /// <summary>The pulse of a plant that grows in place (a match's centre, a bullet's target).</summary>
    internal void PulsePicture(float baseScale, float backSeconds)
    {
        var pic = Picture;
        Tweens.Kill(pic);
        pic.LocalScale = new Vector3(baseScale * 1.4f, baseScale * 1.4f, 1);
        pic.TweenScale(baseScale * 1.4f * 1.05f, 0.05f).SetEase(Ease.InBounce).OnComplete(() =>
        {
            if (IsProtected) PlayShieldAnimation();
            pic.TweenScale(baseScale, backSeconds).SetEase(Ease.InOutBack);
        });
    }

    // Ripe burst -----------------------------------------------------------------------------------

    /// <summary>A ripe plant bursts, scores and shoots a growth bullet at every other plant of its kind.</summary>
    public IEnumerator CollectRipeTurvil()
    {
        var targets = _game.GetAllTurvilsByType(_code);
        targets.Remove(this);
        var pending = targets.Count;
        _game.SetChangedPos(_x, _y);
        _destroyed = true;
        SmokePuff();
        AudioManager._i?.PlayTurvilExplode();
        if (Spawn(_blastFx, Transform.Parent) is { } blast)
            foreach (var p in blast.GetComponentsInChildren<ParticleEffect>(true).Take(3))
                p.StartColor = _color;
        _modelRenderer.TweenFade(0, 0.25f);
        var s = Transform.LocalScale.X;
        Transform.TweenPunchScale(new Vector3(0.25f * s, 0.25f * s, 0), 0.25f, 1, 0.15f).OnComplete(() =>
        {
            Transform.LocalScale = Vector3.Zero;
            foreach (var target in targets)
            {
                if (target.Level < 5 && _bulletFx != null)
                {
                    var b = _bulletFx.Instantiate(Transform.Parent);
                    b.Transform.Position = Transform.Position;
                    b.GetComponent<BulletFx>()!.Init(target, () => pending--);
                }
                else pending--;
            }
        });
        yield return Wait.Seconds(0.15f);
        _game.PlayTurvilBlastShockwaveAnimation(_x, _y);
        yield return Wait.Seconds(0.35f);
        while (pending > 0) yield return null;
        _game.OnGemPanicHarvest(this);
        _game.OnGemDestroy(this);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The farmer's laser: a shield is lost instead; a grown plant is harvested; a seedling is left.</summary>
    public bool GetHit()
    {
        if (IsProtected)
        {
            deprotect();
            return false;
        }
        if (_level < 1) return false;
        SelfDestroy();
        AudioManager._i?.PlayHarvest();
        _game.OnGemFarmerPick(this, HarvestScore(_level));
        return true;
    }

    public bool GetGrownPanicScore(float timeDelay)
    {
        if (_level == 0) return false;
        var level = _level;
        var s = Transform.LocalScale.X;
        Picture.TweenScale(1.1f * s, timeDelay).OnComplete(() =>
        {
            SelfDestroy();
            _game.OnGemFarmerPick(this, PanicScore(level));
        });
        return true;
    }

    public bool GetGrownTurvilScore(float timeDelay)
    {
        if (_level == 0) return false;
        // The score comes as the second, longer shake begins, so every plant has scored before the
        // board is cleared away and the result screen reads the total.
        Transform.TweenShakePosition(timeDelay, 0.03f, 30).OnComplete(() =>
        {
            Transform.TweenShakePosition(timeDelay + 1f, 0.03f, 30);
            _game.OnGemFarmerPick(this, HarvestScore(_level));
        });
        return true;
    }
}
