/*
 * Checks the conversions between a tier's number and its letter, where 0 is the empty string and 1
 * to 5 run from E to A.
 */
using Velmora.Core;

namespace Velmora.Game.Tests.Buildings;

public sealed class TierTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "E")]
    [InlineData(3, "C")]
    [InlineData(5, "A")]
    public void ATierConvertsBetweenItsNumberAndItsLetter(int number, string letter)
    {
        Tier fromNumber = number;
        Tier fromLetter = letter;

        Assert.Equal(letter, (string)fromNumber);
        Assert.Equal(number, (int)fromLetter);
    }

    [Fact]
    public void NumbersAndLettersOutsideEToAAreRefused()
    {
        // 6 and -1 lie just outside the accepted range of 0 to 5.
        Assert.Throws<ArgumentOutOfRangeException>(() => (Tier)6);
        Assert.Throws<ArgumentOutOfRangeException>(() => (Tier)(-1));
        Assert.Throws<FormatException>(() => (Tier)"F");
    }
}
