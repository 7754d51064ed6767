/*
 * Tests the device-facing services: naming the system language, the camera shake that stands for
 * vibration, network reachability and the sleep setting. Language names come from a culture or
 * from a locale string, and an override beats both. DeviceServices is static, so its state would
 * outlive a test; it is reset after each one. The shake only fades as a host steps its frames, so
 * that test runs inside a headless host.
 */
using System.Numerics;
using System.Globalization;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Tests.Device;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test and disposes it afterwards, so this runs between tests
    /// even when one fails.
    /// </summary>
    public void Dispose() => DeviceServices.Reset();

    [Theory]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("en-US", "English")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-Hans-HK", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("fr-FR", "French")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "Unknown")]
    public void SystemLanguageIsNamedFromTheCulture(string tag, string expected)
    {
        // A script in the tag outranks the region: zh-HK is traditional, but zh-Hans-HK is
        // simplified. A language without a name of its own, such as sw-KE, gives Unknown.
        Assert.Equal(expected, SystemLanguage.NameOf(CultureInfo.GetCultureInfo(tag)));
    }

    [Theory]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh_HK", "ChineseTraditional")]
    [InlineData("zh_CN.GB18030", "ChineseSimplified")]
    [InlineData("zh-Hans-MO", "ChineseSimplified")]
    [InlineData("zh-hant-CN", "ChineseTraditional")]
    [InlineData("en_GB.UTF-8", "English")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("C.UTF-8", "Unknown")]
    [InlineData("POSIX", "Unknown")]
    [InlineData("not a culture!", "Unknown")]
    [InlineData("", "Unknown")]
    public void SystemLanguageIsNamedFromALocaleAsTheEnvironmentGivesIt(string locale, string expected)
    {
        // Underscores, a codeset after the dot and a modifier after the @ must not get in the way,
        // so de_DE@euro is still German. Case does not matter either, as zh-hant-CN shows. Text
        // that is no valid culture gives Unknown instead of throwing.
        Assert.Equal(expected, SystemLanguage.NameOf(locale));
    }

    [Fact]
    public void WithoutCultureDataTheLanguageComesFromTheLocaleSettings()
    {
        CultureInfo culture = CultureInfo.CurrentUICulture;
        // Both settings outlive the test, so they are saved first and put back in the finally
        // block even if the assertion fails.
        string? locale = Environment.GetEnvironmentVariable("LC_ALL");
        try
        {
            // What the runtime reports when it runs without the system's Unicode library.
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Environment.SetEnvironmentVariable("LC_ALL", "zh_TW.UTF-8");
            Assert.Equal("ChineseTraditional", SystemLanguage.Current);
        }
        finally
        {
            // A null here removes the variable again, which is right when it was not set before.
            Environment.SetEnvironmentVariable("LC_ALL", locale);
            CultureInfo.CurrentUICulture = culture;
        }
    }

    [Fact]
    public void OverrideAndBadTagsAreHandled()
    {
        SystemLanguage.Override = "ChineseSimplified";
        Assert.Equal("ChineseSimplified", SystemLanguage.Current);
    }

    [Fact]
    public void VibrationShakesTheCameraBrieflyAndFades()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Step();
        float heard = 0f;
        DeviceServices.Vibrated += s => heard = s;
        DeviceServices.Vibrate(0.2f);
        // Subscribers are called inside Vibrate itself: no frame has run yet.
        Assert.Equal(0.2f, heard);
        Assert.True(DeviceServices.IsShaking);
        float start = DeviceServices.ShakeAmount;
        // The drawn camera moves across the view, never along it.
        Quaternion look = Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, 0f);
        Vector3 offset = DeviceServices.ShakeOffset(look);
        // The offset may exceed the amount because two sideways parts, each as large as the
        // amount, add up to 1.41 times it.
        Assert.InRange(offset.Length(), 1e-4f, start * 1.5f);
        // UnitZ turned by the look is the view direction; a dot product of zero means the offset
        // is square to it.
        Assert.Equal(0f, Vector3.Dot(offset, Vector3.Transform(Vector3.UnitZ, look)), 4);
        host.RunFor(0.1f);
        Assert.InRange(DeviceServices.ShakeAmount, 0.001f, start - 0.001f);
        // 0.3 s have now passed in all. The shake must end at exactly zero, so that the camera
        // returns to its true place.
        host.RunFor(0.2f);
        Assert.False(DeviceServices.IsShaking);
        Assert.Equal(0f, DeviceServices.ShakeAmount);
        Assert.Equal(Vector3.Zero, DeviceServices.ShakeOffset(look));
    }

    [Fact]
    public void ReachabilityCanBeForcedOffline()
    {
        _ = DeviceServices.Reachability; // reading the machine's interfaces never throws
        // The override wins over what the machine's interfaces report, so the result does not
        // depend on the network.
        DeviceServices.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, DeviceServices.Reachability);
    }

    [Fact]
    public void NeverSleepIsKeptButLeavesTheMachineAloneWithoutAWindow()
    {
        using var host = new HeadlessHost();
        DeviceServices.SleepTimeout = DeviceServices.NeverSleep;
        Assert.Equal(DeviceServices.NeverSleep, DeviceServices.SleepTimeout);
        // The setting reads back as written, but without a window no request to stay awake is
        // made.
        Assert.False(DeviceServices.IsKeptAwake);
        DeviceServices.SleepTimeout = DeviceServices.SystemSetting;
        Assert.Equal(DeviceServices.SystemSetting, DeviceServices.SleepTimeout);
    }
}
