/*
 * Triggers one payment per case through the game code that makes it, then compares the recorder's
 * tallies with the change in the wallet. The recorder is static, so it is started after the wallet
 * is filled and stopped in a finally block.
 */
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Economy;
using HarvestIsles.UI;
using HarvestIsles.Tests.World;

namespace HarvestIsles.Tests.Economy;

/// <summary>Each way the game pays or takes money, played through its own code, lands under its own reason in the report.</summary>
public sealed class MoneySourceTests : GameSceneFixture
{
    public static TheoryData<MoneyReason> Reasons => new() { MoneyReason.Docks, MoneyReason.SellShip, MoneyReason.SignIn, MoneyReason.Sites };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Money_that_changes_hands_is_booked_under_its_reason_and_nowhere_else(MoneyReason reason)
    {
        StartGame();
        // This money makes a site affordable. It is credited before the recorder starts, so it is
        // in no tally.
        LocalData.HandleMoney(500);
        EconomyRecorder recorder = EconomyRecorder.Start(60f);
        try
        {
            int before = LocalData.money;
            switch (reason)
            {
                case MoneyReason.Docks:
                    Gm.buildingUnlockObservers.OfType<ResourceConversion>().First(d => d.States == BuildingStates.Show).CreateEffect();
                    break;
                case MoneyReason.SellShip:
                    LocalData.HandleWood(20);
                    Gm.sellShip!.ReceiveReward();
                    break;
                case MoneyReason.SignIn:
                    // The reward is marked as not yet taken and set to 120, so that ReceiveReward
                    // has something to pay.
                    SignInManager sign = SignInManager.Instance!;
                    (sign.isReceiveReward, sign.rewardNum) = (false, 120);
                    sign.ReceiveReward();
                    break;
                case MoneyReason.Sites:
                    // The price must be within the wallet, or the site could not be paid in full
                    // and would never reach Show.
                    BuildingController site = Gm.buildingUnlockObservers.OfType<BuildingController>().First(b => b.States == BuildingStates.NeedGold && b.RequireCost <= before);
                    site.StartConsume();
                    // Paying runs over several frames, so the game is stepped until the routine
                    // ends, for at most 200 frames so that a stuck one fails instead of hanging.
                    for (int i = 0; i < 200 && site.isOpenIEnumerator; i++) Host.Step();
                    Assert.Equal(BuildingStates.Show, site.States);
                    break;
            }
            int change = LocalData.money - before;
            // Without a real change every expected value would be zero and the loop below would
            // prove nothing.
            Assert.NotEqual(0, change);
            for (int r = 0; r < recorder.Earned.Length; r++)
            {
                long expected = (MoneyReason)r == reason ? change : 0;
                // Earned minus Spent has the sign of the wallet change: a site costing 60 gives a
                // change of -60 and a tally of 0 - 60. Every other reason must net to zero, so a
                // payment booked twice or under the wrong reason fails.
                Assert.Equal(expected, recorder.Earned[r] - recorder.Spent[r]);
            }
        }
        finally
        {
            EconomyRecorder.Stop();
        }
    }
}
