/*
 * Pins down how large numbers are shortened for display, and the rounding helpers beside that.
 * Each formatter has its own rule for decimals and for cutting or rounding, so the tables hold
 * values on which those rules differ. The unit tests cover the step of dividing by a power of a
 * thousand and choosing its suffix.
 */
using ToolPackage.Extensions;

namespace ToolPackage.Tests;

public sealed class DoubleExtensionTests
{
    /// <summary>
    /// Four short suffixes and 26 doubled letters make 30. Each stands for a further factor of
    /// 1000, so "zz" is 1e90.
    /// </summary>
    [Fact]
    public void Suffixes_run_from_thousand_to_zz()
    {
        Assert.Equal(30, DoubleExtension.Suffixes.Count);
        Assert.Equal(new[] { "K", "M", "B", "T", "aa", "bb" }, DoubleExtension.Suffixes.Take(6));
        Assert.Equal("zz", DoubleExtension.Suffixes[^1]);
    }

    /// <summary>
    /// Digits are cut, not rounded: 999,999.99 is 999.9K and never 1M. Negative numbers get no unit
    /// and lose their fraction towards zero, so -0.5 shows as "0" without a sign. Past the last
    /// suffix the number itself grows: 1e100 / 1e90 = 1e10.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-0.5, "0")]
    [InlineData(-5.7, "-5")]
    [InlineData(-1e6, "-1000000")]
    [InlineData(999, "999")]
    [InlineData(999.99, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1250, "1.2K")]
    [InlineData(4100, "4.1K")]
    [InlineData(999_999.99, "999.9K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_999_999, "1.9M")]
    [InlineData(2.3e9, "2.3B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e15, "1aa")]
    [InlineData(9.99e17, "999aa")]
    [InlineData(1e90, "1zz")]
    [InlineData(2.5e92, "250zz")]
    [InlineData(1e100, "10000000000zz")]
    public void Minify_truncates_to_one_decimal_under_the_largest_unit(double number, string expected)
        => Assert.Equal(expected, number.Minify());

    /// <summary>
    /// Close inputs show the differences. MinifyUpgradePrice drops the decimal once three digits
    /// stand before the point (12.3K, 123K). MinifyFightPoint gives 1.12K for 1.125 and 1.14K for
    /// 1.135, yet 123.4K for 123.456. MinifyTitle keeps a closing zero (1.20K), and
    /// MinifyTitleWithoutZero differs from it on whole numbers under a thousand.
    /// </summary>
    [Theory]
    [InlineData(nameof(DoubleExtension.MinifyInt), 1999, "1K")]
    [InlineData(nameof(DoubleExtension.MinifyInt), 999.9, "999")]
    [InlineData(nameof(DoubleExtension.MinifyUpgradePrice), 123_456, "123K")]
    [InlineData(nameof(DoubleExtension.MinifyUpgradePrice), 12_345, "12.3K")]
    [InlineData(nameof(DoubleExtension.MinifyUpgradePrice), 999, "999")]
    [InlineData(nameof(DoubleExtension.MinifyFightPoint), 1125, "1.12K")]
    [InlineData(nameof(DoubleExtension.MinifyFightPoint), 1135, "1.14K")]
    [InlineData(nameof(DoubleExtension.MinifyFightPoint), 123_456, "123.4K")]
    [InlineData(nameof(DoubleExtension.MinifyFightPoint), 1000, "1K")]
    [InlineData(nameof(DoubleExtension.MinifyFightPoint), 42.9, "42")]
    [InlineData(nameof(DoubleExtension.MinifyTitle), 1200, "1.20K")]
    [InlineData(nameof(DoubleExtension.MinifyTitle), 1999, "1.99K")]
    [InlineData(nameof(DoubleExtension.MinifyTitle), 12.5, "12.5")]
    [InlineData(nameof(DoubleExtension.MinifyTitle), 0, "0.0")]
    [InlineData(nameof(DoubleExtension.MinifyTitleSpecial), 999.6, "1000")]
    [InlineData(nameof(DoubleExtension.MinifyTitleSpecial), 2500, "2K")]
    [InlineData(nameof(DoubleExtension.MinifyTitleWithoutZero), 12, "12")]
    [InlineData(nameof(DoubleExtension.MinifyTitleWithoutZero), 12.5, "12.5")]
    [InlineData(nameof(DoubleExtension.MinifyTitleWithoutZero), 1200, "1.20K")]
    [InlineData(nameof(DoubleExtension.MinifyFormatTitle), 123.456789, "123.5")]
    [InlineData(nameof(DoubleExtension.FloorMinifyFormat), 1_239_999, "1.2M")]
    public void Each_formatter_applies_its_own_rules(string formatter, double number, string expected)
    {
        // Attribute arguments cannot be delegates, so the rows carry names. A formatter added to
        // the rows needs an arm here, or its row throws.
        Func<double, string> format = formatter switch
        {
            nameof(DoubleExtension.MinifyInt) => DoubleExtension.MinifyInt,
            nameof(DoubleExtension.MinifyUpgradePrice) => DoubleExtension.MinifyUpgradePrice,
            nameof(DoubleExtension.MinifyFightPoint) => DoubleExtension.MinifyFightPoint,
            nameof(DoubleExtension.MinifyTitle) => DoubleExtension.MinifyTitle,
            nameof(DoubleExtension.MinifyTitleSpecial) => DoubleExtension.MinifyTitleSpecial,
            nameof(DoubleExtension.MinifyTitleWithoutZero) => DoubleExtension.MinifyTitleWithoutZero,
            nameof(DoubleExtension.MinifyFormatTitle) => DoubleExtension.MinifyFormatTitle,
            nameof(DoubleExtension.FloorMinifyFormat) => DoubleExtension.FloorMinifyFormat,
            _ => throw new ArgumentOutOfRangeException(nameof(formatter)),
        };
        Assert.Equal(expected, format(number));
    }

    [Fact]
    public void Fight_point_with_size_wraps_only_the_suffix()
    {
        // 999 has no suffix, so no size tag is written at all.
        Assert.Equal("1.5<size=30>K</size>", 1500d.MinifyFightPointWithSize(30));
        Assert.Equal("999", 999d.MinifyFP(30));
    }

    /// <summary>
    /// Digits count from the first one that is not zero, so 0.004567 becomes 0.00456. Zero and -5
    /// come back unchanged. The final 12 is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(123_456.789, 123_000)]
    [InlineData(1234.5, 1230)]
    [InlineData(999, 999)]
    [InlineData(0.3, 0.3)]
    [InlineData(0.004567, 0.00456)]
    [InlineData(0, 0)]
    [InlineData(-5, -5)]
    public void Floor_keeps_three_significant_digits(double d, double expected)
        => Assert.Equal(expected, d.Floor(), 12);

    [Theory]
    [InlineData(123_456.789, 3, 123_000)]
    [InlineData(0.000123456, 2, 0.00012)]
    [InlineData(-3.3, 2, -3.3)]
    public void Round_keeps_significant_digits(double d, int digits, double expected)
        => Assert.Equal(expected, d.Round(digits), 12);

    /// <summary>
    /// The index counts from one, with 0 for no unit, so 30 is the last suffix. The expected 1.23f
    /// is a float widened to double and compared exactly, so the quotient must carry float
    /// precision; writing 1.23 would fail.
    /// </summary>
    [Theory]
    [InlineData(2500, 2.5, 1, "K")]
    [InlineData(999, 999, 0, "")]
    [InlineData(-2500, -2500, 0, "")]
    [InlineData(1_234_567, 1.23f, 2, "M")]
    [InlineData(1e90, 1, 30, "zz")]
    public void Units_replace_the_number_by_its_quotient(double number, double reduced, int index, string suffix)
    {
        // Both methods overwrite their argument with the quotient, so each needs a fresh copy.
        var a = number;
        Assert.Equal(index, DoubleExtension.GetUnitIndex(ref a));
        Assert.Equal(reduced, a);
        var b = number;
        Assert.Equal(suffix, DoubleExtension.GetUnit(ref b));
        Assert.Equal(reduced, b);
    }

    [Fact]
    public void Percentages_and_progress()
    {
        Assert.Equal("+12.5%", 0.125f.PercentageWithSign());
        // 12.5 becomes 12 and 0.125 becomes 0.12: the half does not go up in either case.
        Assert.Equal(12f, 0.125f.RoundIntPercent());
        Assert.Equal(0.12f, 0.125f.RoundValue());
        // The float version accepts values just short of one, while the double version refuses the
        // same 0.99995.
        Assert.True(0.99995f.IsFull());
        Assert.False(0.999f.IsFull());
        Assert.False(0.99995d.IsFull());
        Assert.True(1d.IsFull());
    }
}
