/*
 * Checks the currency counter, which follows PlayerData.CurrencyAmount and counts its text towards
 * a new amount over one second. The constructor builds the counter under a canvas with 100 coins
 * and steps one frame; the tests then change the amount or report insufficient funds and step
 * time. CurrentCoin is the resting amount, which lags behind the text while a count runs.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Tests.Ui;

public sealed class CurrencyElementTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CurrencyElement _counter;
    private readonly Text _text;

    public CurrencyElementTests()
    {
        // Set before the counter exists, so it starts at rest on 100.
        PlayerData.CurrencyAmount = 100;
        var canvas = GameScreens.CreateCanvas("HUD", 0);
        var container = UiFactory.CreateElement(canvas.Transform, "Counter");
        _text = UiFactory.CreateText(container.Transform, "Amount", "", 40f, Color.White);
        _counter = container.SceneObject.AddComponent<CurrencyElement>();
        _counter.CurrencyText = _text;
        _counter.CoinContainer = container;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AChangeCountsUpOverASecond()
    {
        Assert.Equal("100", _text.Value);
        PlayerData.CurrencyAmount = 20100;
        _host.StepSeconds(0.5f);
        Assert.NotEqual("100", _text.Value);
        Assert.NotEqual("20.1K", _text.Value);
        _host.StepSeconds(0.6f);
        Assert.Equal("20.1K", _text.Value);
        Assert.Equal(20100, _counter.CurrentCoin);
    }

    [Fact]
    public void ASecondChangeWithinTheSecondCountsAgainFromTheAmountLastShownAtRest()
    {
        PlayerData.CurrencyAmount = 150;
        _host.StepSeconds(0.5f);
        // Halfway through, the text has moved on but the resting amount has not.
        Assert.Equal(100, _counter.CurrentCoin);
        int shownMidway = int.Parse(_text.Value);
        Assert.InRange(shownMidway, 101, 149);

        PlayerData.CurrencyAmount = 200;
        // The text jumps back to the resting 100 at once, before any frame runs, because the new
        // count starts there.
        Assert.Equal("100", _text.Value);
        _host.Step();
        Assert.InRange(int.Parse(_text.Value), 100, 110);

        // The first change's second passes: the resting amount becomes the current coins.
        _host.StepSeconds(0.6f);
        Assert.Equal(200, _counter.CurrentCoin);
        _host.StepSeconds(0.5f);
        Assert.Equal("200", _text.Value);
    }

    [Fact]
    public void AnInsufficientFundShakesTheCounterAndItSettlesBackUpright()
    {
        GameController.InsufficientFunds();
        _host.StepSeconds(0.05f);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, _counter.CoinContainer!.Transform.LocalRotation);
        _host.StepSeconds(0.5f);
        // Exact equality means the shake ends on the upright rotation itself.
        Assert.Equal(System.Numerics.Quaternion.Identity, _counter.CoinContainer.Transform.LocalRotation);
    }

    [Fact]
    public void ADestroyedCounterNoLongerListens()
    {
        _counter.SceneObject.Destroy();
        _host.Step();
        PlayerData.CurrencyAmount = 500;
        GameController.InsufficientFunds();
        // Longer than a full count, so a handler still attached would have changed the text or
        // logged an error.
        _host.StepSeconds(1.2f);
        Assert.Equal("100", _text.Value);
        Assert.Empty(_host.Errors);
    }
}
