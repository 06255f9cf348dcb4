namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

public class BubbleTextSanitizerTests
{
    [Theory]
    [InlineData("你好，世界！", "你好，世界！")]                // full-width comma and exclamation mark
    [InlineData("㐀䶿一龥", "㐀䶿一龥")]                       // CJK extension A and unified ideographs
    [InlineData("第一行\n第二行\r\n\t第三行", "第一行第二行第三行")] // line breaks and tabs
    [InlineData("a\u0000b\u001Fc\u007Fd", "abcd")]                 // control characters
    [InlineData("café naïve", "caf nave")]                         // precomposed accented letters
    [InlineData("ＡＢＣ１２３", "")]                              // full-width letters and digits
    [InlineData("“引号”‘单’", "引号单")]                           // curly quotation marks
    [InlineData("好的—真的…→√■☀✨", "好的—真的…→√■☀✨")]           // dash, ellipsis, arrows, maths, shapes, symbols, dingbats
    [InlineData("😀👍🏽", "😀👍🏽")]                               // emoji with a skin tone
    [InlineData("👨‍👩‍👧 家", "👨‍👩‍👧 家")]                       // a joiner sequence stays one character
    [InlineData("❤️☺️", "❤️☺️")]                                   // variation selectors after symbols
    [InlineData("（括号）：；？", "（括号）：；？")]
    [InlineData("\uD83D", "")]                                     // a lone surrogate
    [InlineData("𠀀", "")]                                         // a supplementary ideograph outside the emoji planes
    public void Keeps_what_the_bubble_can_show_and_drops_the_rest(string input, string expected)
    {
        Assert.Equal(expected, BubbleTextSanitizer.Sanitize(input));
    }
}
