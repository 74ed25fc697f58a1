/*
 * Feeds damaged cells to the parsers, which must put 0 for a part they cannot read or find and
 * drop extra parts instead of throwing.
 */
using Data;
using Game.Gameplay;

namespace Game.Tests.Data.Tables;

public class RowCellsTests
{
    /// <summary>
    /// A bar separates entries and a semicolon their numbers: "3;y;9" becomes 3,0 and a lone ";"
    /// becomes 0,0. 99999999999 does not fit an int and also reads as 0.
    /// </summary>
    [Theory]
    [InlineData("1;100|2", "1,100 2,0")]
    [InlineData("", "")]
    [InlineData("x;5|3;y;9|;", "0,5 3,0 0,0")]
    [InlineData("|", "0,0 0,0")]
    [InlineData("99999999999;1", "0,1")]
    public void Reward_lists_never_fail(string cell, string expected) =>
        Assert.Equal(expected, string.Join(' ', RowCells.RewardList(cell).Select(v => $"{v.X},{v.Y}")));

    [Theory]
    [InlineData("1;50;30|2;1", "1,50,30 2,1,0")]
    [InlineData("a;b;c;d", "0,0,0")]
    [InlineData(null, "")]
    public void Wheel_lists_never_fail(string? cell, string expected) =>
        Assert.Equal(expected, string.Join(' ', RowCells.WheelList(cell).Select(v => $"{v.X},{v.Y},{v.Z}")));

    [Theory]
    [InlineData("1|2|3", new[] { 1, 2, 3 })]
    [InlineData("4||x", new[] { 4, 0, 0 })]
    [InlineData("", new int[0])]
    public void Int_lists_never_fail(string cell, int[] expected) => Assert.Equal(expected, RowCells.IntList(cell));

    /// <summary>
    /// NaN counts as unreadable, and the fourth part, 4, is dropped.
    /// </summary>
    [Theory]
    [InlineData("1.5;2", 1.5f, 2f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData("a;NaN;3;4", 0f, 0f, 3f)]
    public void Sizes_never_fail(string cell, float x, float y, float z) =>
        Assert.Equal(new System.Numerics.Vector3(x, y, z), DRProduct.ParseSize(cell));
}
