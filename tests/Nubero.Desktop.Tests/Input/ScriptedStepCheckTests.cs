namespace Nubero.Desktop.Tests.Input;

/// <summary>Which "--do" steps the program takes before it starts; a refused one ends the start with exit 2.</summary>
public class ScriptedStepCheckTests
{
    [Theory]
    [InlineData("wait 0", true)]
    [InlineData("wait 2.5", true)]
    [InlineData("wait 3600", true)]
    [InlineData("wait 3601", false)]
    [InlineData("wait 1e9", false)]
    [InlineData("wait Infinity", false)]
    [InlineData("wait NaN", false)]
    [InlineData("wait -1", false)]
    [InlineData("tap 开始聊天", true)]
    [InlineData("jump 3", false)]
    [InlineData("key Return", true)]
    [InlineData("key Shift+Return", true)]
    [InlineData("key Shift+", false)]
    public void A_step_is_taken_only_when_it_can_be_played_in_a_sane_time(string step, bool taken)
        => Assert.Equal(taken, ScriptedInput.Check(step) == null);
}
