/*
 * Checks the coin wallet and the price curve that sets what upgrades cost. The wallet tests start
 * a bare GameHost through Wallet, call one or more coin operations and compare the balance and the
 * label, since some operations leave the label alone. The balance has to stay between 0 and
 * int.MaxValue, so the inputs sit at those limits. The curve tests use a small curve with known
 * keys for the arithmetic, the shipped asset for the game's balance, and broken texts for the load
 * errors.
 */
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Shredder;
using Shredline.Tests.Game;

namespace Shredline.Tests.Economy;

public class WalletTests
{
    /// <summary>A bare game with a wallet (and its label) on the given balance.</summary>
    private static (GameHost Host, CoinsManager Wallet) Wallet(int balance)
    {
        // The host goes back to the caller, who has to dispose it.
        var host = new GameHost();
        // Stored before the wallet component exists, so the wallet finds this balance whenever it
        // first loads.
        Prefs.SetInt(CoinsManager.totalCoinsString, balance);
        var wallet = new GameObject("CoinsManager").AddComponent<CoinsManager>();
        wallet.totalCoinsText = new GameObject("Label", rectTransform: true).AddComponent<Label>();
        return (host, wallet);
    }

    [Fact]
    public void First_start_writes_a_zero_balance_in_the_first_frame()
    {
        using var g = new GameFixture();
        // Building the fixture does not write the key yet. The first frame does, so this check
        // must come before Frames.
        Assert.False(Prefs.HasKey("TotalCoins"));
        g.Frames(1);
        Assert.True(Prefs.HasKey("TotalCoins"));
        Assert.Equal(0, CoinsManager.Instance!.TotalCoins);
    }

    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(0, 0, true, 0)]
    [InlineData(5, -10, true, 15)]
    [InlineData(int.MaxValue, -1, true, int.MaxValue)]
    public void EnoughMoney_spends_only_what_the_balance_covers(int balance, int amount, bool spent, int after)
    {
        var (host, wallet) = Wallet(balance);
        using (host)
        {
            // An amount equal to the balance is covered. A negative amount passes and adds: 5 less
            // -10 is 15, while int.MaxValue less -1 stays at the top. A refusal, as with 101
            // against 100, takes nothing.
            Assert.Equal(spent, wallet.EnoughMoney(amount));
            Assert.Equal(after, wallet.TotalCoins);
            // Spending does not refresh the label, which is still empty as created.
            Assert.Equal("", wallet.totalCoinsText!.Text);
        }
    }

    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-5, 3, 3)] // a negative balance in the store reads as 0
    public void Adding_stops_at_the_top_of_the_balance_instead_of_wrapping(int balance, int add, int after)
    {
        var (host, wallet) = Wallet(balance);
        using (host)
        {
            wallet.AddCoins(add);
            // int.MaxValue - 5 plus 10 is 5 past the top of an int and would wrap to a negative
            // number, so the sum has to be held at int.MaxValue.
            Assert.Equal(after, wallet.TotalCoins);
            Assert.Equal(after.ToString(), wallet.totalCoinsText!.Text);
        }
    }

    [Fact]
    public void Removing_stops_at_zero_never_wraps_and_SubtractValue_only_answers()
    {
        var (host, wallet) = Wallet(20);
        using (host)
        {
            // SubtractValue reports 20 - 50 = -30 without clamping and leaves the balance at 20.
            Assert.Equal(-30, wallet.SubtractValue(50));
            Assert.Equal(20, wallet.TotalCoins);
            wallet.RemoveCoints(50);
            Assert.Equal(0, wallet.TotalCoins);
            Assert.Equal("0", wallet.totalCoinsText!.Text);
            wallet.RemoveCoints(int.MaxValue);
            Assert.Equal(0, wallet.TotalCoins);
            // int.MinValue cannot be negated within an int. Removing it from 0 gives
            // 2,147,483,648, one above int.MaxValue, so the result is held at the top.
            wallet.RemoveCoints(int.MinValue);
            Assert.Equal(int.MaxValue, wallet.TotalCoins);
        }
    }

    [Fact]
    public void Multiplied_coins_use_the_drawn_multiplier_leave_the_label_and_clamp()
    {
        var (host, wallet) = Wallet(1000);
        using (host)
        {
            var distance = new GameObject("TotalDistanceManager").AddComponent<TotalDistanceManager>();
            distance.MultiplierForCoins = 5;
            wallet.UpdateTotalCoinsPanel(3);
            Assert.Equal("1000", wallet.totalCoinsText!.Text);
            wallet.AddMultipliedCoins(100);
            // 100 coins at the drawn multiplier of 5 add 500 to the 1000. The label keeps the old
            // figure.
            Assert.Equal(1500, wallet.TotalCoins);
            Assert.Equal("1000", wallet.totalCoinsText.Text);
            // Half of int.MaxValue times 5 overflows before it is even added, so the product needs
            // the clamp as much as the sum does.
            wallet.AddMultipliedCoins(int.MaxValue / 2);
            Assert.Equal(int.MaxValue, wallet.TotalCoins);
        }
    }

    /// <summary>
    /// Keys sit at x = level - 3. Level 2 falls at -1, midway between 100 and 149.9, so 124.95 is
    /// cut to 124. Level 5 lands on -0.5 and costs 0, level 7 on 3e10 is held at int.MaxValue, and
    /// level -50 lies before the first key and keeps its 100.
    /// </summary>
    private static readonly LinearCurve TestCurve = new([(-2f, 100f), (0f, 149.9f), (2f, -0.5f), (4f, 3e10f)], extendPastLastKey: true);

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 124)]
    [InlineData(3, 149)]
    [InlineData(5, 0)]
    [InlineData(7, int.MaxValue)]
    [InlineData(-50, 100)]
    public void Price_is_the_curve_at_the_level_less_three_truncated(int level, int price) =>
        Assert.Equal(price, CoinsManager.PriceOf(TestCurve, level));

    [Fact]
    public void Shipped_price_curve_rises_every_level_and_a_first_loss_pays_for_the_first_upgrade()
    {
        var curve = PriceCurveAsset.Load();
        int first = CoinsManager.PriceOf(curve, 1);
        Assert.Equal(130, first);
        // The first race's pay at level 1 (bonus coins level 1): a loss gets a tenth of the level-2 price.
        int firstLoss = (int)(CoinsManager.PriceOf(curve, 2) * 0.1) + VehicleUpgradeSystem.CoinsPerBonusLevel;
        // The upper bound ties the two together: raising the first price or lowering the second
        // can leave a player unable to buy after one lost race.
        Assert.InRange(first, 1, firstLoss);
        int previous = first;
        for (int level = 2; level <= 300; level++)
        {
            int price = CoinsManager.PriceOf(curve, level);
            // The rise is strict, so two neighbouring levels that truncate to the same whole price
            // fail as well.
            Assert.True(price > previous, $"level {level} costs {price}, level {level - 1} {previous}");
            previous = price;
        }
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{}", "\"keys\"")]
    [InlineData("{\"keys\": []}", "no keys")]
    [InlineData("{\"keys\": [{\"x\": 0}]}", "number \"price\"")]
    [InlineData("{\"keys\": [{\"x\": 0, \"price\": -1}]}", "negative")]
    [InlineData("{\"keys\": [{\"x\": 1, \"price\": 1}, {\"x\": 1, \"price\": 2}]}", "does not come after")]
    public void A_broken_price_curve_asset_names_its_file(string text, string reason)
    {
        var e = Assert.Throws<AssetLoadException>(() => PriceCurveAsset.Parse(text, "/assets/PriceCurve.json"));
        Assert.Contains("/assets/PriceCurve.json", e.Message);
        // The message has to give the cause as well as the path. Each input breaks a different
        // rule, from unreadable JSON to two keys at the same x.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_missing_price_curve_asset_names_its_file()
    {
        var e = Assert.Throws<AssetLoadException>(() => PriceCurveAsset.Load("NoSuchPriceCurve"));
        Assert.EndsWith("NoSuchPriceCurve.json", e.AssetPath);
        // The failed load must not get in the way of the real one, which still gives 130 for level
        // 1.
        GameContent.LoadEconomy();
        Assert.Equal(130, CoinsManager.PriceOf(GameContent.PriceCurve, 1));
    }
}
