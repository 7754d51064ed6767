namespace HarvestIsles.Core;

/// <summary>A switch in the settings panel.</summary>
public enum SettingItem
{
    Music = 0,
    Sound = 1,
    Vibrate = 2,
}
