/*
 * Creates three objects for the game scene, each carrying one manager, and connects them to what
 * the HUD has already built, so the HUD must exist first. The settings manager gets the HUD's
 * toggles and language buttons; the audio manager gets one source per sound, made by the private
 * helper from the clip bank. Nothing is returned: the managers are afterwards reached through
 * their own static instances.
 */
using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.UI;

/// <summary>The language, settings and audio managers of the game scene, wired to the settings panel of the HUD.</summary>
public static class SettingsPrefab
{
    /// <summary>The music plays under the effects.</summary>
    public const float MusicVolume = 0.45f;

    public static void Build(Hud hud)
    {
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();

        // The five controls are assigned right after creation because SettingsManager restores
        // their state and attaches its listeners in OnStart, skipping any that is still null.
        SettingsManager settings = new SceneObject("SettingsManager").AddComponent<SettingsManager>();
        settings.musicBtn = hud.MusicToggle;
        settings.soundBtn = hud.SoundToggle;
        settings.vibrateBtn = hud.VibrateToggle;
        settings.prevBtn = hud.PrevLanguage;
        settings.nextBtn = hud.NextLanguage;

        var root = new SceneObject("AudioManager");
        AudioManager audio = root.AddComponent<AudioManager>();
        audio.check = Source(root, "check");
        audio.lotReward = Source(root, "lotReward");
        audio.signIn = Source(root, "signIn");
        audio.tree = Source(root, "tree");
        audio.ore = Source(root, "ore");
        audio.corn = Source(root, "corn");
        audio.fruit = Source(root, "fruit");
        audio.archery = Source(root, "archery");
        audio.sword = Source(root, "sword");
        audio.tip = Source(root, "tip");
        audio.clearDone = Source(root, "clearDone");
        audio.cloud = Source(root, "cloud");
        audio.boxReward = Source(root, "boxReward");
        audio.upgrade = Source(root, "upgrade");
        audio.die = Source(root, "die");
        audio.hurt = Source(root, "hurt");
        audio.buildDone = Source(root, "buildDone");
        audio.unlockPet = Source(root, "unlockPet");
        audio.money = Source(root, "money");
        audio.resource = Source(root, "resource");
        audio.unlockBuild = Source(root, "unlockBuild");
        audio.boom = Source(root, "boom");
        // These three clips are read back from the sources made above, so these lines must stay
        // below the ones that create money, resource and unlockBuild.
        audio.moneyClip = audio.money.Clip;
        audio.resourceClip = audio.resource.Clip;
        audio.unlockBuildClip = audio.unlockBuild.Clip;
        audio.background = Source(root, SoundRecipes.Background);
        // Of these sources, just the background one loops and has its volume changed here.
        audio.background.Loop = true;
        audio.background.Volume = MusicVolume;
    }

    /// <summary>Each sound on an object of its own, so the overlapping ones can add sources beside theirs alone.</summary>
    private static AudioSource Source(SceneObject root, string name)
    {
        // The name serves twice, as the child object's name and as the key of the clip in
        // SoundBank.
        AudioSource source = new SceneObject(name, root.Transform).AddComponent<AudioSource>();
        source.Clip = SoundBank.Get(name);
        return source;
    }
}
