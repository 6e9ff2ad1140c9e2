using Stackrun.Game.UI;
using System.Numerics;

namespace Stackrun.Tests.Game;

/// <summary>The win panel's reward: the coin icon and the amount keep their gap and their row, whatever the number of digits.</summary>
public class RewardRowTests
{
    [Theory]
    [InlineData("7")]
    [InlineData("63")]
    [InlineData("1815")]
    [InlineData("12345")]
    [InlineData("2147483647")]
    public void The_amount_keeps_its_space_from_the_coin_icon_and_stays_in_its_row(string text)
    {
        using var g = new GameFixture();
        var win = g.Manager.WinPanelView;
        var row = win.collectedCoin.Transform.Parent.SceneObject.GetComponent<AmountBeside>();
        Assert.NotNull(row);
        win.rewardCount.Run(int.Parse(text)); // the row is laid out for the value the reward counts to
        row.Layout();

        var icon = row.icon;
        var box = win.collectedCoin.Rect;
        float iconRight = icon.AnchoredPosition.X + icon.SizeDelta.X / 2f;
        float textLeft = box.AnchoredPosition.X - box.SizeDelta.X / 2f;
        float textRight = box.AnchoredPosition.X + box.SizeDelta.X / 2f;
        float iconLeft = icon.AnchoredPosition.X - icon.SizeDelta.X / 2f;
        Assert.Equal(row.gap, textLeft - iconRight, 2);
        Assert.Equal(0f, (iconLeft + textRight) / 2f, 2); // the pair is centred
        Assert.InRange(textRight - iconLeft, 0f, row.rowWidth + 0.01f);
        // The text's own width at its size fits the box it was given.
        Assert.InRange(text.Length * row.digitWidth * win.collectedCoin.FontSize, 0f, box.SizeDelta.X + 0.01f);
        if (text.Length <= 4) Assert.Equal(128f, win.collectedCoin.FontSize); // up to four digits at full size
    }
}
