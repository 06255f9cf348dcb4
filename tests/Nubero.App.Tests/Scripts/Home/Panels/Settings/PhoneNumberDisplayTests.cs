/*
 * Checks how a phone number is masked for display, including padded, prefixed, seven-digit, empty
 * and null input.
 */
namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

public class PhoneNumberDisplayTests
{
    /// <summary>
    /// Stars fill just the middle, so the 14-character +86 number gets seven, while a
    /// seven-character one has no middle to hide.
    /// </summary>
    [Theory]
    [InlineData("13800000000", "138****0000")]
    [InlineData(" 13912345678 ", "139****5678")]
    [InlineData("+8613912345678", "+86*******5678")]
    [InlineData("1391234", "1391234")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_shown_number_keeps_its_first_three_and_last_four_digits(string? phone, string shown) =>
        Assert.Equal(shown, PhoneNumberDisplay.Masked(phone));
}
