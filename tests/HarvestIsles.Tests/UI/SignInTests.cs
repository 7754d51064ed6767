using System.Globalization;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

/// <summary>The daily reward: one payout per calendar day (UTC) on the device's clock, whatever it does.</summary>
public sealed class SignInTests : GameSceneFixture
{
    private DateTime _now;

    public SignInTests()
    {
        NewPlayer = true;
        DeviceClock = () => _now;
    }

    private static SignInManager SignIn => SignInManager.Instance!;

    private static bool PanelShown => MenuManager.Instance!.signIn!.GetComponent<Canvas>()!.Enabled;

    private static DateTime Utc(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>A player past the welcome, whose save says when the reward was last taken (null: never).</summary>
    private static Action<KeyValueStore> Save(string? signInTime) => save =>
    {
        save.SetInt(Data.FirstGame, 3);
        if (signInTime != null) save.SetString(Data.SignInTime, signInTime);
    };

    /// <summary>Turns the first card and takes it with the no-thanks link (or the ad button), as a player taps; returns the money paid.</summary>
    private int TakeReward(bool byAd)
    {
        Host.RunFor(0.6f);
        Assert.True(PanelShown);
        int before = LocalData.money;
        TapOn(SignIn.Cards[0].Transform);
        Host.RunFor(1f);
        int value = SignIn.rewardNum;
        Assert.InRange(value, SignInManager.MinReward, SignInManager.MaxReward - 1);
        Assert.Equal("x" + value, SignIn.Cards[0].Transform.Find("Reward/Text")!.SceneObject.GetComponent<Text>()!.Value);
        Button noThanks = SignIn.noThanksBtn!.GetComponent<Button>()!;
        if (byAd)
        {
            // No ad network in tests: the ad pays at once.
            TapOn(SignIn.adBtn!.Transform);
        }
        else
        {
            Assert.False(noThanks.Interactable);
            Host.RunFor(2f);
            Assert.True(noThanks.Interactable);
            TapOn(noThanks.Transform);
        }
        Host.RunFor(0.6f);
        Assert.False(PanelShown);
        Assert.False(noThanks.Interactable);
        Assert.False(SignIn.adBtn!.Interactable);
        int paid = LocalData.money - before;
        Assert.Equal(byAd ? 2 * value : value, paid);
        return paid;
    }

    [Fact]
    public void The_reward_pays_once_a_day_across_midnight_and_not_again_when_the_clock_goes_back()
    {
        KeyValueStore store = KeyValueStore.OpenInMemory();
        _now = Utc("2023-05-01 23:59:00");
        StartGame(Save(null), store);
        TakeReward(byAd: false);
        Assert.Equal("2023050123:59:00", store.GetString(Data.SignInTime));
        Assert.Equal(LocalData.money, store.GetInt(Data.Money));

        _now = Utc("2023-05-01 23:59:59");
        Restart(store);
        Host.RunFor(0.6f);
        Assert.False(PanelShown);
        Assert.False(SignIn.IsOpen);

        _now = Utc("2023-05-02 00:00:01");
        Restart(store);
        TakeReward(byAd: true);
        Assert.Equal("2023050200:00:01", store.GetString(Data.SignInTime));
        int money = LocalData.money;

        // The clock set back to the day before: that day was paid already, and so is today.
        _now = Utc("2023-05-01 12:00:00");
        Restart(store);
        Host.RunFor(0.6f);
        Assert.False(PanelShown);
        _now = Utc("2023-05-02 23:00:00");
        Restart(store);
        Host.RunFor(0.6f);
        Assert.False(PanelShown);
        Assert.Equal(money, LocalData.money);

        _now = Utc("2023-05-03 08:00:00");
        Restart(store);
        TakeReward(byAd: false);
    }

    [Theory]
    [InlineData("2023050123:59:59", "2023-05-02 00:00:01", true)]
    [InlineData("2023050200:00:00", "2023-05-02 23:59:59", false)]
    [InlineData("2023050310:00:00", "2023-05-02 10:00:00", false)]
    [InlineData("2022123123:00:00", "2023-01-01 00:30:00", true)]
    [InlineData("yesterday", "2023-05-02 10:00:00", true)]
    [InlineData("", "2023-05-02 10:00:00", true)]
    [InlineData("2023053200:00:00", "2023-05-02 10:00:00", true)]
    public void The_panel_opens_only_on_a_later_day_and_an_unreadable_time_counts_as_none(string stored, string now, bool opens)
    {
        _now = Utc(now);
        var complaints = new List<string>();
        Action<string> listen = line =>
        {
            if (line.Contains("sign-in time", StringComparison.Ordinal)) complaints.Add(line);
        };
        Log.LineWritten += listen;
        try
        {
            StartGame(Save(stored));
        }
        finally
        {
            Log.LineWritten -= listen;
        }
        Host.RunFor(0.6f);
        Assert.Equal(opens, PanelShown);
        Assert.Equal(opens, SignIn.IsOpen);
        bool readable = DateTime.TryParseExact(stored, SignInManager.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
        Assert.Equal(readable ? 0 : 1, complaints.Count);
    }

    [Fact]
    public void One_card_turns_once_the_cross_closes_an_unturned_panel_and_escape_takes_a_turned_one()
    {
        KeyValueStore store = KeyValueStore.OpenInMemory();
        _now = Utc("2023-05-02 10:00:00");
        StartGame(Save(null), store);
        Host.RunFor(0.6f);
        // Closed before a card was turned: nothing is paid and the day is not marked.
        Host.Keys.Press(Key.Escape);
        Host.RunFor(0.6f);
        Assert.False(PanelShown);
        Assert.False(store.HasKey(Data.SignInTime));
        Assert.Equal(0, LocalData.money);

        Restart(store);
        Host.RunFor(0.6f);
        TapOn(SignIn.Cards[1].Transform);
        int value = SignIn.rewardNum;
        TapOn(SignIn.Cards[1].Transform);
        TapOn(SignIn.Cards[2].Transform);
        Host.RunFor(1f);
        Assert.Equal(value, SignIn.rewardNum);
        Assert.False(SignIn.Cards[2].Transform.Find("Reward")!.SceneObject.ActiveSelf);
        // Escape waits for the no-thanks link like a tap on the cross, then takes the card's amount.
        Host.Keys.Press(Key.Escape);
        Host.Step(2);
        Assert.True(SignIn.IsOpen);
        Host.RunFor(2f);
        Host.Keys.Press(Key.Escape);
        Host.RunFor(0.6f);
        Assert.False(PanelShown);
        Assert.Equal(value, LocalData.money);
        // A late ad reward for the sign-in pays nothing more.
        SignIn.RewardAdFinish(HarvestIsles.Ads.ShowAdType.SignIn);
        Assert.Equal(value, LocalData.money);
    }
}
