namespace HarvestIsles.UI;

/// <summary>The player's switches, stored as JSON under the key Settings.</summary>
public class SettingsData
{
    public bool music;
    public bool sound;
    public bool vibrate;

    public SettingsData()
    {
        music = true;
        sound = true;
        vibrate = true;
    }
}
