using System.Net.NetworkInformation;
using System.Numerics;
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

    private static double _shakeUntil = -1;
    private static float _shakeStrength;
    private static float _shakeDuration;

    private static int _sleepTimeout = SystemSetting;

    /// <summary>
    /// How long the screen may stay idle before it dims: <see cref="NeverSleep"/> keeps a game awake (in a
    /// window the desktop's screen saver is held off), anything else hands it back to the system.
    /// </summary>
    public static int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            _sleepTimeout = value;
            KeepAwake.Set(value == NeverSleep);
        }
    }

    /// <summary>True while a window is kept from blanking.</summary>
    public static bool IsKeptAwake => KeepAwake.IsOn;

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
            float left = (float)(_shakeUntil - GameTime.UnscaledTime);
            if (left <= 0f || _shakeDuration <= 0f) return 0f;
            return _shakeStrength * (left / _shakeDuration);
        }
    }

    /// <summary>
    /// The camera's offset for the shake now, across the view (along <paramref name="rotation"/>'s right and
    /// up), zero when still. The renderer adds it to the camera position, so the shake is drawn only and
    /// never moves the game's camera or its taps.
    /// </summary>
    public static Vector3 ShakeOffset(Quaternion rotation)
    {
        float amount = ShakeAmount;
        if (amount <= 0f) return Vector3.Zero;
        double t = GameTime.UnscaledTime;
        // Two unrelated fast wobbles read as a buzz rather than a sway.
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        return (right * (float)Math.Sin(t * 97.0) + up * (float)Math.Cos(t * 83.0)) * amount;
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

    /// <summary>The device's clock in UTC, as the player has it set (it may be wrong, or moved back).</summary>
    public static DateTime UtcNow => UtcNowOverride?.Invoke() ?? DateTime.UtcNow;

    /// <summary>Replaces the device's clock (tests that cross midnight or move the clock back).</summary>
    public static Func<DateTime>? UtcNowOverride { get; set; }

    public static int ScreenWidth => Screen.Width;

    public static int ScreenHeight => Screen.Height;

    /// <summary>Back to defaults (tests).</summary>
    public static void Reset()
    {
        SleepTimeout = SystemSetting;
        KeepAwake.Set(false);
        VibrationSeconds = 0.18f;
        _shakeUntil = -1f;
        _shakeStrength = _shakeDuration = 0f;
        ReachabilityOverride = null;
        UtcNowOverride = null;
        Vibrated = null;
        SystemLanguage.Override = null;
    }
}
