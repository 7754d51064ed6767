using HarvestIsles.Core;
using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.UI;

/// <summary>
/// Every sound of the game and the background music, each on its own source, all silent while the sound
/// switch is off. Coins, goods and building steps can overlap: those three add sources to their object as
/// needed and reuse them afterwards.
/// </summary>
[StartOrder(1)]
public class AudioManager : Singleton<AudioManager>
{
    public AudioSource? check, lotReward, signIn, tree, ore, corn, fruit, archery, sword, tip, clearDone, cloud,
        boxReward, upgrade, die, hurt, buildDone, unlockPet, money, resource, unlockBuild, boom, background;

    public AudioClip? moneyClip, resourceClip, unlockBuildClip;

    private readonly List<AudioSource> _scratch = new();

    /// <summary>Sources each overlapping sound has from the start: a burst of landing icons plays about this many at once.</summary>
    public const int OverlapSources = 4;

    protected override void OnStart()
    {
        // Made with the scene rather than one by one in the first bursts of play.
        foreach (AudioSource? source in new[] { money, resource, unlockBuild })
        {
            if (source == null) continue;
            source.SceneObject.GetComponents(_scratch);
            for (int i = _scratch.Count; i < OverlapSources; i++) source.SceneObject.AddComponent<AudioSource>();
            _scratch.Clear();
        }
    }

    /// <summary>True when sound effects may play: no settings in the scene, or the sound switch is on.</summary>
    public bool GetSoundAudio() => SettingsManager.Instance is not { } s || s.settingsData.sound;

    /// <summary>True when the music may play: no settings in the scene, or the music switch is on.</summary>
    public bool GetBackAudio() => SettingsManager.Instance is not { } s || s.settingsData.music;

    private void PlayGated(AudioSource? source)
    {
        if (source != null && GetSoundAudio()) source.Play();
    }

    public void GetCheckSound() => PlayGated(check);

    public void GetLotRewardSound() => PlayGated(lotReward);

    public void GetSignInSound() => PlayGated(signIn);

    public void GetTreeSound() => PlayGated(tree);

    public void GetOreSound() => PlayGated(ore);

    public void GetCornSound() => PlayGated(corn);

    public void GetFruitSound() => PlayGated(fruit);

    public void GetArcherySound() => PlayGated(archery);

    public void GetSwordSound() => PlayGated(sword);

    public void GetTipSound() => PlayGated(tip);

    public void GetClearDoneSound() => PlayGated(clearDone);

    public void GetCloudSound() => PlayGated(cloud);

    public void GetBoxRewardSound() => PlayGated(boxReward);

    public void GetBoomSound() => PlayGated(boom);

    public void GetUpgradeSound() => PlayGated(upgrade);

    public void GetDieSound() => PlayGated(die);

    public void GetHurtSound() => PlayGated(hurt);

    public void GetBuildDoneSound() => PlayGated(buildDone);

    public void GetUnlockPetSound() => PlayGated(unlockPet);

    public void PlayMoneySound() => PlayOverlapping(money, moneyClip);

    public void GetResourceSound() => PlayOverlapping(resource, resourceClip);

    public void PlayUnlockBuildSound() => PlayOverlapping(unlockBuild, unlockBuildClip);

    /// <summary>Plays on the first idle source of the object, adding one when all are busy.</summary>
    private void PlayOverlapping(AudioSource? source, AudioClip? clip)
    {
        if (source == null || !GetSoundAudio()) return;
        source.SceneObject.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            AudioSource s = _scratch[i];
            if (s.IsPlaying) continue;
            s.Clip = clip;
            s.Play();
            _scratch.Clear();
            return;
        }
        _scratch.Clear();
        AudioSource added = source.SceneObject.AddComponent<AudioSource>();
        added.Clip = clip;
        added.Play();
    }

    /// <summary>Starts the music from its beginning when the music switch allows, else stops it.</summary>
    public void GetBackground()
    {
        if (background == null) return;
        if (GetBackAudio()) background.Play();
        else if (background.IsPlaying) background.Stop();
    }

    public void StopBackground()
    {
        if (background != null && background.IsPlaying) background.Stop();
    }
}
