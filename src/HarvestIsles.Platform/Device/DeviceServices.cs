using System.Net.NetworkInformation;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Device;

/// <summary>Whether the internet can be reached, as a phone would report it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>
/// What a phone offers that a desktop has in other forms: keep-awake, vibration (on the desktop a short
/// camera shake the camera reads), and network reachability. Screen size is <see cref="Screen"/>.
/// </summary>
public static class DeviceServices
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static float _shakeUntil = -1f;
    private static float _shakeStrength;
    private static float _shakeDuration;

    /// <summary>How long the screen may stay idle before it dims: <see cref="NeverSleep"/> keeps a game awake.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Length of one vibration, seconds of real time.</summary>
    public static float VibrationSeconds { get; set; } = 0.18f;

    /// <summary>Raised on every vibration with its strength (world units of camera offset).</summary>
    public static event Action<float>? Vibrated;

    /// <summary>A short buzz; on the desktop the camera shakes for <see cref="VibrationSeconds"/>.</summary>
    public static void Vibrate(float strength = 0.12f)
    {
        _shakeStrength = strength;
        _shakeDuration = VibrationSeconds;
        _shakeUntil = GameTime.UnscaledTime + VibrationSeconds;
        Vibrated?.Invoke(strength);
    }

    /// <summary>True while a vibration's shake lasts.</summary>
    public static bool IsShaking => GameTime.UnscaledTime < _shakeUntil;

    /// <summary>
    /// How far the camera should be pushed now (0 when still): the strength fading out over the shake, so
    /// the camera adds a jitter of this size to its position.
    /// </summary>
    public static float ShakeAmount
    {
        get
        {
            float left = _shakeUntil - GameTime.UnscaledTime;
            if (left <= 0f || _shakeDuration <= 0f) return 0f;
            return _shakeStrength * (left / _shakeDuration);
        }
    }

    /// <summary>Reachability from the machine's network interfaces (a wired or wireless link that is up).</summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
                foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus != OperationalStatus.Up) continue;
                    if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return ni.NetworkInterfaceType is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ViaCarrierDataNetwork
                        : NetworkReachability.ViaLocalAreaNetwork;
                }
                return NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Forces the reported reachability (tests of offline behaviour).</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    public static int ScreenWidth => Screen.Width;

    public static int ScreenHeight => Screen.Height;

    /// <summary>Back to defaults (tests).</summary>
    public static void Reset()
    {
        SleepTimeout = SystemSetting;
        VibrationSeconds = 0.18f;
        _shakeUntil = -1f;
        _shakeStrength = _shakeDuration = 0f;
        ReachabilityOverride = null;
        Vibrated = null;
        SystemLanguage.Override = null;
    }
}
