using System.Globalization;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Tests.Device;

public sealed class DeviceTests : IDisposable
{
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
        Assert.Equal(expected, SystemLanguage.NameOf(CultureInfo.GetCultureInfo(tag)));
    }

    [Fact]
    public void OverrideAndBadTagsAreHandled()
    {
        Assert.Equal("Unknown", SystemLanguage.NameOf("not a culture!"));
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
        Assert.Equal(0.2f, heard);
        Assert.True(DeviceServices.IsShaking);
        float start = DeviceServices.ShakeAmount;
        host.RunFor(0.1f);
        Assert.InRange(DeviceServices.ShakeAmount, 0.001f, start - 0.001f);
        host.RunFor(0.2f);
        Assert.False(DeviceServices.IsShaking);
        Assert.Equal(0f, DeviceServices.ShakeAmount);
    }

    [Fact]
    public void ReachabilityCanBeForcedOffline()
    {
        _ = DeviceServices.Reachability; // reading the machine's interfaces never throws
        DeviceServices.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, DeviceServices.Reachability);
        DeviceServices.SleepTimeout = DeviceServices.NeverSleep;
        Assert.Equal(DeviceServices.NeverSleep, DeviceServices.SleepTimeout);
    }
}
