/*
 * Checks that winning credits the bank at once while the win screen counts up to the new balance
 * over about two seconds. A separate passive display, built from a prefab, tracks the bank through
 * its OnMoneyChanged listeners and has no count-up.
 */
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

public class CoinRewardTests
{
    [Fact]
    public void On_Win_TheRewardCountsUpOnScreen_WhileTheBankHoldsItAtOnce_AndThePassiveDisplayJumps()
    {
        using var stage = new WinScreenStage(2, reward: 300, balance: 1200);
        var display = stage.World.Build("""{ "prefab": "prefabs/ui/coin-display" }""");
        stage.World.Frames(1);
        string Passive() => display.Find("Amount")!.GetComponent<Text>().text;
        Assert.Equal("1.2K", stage.Coins);
        Assert.Equal("1.2K", Passive());

        stage.Win();

        Assert.Equal(1500, stage.Bank.GetMoney());
        Assert.Equal("1.5K", Passive());
        Assert.Equal("1.2K", stage.Coins);
        stage.World.Advance(1f);
        // Halfway through, the number must lie strictly between 1.2 and 1.5, which a jump at
        // either end would miss. The K is cut off so that the rest parses.
        Assert.InRange(double.Parse(stage.Coins.TrimEnd('K')), 1.21, 1.49);
        stage.World.Advance(1.02f);
        Assert.Equal("1.5K", stage.Coins);
        Assert.Equal(1500, stage.Bank.GetMoney());
    }

    [Fact]
    public void The_RewardDisplay_ShowsOnlyWithTheWin_ButListensFromTheLevelsStart()
    {
        using var stage = new WinScreenStage(2, reward: 50, balance: 7);
        // The coins are hidden while their parent is active, yet their text already shows the
        // balance of 7.
        var coins = stage.Root.Find("Reward/Coins")!;
        Assert.False(coins.ActiveInHierarchy);
        Assert.True(stage.Root.Find("Reward")!.ActiveInHierarchy);
        Assert.Equal("7", stage.Coins);

        stage.Win();
        // Plays the win screen's animation, after which the coins are visible; 7 + 50 gives 57.
        stage.Root.GetComponent<Tiptoe.Engine.Animation.Animator>().Play("YouTubeFinish");
        stage.World.Advance(2.05f);

        Assert.True(coins.ActiveInHierarchy);
        Assert.Equal("57", stage.Coins);
        Assert.Equal(57, stage.Bank.GetMoney());
    }

    [Fact]
    public void A_PassiveDisplay_FollowsEveryChange_AndLetsGoOfTheBankWhenDestroyed()
    {
        using var stage = new WinScreenStage(2, balance: 10);
        var display = stage.World.Build("""{ "prefab": "prefabs/ui/coin-display" }""");
        stage.World.Frames(1);
        var text = display.Find("Amount")!.GetComponent<Text>();
        // Taken with the display already listening. The bank has other listeners too, so
        // destroying the display must lower the count by one, not to zero.
        var listeners = stage.Bank.OnMoneyChanged.Count;
        Assert.Equal("10", text.text);

        stage.Bank.AddMoney(2490);
        Assert.Equal("2.5K", text.text);
        stage.Bank.SpendMoney(2500);
        Assert.Equal("0", text.text);

        display.Destroy();
        stage.World.Frames(1);
        Assert.Equal(listeners - 1, stage.Bank.OnMoneyChanged.Count);
    }
}
