using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>A coin amount on screen, in the short number form.</summary>
public class MoneyView : Behaviour
{
    public Text coins = null!;

    public void SetCoins(int coins) => this.coins.text = BigNumberFormater.Format(coins);
}
