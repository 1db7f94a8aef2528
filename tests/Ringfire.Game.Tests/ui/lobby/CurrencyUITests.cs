/*
 * Checks how CurrencyUI turns an amount, a cost or a ready-made text into a label and chooses the
 * icon beside it. Make builds the component by hand, and Icons joins the names of the icon objects
 * that are active, so one string comparison proves both that the right icon is on and that the
 * others are off.
 */
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>An amount with its currency's icon, as the lobby's prices and bonuses show it.</summary>
public sealed class CurrencyUITests : GameTestBase
{
    private static (CurrencyUI Ui, Text Text) Make(bool withParts = true)
    {
        var go = new GameObject("Price");
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        var ui = go.AddComponent<CurrencyUI>();
        ui._coinIcon = new GameObject("Coin");
        ui._gemIcon = new GameObject("Gem");
        if (withParts) ui._partsIcon = new GameObject("Parts");
        return (ui, text);
    }

    private static string Icons(CurrencyUI ui) =>
        string.Concat(new[] { ui._coinIcon, ui._gemIcon, ui._partsIcon }.Where(i => i is { ActiveSelf: true }).Select(i => i!.Name));

    [Theory]
    [InlineData(MONEY_TYPE.COIN, 500, "500", "Coin")]
    [InlineData(MONEY_TYPE.GEM, 12345, "12.3k", "Gem")]     // cut to 12,300, then its short form
    [InlineData(MONEY_TYPE.PARTS, 1234567, "1.23M", "Parts")]
    public void AnAmountShowsItsShortFormWithOnlyItsOwnIcon(MONEY_TYPE type, int value, string shown, string icon)
    {
        var (ui, text) = Make();
        // The gem shown first leaves its icon on, so the next call must also switch off what an
        // earlier one turned on.
        ui.SetCurrency(MONEY_TYPE.GEM, 1);
        ui.SetCurrency(type, value);
        Assert.Equal(shown, text.Value); // no text set in the template: the one on the same object
        Assert.Equal(icon, Icons(ui));
    }

    [Fact]
    public void NoCostReadsAsNoCoinsAndAMissingIconIsSkipped()
    {
        var (ui, text) = Make(withParts: false);
        ui.SetCurrency((CostData?)null);
        Assert.Equal("0", text.Value);
        Assert.Equal("Coin", Icons(ui));

        // The parts icon is null here: the coin icon still has to go off, which leaves no icon
        // active.
        ui.SetCurrency(MONEY_TYPE.PARTS, "free");
        Assert.Equal("free", text.Value);
        Assert.Equal("", Icons(ui));

        ui.SetCurrency(new CostData(MONEY_TYPE.GEM, 30));
        Assert.Equal("30", text.Value);
        Assert.Equal("Gem", Icons(ui));
    }
}
